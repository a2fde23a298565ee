using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>One vertex of a UI mesh, in the graphic's own space, with a colour that is not premultiplied.</summary>
public struct UiVertex(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color Color = color;
}

/// <summary>
/// The triangles a graphic builds. It is kept between frames and rebuilt only when the graphic changes, so
/// its arrays grow once and are reused. Quads go in as lower-left, upper-left, upper-right, lower-right.
/// </summary>
public sealed class UiMesh
{
    private UiVertex[] vertices = new UiVertex[16];
    private int[] indices = new int[24];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public Span<UiVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public int AddVertex(in UiVertex v)
    {
        if (VertexCount == vertices.Length)
            Array.Resize(ref vertices, vertices.Length * 2);
        vertices[VertexCount] = v;
        return VertexCount++;
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color) => AddVertex(new UiVertex(position, uv, color));

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > indices.Length)
            Array.Resize(ref indices, indices.Length * 2);
        indices[IndexCount] = a;
        indices[IndexCount + 1] = b;
        indices[IndexCount + 2] = c;
        IndexCount += 3;
    }

    /// <summary>An axis-aligned quad from <paramref name="min"/> to <paramref name="max"/> with matching texture corners.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var v = VertexCount;
        AddVertex(min, uvMin, color);
        AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        AddVertex(max, uvMax, color);
        AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        // The second triangle starts at corner 2, so a quad's triangle stream reads 0 1 2 2 3 0: entry 4 is corner 3.
        AddTriangle(v, v + 1, v + 2);
        AddTriangle(v + 2, v + 3, v);
    }

    /// <summary>Fills <paramref name="stream"/> with three vertices per triangle, in index order; a quad gives six.</summary>
    public void GetTriangleStream(List<UiVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        for (var i = 0; i < IndexCount; i++)
            stream.Add(vertices[indices[i]]);
    }

    /// <summary>Replaces a vertex in place; spacing effects move characters this way.</summary>
    public void SetVertex(int index, in UiVertex vertex)
    {
        if ((uint)index >= (uint)VertexCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"vertex {index} of a mesh of {VertexCount}");
        vertices[index] = vertex;
    }

    /// <summary>The area the triangles cover; tests and fill checks use it.</summary>
    public float Area()
    {
        var sum = 0f;
        for (var i = 0; i + 2 < IndexCount; i += 3)
        {
            var a = vertices[indices[i]].Position;
            var b = vertices[indices[i + 1]].Position;
            var c = vertices[indices[i + 2]].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return sum;
    }
}

/// <summary>A component beside a graphic that changes its mesh after every rebuild (letter spacing, outlines).</summary>
public interface IMeshModifier
{
    void ModifyMesh(UiMesh mesh);
}
