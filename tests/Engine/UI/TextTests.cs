/*
 * Checks text measurement, wrapping, truncation, alignment, font fallback and the shared glyph
 * atlas. MakeText puts a label on a canvas of its own, and each test creates the engine before
 * calling it. Layout results are read straight from the label. Each visible glyph is one quad of
 * four vertices and spaces emit none, so VertexCount / 4 counts the glyphs drawn.
 */
namespace QuartzHaven.Engine.Tests;

public sealed class TextTests
{
    private static Text MakeText(string s, float w, float h, int size = 20)
    {
        var canvas = Ui.Canvas();
        var text = Ui.Add<Text>(canvas, "text", 0, 0, w, h);
        text.FontSize = size;
        text.text = s;
        return text;
    }

    /// <summary>
    /// Finds the box around the mesh's vertices by widening an inverted one. An empty mesh would
    /// return the extreme start values, so callers need a text with visible glyphs.
    /// </summary>
    private static (float MinX, float MinY, float MaxX, float MaxY) Ink(UiMesh mesh)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var v in mesh.Vertices)
        {
            minX = MathF.Min(minX, v.Position.X);
            minY = MathF.Min(minY, v.Position.Y);
            maxX = MathF.Max(maxX, v.Position.X);
            maxY = MathF.Max(maxY, v.Position.Y);
        }
        return (minX, minY, maxX, maxY);
    }

    [Fact]
    public void Measuring_needs_no_window_and_grows_with_the_text_and_the_size()
    {
        using var engine = Ui.Engine();
        var text = MakeText("Hello", 500, 100);
        var width = text.PreferredWidth;
        Assert.InRange(width, 30, 80);
        text.text = "Hello Hello";
        // Two words are more than twice as wide as one because the space between them counts too.
        Assert.True(text.PreferredWidth > 2 * width);
        text.text = "Hello";
        text.FontSize = 40;
        // Compared after rounding to whole units, which tolerates small differences in glyph
        // metrics between sizes.
        Assert.Equal(2 * width, text.PreferredWidth, 0);
        Assert.Equal(5, text.Mesh.VertexCount / 4);
    }

    [Fact]
    public void A_label_whose_text_changes_rebuilds_its_mesh_without_allocating()
    {
        using var engine = Ui.Engine();
        var text = MakeText("Welcome in", 500, 100);
        string[] shown = ["Welcome in", "Five lines, five reels"];
        // The first rounds place the glyphs in the atlas; after that a change only lays out and emits.
        for (var i = 0; i < 4; i++)
        {
            text.text = shown[i % 2];
            engine.StepFrames(1);
        }
        Assert.Equal(0, SteadyAllocation.Of(() =>
        {
            // The warm-up ended on the second string and this loop starts with the first, so the
            // text really changes in every round. It ends on the second string again, which the
            // glyph count below relies on.
            for (var i = 0; i < 10; i++)
            {
                text.text = shown[i % 2];
                engine.StepFrames(1);
            }
        }));
        Assert.Equal(19, text.Mesh.VertexCount / 4);   // "Five lines, five reels" without its three spaces
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_splits_a_word_only_when_it_alone_is_too_wide()
    {
        using var engine = Ui.Engine();
        var oneWord = MakeText("aaaa", 500, 400).PreferredWidth;
        // A width of 2.2 words holds two words and a space, so the third wraps to a second line.
        var text = MakeText("aaaa aaaa aaaa", oneWord * 2.2f, 400);
        Assert.Equal(2, text.LineCount);
        Assert.True(text.PreferredHeight > text.FontSize);

        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, text.LineCount);

        // Eight letters without a space have no place to break. A line holds four of them, so the
        // word itself is split in two.
        var narrow = MakeText("aaaaaaaa", oneWord * 1.1f, 400);
        Assert.Equal(2, narrow.LineCount);
        var lines = MakeText("a\nb\n\nc", 500, 400);
        // The empty line between the two newlines counts as a line of its own.
        Assert.Equal(4, lines.LineCount);
    }

    [Fact]
    public void Truncation_drops_the_lines_that_do_not_fit_and_overflow_keeps_them()
    {
        using var engine = Ui.Engine();
        var text = MakeText("one\ntwo\nthree", 300, 30, size: 20);
        // A height of 30 has room for one line at size 20. "one" gives 3 glyphs and so 1 here;
        // keeping "two" as well would give 2.
        Assert.Equal(1, text.Mesh.VertexCount / 4 / 3);
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        // All three lines remain: 3 + 3 + 5 glyphs.
        Assert.Equal(11, text.Mesh.VertexCount / 4);
    }

    [Fact]
    public void Each_of_the_nine_alignments_puts_the_ink_on_its_side_of_the_rectangle()
    {
        using var engine = Ui.Engine();
        var text = MakeText("Wg", 300, 200, size: 30);
        foreach (var anchor in Enum.GetValues<TextAnchor>())
        {
            text.Alignment = anchor;
            var (minX, minY, maxX, maxY) = Ink(text.Mesh);
            // The enum runs row by row, three columns each, from top left to bottom right. Value
            // 5, for example, is column 2 and row 1: right, middle.
            var column = (int)anchor % 3;
            var row = (int)anchor / 3;
            var centreX = (minX + maxX) / 2;
            var centreY = (minY + maxY) / 2;
            switch (column)
            {
                // The rectangle is 300 x 200 around its centre, so its edges are at -150 and 150
                // across and at -100 and 100 up and down.
                case 0: Assert.InRange(minX, -150, -140); break;
                case 1: Assert.InRange(centreX, -5, 5); break;
                default: Assert.InRange(maxX, 140, 150); break;
            }
            switch (row)
            {
                // The vertical ranges are looser because lines are placed by font height, and the
                // ink does not fill all of it.
                case 0: Assert.InRange(maxY, 65, 100); break;
                case 1: Assert.InRange(centreY, -12, 12); break;
                default: Assert.InRange(minY, -100, -70); break;
            }
        }
    }

    [Fact]
    public void A_character_the_font_lacks_comes_from_the_fallback_font()
    {
        using var engine = Ui.Engine();
        var font = FontLibrary.Default;
        Assert.NotNull(font);
        Assert.NotEmpty(font.Fallbacks);
        var text = MakeText("显示 ok", 500, 100);
        // Two Chinese characters and two letters make four quads; a character found in neither
        // font would break the count.
        Assert.Equal(4, text.Mesh.VertexCount / 4);
        Assert.True(text.PreferredWidth > 40);
    }

    [Fact]
    public void When_the_atlas_grows_texts_rebuild_against_the_new_texture()
    {
        using var engine = Ui.Engine();
        var small = MakeText("abc", 500, 100);
        // Held so that the comparison below can tell a replaced atlas from one that was only
        // filled further.
        var before = small.MainTexture;
        // Large glyphs of many characters cannot fit the first atlas.
        var big = MakeText(new string(Enumerable.Range(0x4E00, 120).Select(c => (char)c).ToArray()), 8000, 4000, size: 90);
        big.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.NotSame(before, big.MainTexture);
        // The small label did not change itself, yet it must follow to the new texture, or it
        // would go on drawing from the old one.
        Assert.Same(big.MainTexture, small.MainTexture);
        var texture = (Texture2D)small.MainTexture!;
        // The small label's coordinates must be valid for the texture it now uses, so its mesh is
        // read after the growth.
        foreach (var v in small.Mesh.Vertices)
        {
            Assert.InRange(v.Uv.X, 0, 1);
            Assert.InRange(v.Uv.Y, 0, 1);
        }
        Assert.True(texture.Width >= 512);
    }
}
