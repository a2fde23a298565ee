/*
 * Gives tests a running engine whose Lua scripts have been through the real packer. Start packs
 * the scripts at most once per process, copies the result into a new engine's package folder, and
 * loads catalogue, manifest and path mapping in that order. The packed folder is shared between
 * tests and only read; the copy and the engine belong to the caller, who disposes the engine.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using AssetBundles;
using kiln;

namespace QuartzHaven.Host.Tests;

/// <summary>
/// A game's scripts packed by the real packer into an application package, installed in a fresh engine whose
/// loader is brought up on it as the asset manager does. Each distinct set of scripts is packed once.
/// </summary>
public static class LuaGame
{
    /// <summary>
    /// GetOrAdd may call its factory on several threads at once, but just one Lazy is kept, so the
    /// packer runs once per key. The Lazy also keeps an exception: after a failed packing, later
    /// tests with the same scripts get the same failure.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<string>> packed = new();

    /// <summary>A game whose entry module binds the three frame functions and whose GameMain records every event.</summary>
    public static readonly Dictionary<string, string> Recording = new()
    {
        ["GameRes/Common/Main.lua"] = """
            events = {}
            frames, lates, fixed = 0, 0, 0
            local util = require("Common.Util")
            util_from = util.from
            function Update(dt, unscaled) frames = frames + 1; last_dt = dt end
            function LateUpdate() lates = lates + 1 end
            function FixedUpdate(step) fixed = fixed + 1; fixed_step = step end
            """,
        ["GameRes/Common/Util.lua"] = "return { from = 'GameRes' }",
        ["GameRes2/Common/Util.lua"] = "return { from = 'GameRes2' }",
        ["GameRes/deep/er/leaf.lua"] = "leaf_runs = (leaf_runs or 0) + 1\nreturn leaf_runs",
        ["GameRes/GameMain.lua"] = """
            GameMain = {}
            local function note(e) events[#events + 1] = e end
            function GameMain.Start() note("start " .. tostring(IS_USE_KILN)) end
            function GameMain.OnClickEscape() note("escape") end
            function GameMain.OnApplicationPause(paused) note("pause " .. tostring(paused)) end
            function GameMain.OnLowMemory() note("low memory") end
            function GameMain.OnApplicationQuit() note("quit") end
            function GameMain.OnLevelWasLoaded(name, mode) note("level " .. name .. " " .. math.type(mode) .. " " .. mode) end
            """,
    };

    public static HostEngine Start(IReadOnlyDictionary<string, string> scripts)
    {
        var package = packed.GetOrAdd(Key(scripts), _ => new Lazy<string>(() => Pack(scripts))).Value;
        var host = new HostEngine();
        // The copy has to come before the catalogue is read below, since that file is found
        // through the engine's package.
        Copy(package, Path.Combine(host.DataDir, "package", "assetbundles"));
        var catalogue = new AssetBundleCRCMapping();
        catalogue.Initialize(File.ReadAllText(QuartzHaven.Engine.AppPaths.ToFilePath(AssetBundleUtility.GetStreamingAssetsFilePath(GameUtility.GetCrcFileName()))));
        Assets.SetDontDestroy();
        var manifest = Assets.Initialize();
        Assets.Catalogue = catalogue;
        // Initialize only starts the manifest request; the engine must run until it is finished
        // before its error can be read.
        host.Until(manifest);
        Assert.Null(manifest.error);
        manifest.Release();
        // The path mapping is loaded after the manifest has arrived, as it is itself packed
        // content.
        Assert.True(Assets.LoadAssetsPathMapping());
        host.Frames(1);
        return host;
    }

    private static string Key(IReadOnlyDictionary<string, string> scripts)
    {
        // Sorting makes the key independent of the order in which scripts were added. The zero
        // characters keep path and text apart: without them, "a" with text "bc" and "ab" with text
        // "c" would give the same key.
        var all = string.Join("\0", scripts.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "\0" + p.Value));
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(all)));
    }

    // The packer runs as its own program, as the build runs it: an engine of its own in this process would
    // stand beside the other tests' engines.
    private static string Pack(IReadOnlyDictionary<string, string> scripts)
    {
        // The process id keeps two test processes with the same scripts out of each other's
        // folder.
        var root = Path.Combine(Path.GetTempPath(), "qh-luagame-" + Key(scripts)[..16] + "-" + Environment.ProcessId);
        // The packed folder stays in use until the process ends, so it is deleted only then. A
        // file still held open raises IOException, which is ignored because it should not disturb
        // the exit.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        };
        var source = Path.Combine(root, "src");
        foreach (var (path, text) in scripts)
        {
            var file = Path.Combine(source, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "qh-pack"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // ArgumentList passes each value as one argument, so a temporary path containing spaces
        // needs no quoting.
        foreach (var arg in new[] { source, "--app-version", "6.0.181", "--res-version", "1.0.1", "--package", Path.Combine(root, "pkg") })
            start.ArgumentList.Add(arg);
        using var packer = Process.Start(start)!;
        // One stream is read in the background while the other is read to its end. Reading them in
        // turn could hang: the packer would block on a full pipe that nobody was emptying.
        var output = packer.StandardOutput.ReadToEndAsync();
        var errors = packer.StandardError.ReadToEnd();
        packer.WaitForExit();
        Assert.True(packer.ExitCode == 0, errors + output.Result);
        return Path.Combine(root, "pkg", "assetbundles");
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Files directly in the folder are copied, not subfolders. File.Copy throws if the target
        // exists, so the engine's package folder must not already hold these files.
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
