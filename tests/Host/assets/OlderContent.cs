using System.Text;
using QuartzHaven.Packer;

namespace QuartzHaven.Host.Tests;

/// <summary>
/// A content source packed by the packer into an application package, with an engine whose package folder
/// it is: a material bundle at a byte offset that needs the shader bundle, a text bundle, and loose files.
/// </summary>
public sealed class OlderContent : IDisposable
{
    private readonly string root;

    public OlderContent()
    {
        root = Directory.CreateTempSubdirectory("qh-older-").FullName;
        var source = Path.Combine(root, "src");
        void Write(string path, string text)
        {
            var full = Path.Combine(source, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        Write("Shaders/flat.shader", "#stage vertex\nvoid main() {}\n#stage fragment\nvoid main() {}\n");
        Write("Materials/glow.mat.json", """{"shader": {"$asset": "Shaders/flat.shader"}, "floats": {"_Power": 2}}""");
        Write("Materials/dim.mat.json", """{"shader": {"$asset": "Shaders/flat.shader"}, "floats": {"_Power": 0.5}}""");
        Write("Texts/hello.txt", "hello from the package");
        Write("bundles.json", """{"bundles": [{"folder": "Materials", "offset": 333}]}""");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = PackCommand.Run(new PackOptions(source, "6.0.181", "1.2.40", Path.Combine(root, "package")), stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        Host = new HostEngine(dataDir: root);
    }

    public HostEngine Host { get; }

    /// <summary>The package's bundle folder, which the engine reports as its streaming folder.</summary>
    public string PackageBundles => Path.Combine(root, "package", "assetbundles");

    public void WriteLoose(string relative, string text)
    {
        var full = Path.Combine(PackageBundles, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text, Encoding.UTF8);
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }
}
