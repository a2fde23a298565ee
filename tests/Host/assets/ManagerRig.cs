using AssetBundles;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;

namespace QuartzHaven.Host.Tests;

/// <summary>An engine with packed content and the asset manager started on it, as start-up starts it.</summary>
internal static class ManagerRig
{
    /// <summary>Shared, UI at a byte offset (needs Shared), Data (needs UI), and a theme fetched on demand.</summary>
    public static PackedContent Content()
    {
        var content = new PackedContent();
        content.Add("Shared", ["common.txt"]);
        content.Add("UI", ["a.txt"], ["shared.assetbundle"], offset: 333);
        content.Add("Data", ["a.txt"], ["ui.assetbundle"]);
        content.Add("Themes/Egypt", ["intro.txt"], offset: 105, inPackage: false, version: 105);
        return content;
    }

    public static HostEngine Packed(PackedContent content, Action<PackedContent>? arrange = null)
    {
        var host = new HostEngine();
        content.Write(host);
        arrange?.Invoke(content);
        return host;
    }

    /// <summary>
    /// Installs the application's content as a finished update leaves it: every file of the streaming folder
    /// but its application version, in the persistent package folder, whose path is returned.
    /// </summary>
    public static string Install(PackedContent content)
    {
        var package = AssetBundleUtility.GetPersistentDataPath("package");
        Directory.CreateDirectory(package);
        foreach (var file in Directory.EnumerateFiles(content.StreamingFolder).Where(f => Path.GetFileName(f) != "app_version.bytes"))
            File.Copy(file, Path.Combine(package, Path.GetFileName(file)));
        return package;
    }

    /// <summary>A Lua state that reaches the engine, the services and the host by name, as the game's scripts do.</summary>
    public static LuaEnv Lua() => new(new LuaOptions
    {
        Assemblies = [typeof(Runtime).Assembly, typeof(Services.ServiceRegistry).Assembly, typeof(KilnBundleManager).Assembly],
    });

    public static KilnBundleManager Initialise(HostEngine host)
    {
        var manager = KilnBundleManager.Instance;
        manager.SetRuntimeMode();
        manager.InitializedByCoroutine();
        Assert.True(host.RunUntil(() => manager.Initialized), "the manager never finished initialising");
        return manager;
    }

    /// <summary>Every error the host reports from now on: those the pump handed on, then those still queued.</summary>
    public static Func<List<string>> CollectErrors()
    {
        var seen = new List<string>();
        LoggerHelper.Instance.RegisterCustomerLoggerError(seen.Add);
        return () =>
        {
            seen.AddRange(HostErrors.Drain());
            return seen;
        };
    }

    /// <summary>
    /// Runs frames until the condition holds. Worker threads and sockets need time rather than frames, so the
    /// bound is real time, and each frame advances the clock by the real time that passed: a transfer's silence
    /// limit then sees the network as fast as it is, even on a busy machine.
    /// </summary>
    public static bool RunUntil(this HostEngine host, Func<bool> done, double seconds = 30)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var last = 0.0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (done())
                return true;
            var now = watch.Elapsed.TotalSeconds;
            host.Runtime.Step(Math.Max(now - last, 0.001));
            last = now;
            Thread.Yield();
        }
        return done();
    }
}
