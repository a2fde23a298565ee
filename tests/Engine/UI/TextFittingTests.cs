/*
 * Checks text drawn from a bitmap font, the choice of a best-fit size and rectangles that adapt to
 * their content. Map describes a two-character font on a 16 x 16 texture and is loaded by both
 * font tests. Text is laid out on demand, so most results are read from its properties or Mesh
 * without stepping the engine.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class TextFittingTests
{
    private const string Map = """
        {"size":8,"lineHeight":10,"base":8,"chars":[
          {"char":"A","x":0,"y":0,"w":8,"h":8,"advance":9},
          {"char":"B","x":8,"y":0,"w":8,"h":8,"advance":9,"offsetY":1}]}
        """;

    [Fact]
    public void A_bitmap_font_draws_each_character_from_its_picture_scaled_to_the_font_size()
    {
        using var engine = Ui.Engine();
        var font = BitmapFont.Load("digits", Ui.Texture("digits", 16), Map);
        Assert.False(font.dynamic);
        var canvas = Ui.Canvas();
        var text = Ui.Add<Text>(canvas, "text", 0, 0, 200, 40);
        text.Font = font;
        text.FontSize = 16;
        text.text = "AB?A";
        Assert.Same(font.Bitmap!.Texture, text.MainTexture);
        // Advances of 9 at size 8, doubled; the unknown character takes no room.
        Assert.Equal(54, text.PreferredWidth, 0.01f);
        var v = text.Mesh.Vertices;
        // Three known characters give three quads; the question mark adds no vertices.
        Assert.Equal(12, v.Length);
        var left = text.UiTransform.Rect.X;
        var top = text.UiTransform.Rect.YMax;
        Assert.Equal(new Vector2(left, top - 16), v[0].Position);
        // B starts after A's advance of 18 and sits 2 lower (its offset of 1, doubled); its picture is the right half of the top row.
        Assert.Equal(new Vector2(left + 34, top - 2), v[6].Position);
        // Vertex 4 is the bottom left corner of B. Its picture starts at x 8 of 16 and ends at row
        // 8 of 16, and since V grows downwards from the top row, both coordinates are 0.5.
        Assert.Equal(new Vector2(0.5f, 0.5f), v[4].Uv);
        Assert.Equal(new Vector2(1, 0), v[6].Uv);
    }

    /// <summary>
    /// The cases are a picture reaching 12 + 8 = 20 on a texture 16 wide, a map without its size,
    /// and text that is not JSON. The parser's failure also has to surface as a FormatException
    /// naming the font.
    /// </summary>
    [Theory]
    [InlineData("{\"size\":8,\"chars\":[{\"char\":\"A\",\"x\":12,\"y\":0,\"w\":8,\"h\":8}]}", "outside the 16x16 texture")]
    [InlineData("{\"chars\":[]}", "size")]
    [InlineData("not json", "digits")]
    public void A_bad_bitmap_font_map_is_an_error_that_names_the_font(string json, string expected)
    {
        using var engine = Ui.Engine();
        var error = Assert.Throws<FormatException>(() => BitmapFont.Load("digits", Ui.Texture("digits", 16), json));
        Assert.Contains("\"digits\"", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_leaves_bitmap_fonts_at_their_size()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var text = Ui.Add<Text>(canvas, "text", 0, 0, 200, 30);
        // Without wrapping the line has one fixed width for each size, so the fit depends on the
        // size alone.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = "A rather long line";
        text.FontSize = 40;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 6;
        text.resizeTextMaxSize = 60;
        // Reading the mesh runs the layout, which settles FontSizeUsed; the same is done again for
        // the bitmap font below.
        _ = text.Mesh;
        var chosen = text.FontSizeUsed;
        Assert.InRange(chosen, 7, 39);
        // Preferred sizes are measured at FontSize, so assigning the chosen size and then the next
        // one up shows that the first fits 200 x 30 and the second does not.
        text.FontSize = chosen;
        Assert.True(text.PreferredWidth <= 200.01f);
        text.FontSize = chosen + 1;
        Assert.True(text.PreferredWidth > 200 || text.PreferredHeight > 30);

        text.Font = BitmapFont.Load("digits", Ui.Texture("digits", 16), Map);
        text.FontSize = 40;
        _ = text.Mesh;
        Assert.Equal(40, text.FontSizeUsed);
    }
}

/// <summary>
/// Covers both sources of a fitted size: the text on the same object, and the children of a plain
/// rectangle.
/// </summary>
public sealed class ContentSizeFitterTests
{
    [Fact]
    public void A_fitter_takes_its_texts_preferred_width_or_its_childrens_extent_on_the_chosen_axes_only()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var text = Ui.Add<Text>(canvas, "text", 0, 0, 10, 50);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = "fits its words";
        var fitter = text.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Called directly, so the width is fitted without a step. The vertical axis was not chosen
        // and keeps its 50.
        fitter.SetLayoutHorizontal();
        Assert.Equal(text.PreferredWidth, text.UiTransform.Size.X, 0.01f);
        Assert.Equal(50, text.UiTransform.Size.Y);

        var box = Ui.Rect(canvas, "box", 0, 0, 10, 10);
        Ui.Rect(box, "a", -30, 0, 20, 20);
        Ui.Rect(box, "b", 40, 5, 20, 50);
        var boxFitter = box.SceneObject.AddComponent<ContentSizeFitter>();
        boxFitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        engine.Step(1 / 60.0);
        // Vertically, a covers -10 to 10 and b covers 5 - 25 = -20 to 30, so together they extend
        // over 50. The width stays at 10 although the children reach beyond it.
        Assert.Equal(new Vector2(10, 50), box.Size);
    }
}
