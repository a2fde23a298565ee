/*
 * Lends out render textures and takes them back for reuse. Get moves a matching texture from the
 * free list to the in-use map, or creates one when none matches; Release moves it back under the
 * description it was lent with. Both collections live in one engine slot.
 */
namespace QuartzHaven.Engine;

public enum RenderTextureFormat
{
    ARGB32,
    Default,
    ARGBHalf,
    RGB565,
    ARGB4444,
    Depth,
    DefaultHDR,
    R8,
    RFloat,
    RHalf,
}

public enum RenderTextureReadWrite
{
    Default,
    Linear,
    sRGB,
}

public enum RenderTextureMemoryless
{
    None = 0,
    Color = 1,
    Depth = 2,
    MSAA = 4,
}

public enum VRTextureUsage
{
    None,
    OneEye,
    TwoEyes,
    DeviceSpecific,
}

/// <summary>
/// Record equality compares all fields, and the pool matches on it: 256x256 with DepthBuffer 24
/// does not reuse a 256x256 texture with DepthBuffer 0.
/// </summary>
public readonly record struct RenderTextureDescription(
    int Width,
    int Height,
    int DepthBuffer = 0,
    RenderTextureFormat Format = RenderTextureFormat.ARGB32,
    RenderTextureReadWrite ReadWrite = RenderTextureReadWrite.Default,
    int AntiAliasing = 1,
    RenderTextureMemoryless Memoryless = RenderTextureMemoryless.None,
    VRTextureUsage VrUsage = VRTextureUsage.None,
    bool UseDynamicScale = false);

/// <summary>Temporary render textures, reused by description so that effects do not allocate one per frame.</summary>
public static class RenderTexturePool
{
    private sealed class Pool
    {
        public readonly List<(RenderTextureDescription Description, RenderTexture Texture)> Free = new();
        public readonly Dictionary<RenderTexture, RenderTextureDescription> InUse = new();
    }

    private static readonly EngineSlot<Pool> pool = new(() => new Pool());

    public static RenderTexture Get(RenderTextureDescription description)
    {
        var p = pool.Value;
        for (var i = 0; i < p.Free.Count; i++)
        {
            // A destroyed texture is passed over, never lent again.
            if (p.Free[i].Description == description && !p.Free[i].Texture.IsDestroyed)
            {
                var texture = p.Free[i].Texture;
                p.Free.RemoveAt(i);
                p.InUse[texture] = description;
                return texture;
            }
        }
        // Only the size reaches the new texture; the other fields serve as the matching key. A
        // size out of range throws here, before anything is recorded.
        var created = new RenderTexture("TempBuffer", description.Width, description.Height);
        p.InUse[created] = description;
        return created;
    }

    public static RenderTexture Get(int width, int height) => Get(new RenderTextureDescription(width, height));

    /// <summary>Gives a texture back; one that did not come from the pool is left alone.</summary>
    public static void Release(RenderTexture? texture)
    {
        var p = pool.Value;
        // Removing the entry first makes a second release of the same texture do nothing, so it
        // cannot enter the free list twice and be lent to two callers.
        if (texture == null || !p.InUse.Remove(texture, out var description))
            return;
        p.Free.Add((description, texture));
    }
}
