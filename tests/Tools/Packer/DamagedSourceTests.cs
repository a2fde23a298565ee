/*
 * Feeds the packer content that cannot be loaded and checks that it is refused. A test starts from
 * the good tree PackSource writes, adds one damaged shape through Write, then packs into a folder
 * under the source's root. The exit code, the error text and the absence of output are what it
 * asserts. One further test packs a long but permitted chain, so the depth limit is checked from
 * both sides.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Tools.Tests;

/// <summary>Sources the host would refuse at load: the pack refuses them first, naming the files.</summary>
public sealed class DamagedSourceTests : IDisposable
{
    private readonly PackSource source = new();

    public void Dispose() => source.Dispose();

    /// <summary>
    /// The three dollar signs make three braces open an interpolation, so the JSON's own runs of
    /// one or two braces stay literal.
    /// </summary>
    private static string Clip(string refersTo) =>
        $$$"""{"$type": "AnimationClip", "events": [{"Time": 0, "Function": "f", "Argument": {"$asset": "{{{refersTo}}}"}}]}""";

    private void Write(string shape)
    {
        switch (shape)
        {
            case "a clip that refers to itself":
                source.Write("Fz/cyc.asset.json", Clip("Fz/cyc.asset.json"));
                break;
            case "two clips in two bundles that refer to each other":
                source.Write("Fz/a.asset.json", Clip("Gz/b.asset.json"));
                source.Write("Gz/b.asset.json", Clip("Fz/a.asset.json"));
                break;
            case "a chain of clips longer than a load follows":
                WriteChain(DecodeChain.MaxAssets + 8);
                break;
            case "a twelve-byte font":
                // Bytes 4 and 5 are the big-endian table count, 0xFFFF or 65535, while the file
                // ends where the first directory entry would start.
                source.Write("Fz/f.ttf", [0x00, 0x01, 0x00, 0x00, 0xFF, 0xFF, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00]);
                break;
            case "a font cut short":
                source.Write("Fz/f.ttf", File.ReadAllBytes(FontLibrary.Locate("DejaVuSans.ttf")!)[..190330]);
                break;
        }
    }

    /// <summary>
    /// Writes clips 0 to length - 1, each pointing at the next, then a PayTable that refers to
    /// nothing and so ends the chain: a length of 200 gives 201 assets.
    /// </summary>
    private void WriteChain(int length)
    {
        for (var i = 0; i < length; i++)
            source.Write($"Fz/c{i:000}.asset.json", Clip($"Fz/c{i + 1:000}.asset.json"));
        source.Write($"Fz/c{length:000}.asset.json", """{"$type": "PayTable"}""");
    }

    [Fact]
    public void A_long_chain_of_clips_that_a_load_follows_packs()
    {
        WriteChain(200);
        var (code, _, error) = source.Pack(Path.Combine(source.Root, "pkg"));
        Assert.True(code == 0, error);
    }

    [Theory]
    [InlineData("a clip that refers to itself", "Fz/cyc.asset.json: the assets refer to each other in a cycle: Fz/cyc.asset.json -> Fz/cyc.asset.json")]
    [InlineData("two clips in two bundles that refer to each other", "Fz/a.asset.json: the assets refer to each other in a cycle: Fz/a.asset.json -> Gz/b.asset.json -> Fz/a.asset.json")]
    [InlineData("a chain of clips longer than a load follows", "Fz/c000.asset.json: the references lead more than 512 assets deep: Fz/c000.asset.json -> Fz/c001.asset.json")]
    [InlineData("a twelve-byte font", "Fz/f.ttf: not a usable font: its table directory lists 65535 tables")]
    [InlineData("a font cut short", "Fz/f.ttf: not a usable font: its ")]
    public void Content_the_host_cannot_load_is_refused_by_name(string shape, string expected)
    {
        Write(shape);
        var (code, _, error) = source.Pack(Path.Combine(source.Root, "pkg"));
        Assert.Equal(1, code);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        // The root is fresh for this test, so a bundle folder here could only come from the
        // refused run.
        Assert.False(Directory.Exists(Path.Combine(source.Root, "pkg", "assetbundles")));
    }
}
