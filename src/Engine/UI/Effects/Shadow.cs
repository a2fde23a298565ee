using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>A copy of the graphic's mesh in <see cref="effectColor"/>, moved by <see cref="effectDistance"/> and drawn beneath it.</summary>
public class Shadow : MeshEffect
{
    private Color color = new(0, 0, 0, 0.5f);
    private Vector2 distance = new(1, -1);
    private bool graphicAlpha = true;
    private UiVertex[] original = new UiVertex[64];
    private int[] originalIndices = new int[96];

    public Color effectColor
    {
        get => color;
        set
        {
            color = value;
            Refresh();
        }
    }

    public Vector2 effectDistance
    {
        get => distance;
        set
        {
            distance = value;
            Refresh();
        }
    }

    /// <summary>Whether the copy's opacity is also multiplied by each vertex's own.</summary>
    public bool useGraphicAlpha
    {
        get => graphicAlpha;
        set
        {
            graphicAlpha = value;
            Refresh();
        }
    }

    public override void ModifyMesh(UiMesh mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0)
            return;
        Span<Vector2> offsets = stackalloc Vector2[4];
        var count = Offsets(offsets);
        Copies(mesh, offsets[..count]);
    }

    /// <summary>Where the copies go; an outline puts four around the graphic.</summary>
    protected virtual int Offsets(Span<Vector2> offsets)
    {
        offsets[0] = distance;
        return 1;
    }

    /// <summary>Rebuilds the mesh as one tinted copy per offset, then the original on top.</summary>
    private void Copies(UiMesh mesh, ReadOnlySpan<Vector2> offsets)
    {
        var n = mesh.VertexCount;
        var m = mesh.IndexCount;
        if (original.Length < n)
            original = new UiVertex[Math.Max(n, original.Length * 2)];
        if (originalIndices.Length < m)
            originalIndices = new int[Math.Max(m, originalIndices.Length * 2)];
        mesh.Vertices.CopyTo(original);
        mesh.Indices.CopyTo(originalIndices);
        mesh.Clear();
        foreach (var offset in offsets)
            Append(mesh, n, m, offset, true);
        Append(mesh, n, m, Vector2.Zero, false);
    }

    private void Append(UiMesh mesh, int n, int m, Vector2 offset, bool tinted)
    {
        var start = mesh.VertexCount;
        for (var i = 0; i < n; i++)
        {
            var v = original[i];
            if (tinted)
            {
                var a = graphicAlpha ? color.A * v.Color.A : color.A;
                v.Color = new Color(color.R, color.G, color.B, a);
                v.Position += offset;
            }
            mesh.AddVertex(v);
        }
        for (var k = 0; k + 2 < m; k += 3)
            mesh.AddTriangle(start + originalIndices[k], start + originalIndices[k + 1], start + originalIndices[k + 2]);
    }
}
