using QuartzHaven.Engine.Tests;
using QuartzHaven.Packer;

namespace QuartzHaven.Host.Tests;

/// <summary>Small game content packed by the real packer: an installed set, and newer versions on a loopback server.</summary>
internal static class PublishedGame
{
    public static Dictionary<string, string> Files(string note) => new()
    {
        ["GameRes/Common/Main.lua"] = "function Update(dt, unscaled) end\nfunction LateUpdate() end\nfunction FixedUpdate(step) end",
        ["GameRes/GameMain.lua"] = "GameMain = {}\nfunction GameMain.Start() Host.Engine.Settings.SetString('started', '" + note + "') end",
        ["UI/note.txt"] = note,
        ["Shared/same.txt"] = "unchanged in every version",
    };

    public static void Pack(string root, Dictionary<string, string> files, string appVersion, string resVersion, string? package, string publish)
    {
        var source = Path.Combine(root, "source-" + resVersion + "-" + Guid.NewGuid().ToString("N")[..6]);
        foreach (var (path, text) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(source, path))!);
            File.WriteAllText(Path.Combine(source, path), text);
        }
        var errors = new StringWriter();
        var code = Task.Run(() => PackCommand.Run(new PackOptions(source, appVersion, resVersion, package, publish), TextWriter.Null, errors)).GetAwaiter().GetResult();
        Assert.True(code == 0, errors.ToString());
    }

    /// <summary>Serves every published file under "/cdn/" and points the client's debug server there.</summary>
    public static LoopbackHttpServer Serve(string published)
    {
        var server = new LoopbackHttpServer();
        ServeAgain(server, published);
        Engine.Settings.SetString("debug_resServer", server.Url("/cdn/"));
        return server;
    }

    /// <summary>Serves the tree as it is now, as a static server does once a newer version is published into it.</summary>
    public static void ServeAgain(LoopbackHttpServer server, string published)
    {
        foreach (var file in Directory.EnumerateFiles(published, "*", SearchOption.AllDirectories))
            server.Serve("/cdn/" + Path.GetRelativePath(published, file).Replace('\\', '/'), File.ReadAllBytes(file));
    }
}
