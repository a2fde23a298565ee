using System.Buffers.Binary;
using System.Text;

namespace QuartzHaven.Engine.Tests;

public sealed class DamagedFontTests
{
    private static byte[] Sound(string file = "DejaVuSans.ttf") =>
        File.ReadAllBytes(FontLibrary.Locate(file) ?? throw new InvalidOperationException(file + " is not installed"));

    /// <summary>Where a table of the font starts.</summary>
    private static int Table(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            if (Encoding.Latin1.GetString(font, 12 + 16 * i, 4) == tag)
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * i + 8));
        }
        throw new InvalidOperationException("no table " + tag);
    }

    /// <summary>Where the table's entry in the directory gives its offset.</summary>
    private static int OffsetEntry(byte[] font, string tag)
    {
        for (var i = 0; ; i++)
        {
            if (Encoding.Latin1.GetString(font, 12 + 16 * i, 4) == tag)
                return 12 + 16 * i + 8;
        }
    }

    private static byte[] Patched(int at, int value, bool wide = false, byte[]? font = null)
    {
        font ??= Sound();
        if (wide)
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at), (uint)value);
        else
            BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)value);
        return font;
    }

    private static byte[] Damaged(string shape) => shape switch
    {
        "twelve bytes" => [0x00, 0x01, 0x00, 0x00, 0xFF, 0xFF, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00],
        "cut to 1000 bytes" => Sound()[..1000],
        "cut to 20000 bytes" => Sound()[..20000],
        "cut to 190330 bytes" => Sound()[..190330],
        "more glyphs than its tables hold" => Patched(Table(Sound(), "maxp") + 4, 0xFFFF),
        "more metrics than its metrics table holds" => Patched(Table(Sound(), "hhea") + 34, 0xFFFF),
        "a glyph placed past the glyph table" => Patched(Table(Sound(), "loca") + 4 * 3, 0x7FFF_FFF0, wide: true),
        "its positioning table at 0, over kerning pairs past their table" =>
            Patched(OffsetEntry(Sound(), "GPOS"), 0, wide: true, font: Patched(Table(Sound(), "kern") + 10, 0xFFFF)),
        "its character map at 0" => Patched(OffsetEntry(Sound(), "cmap"), 0, wide: true),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [InlineData("twelve bytes", "its table directory lists 65535 tables")]
    [InlineData("cut to 1000 bytes", "passes the end of the file (1000 bytes)")]
    [InlineData("cut to 20000 bytes", "passes the end of the file (20000 bytes)")]
    [InlineData("cut to 190330 bytes", "passes the end of the file (190330 bytes)")]
    [InlineData("more glyphs than its tables hold", "too short for the metrics of every glyph")]
    [InlineData("more metrics than its metrics table holds", "its hmtx table")]
    [InlineData("a glyph placed past the glyph table", "its glyf table")]
    [InlineData("its positioning table at 0, over kerning pairs past their table", "its kern table (16380 bytes) is too short for its kerning pairs")]
    [InlineData("its character map at 0", "it has no cmap table")]
    public void A_font_the_rasteriser_would_read_past_is_refused_at_load_and_a_text_given_it_draws_with_the_default(string shape, string reason)
    {
        var log = new ListLogSink();
        using var engine = Ui.Engine(sink: log);
        var data = Damaged(shape);
        var packed = new BundleWriter("fz.assetbundle");
        packed.Add(AssetKinds.PackageRoot + "Fz/f.ttf", AssetKind.Font, data);
        var bundle = AssetBundle.LoadFromMemory(packed.ToArray())!;

        Assert.Null(bundle.LoadAsset<Font>("Fz/f.ttf"));
        Assert.Contains(log.Errors, e => e.StartsWith("Fz/f.ttf: not a usable font: ", StringComparison.Ordinal) && e.Contains(reason, StringComparison.Ordinal));

        // A font made from the same bytes by hand reaches the text system unchecked by any bundle.
        var text = Ui.Add<Text>(Ui.Canvas(), "label", 0, 0, 500, 100);
        text.Font = new Font("hand-made", data);
        text.text = "Hello";
        engine.StepFrames(2);
        Assert.Equal(5, text.Mesh.VertexCount / 4);
        Assert.Single(log.Errors, e => e.StartsWith("font \"hand-made\": cannot be drawn", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    [InlineData("DroidSansFallbackFull.ttf")]
    public void The_fonts_the_engine_brings_pass_the_check(string file) => Assert.Null(FontCheck.Problem(Sound(file)));
}
