using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>Turns posed slots into quads of a UI mesh, in the skeleton's space (one unit a reference pixel).</summary>
internal static class SkeletonMeshes
{
    /// <summary>
    /// Adds slots <paramref name="first"/> up to <paramref name="end"/> whose image is on <paramref name="texture"/>;
    /// returns how many images were on another texture and left out.
    /// </summary>
    public static int Add(UiMesh mesh, Skeleton skeleton, int first, int end, Texture2D? texture, Color tint)
    {
        var skipped = 0;
        var slots = skeleton.Slots;
        for (var i = first; i < end; i++)
        {
            var slot = slots[i];
            if (slot.Attachment is not { } a)
                continue;
            if (a.Texture != texture)
            {
                skipped++;
                continue;
            }
            AddQuad(mesh, slot, a, tint);
        }
        return skipped;
    }

    /// <summary>The texture of the first image shown from slot <paramref name="first"/> on, or null.</summary>
    public static Texture2D? FirstTexture(Skeleton skeleton, int first = 0)
    {
        var slots = skeleton.Slots;
        for (var i = first; i < slots.Count; i++)
        {
            if (slots[i].Attachment is { } a)
                return a.Texture;
        }
        return null;
    }

    private static void AddQuad(UiMesh mesh, Slot slot, AttachmentData a, Color tint)
    {
        var half = a.DrawnSize() / 2;
        var local = Matrix3x2.CreateRotation(a.rotation * Angles.Deg2Rad) * Matrix3x2.CreateTranslation(a.offset) * slot.Bone.World;
        var c = slot.Color * tint;
        var (uvTop, uvBottom) = a.Uv();
        var v = mesh.VertexCount;
        mesh.AddVertex(Vector2.Transform(new Vector2(-half.X, -half.Y), local), new Vector2(uvTop.X, uvBottom.Y), c);
        mesh.AddVertex(Vector2.Transform(new Vector2(-half.X, half.Y), local), uvTop, c);
        mesh.AddVertex(Vector2.Transform(new Vector2(half.X, half.Y), local), new Vector2(uvBottom.X, uvTop.Y), c);
        mesh.AddVertex(Vector2.Transform(new Vector2(half.X, -half.Y), local), uvBottom, c);
        mesh.AddTriangle(v, v + 1, v + 2);
        mesh.AddTriangle(v + 2, v + 3, v);
    }
}
