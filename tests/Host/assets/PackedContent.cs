using System.Globalization;
using System.IO.Hashing;
using System.Text;
using AssetBundles;
using kiln;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

/// <summary>
/// A small content set laid out as the packer lays it out: bundles (some at a byte offset, some fetched on
/// demand), the manifest bundle, the CRC list and the path map, written into a test engine's folders.
/// </summary>
public sealed class PackedContent
{
    private sealed record Bundle(string Name, string Folder, string[] Dependencies, ulong Offset, bool InPackage, Dictionary<string, string> Texts);

    private readonly List<Bundle> bundles = new();

    /// <summary>A bundle of text assets named by their package paths; its name follows the folder.</summary>
    public string Add(string folder, string[] files, string[]? dependencies = null, ulong offset = 0, bool inPackage = true)
    {
        var name = AssetBundleUtility.AssetBundlePathToAssetBundleName(folder)!;
        var texts = files.ToDictionary(f => folder + "/" + f, f => "text of " + folder + "/" + f);
        bundles.Add(new Bundle(name, folder, dependencies ?? [], offset, inPackage, texts));
        return name;
    }

    public string StreamingFolder => AppPaths.ToFilePath(AssetBundleUtility.GetStreamingAssetsFilePath());

    public void Write()
    {
        Directory.CreateDirectory(StreamingFolder);
        var manifest = new AssetBundleManifest();
        var crcList = new StringBuilder();
        var map = new StringBuilder();
        foreach (var b in bundles)
        {
            var writer = new BundleWriter(b.Name);
            foreach (var d in b.Dependencies)
                writer.AddDependency(d);
            foreach (var (path, text) in b.Texts)
                writer.Add(AssetKinds.PackageRoot + path, AssetKind.Text, Encoding.UTF8.GetBytes(text));
            // Whatever precedes a bundle at an offset must never be read as part of it.
            var file = Enumerable.Repeat((byte)0x5a, (int)b.Offset).Concat(writer.ToArray()).ToArray();
            var target = b.InPackage ? Path.Combine(StreamingFolder, b.Name) : AssetBundleUtility.GetPersistentDynamicFilePath(b.Name);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, file);
            manifest.Add(b.Name, ContentHash.Of(file), b.Dependencies);
            crcList.Append(CultureInfo.InvariantCulture, $"{b.Name},{(b.InPackage ? 1 : 0)},{Crc32.HashToUInt32(file)},{file.Length},2,2,{b.Offset}\n");
            map.Append("+ ").Append(b.Name[..^".assetbundle".Length]).Append('|').Append(b.Folder).Append("/\n");
            foreach (var path in b.Texts.Keys)
                map.Append("- ").Append(path[(b.Folder.Length + 1)..]).Append('\n');
        }
        var mapWriter = new BundleWriter("assetsmap2_bytes.assetbundle");
        mapWriter.Add("Assets/AssetsPackage/AssetsMap2.bytes", AssetKind.Text, Encoding.UTF8.GetBytes(map.ToString()));
        File.WriteAllBytes(Path.Combine(StreamingFolder, "assetsmap2_bytes.assetbundle"), mapWriter.ToArray());
        var manifestWriter = new BundleWriter("assetbundles");
        manifestWriter.Add(AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToJson());
        File.WriteAllBytes(Path.Combine(StreamingFolder, "assetbundles"), manifestWriter.ToArray());
        File.WriteAllText(Path.Combine(StreamingFolder, GameUtility.GetCrcFileName()), crcList.ToString());
    }

    /// <summary>Writes the content and brings the loader up on it as the asset manager does: manifest, catalogue, path map.</summary>
    public void Start(HostEngine host)
    {
        Write();
        Assets.SetDontDestroy();
        var catalogue = new AssetBundleCRCMapping();
        catalogue.Initialize(File.ReadAllText(Path.Combine(StreamingFolder, GameUtility.GetCrcFileName())));
        var manifest = Assets.Initialize();
        Assets.Catalogue = catalogue;
        host.Until(manifest);
        Assert.Null(manifest.error);
        manifest.Release();
        Assert.True(Assets.LoadAssetsPathMapping());
        host.Frames(1);
    }
}

public static class HostEngineWaits
{
    /// <summary>Runs frames until the request is done; worker threads need no frames, only time.</summary>
    public static void Until(this HostEngine host, AssetRequest request)
    {
        // Bounded by time, not frames: with many tests running at once the pool may take a while to run the load.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!request.isDone && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Frames(1);
            Thread.Yield();
        }
        Assert.True(request.isDone, "the request never finished: " + request.url);
    }
}
