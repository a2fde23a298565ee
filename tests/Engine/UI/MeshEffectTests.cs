/*
 * Checks how mesh effects rewrite the vertices a UI graphic has generated. Each test attaches an
 * effect component to an image or text and then reads the graphic's Mesh, which reflects the
 * change without a frame being stepped. Positions are relative to the graphic's centre, and each
 * quad owns four consecutive vertices.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class MeshEffectTests
{
    /// <summary>Moves character k by k units, through the triangle stream as letter-spacing effects read it.</summary>
    private sealed class Spacing : MeshEffect
    {
        private readonly List<UiVertex> stream = new();

        public override void ModifyMesh(UiMesh mesh)
        {
            mesh.GetTriangleStream(stream);
            for (var k = 0; k * 6 + 5 < stream.Count; k++)
            {
                var corner = k * 4;
                // Each quad takes six stream entries for its two triangles, so two of them repeat
                // a corner. Entries 0, 1, 2 and 4 reach the four distinct corners in vertex order.
                int[] entries = [0, 1, 2, 4];
                for (var c = 0; c < 4; c++)
                {
                    var v = stream[k * 6 + entries[c]];
                    v.Position.X += k;
                    mesh.SetVertex(corner + c, v);
                }
            }
        }
    }

    [Fact]
    public void A_shadow_draws_a_moved_tinted_copy_beneath_and_an_outline_four()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var image = Ui.Add<Image>(canvas, "image", 0, 0, 100, 100);
        image.Color = new Color(1, 1, 1, 0.5f);
        var shadow = image.SceneObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(3, -4);
        var mesh = image.Mesh;
        Assert.Equal(8, mesh.VertexCount);
        // The copy comes first so that it draws beneath: corner (-50, -50) plus (3, -4) gives
        // (-47, -54). The original quad follows from vertex 4.
        Assert.Equal(new Vector2(-47, -54), mesh.Vertices[0].Position);
        Assert.Equal(new Color(0, 0, 0, 0.25f), mesh.Vertices[0].Color);
        Assert.Equal(new Vector2(-50, -50), mesh.Vertices[4].Position);

        shadow.Enabled = false;
        Assert.Equal(4, image.Mesh.VertexCount);
        image.SceneObject.AddComponent<Outline>();
        // Four outline copies and the original make five quads: 5 * 4 vertices and 5 * 6 indices.
        Assert.Equal(20, image.Mesh.VertexCount);
        Assert.Equal(30, image.Mesh.IndexCount);
    }

    [Fact]
    public void A_gradient_shades_from_top_to_bottom_and_the_triangle_stream_reaches_every_corner_of_a_character()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var image = Ui.Add<Image>(canvas, "image", 0, 0, 100, 100);
        var gradient = image.SceneObject.AddComponent<Gradient>();
        gradient.topColor = new Color(1, 0, 0);
        gradient.bottomColor = new Color(0, 0, 1);
        var v = image.Mesh.Vertices;
        Assert.Equal(new Color(0, 0, 1), v[0].Color);
        Assert.Equal(new Color(1, 0, 0), v[1].Color);

        var text = Ui.Add<Text>(canvas, "text", 0, 0, 400, 100);
        text.text = "ab";
        var plain = text.Mesh.Vertices.ToArray();
        text.SceneObject.AddComponent<Spacing>();
        var spaced = text.Mesh.Vertices.ToArray();
        Assert.Equal(8, spaced.Length);
        // Integer division keeps the first character's vertices 0 to 3 in place and moves 4 to 7
        // by one unit.
        for (var i = 0; i < 8; i++)
            Assert.Equal(plain[i].Position.X + i / 4, spaced[i].Position.X, 0.001f);
    }
}
