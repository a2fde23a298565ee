using AssetBundles;
using QuartzHaven.Engine;
using QuartzHaven.Engine.Tests;

namespace QuartzHaven.Host.Tests;

/// <summary>The two HTTP stacks that carry a resumable download.</summary>
public enum Stack
{
    StreamingClient,
    EngineRequest,
}

/// <summary>An engine, a loopback server and one bundle file to download, with small fragments so a cut body leaves bytes behind.</summary>
public sealed class DownloadBench : IDisposable
{
    public const string Name = "ui_lobby.assetbundle";

    public DownloadBench(int size = 100_000)
    {
        Body = LoopbackHttpServer.Pattern(size);
        Crc = FileCrc.Of(Body);
        DownloadSettings.FragmentSize = 4096;
        Settings.SetInt(DownloadSettings.PreBufferSizeKey, 4096);
        Server.Serve("/" + Name, Body);
        SignInstalled(Body);
    }

    /// <summary>
    /// Lets a silent server fail the download after 3 s instead of the usual 20. Only the cases that wait for a
    /// stall take it: on a busy machine a short limit would fail sound downloads too.
    /// </summary>
    public void ExpectStall() => Settings.SetInt(DownloadSettings.SocketTimeoutKey, 3);

    /// <summary>Makes <paramref name="bytes"/> the bundle that the installed version's signed list vouches for.</summary>
    public void SignInstalled(byte[] bytes)
    {
        var path = AppPaths.ToFilePath(AssetBundleUtility.GetStreamingAssetsFilePath(ContentSignature.FileName));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, TestSigningKey.Sign("1.0.0", [], [(1, Name, bytes)]));
    }

    public HostEngine Host { get; } = new();

    public LoopbackHttpServer Server { get; } = new();

    public byte[] Body { get; }

    public uint Crc { get; }

    public string Url => Server.Url("/" + Name);

    public string Folder => AssetBundleUtility.GetCacheRangeDataPath();

    public string CachePath => Path.Combine(Folder, Name);

    public string DynamicPath => AssetBundleUtility.GetPersistentDynamicFilePath(Name);

    public string Key => Name + "_DownloadFileCrc";

    public string? StoredKey => Settings.HasKey(Key) ? Settings.GetString(Key) : null;

    public BaseResourceWebRequester Create(Stack stack, uint? crc = null, int? size = null, bool range = true, bool copy = true) =>
        stack == Stack.StreamingClient
            ? BestHttpLargeFileResourceWebRequester.Create(Name, Url, Folder, crc ?? Crc, size ?? Body.Length, range, copy)
            : LargeFileResourceUnityWebRequester.Create(Name, Url, Folder, crc ?? Crc, size ?? Body.Length, range, copy);

    /// <summary>Leaves what a killed run leaves: a beginning of the file and the key it was downloaded under.</summary>
    public void LeavePartial(byte[] bytes, string? key)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(CachePath, bytes);
        if (key == null)
            Settings.DeleteKey(Key);
        else
            Settings.SetString(Key, key);
    }

    public T Run<T>(T operation) where T : ResourceAsyncOperation
    {
        Assert.True(Frames.StepUntil(Host.Runtime, operation.IsDone, 3000), "the download never ended");
        return operation;
    }

    /// <summary>The "Range" header of every request the server saw, in order ("" for none).</summary>
    public List<string> Ranges() => Server.Requests.Select(r => r.Headers.TryGetValue("Range", out var v) ? v : "").ToList();

    public void Dispose()
    {
        BestHttpLargeFileResourceWebRequester.ClearPool();
        LargeFileResourceUnityWebRequester.ClearPool();
        Server.Dispose();
        Host.Dispose();
    }
}
