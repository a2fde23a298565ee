/*
 * Builds a small, valid content tree in a temporary folder and runs the packer on it in process.
 * The constructor writes the files, Write adds or replaces one, and Pack hands the tree to
 * PackCommand and returns its exit code with the captured output. Badge and PayTable are the types
 * the written JSON names in "$type". Tests assert on the literal values written here, so a change
 * to one of them has to be carried into those tests.
 */
using System.Text;
using QuartzHaven.Engine;
using QuartzHaven.Packer;
using StbImageWriteSharp;

namespace QuartzHaven.Tools.Tests;

/// <summary>A component the packed templates fill: a sprite, a material and a colour.</summary>
public sealed class Badge : Component
{
    public Sprite? icon;
    public Material? glow;
    public Color tint = Color.White;
}

public sealed class PayTable : ConfigAsset
{
    public Dictionary<string, int> pays = new();
}

/// <summary>A small content source with one file of every kind, written to a fresh folder.</summary>
public sealed class PackSource : IDisposable
{
    public PackSource()
    {
        Root = Directory.CreateTempSubdirectory("qh-pack-test-").FullName;
        Source = Path.Combine(Root, "src");
        Write("GameRes/Common/Main.lua", "print('main')\n");
        Write("UI/icons/coin.png", Png(4, 2));
        // The sidecar is named after the whole picture file name, extension included, and supplies
        // the border, pivot and scale that the loaded Sprite is checked for.
        Write("UI/icons/coin.png.sprite.json", """{"border": [1, 0, 1, 0], "pivot": [0, 1], "pixelsPerUnit": 50}""");
        Write("UI/icons/star.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" height="10" fill="#00ff00"/></svg>""");
        // The drawing is 10 by 10, but this size makes the packed texture 32 by 16.
        Write("UI/icons/star.svg.sprite.json", """{"size": [32, 16]}""");
        Write("UI/popup.prefab.json", """
            {"name": "Popup", "components": [{"$type": "Badge", "icon": {"$asset": "UI/icons/coin.png"},
              "glow": {"$asset": "Materials/glow.mat.json"}, "tint": "#336699"}],
             "children": [{"name": "Star", "components": [{"$type": "Badge", "icon": {"$asset": "UI/icons/star.svg"}}]}]}
            """);
        Write("Shaders/flat.shader", "#stage vertex\nvoid main() {}\n#stage fragment\nvoid main() {}\n");
        Write("Materials/glow.mat.json", """{"shader": {"$asset": "Shaders/flat.shader"}, "floats": {"_Power": 2}, "colors": {"_Color": "#FF0000"}}""");
        Write("Audio/ding.wav", Wav([0, 16384, -16384, 32767]));
        Write("Audio/tone.ogg", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Packer", "Fixtures", "tone.ogg")));
        Write("Fonts/plain.ttf", File.ReadAllBytes(FontLibrary.Locate("DejaVuSans.ttf")!));
        Write("Config/pays.asset.json", """{"$type": "PayTable", "pays": {"seven": 100}}""");
        Write("Scenes/Lobby.scene.json", """{"roots": [{"name": "Lobby", "components": [{"$type": "Badge", "tint": "#000000"}]}]}""");
        // This folder is declared on demand with version 105 in bundles.json, so its bundle is
        // published under dynamic/105 and left out of the package.
        Write("Themes/Egypt/intro.txt", "on demand");
        Write("bundles.json", """{"bundles": [{"folder": "Themes/Egypt", "onDemand": true, "version": 105}]}""");
    }

    public string Root { get; }

    public string Source { get; }

    public void Write(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Takes a path relative to Source and creates missing folders. An existing file is replaced
    /// whole, which is how tests turn a good file into a bad one.
    /// </summary>
    public void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(Source, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public (int Code, string Out, string Error) Pack(string? package = null, string? publish = null, string app = "6.0.181", string res = "1.2.40")
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = PackCommand.Run(new PackOptions(Source, app, res, package, publish), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    public static byte[] Png(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        // The index counts bytes, so red rises by 40 a pixel and wraps in the cast: the eighth
        // pixel has i = 28, and 280 becomes 24. Blue is 200 in all pixels.
        for (var i = 0; i < rgba.Length; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(i * 10), 0, 200, 255);
        var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public static byte[] Wav(short[] samples)
    {
        var stream = new MemoryStream();
        var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size counts what follows it: 36 bytes of headers plus two per sample, so four
        // samples give 44. The format fields must agree too: 22050 frames of one 16-bit channel
        // make 44100 bytes a second.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(22050);
        w.Write(44100);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples)
            w.Write(s);
        return stream.ToArray();
    }

    /// <summary>
    /// Packages and published trees that tests place under Root are deleted along with the source.
    /// </summary>
    public void Dispose() => Directory.Delete(Root, true);
}
