/*
 * Builds a throwaway package of small text bundles in a temporary folder, starts a runtime on it
 * and loads each asset through the static Assets loader, keeping the requests. The constructor
 * works in a fixed order: bundles, path map and manifest are on disk before the loader is
 * initialized, and the map is loaded before any asset is asked for by path. Callers then drive
 * Frames over that steady set.
 */
using System.Text;
using AssetBundles;
using kiln;
using QuartzHaven.Engine;

namespace QuartzHaven.Bench;

/// <summary>An engine whose loader holds a given number of loaded text assets, spread over a few bundles.</summary>
public sealed class HeldAssets : IDisposable
{
    private const int AssetsPerBundle = 500;
    private readonly string root;
    private readonly Runtime runtime;

    public HeldAssets(int count)
    {
        root = Directory.CreateTempSubdirectory("qh-bench-assets-").FullName;
        runtime = new Runtime(new RuntimeOptions { DataDir = root, PackageDir = Path.Combine(root, "package"), LogSink = new QuietSink() });
        var folder = AppPaths.ToFilePath(AssetBundleUtility.GetStreamingAssetsFilePath());
        Directory.CreateDirectory(folder);
        var map = new StringBuilder();
        var manifest = new AssetBundleManifest();
        var paths = new List<string>();
        // A count of 1200 gives three bundles of 500, 500 and 200 assets; a count of 0 gives none.
        for (var b = 0; b * AssetsPerBundle < count; b++)
        {
            var name = $"held{b}.assetbundle";
            var writer = new BundleWriter(name);
            // A "+" line names a bundle without its extension and the folder it covers; the "-"
            // lines after it list that folder's files. Numbering runs on across bundles, so
            // a500.txt is the first file of Held1.
            map.Append("+ ").Append($"held{b}").Append("|Held").Append(b).Append("/\n");
            for (var i = b * AssetsPerBundle; i < Math.Min(count, (b + 1) * AssetsPerBundle); i++)
            {
                // The bundle stores the path with the package root in front, while the load below
                // uses the path without it.
                writer.Add($"{AssetKinds.PackageRoot}Held{b}/a{i}.txt", AssetKind.Text, Encoding.UTF8.GetBytes("asset " + i));
                map.Append("- a").Append(i).Append(".txt\n");
                paths.Add($"Held{b}/a{i}.txt");
            }
            var bytes = writer.ToArray();
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
            manifest.Add(name, ContentHash.Of(bytes), []);
        }
        var mapWriter = new BundleWriter("assetsmap2_bytes.assetbundle");
        mapWriter.Add("Assets/AssetsPackage/AssetsMap2.bytes", AssetKind.Text, Encoding.UTF8.GetBytes(map.ToString()));
        File.WriteAllBytes(Path.Combine(folder, "assetsmap2_bytes.assetbundle"), mapWriter.ToArray());
        var manifestWriter = new BundleWriter("assetbundles");
        manifestWriter.Add(AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToJson());
        File.WriteAllBytes(Path.Combine(folder, "assetbundles"), manifestWriter.ToArray());

        Assets.SetDontDestroy();
        var request = Assets.Initialize();
        // The cap on steps stops a request that never finishes from hanging the setup.
        for (var i = 0; i < 1_000_000 && !request.isDone; i++)
        {
            runtime.Step(1.0 / 60);
            Thread.Yield();
        }
        request.Release();
        if (!Assets.LoadAssetsPathMapping())
            throw new InvalidOperationException("the benchmark's path map did not load");
        foreach (var path in paths)
        {
            var held = Assets.LoadAsset(path, typeof(TextAsset));
            if (held?.asset == null)
                throw new InvalidOperationException("the benchmark's asset " + path + " did not load");
            // Kept and not released here, so the references last while the frames are measured.
            Requests.Add(held);
        }
        // Settle: the loading list empties into the loaded one.
        Frames(3);
    }

    public List<AssetRequest> Requests { get; } = new();

    /// <summary>The loader's work of one frame.</summary>
    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Assets.UpdateAssets();
            Assets.UpdateBundles();
        }
    }

    public void Dispose()
    {
        runtime.Dispose();
        try
        {
            // An IOException here only leaves a temporary folder behind, so it does not fail the
            // run.
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class QuietSink : ILogSink
    {
        public void Write(LogKind kind, string message)
        {
        }
    }
}
