using BenchmarkDotNet.Attributes;
using QuartzHaven.Engine;

namespace QuartzHaven.Bench.Content;

/// <summary>
/// Opening a bundle and loading one asset must not depend on the bundle's size: only the index and that
/// asset are read. The 200 MB bundle should cost at most twice the 1 MB one.
/// In process: the runner's program name differs from its project's, which the separate-process build cannot find.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class BundleLoadBench
{
    private const string Target = "Assets/AssetsPackage/Data/target.txt";
    private Runtime runtime = null!;
    private string dir = "";
    private string small = "";
    private string large = "";

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions());
        dir = Directory.CreateTempSubdirectory("qh-bench-bundles-").FullName;
        small = Write("small.assetbundle", 1);
        large = Write("large.assetbundle", 200);
    }

    private string Write(string name, int megabytes)
    {
        var writer = new BundleWriter(name);
        var filler = new byte[1 << 20];
        new Random(1).NextBytes(filler);
        for (var i = 0; i < megabytes; i++)
            writer.Add($"Assets/AssetsPackage/Filler/{i:D4}.bytes", AssetKind.Text, filler);
        writer.Add(Target, AssetKind.Text, new byte[1024]);
        var path = Path.Combine(dir, name);
        using var file = File.Create(path);
        writer.WriteTo(file);
        return path;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        Directory.Delete(dir, true);
    }

    private static int LoadOne(string path)
    {
        var bundle = AssetBundle.LoadFromFile(path)!;
        var length = bundle.LoadAsset<TextAsset>(Target)!.bytes.Length;
        bundle.Unload(true);
        return length;
    }

    [Benchmark(Baseline = true)]
    public int OneAssetFrom1MegabyteBundle() => LoadOne(small);

    [Benchmark]
    public int OneAssetFrom200MegabyteBundle() => LoadOne(large);
}
