using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Letter spacing for a text: character k moves <see cref="textSpacing"/> x k to the right.</summary>
public sealed class TextSpacing : MeshEffect
{
    public float _textSpacing = 1;

    private readonly List<UiVertex> stream = new();

    public float textSpacing
    {
        get => _textSpacing;
        set
        {
            if (_textSpacing == value)
                return;
            _textSpacing = value;
            Refresh();
        }
    }

    public override void ModifyMesh(UiMesh mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0)
            return;
        mesh.GetTriangleStream(stream);
        if (stream.Count < 7)
            return;
        var indices = mesh.Indices;
        // A character is two triangles; stream entries 0, 1, 2 and 4 are its four corners.
        for (var k = 1; k * 6 + 5 < stream.Count; k++)
        {
            var shift = _textSpacing * k;
            Move(mesh, indices[k * 6], stream[k * 6], shift);
            Move(mesh, indices[k * 6 + 1], stream[k * 6 + 1], shift);
            Move(mesh, indices[k * 6 + 2], stream[k * 6 + 2], shift);
            Move(mesh, indices[k * 6 + 4], stream[k * 6 + 4], shift);
        }
    }

    private static void Move(UiMesh mesh, int index, UiVertex vertex, float shift)
    {
        vertex.Position.X += shift;
        mesh.SetVertex(index, vertex);
    }
}
