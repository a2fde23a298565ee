/*
 * Checks that a font whose tables point or count past their data is refused with a reason when a
 * bundle loads it, and that a text given the same bytes directly still draws. Each damaged case
 * starts from an installed font: Table and OffsetEntry find places through its table directory,
 * Patched overwrites a number there, and PostScript swaps in another kind of outline. Damaged maps
 * a shape's name, as used in the theory's rows, to the resulting bytes. Undamaged fonts go through
 * the same check to show that it does not refuse too much.
 */
using System.Buffers.Binary;
using System.Text;

namespace QuartzHaven.Engine.Tests;

public sealed class DamagedFontTests
{
    /// <summary>
    /// Reads the file anew on each call, so a caller may change the array without touching another
    /// case. A font that is not installed throws here instead of passing for a refused one.
    /// </summary>
    private static byte[] Sound(string file = "DejaVuSans.ttf") =>
        File.ReadAllBytes(FontLibrary.Locate(file) ?? throw new InvalidOperationException(file + " is not installed"));

    /// <summary>Where a table of the font starts.</summary>
    private static int Table(byte[] font, string tag)
    {
        // The header gives the table count at byte 4, and entries of 16 bytes follow from byte 12:
        // tag, checksum, offset and length, four bytes each. The offset of entry 2 is thus at 12 +
        // 32 + 8 = 52.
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
        // Unlike Table, this scan is not limited by the table count, so the tag must be present in
        // the directory.
        for (var i = 0; ; i++)
        {
            if (Encoding.Latin1.GetString(font, 12 + 16 * i, 4) == tag)
                return 12 + 16 * i + 8;
        }
    }

    /// <summary>
    /// Writes big-endian, as font files are, into four bytes if wide and otherwise the low 16 bits
    /// into two. A font passed in is changed in place and returned, so calls can be nested to
    /// combine damages. Without one a fresh copy is patched, and a position worked out on another
    /// fresh copy still fits, since both hold the same bytes.
    /// </summary>
    private static byte[] Patched(int at, int value, bool wide = false, byte[]? font = null)
    {
        font ??= Sound();
        if (wide)
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at), (uint)value);
        else
            BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)value);
        return font;
    }

    /// <summary>
    /// The sound font with PostScript outlines in place of its TrueType ones: every glyph a square. The
    /// top dictionary may be replaced, and the charstrings moved, to damage it.
    /// </summary>
    private static byte[] PostScript(byte[]? topDict = null, byte[]? nameIndex = null)
    {
        var font = Sound();
        // The outlines must match the glyph count that the kept tables already state, so it is
        // read from maxp.
        var glyphs = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(Table(font, "maxp") + 4));
        byte[] square = [0x8B, 0x8B, 0x15, 0xF8, 0x88, 0x8B, 0x05, 0x8B, 0xF8, 0x88, 0x05, 0xFC, 0x88, 0x8B, 0x05, 0x0E];
        var cff = new List<byte> { 1, 0, 4, 1 };
        cff.AddRange(nameIndex ?? [0, 1, 1, 1, 2, (byte)'A']);
        // The sum below comes to 4 + 6 + 5 + 6 + 4 = 25. It holds only for the default name index
        // of 6 bytes and a top dictionary of this length.
        const int topLength = 6;
        // After the header, the name index, the top dictionary index and the empty string and subroutine indexes.
        var charStrings = 4 + 6 + 5 + topLength + 4;
        // The default dictionary holds only where the charstrings start, as four big-endian bytes,
        // and its six bytes must agree with topLength.
        topDict ??= [0x1D, (byte)(charStrings >> 24), (byte)(charStrings >> 16), (byte)(charStrings >> 8), (byte)charStrings, 17];
        // Offsets in an index count from 1, so the end is one more than the length: 7 for the
        // default six bytes. It is written as one byte, which limits the dictionary to 254 bytes.
        cff.AddRange([0, 1, 1, 1, (byte)(1 + topDict.Length)]);
        cff.AddRange(topDict);
        cff.AddRange([0, 0, 0, 0]);
        cff.AddRange([(byte)(glyphs >> 8), (byte)glyphs, 4]);
        // An index has one offset more than it has entries, the last marking the end, hence the
        // <=. Each square takes 16 bytes, so the offsets run 1, 17, 33 and so on.
        for (var g = 0; g <= glyphs; g++)
            cff.AddRange(BitConverter.GetBytes(BinaryPrimitives.ReverseEndianness(1 + g * square.Length)));
        for (var g = 0; g < glyphs; g++)
            cff.AddRange(square);
        // The tag lies 8 bytes before the offset field. Renaming glyf hides the TrueType outlines
        // without moving any other table.
        Encoding.Latin1.GetBytes("xlyf").CopyTo(font, OffsetEntry(font, "glyf") - 8);
        // The entry of prep is reused for the new table, so the directory keeps its size and
        // count. It has to be found before the next line overwrites its tag.
        var entry = OffsetEntry(font, "prep");
        Encoding.Latin1.GetBytes("CFF ").CopyTo(font, entry - 8);
        // The new table goes after the old end of the file, which leaves every other offset valid.
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(entry), (uint)font.Length);
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(entry + 4), (uint)cff.Count);
        return [.. font, .. cff];
    }

    /// <summary>
    /// Most shapes change one number and leave the rest sound, so the refusal can be tied to that
    /// number. A table offset of 0 makes the table count as absent, as the reason for the character
    /// map shows; the kerning case uses this on GPOS so that the kern table matters. An unknown
    /// name throws, so a misspelt row cannot pass.
    /// </summary>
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
        "PostScript outlines whose name index passes their table" => PostScript(nameIndex: [0, 1, 4, 0, 0, 0, 1, 0x3F, 0, 0, 0, (byte)'A']),
        "PostScript outlines whose charstrings lie past their table" => PostScript([0x1D, 0x3F, 0, 0, 0, 17]),
        "PostScript outlines whose private dictionary lies past their table" => PostScript([0x1D, 0, 0, 0, 19, 17, 0x1D, 0, 0, 1, 0, 0x1D, 0x3F, 0, 0, 0, 18]),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// The second value is only a part of the expected message. In the first row the 65535 comes
    /// from the two FF bytes at offset 4 of the twelve, where the table count is read.
    /// </summary>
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
    [InlineData("PostScript outlines whose name index passes their table", "too short for its name index")]
    [InlineData("PostScript outlines whose charstrings lie past their table", "too short for its charstrings")]
    [InlineData("PostScript outlines whose private dictionary lies past their table", "too short for its private dictionary")]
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
        // Each glyph is a quad of four vertices, so 20 vertices stand for the five letters of
        // "Hello": none is dropped when the default font steps in.
        Assert.Equal(5, text.Mesh.VertexCount / 4);
        // Two frames were drawn, but the problem may be logged only once.
        Assert.Single(log.Errors, e => e.StartsWith("font \"hand-made\": cannot be drawn", StringComparison.Ordinal));
    }

    /// <summary>
    /// Guards the three damaged PostScript cases: if the built font were itself unusable, they
    /// would be refused for the wrong reason.
    /// </summary>
    [Fact]
    public void A_sound_font_with_PostScript_outlines_passes_the_check_and_draws()
    {
        var log = new ListLogSink();
        using var engine = Ui.Engine(sink: log);
        var packed = new BundleWriter("fz.assetbundle");
        packed.Add(AssetKinds.PackageRoot + "Fz/f.otf", AssetKind.Font, PostScript());
        var font = AssetBundle.LoadFromMemory(packed.ToArray())!.LoadAsset<Font>("Fz/f.otf");
        Assert.NotNull(font);
        var text = Ui.Add<Text>(Ui.Canvas(), "label", 0, 0, 500, 100);
        text.Font = font;
        text.text = "Hello";
        engine.StepFrames(2);
        Assert.Equal(5, text.Mesh.VertexCount / 4);
        // The vertex count shows only that quads were made, so the box of a glyph is checked to
        // see that its outline was read.
        Assert.True(FontFace.Of(font).Box(FontFace.Of(font).GlyphIndex('H'), 32).X1 > 0, "the square was not drawn");
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    [InlineData("DroidSansFallbackFull.ttf")]
    public void The_fonts_the_engine_brings_pass_the_check(string file) => Assert.Null(FontCheck.Problem(Sound(file)));
}
