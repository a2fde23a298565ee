/*
 * Setup packs two generated source trees into a package and two published trees, then serves them
 * all from one nginx. The "current" tree holds only version 1.0.0, the same as the package, while
 * "updated" also holds 1.0.1, so the tree a launch is pointed at decides whether it has anything
 * to download. Each iteration works in a new data directory. Launch runs the program through
 * ProgramRun and files its peak memory under the benchmark's name, and Cleanup prints what was
 * gathered.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace QuartzHaven.Bench.Update;

/// <summary>
/// A launch that installs a new resource version of 200 MB in 100 bundles, served by nginx on loopback, beside
/// curl fetching the same files five at a time; and an ordinary launch, with and without a window, beside a
/// window that opens and closes. Each operation is one run of the program until the game's entry has run
/// (its entry quits). The figures asked for are differences: the update launch less the ordinary launch
/// against curl, and the windowed launch less the empty window. Peak memory of each run is printed at the end.
/// </summary>
[Config(typeof(ProgramRunConfig))]
public class UpdateBenchmarks
{
    private const int Bundles = 100;
    /// <summary>
    /// 2 &lt;&lt; 20 is 2,097,152 bytes, so 100 bundles make 200 MB of filler.
    /// </summary>
    private const int BundleBytes = 2 << 20;
    /// <summary>
    /// Has to match the text printed by the GameMain.lua that Source writes, since Launch takes its
    /// presence in the output as proof that the entry ran.
    /// </summary>
    private const string Started = "the game has started";
    private static readonly Dictionary<string, List<long>> peaks = new();

    private string root = "";
    private string program = "";
    private string package = "";
    private string data = "";
    private string[] updateFiles = [];
    private NginxServer? server;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("qh-bench-update-").FullName;
        var here = AppContext.BaseDirectory;
        program = Path.Combine(here, "quartz-haven.dll");
        var packer = Path.Combine(here, "qh-pack.dll");
        package = Path.Combine(root, "package");
        var current = Path.Combine(root, "current", "kestrel/VelvetDrift/Android5");
        var updated = Path.Combine(root, "updated", "kestrel/VelvetDrift/Android5");
        var v1 = Source("v1", 16);
        var v2 = Source("v2", BundleBytes);
        // The package and both trees start from the same 1.0.0 source; only the last call adds
        // 1.0.1, to the updated tree alone.
        Pack(packer, v1, "1.0.0", ["--package", package, "--publish", current]);
        Pack(packer, v1, "1.0.0", ["--publish", updated]);
        Pack(packer, v2, "1.0.1", ["--publish", updated]);
        // Paths are kept relative to root, with forward slashes, because nginx serves root and
        // Address appends them to the URL. The count check below stops the run if curl would fetch
        // anything other than one file per filler bundle.
        updateFiles = Directory.GetFiles(Path.Combine(updated, "1.0.1"))
            .Where(f => Path.GetFileName(f).Contains("filler", StringComparison.OrdinalIgnoreCase))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).ToArray();
        if (updateFiles.Length != Bundles)
            throw new InvalidOperationException($"the update holds {updateFiles.Length} filler bundles, not {Bundles}");
        server = new NginxServer(root);
    }

    /// <summary>
    /// Writes two small scripts and the filler files. Only the filler depends on the arguments: v1
    /// has 16 bytes per bundle and v2 has 2 MB, so every filler bundle differs between the
    /// versions. Random bytes hardly compress, which keeps the download near its nominal size.
    /// </summary>
    private string Source(string name, int bytesPerBundle)
    {
        var source = Path.Combine(root, "source-" + name);
        Write(source, "GameRes/Common/Main.lua", "function Update(dt, unscaled) end\nfunction LateUpdate() end\nfunction FixedUpdate(step) end\n"u8.ToArray());
        Write(source, "GameRes/GameMain.lua", "GameMain = {}\nfunction GameMain.Start()\n  print(\"the game has started\")\n  Host.Engine.Application.Quit(0)\nend\n"u8.ToArray());
        var random = new Random(name.GetHashCode(StringComparison.Ordinal));
        for (var i = 0; i < Bundles; i++)
        {
            var bytes = new byte[bytesPerBundle];
            random.NextBytes(bytes);
            Write(source, $"Filler{i:D3}/data.bytes", bytes);
        }
        return source;
    }

    private static void Write(string source, string path, byte[] bytes)
    {
        var file = Path.Combine(source, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    private static void Pack(string packer, string source, string resVersion, string[] outputs) =>
        ProgramRun.Run("dotnet", [packer, source, "--app-version", "6.0.181", "--res-version", resVersion, .. outputs]);

    [GlobalCleanup]
    public void Cleanup()
    {
        // The server goes first, as it serves from the directory deleted next.
        server?.Dispose();
        server = null;
        Directory.Delete(root, true);
        // Peaks are in bytes and the division drops the fraction, so 157,286,399 bytes prints as
        // 149 MB.
        foreach (var (name, list) in peaks)
            Console.WriteLine($"// peak memory of {name}: {list.Min() / (1 << 20)} MB at best, {list.Max() / (1 << 20)} MB at worst, over {list.Count} runs");
        peaks.Clear();
    }

    /// <summary>
    /// Without a new directory, a second update launch would start with the files the first had
    /// left behind.
    /// </summary>
    [IterationSetup]
    public void FreshData() => data = Directory.CreateTempSubdirectory("qh-bench-data-").FullName;

    [IterationCleanup]
    public void RemoveData() => Directory.Delete(data, true);

    /// <summary>
    /// The frame limit is only a backstop: the entry normally quits long before 36,000 frames, and
    /// a launch that reaches the limit without starting the game fails on the missing text. Passing
    /// packageDir drops that text check, leaving only the exit code.
    /// </summary>
    private void Launch(string name, string tree, bool window, int frames = 36_000, string? packageDir = null)
    {
        List<string> arguments = [program, "--package", packageDir ?? package, "--data", data, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--set", "debug_resServer=" + server!.Address(tree + "/kestrel/VelvetDrift/Android5/")];
        if (!window)
            arguments.Add("--headless");
        var peak = ProgramRun.Run("dotnet", arguments, packageDir == null ? Started : null);
        lock (peaks)
        {
            if (!peaks.TryGetValue(name, out var list))
                peaks[name] = list = new();
            // Warm-up runs pass through here too, so they count in the printed figures.
            list.Add(peak);
        }
    }

    [Benchmark(Baseline = true)]
    public void CurlFivePerTime()
    {
        // With -f an HTTP error becomes a failing exit code, which ProgramRun turns into an
        // exception, instead of a saved error page.
        List<string> arguments = ["--parallel", "--parallel-max", "5", "-s", "-f"];
        foreach (var file in updateFiles)
            arguments.AddRange(["-o", Path.Combine(data, Path.GetFileName(file)), server!.Address(file)]);
        ProgramRun.Run("curl", arguments);
    }

    [Benchmark]
    public void LaunchWithUpdate() => Launch(nameof(LaunchWithUpdate), "updated", window: false);

    [Benchmark]
    public void OrdinaryLaunch() => Launch(nameof(OrdinaryLaunch), "current", window: false);

    [Benchmark]
    public void OrdinaryLaunchInWindow() => Launch(nameof(OrdinaryLaunchInWindow), "current", window: true);

    /// <summary>
    /// The package path lies inside the new data directory and is not created here, so there is no
    /// game content to start; the run ends after one frame.
    /// </summary>
    [Benchmark]
    public void EmptyWindow() => Launch(nameof(EmptyWindow), "current", window: true, frames: 1, packageDir: Path.Combine(data, "empty"));
}

/// <summary>Whole program runs: each iteration is one run, with no pilot to multiply it.</summary>
public sealed class ProgramRunConfig : ManualConfig
{
    public ProgramRunConfig() =>
        AddJob(MonitoredJob.Of(warmups: 1, iterations: 5));
}
