/*
 * Tests opening bundles from files and memory, finding assets in them, unloading, and refusing
 * damaged or unsuitable input. Most tests share one small bundle of two texts, held as bytes and
 * written to a temporary folder where a file is needed. A bundle stays registered by name until it
 * is unloaded, so a test that opens the same one again must unload it first. Failed loads give
 * null and log an error, and asynchronous loads need frames stepped before they complete.
 */
using CsCheck;

namespace QuartzHaven.Engine.Tests;

public sealed class AssetBundleTests : IDisposable
{
    private readonly ListLogSink log = new();
    private readonly Runtime runtime;
    private readonly string dir = Directory.CreateTempSubdirectory("qh-bundle-").FullName;

    public AssetBundleTests() => runtime = TestEngine.Start(sink: log);

    public void Dispose()
    {
        runtime.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Shared by the tests, so one that damages the bytes must work on a copy.
    /// </summary>
    private static readonly byte[] sample = Bundles.OfTexts("ui.assetbundle", ("Assets/AssetsPackage/UI/a.txt", "alpha"), ("Assets/AssetsPackage/UI/b.txt", "beta"));

    [Fact]
    public void BundleStoredAfterOtherBytesLoadsFromItsOffsetOnly()
    {
        var path = Path.Combine(dir, "ui.assetbundle");
        // The bundle starts after 777 zero bytes. Reading from the start must fail, and the same
        // file must open once the offset is given.
        File.WriteAllBytes(path, new byte[777].Concat(sample).ToArray());

        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains(log.Errors, e => e.Contains(path) && e.Contains("not a bundle"));

        var bundle = AssetBundle.LoadFromFile(path, 0, 777);
        Assert.NotNull(bundle);
        Assert.Equal("ui.assetbundle", bundle.Name);
        Assert.Equal(["Assets/AssetsPackage/UI/a.txt", "Assets/AssetsPackage/UI/b.txt"], bundle.GetAllAssetNames());
        // An asset is found by a shorter path without its leading folders, as here, or by its full
        // name in another letter case, as below.
        Assert.True(bundle.Contains("UI/b.txt"));
        var a = bundle.LoadAsset<TextAsset>("assets/assetspackage/ui/a.txt");
        Assert.Equal("alpha", a?.text);
        // A second load returns the object already made, while asking for a type the asset doesn't
        // have gives null.
        Assert.Same(a, bundle.LoadAsset("UI/a.txt", typeof(TextAsset)));
        Assert.Null(bundle.LoadAsset("UI/a.txt", typeof(Texture2D)));
        Assert.Equal(2, bundle.LoadAllAssets().Length);

        bundle.Unload(false);
        Assert.NotNull(AssetBundle.LoadFromFile("jar:file://" + path, 0, 777));
    }

    [Fact]
    public void SecondLoadOfTheSameBundleIsRefusedUntilTheFirstIsUnloaded()
    {
        var first = AssetBundle.LoadFromMemory(sample)!;
        // The refusal goes by bundle name and leaves the first bundle registered and usable.
        Assert.Null(AssetBundle.LoadFromMemory(sample));
        Assert.Contains(log.Errors, e => e.Contains("ui.assetbundle") && e.Contains("already loaded"));
        Assert.Same(first, AssetBundle.Find("ui.assetbundle"));

        first.Unload(false);
        Assert.NotNull(AssetBundle.LoadFromMemory(sample));
    }

    [Fact]
    public void UnloadDestroysLoadedAssetsOnlyWhenAsked()
    {
        var bundle = AssetBundle.LoadFromMemory(sample)!;
        var kept = bundle.LoadAsset<TextAsset>("UI/a.txt")!;
        bundle.Unload(false);
        Assert.False(kept.IsDestroyed);
        // After unloading, the kept asset lives on but the bundle object hands out nothing more.
        Assert.Null(bundle.LoadAsset("UI/a.txt", typeof(TextAsset)));

        bundle = AssetBundle.LoadFromMemory(sample)!;
        var dropped = bundle.LoadAsset<TextAsset>("UI/a.txt")!;
        bundle.Unload(true);
        Assert.True(dropped.IsDestroyed);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void AsyncLoadsCompleteOnTheMainThreadInALaterFrame()
    {
        var path = Path.Combine(dir, "ui.assetbundle");
        File.WriteAllBytes(path, sample);
        var mainThread = Environment.CurrentManagedThreadId;
        var completedOn = -1;
        var op = AssetBundle.LoadFromFileAsync(path);
        // Subscribed before any frame runs. The thread is recorded to show that completion is
        // raised by the stepping thread and not by a worker.
        op.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        Assert.False(op.IsDone);
        Bundles.StepUntil(runtime, op);
        Assert.Equal(mainThread, completedOn);
        Assert.NotNull(op.Bundle);

        var assetOp = op.Bundle.LoadAssetAsync("UI/b.txt", typeof(TextAsset));
        Bundles.StepUntil(runtime, assetOp);
        Assert.Equal("beta", ((TextAsset)assetOp.Asset!).text);
        Assert.Same(assetOp.Asset, op.Bundle.LoadAsset("UI/b.txt", typeof(TextAsset)));

        // Complete finishes the load at once with no frame stepped. The other name is needed
        // because ui.assetbundle is still loaded, and a bundle with no entries is valid.
        var forced = AssetBundle.LoadFromMemoryAsync(Bundles.OfTexts("other.assetbundle"));
        forced.Complete();
        Assert.True(forced.IsDone);
        Assert.NotNull(forced.Bundle);
    }

    [Fact]
    public void AsyncLoadOfAMissingFileFailsWithItsPath()
    {
        var op = AssetBundle.LoadFromFileAsync(Path.Combine(dir, "missing.assetbundle"));
        Bundles.StepUntil(runtime, op);
        // A failed load still counts as done; the caller learns of it from the null bundle and the
        // error text.
        Assert.Null(op.Bundle);
        Assert.Contains("missing.assetbundle", op.Error);
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a device")]
    [InlineData("an empty file")]
    public void A_pipe_or_device_at_a_bundle_path_is_refused_without_waiting_on_it(string shape)
    {
        var path = Path.Combine(dir, "ui.assetbundle");
        var pipe = shape == "a pipe";
        if (pipe)
        {
            // Opening a pipe for reading normally blocks until someone opens it for writing, and
            // /dev/zero never ends, so the loader has to turn both away before reading.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            mkfifo.WaitForExit();
        }
        else if (shape == "a device")
        {
            File.CreateSymbolicLink(path, "/dev/zero");
        }
        else
        {
            File.WriteAllBytes(path, []);
        }
        // Should a load wait for a writer, this one comes after a while, so the test fails instead of hanging.
        var waited = false;
        using var writer = new CancellationTokenSource();
        var unblock = pipe
            ? Task.Delay(TimeSpan.FromSeconds(5), writer.Token).ContinueWith(t =>
            {
                if (t.IsCanceled)
                    return;
                waited = true;
                File.WriteAllBytes(path, []);
            }, TaskScheduler.Default)
            : Task.CompletedTask;

        Assert.Null(AssetBundle.LoadFromFile(path));
        var op = AssetBundle.LoadFromFileAsync(path);
        Bundles.StepUntil(runtime, op);
        // Stops the late writer once both loads have returned; its continuation then sees the
        // cancellation and leaves the flag alone.
        writer.Cancel();
        Assert.False(waited, "the load waited for a writer");
        Assert.True(op.IsDone, "the async load never completed");
        Assert.Null(op.Bundle);
        Assert.Contains(path + ": not a bundle: the file is empty, or is a pipe or device", op.Error);
        Assert.Contains(log.Errors, e => e.StartsWith(path + ": not a bundle: the file is empty, or is a pipe or device", StringComparison.Ordinal));
    }

    [Fact]
    public void DamagedBundlesAreRefusedNeverCrashOrHang()
    {
        // Each case either cuts the bytes short or flips one bit. Bit 13, for example, is bit 5 of
        // byte 1, so that byte is XORed with 0x20. A cut at the full length leaves the sample
        // whole, and it must then load.
        Gen.Select(Gen.Int[0, sample.Length], Gen.Int[0, sample.Length * 8 - 1], Gen.Bool).Sample((cut, bit, flip) =>
        {
            var damaged = flip ? (byte[])sample.Clone() : sample[..cut];
            if (flip)
                damaged[bit / 8] ^= (byte)(1 << (bit % 8));
            // One thread: bundles are loaded and registered on the main thread only.
            var bundle = AssetBundle.LoadFromMemory(damaged);
            // Refusal is a valid outcome here, so only bundles that open are checked further.
            if (bundle == null)
                return;
            // A bundle that opens must still refuse damaged assets rather than return wrong bytes.
            foreach (var asset in bundle.LoadAllAssets())
                Assert.Contains(((TextAsset)asset).text, new[] { "alpha", "beta" });
            // Without this the next case would be refused for its name and would test nothing.
            bundle.Unload(true);
        }, iter: 3000, threads: 1);
    }

    [Fact]
    public void IndexClaimingHugeCountsIsRefusedWithoutAllocating()
    {
        var bytes = (byte[])sample.Clone();
        // The entry count sits after the name (2 + 14 bytes) and the dependency count (2 bytes).
        var countAt = 16 + 2 + "ui.assetbundle".Length + 2;
        BitConverter.GetBytes(uint.MaxValue).CopyTo(bytes, countAt);
        // The index begins at byte 16, with its length stored at byte 8 and its checksum at byte
        // 12. The checksum is made anew after the count is changed; otherwise the load could fail
        // on that and never reach the count, and the error about the entry list wouldn't appear.
        var index = bytes.AsSpan(16, BitConverter.ToInt32(bytes, 8)).ToArray();
        BitConverter.GetBytes(System.IO.Hashing.Crc32.HashToUInt32(index)).CopyTo(bytes, 12);
        Assert.Null(AssetBundle.LoadFromMemory(bytes));
        Assert.Contains(log.Errors, e => e.Contains("entry list"));
    }
}
