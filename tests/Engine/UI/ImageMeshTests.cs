/*
 * Checks the meshes that Image builds for sliced, filled and aspect-preserving drawing. Each test
 * sets properties on an image and reads its Mesh directly, without stepping the engine, so reading
 * it must bring it up to date. Meshes are judged by their distinct coordinates, their total area
 * and whether a given point is covered, not by the order of their triangles.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class ImageMeshTests
{
    /// <summary>
    /// The image is centred on its own new canvas, so a width of 200 gives X from -100 to 100.
    /// </summary>
    private static Image MakeImage(float w, float h, Sprite? sprite = null)
    {
        var canvas = Ui.Canvas();
        var image = Ui.Add<Image>(canvas, "image", 0, 0, w, h);
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// Returns the grid lines of a mesh in ascending order. Rounding to three decimals merges
    /// vertices that differ by float error alone.
    /// </summary>
    private static List<float> Distinct(UiMesh mesh, Func<UiVertex, float> axis)
    {
        var values = new SortedSet<float>();
        foreach (var v in mesh.Vertices)
            values.Add(MathF.Round(axis(v), 3));
        return values.ToList();
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        using var engine = Ui.Engine();
        // The border is left, bottom, right, top. Left and right give the lines -100 + 4 = -96 and
        // 100 - 8 = 92, bottom and top give -50 + 6 = -44 and 50 - 10 = 40.
        var sprite = Sprite.Whole(Ui.Texture("panel", 32), border: new Vector4(4, 6, 8, 10));
        var image = MakeImage(200, 100, sprite);
        image.Type = ImageType.Sliced;

        var mesh = image.Mesh;
        // Nine cells with four vertices each, none shared between cells.
        Assert.Equal(36, mesh.VertexCount);
        Assert.Equal([-100f, -96f, 92f, 100f], Distinct(mesh, v => v.Position.X));
        Assert.Equal([-50f, -44f, 40f, 50f], Distinct(mesh, v => v.Position.Y));
        // The border columns sample exactly the border pixels of the sprite.
        Assert.Equal([0f, 4 / 32f, 24 / 32f, 1f], Distinct(mesh, v => v.Uv.X));
        Assert.Equal(200 * 100, mesh.Area(), 1);

        image.FillCenter = false;
        // Without the centre eight cells remain. The hole is 200 - 12 = 188 wide and 100 - 16 = 84
        // high.
        Assert.Equal(32, image.Mesh.VertexCount);
        Assert.Equal(200 * 100 - 188 * 84, image.Mesh.Area(), 1);
    }

    [Fact]
    public void A_sliced_image_smaller_than_its_borders_shrinks_them_instead_of_folding_over()
    {
        using var engine = Ui.Engine();
        // The side borders need 40 but the image is 20 wide, so both are halved to 5 and 15. They
        // meet at -10 + 5 = -5, which leaves three distinct X values and no middle column.
        var sprite = Sprite.Whole(Ui.Texture("panel", 32), border: new Vector4(10, 10, 30, 10));
        var image = MakeImage(20, 100, sprite);
        image.Type = ImageType.Sliced;

        var xs = Distinct(image.Mesh, v => v.Position.X);
        Assert.Equal([-10f, -5f, 10f], xs);
        Assert.Equal(20 * 100, image.Mesh.Area(), 1);
    }

    /// <summary>
    /// For Radial360, origin 0 is the bottom and origin 2 the top. A clockwise quarter from the
    /// bottom therefore covers the lower left, and a clockwise half from the top covers the right
    /// side.
    /// </summary>
    public static TheoryData<FillMethod, int, bool, float, float, Vector2> Fills => new()
    {
        // method, origin, clockwise, amount -> covered fraction, a point that must be covered
        { FillMethod.Horizontal, 0, true, 0.25f, 0.25f, new(-90, 0) },
        { FillMethod.Horizontal, 1, true, 0.25f, 0.25f, new(90, 0) },
        { FillMethod.Vertical, 0, true, 0.5f, 0.5f, new(0, -40) },
        { FillMethod.Vertical, 1, true, 0.5f, 0.5f, new(0, 40) },
        { FillMethod.Radial360, 0, true, 0.25f, 0.25f, new(-50, -20) },
        { FillMethod.Radial360, 0, false, 0.25f, 0.25f, new(50, -20) },
        { FillMethod.Radial360, 2, true, 0.5f, 0.5f, new(50, 0) },
        { FillMethod.Radial360, 0, true, 1f, 1f, new(90, 40) },
        { FillMethod.Radial180, 0, true, 0.5f, 0.5f, new(-50, 20) },
        { FillMethod.Radial90, 0, true, 0.5f, 0.5f, new(-80, 40) },
        { FillMethod.Radial90, 0, false, 0.5f, 0.5f, new(80, -40) },
        { FillMethod.Radial360, 0, true, 0.125f, 0.125f, new(-10, -45) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_covers_the_fraction_on_the_side_of_its_origin(FillMethod method, int origin, bool clockwise, float amount, float fraction, Vector2 inside)
    {
        using var engine = Ui.Engine();
        var image = MakeImage(200, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        // Radial rows that skip the area check below are judged by their point alone.
        var mesh = image.Mesh;
        // Radial fills cut by angle, not by area: only the cuts along a line of symmetry are exact fractions.
        if (method is FillMethod.Horizontal or FillMethod.Vertical || amount == 1 || (amount == 0.5f && method != FillMethod.Radial90))
            Assert.Equal(200 * 100 * fraction, mesh.Area(), 0);
        Assert.True(Covers(mesh, inside), $"{inside} is not covered");
    }

    [Fact]
    public void A_fill_of_nothing_draws_nothing_and_preserved_aspect_centres_the_sprite()
    {
        using var engine = Ui.Engine();
        var image = MakeImage(200, 100);
        image.Type = ImageType.Filled;
        image.FillAmount = 0;
        Assert.Equal(0, image.Mesh.IndexCount);

        // A square sprite in a 200 by 100 rectangle is limited by the height, so it is drawn 100
        // by 100 about the centre.
        var square = MakeImage(200, 100, Sprite.Whole(Ui.Texture("square", 16)));
        square.PreserveAspect = true;
        Assert.Equal([-50f, 50f], Distinct(square.Mesh, v => v.Position.X));
        Assert.Equal([-50f, 50f], Distinct(square.Mesh, v => v.Position.Y));
    }

    /// <summary>
    /// Tests the point against each triangle in turn. It is inside when it lies on the same side of
    /// all three edges; accepting either sign makes the winding irrelevant, and a zero lets points
    /// on an edge count as covered.
    /// </summary>
    private static bool Covers(UiMesh mesh, Vector2 p)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]].Position;
            var b = v[idx[i + 1]].Position;
            var c = v[idx[i + 2]].Position;
            var d1 = Cross(p, a, b);
            var d2 = Cross(p, b, c);
            var d3 = Cross(p, c, a);
            var neg = d1 < 0 || d2 < 0 || d3 < 0;
            var pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Twice the signed area of the triangle p, a, b: the sign tells on which side of the line
    /// through a and b the point lies, and zero means on it.
    /// </summary>
    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
}
