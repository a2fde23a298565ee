using System.Numerics;
using System.Runtime.InteropServices;

namespace QuartzHaven.Engine;

public enum BlendMode
{
    /// <summary>Colours are premultiplied by alpha: source + destination × (1 − source alpha).</summary>
    Premultiplied = 0,
    Additive = 1,
    Opaque = 2,
}

/// <summary>
/// One vertex: position in screen pixels from the lower-left corner (or target pixels for a render texture),
/// texture coordinate with (0, 0) at the top-left texel (row 0 of the texture), premultiplied RGBA8 colour.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DrawVertex(Vector2 position, Vector2 uv, uint color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public uint Color = color;
}

/// <summary>
/// A run of indices drawn with one texture, material, blend mode and clip. A null texture samples white.
/// <see cref="Clip"/> is a scissor rectangle in screen pixels; <see cref="StencilRef"/> above 0 draws only where
/// the stencil holds that value. A batch with <see cref="WritesStencil"/> draws no colour: it raises the stencil
/// from <see cref="StencilRef"/> - 1 to <see cref="StencilRef"/> where it covers, so a mask inside a mask only
/// reaches inside the outer one; <see cref="ClearsStencil"/> lowers it back again once the masked part is drawn.
/// </summary>
public struct DrawBatch
{
    public Texture? Texture;
    public Material? Material;
    public BlendMode Blend;
    public int IndexStart;
    public int IndexCount;
    public Rect? Clip;
    public int StencilRef;
    public bool WritesStencil;
    public bool ClearsStencil;
    public RenderTexture? Target;
}

/// <summary>A render texture and the colour it is cleared to before anything is drawn into it this frame.</summary>
public readonly record struct TargetClear(RenderTexture Target, Color Color);

/// <summary>
/// What the engine hands the renderer each frame: vertices, indices and batches in drawing order.
/// The lists are reused from frame to frame, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawVertex[] vertices = new DrawVertex[4096];
    private int[] indices = new int[6144];
    private readonly List<DrawBatch> batches = new();
    private readonly List<TargetClear> targetClears = new();

    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Mip levels the renderer drops from each picture that follows the limit: 0 full size, 1 half a side.</summary>
    public int TextureLimit { get; set; }

    /// <summary>Samples per pixel of the screen's image; 0 or 1 draws without anti-aliasing.</summary>
    public int AntiAliasing { get; set; }

    /// <summary>Screen refreshes per presented frame; 0 presents at once.</summary>
    public int VSyncCount { get; set; }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public IReadOnlyList<DrawBatch> Batches => batches;

    /// <summary>Render textures to clear, each before the first batch that draws into it.</summary>
    public IReadOnlyList<TargetClear> TargetClears => targetClears;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        batches.Clear();
        targetClears.Clear();
    }

    public void ClearTarget(RenderTexture target, Color color) => targetClears.Add(new TargetClear(target, color));

    /// <summary>Starts a batch unless the last one has the same state, in which case it grows.</summary>
    public void SetState(Texture? texture, Material? material, BlendMode blend, Rect? clip, int stencilRef = 0,
        bool writesStencil = false, RenderTexture? target = null, bool clearsStencil = false)
    {
        if (batches.Count > 0)
        {
            ref readonly var last = ref CollectionsMarshal.AsSpan(batches)[^1];
            if (last.Texture == texture && last.Material == material && last.Blend == blend && last.Clip == clip
                && last.StencilRef == stencilRef && last.WritesStencil == writesStencil && last.Target == target
                && last.ClearsStencil == clearsStencil)
                return;
            if (last.IndexCount == 0)
            {
                batches.RemoveAt(batches.Count - 1);
                SetState(texture, material, blend, clip, stencilRef, writesStencil, target, clearsStencil);
                return;
            }
        }
        batches.Add(new DrawBatch
        {
            Texture = texture,
            Material = material,
            Blend = blend,
            IndexStart = IndexCount,
            Clip = clip,
            StencilRef = stencilRef,
            WritesStencil = writesStencil,
            ClearsStencil = clearsStencil,
            Target = target,
        });
    }

    /// <summary>Adds a quad of four vertices (lower-left, upper-left, upper-right, lower-right) to the current batch.</summary>
    public void AddQuad(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d)
    {
        EnsureRoom(4, 6);
        var v = VertexCount;
        vertices[v] = a;
        vertices[v + 1] = b;
        vertices[v + 2] = c;
        vertices[v + 3] = d;
        var i = IndexCount;
        indices[i] = v;
        indices[i + 1] = v + 1;
        indices[i + 2] = v + 2;
        indices[i + 3] = v;
        indices[i + 4] = v + 2;
        indices[i + 5] = v + 3;
        VertexCount += 4;
        IndexCount += 6;
        Grow(6);
    }

    /// <summary>Adds a mesh of triangles; <paramref name="meshIndices"/> index into <paramref name="meshVertices"/>.</summary>
    public void AddMesh(ReadOnlySpan<DrawVertex> meshVertices, ReadOnlySpan<int> meshIndices)
    {
        EnsureRoom(meshVertices.Length, meshIndices.Length);
        var v = VertexCount;
        meshVertices.CopyTo(vertices.AsSpan(v));
        for (var k = 0; k < meshIndices.Length; k++)
            indices[IndexCount + k] = v + meshIndices[k];
        VertexCount += meshVertices.Length;
        IndexCount += meshIndices.Length;
        Grow(meshIndices.Length);
    }

    private void Grow(int addedIndices)
    {
        if (batches.Count == 0)
        {
            // Geometry added before any state goes into a default batch that starts where it does.
            SetState(null, null, BlendMode.Premultiplied, null);
            var first = batches[0];
            first.IndexStart = IndexCount - addedIndices;
            batches[0] = first;
        }
        CollectionsMarshal.AsSpan(batches)[^1].IndexCount += addedIndices;
    }

    private void EnsureRoom(int moreVertices, int moreIndices)
    {
        if (VertexCount + moreVertices > vertices.Length)
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + moreVertices));
        if (IndexCount + moreIndices > indices.Length)
            Array.Resize(ref indices, Math.Max(indices.Length * 2, IndexCount + moreIndices));
    }
}
