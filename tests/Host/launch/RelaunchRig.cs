using QuartzHaven.Engine;
using QuartzHaven.Engine.Tests;

namespace QuartzHaven.Host.Tests;

/// <summary>
/// A game packed by the real packer, installed as the application's content and published on a loopback content
/// server, then started through the launch scene. Newer versions are published while it runs; <see cref="Relaunch"/>
/// has the game's own frame function add the relaunch component, as a script's Relaunch button does.
/// </summary>
internal sealed class RelaunchRig : IDisposable
{
    public const string AppVersion = "6.0.181";

    /// <summary>A frame function that relaunches once the test asks it to.</summary>
    public const string RelaunchingMain = """
        function Update(dt, unscaled)
          local settings = Host.Engine.Settings
          if settings.GetInt("relaunch_now", 0) == 1 then
            settings.SetInt("relaunch_now", 0)
            Host.Engine.SceneObject("Relaunch"):AddComponent(typeof(Host.Relaunch))
          end
        end
        function LateUpdate() end
        function FixedUpdate(step) end
        """;

    private readonly string published;
    private readonly LoopbackHttpServer server;

    public RelaunchRig(Dictionary<string, string> first)
    {
        published = Path.Combine(Host.DataDir, "published");
        PublishedGame.Pack(Host.DataDir, first, AppVersion, "1.0.0", Host.Runtime.Paths.PackageFolder, published);
        server = PublishedGame.Serve(published);
        LaunchScene.Build();
    }

    public HostEngine Host { get; } = new();

    /// <summary>Publishes <paramref name="files"/> as resource version <paramref name="resVersion"/> while the game runs.</summary>
    public void Publish(Dictionary<string, string> files, string resVersion)
    {
        PublishedGame.Pack(Host.DataDir, files, AppVersion, resVersion, null, published);
        PublishedGame.ServeAgain(server, published);
    }

    public static void Relaunch() => Settings.SetInt("relaunch_now", 1);

    public void Dispose()
    {
        server.Dispose();
        Host.Dispose();
    }
}
