namespace QuartzHaven.Engine;

/// <summary>
/// A texture the renderer draws into, with a stencil buffer for masks. The desktop renderer owns the GPU side;
/// <see cref="ReadPixels"/> asks it for the contents (null headless, where nothing is drawn).
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
        : this("", width, height)
    {
    }

    public RenderTexture(string name, int width, int height)
        : base(name, width, height)
    {
        if (width <= 0 || height <= 0 || width > Texture2D.MaxSide || height > Texture2D.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"a render texture of {width}x{height} is out of range");
    }

    private sealed class Reader
    {
        public Func<RenderTexture, byte[]?>? Read;
    }

    private static readonly EngineSlot<Reader> reader = new(() => new Reader());

    /// <summary>Set by the renderer: reads the current contents as RGBA, row 0 the top row.</summary>
    public static void SetPixelReader(Func<RenderTexture, byte[]?>? read) => reader.Value.Read = read;

    public byte[]? ReadPixels() => reader.Value.Read?.Invoke(this);

    /// <summary>Marks the contents as changed (drawn into).</summary>
    public void MarkDrawn() => Version++;
}
