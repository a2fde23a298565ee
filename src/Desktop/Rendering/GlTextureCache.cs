/*
 * Maps engine textures to GL objects, keyed by object identity. Bind picks the path by type: a
 * Texture2D goes through Picture, which calls Upload only when the version or reduction level
 * differs from the recorded one, while a RenderTexture goes through Target, which makes its
 * framebuffer on demand. Both paths then set filter and wrap. Bind returns a handle but does not
 * promise to leave it bound, so the caller must bind it. Sweep has to be called from time to time,
 * because the dictionaries hold on to destroyed textures until it removes them.
 */
using QuartzHaven.Engine;
using Silk.NET.OpenGL;
using GlWrap = Silk.NET.OpenGL.TextureWrapMode;
using Texture = QuartzHaven.Engine.Texture;

namespace QuartzHaven.Desktop;

/// <summary>
/// GPU copies of the engine's textures. A picture is uploaded on first use and again whenever its version
/// changes; render textures get a framebuffer of their own. Both are freed once the engine destroys them.
/// Pictures are uploaded row 0 first and premultiplied, so texture coordinate (0,0) is the top-left texel of
/// every texture, as the draw list says; render textures are drawn mirrored to match (see the renderer), and
/// blending treats pictures and render textures alike.
/// </summary>
internal sealed unsafe class GlTextureCache : IDisposable
{
    /// <summary>
    /// Records what was last sent to GL for one picture. The starting Version, Filter and Wrap are
    /// chosen to differ from ordinary values, so the first use uploads the pixels and sets the
    /// sampling.
    /// </summary>
    private sealed class Entry
    {
        public uint Handle;
        public int Version = int.MinValue;
        public int Level;
        public FilterMode Filter = (FilterMode)(-1);
        public Engine.TextureWrapMode Wrap = (Engine.TextureWrapMode)(-1);
    }

    private readonly GL gl;
    /// <summary>
    /// Compares keys by reference, so two pictures with equal contents still get separate GL
    /// textures.
    /// </summary>
    private readonly Dictionary<Texture2D, Entry> pictures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, GlFramebuffer> targets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled and emptied within one Sweep; a field only so that the list is reused.
    /// </summary>
    private readonly List<object> doomed = new();
    private readonly HashSet<Type> unknownTypes = new();
    /// <summary>
    /// Grows to the largest picture seen and never shrinks, so it can be longer than the current
    /// picture; take lengths from the picture, not from this array.
    /// </summary>
    private byte[] scratch = [];
    private byte[] reduced = [];

    public GlTextureCache(GL gl)
    {
        this.gl = gl;
        White = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, White);
        uint white = 0xFFFFFFFF;
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, 1, 1, 0, PixelFormat.Rgba, PixelType.UnsignedByte, &white);
        // Acts on the texture bound above. Without it GL's default minifying filter would expect
        // mipmaps, which this texture lacks.
        SetSampling(FilterMode.Point, Engine.TextureWrapMode.Clamp);
    }

    /// <summary>A 1x1 white texture, sampled by batches without one.</summary>
    public uint White { get; }

    public int PictureCount => pictures.Count;

    /// <summary>Mip levels dropped from pictures that follow the limit; a change uploads them again at the new level.</summary>
    public int TextureLimit { get; set; }

    public int TargetCount => targets.Count;

    /// <summary>The texture to sample for <paramref name="texture"/>, uploading it if it changed.</summary>
    public uint Bind(Texture? texture)
    {
        switch (texture)
        {
            case null:
                return White;
            // Must stay ahead of the type cases, or a destroyed texture already swept would get a
            // new GL object.
            case { IsDestroyed: true }:
                return White;
            case Texture2D picture:
                return Picture(picture);
            case RenderTexture target:
                var fb = Target(target);
                // With no Entry to remember them, a render texture's filter and wrap are sent
                // again on every bind.
                ApplySampling(fb.ColorTexture, target, null);
                return fb.ColorTexture;
            default:
                // Add returns true only the first time a type is seen, so the error is logged once
                // per type rather than every draw.
                if (unknownTypes.Add(texture.GetType()))
                    Log.Error($"renderer: cannot draw a texture of type {texture.GetType().Name} (\"{texture.Name}\"); drawing white");
                return White;
        }
    }

    /// <summary>The framebuffer of a render texture, made on first use.</summary>
    public GlFramebuffer Target(RenderTexture texture)
    {
        // Width and height are read only here, when the framebuffer is made.
        if (!targets.TryGetValue(texture, out var fb))
            targets[texture] = fb = new GlFramebuffer(gl, texture.Width, texture.Height);
        return fb;
    }

    /// <summary>
    /// Unlike Target, never creates a framebuffer; the out value is null when the result is false.
    /// </summary>
    public bool TryGetTarget(RenderTexture texture, out GlFramebuffer target) => targets.TryGetValue(texture, out target!);

    private uint Picture(Texture2D picture)
    {
        if (!pictures.TryGetValue(picture, out var entry))
        {
            entry = new Entry { Handle = gl.GenTexture() };
            pictures[picture] = entry;
        }
        // A negative limit counts as 0, and pictures that do not follow the limit stay at full
        // size.
        var level = picture.FollowsTextureLimit ? Math.Max(0, TextureLimit) : 0;
        if (entry.Version != picture.Version || entry.Level != level)
        {
            Upload(entry.Handle, picture, level);
            // Recorded only after Upload returns, so an upload that throws is tried again on the
            // next bind.
            entry.Version = picture.Version;
            entry.Level = level;
        }
        ApplySampling(entry.Handle, picture, entry);
        return entry.Handle;
    }

    /// <summary>
    /// Premultiplies into scratch, shrinks into reduced if level is above 0, then redefines the
    /// whole GL image, so a picture may change size under the same handle.
    /// </summary>
    private void Upload(uint handle, Texture2D picture, int level)
    {
        int w = picture.Width, h = picture.Height, stride = w * 4;
        var source = picture.Pixels;
        if (scratch.Length < source.Length)
            scratch = new byte[source.Length];
        for (var row = 0; row < h; row++)
        {
            var from = source.AsSpan(row * stride, stride);
            var to = scratch.AsSpan(row * stride, stride);
            for (var i = 0; i < stride; i += 4)
            {
                int a = from[i + 3];
                // Adding 127 rounds to nearest: colour 201 at alpha 128 gives (25728 + 127) / 255
                // = 101, where plain division gives 100. Alpha 255 leaves the colour unchanged and
                // alpha 0 makes it 0.
                to[i] = (byte)((from[i] * a + 127) / 255);
                to[i + 1] = (byte)((from[i + 1] * a + 127) / 255);
                to[i + 2] = (byte)((from[i + 2] * a + 127) / 255);
                to[i + 3] = (byte)a;
            }
        }
        var upload = scratch;
        if (level > 0)
        {
            // A 5x3 picture at level 1 becomes 2x1, which needs 8 bytes.
            var (lw, lh) = TextureLevel.Size(w, h, level);
            if (reduced.Length < lw * lh * 4)
                reduced = new byte[lw * lh * 4];
            // Runs after premultiplying, as Reduce expects, and slices scratch because its tail
            // may hold an earlier picture.
            TextureLevel.Reduce(scratch.AsSpan(0, source.Length), w, h, level, reduced);
            (w, h, upload) = (lw, lh, reduced);
        }
        gl.BindTexture(TextureTarget.Texture2D, handle);
        // Alignment is context-wide state; 1 makes GL read the rows as tightly packed whatever was
        // set before.
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        fixed (byte* p = upload)
            gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)w, (uint)h, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
    }

    private void ApplySampling(uint handle, Texture texture, Entry? entry)
    {
        // Skips the GL calls when nothing changed, which also means the texture is not bound on
        // this path.
        if (entry != null && entry.Filter == texture.FilterMode && entry.Wrap == texture.WrapMode)
            return;
        gl.BindTexture(TextureTarget.Texture2D, handle);
        SetSampling(texture.FilterMode, texture.WrapMode);
        if (entry != null)
        {
            entry.Filter = texture.FilterMode;
            entry.Wrap = texture.WrapMode;
        }
    }

    /// <summary>
    /// Changes whichever texture is currently bound, so callers bind first. Every filter but Point
    /// becomes linear and every wrap but Repeat clamps to the edge.
    /// </summary>
    private void SetSampling(FilterMode filter, Engine.TextureWrapMode wrap)
    {
        var f = filter == FilterMode.Point ? (int)TextureMinFilter.Nearest : (int)TextureMinFilter.Linear;
        var w = wrap == Engine.TextureWrapMode.Repeat ? (int)GlWrap.Repeat : (int)GlWrap.ClampToEdge;
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, f);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, f);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, w);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, w);
    }

    /// <summary>Frees the GPU side of textures the engine has destroyed.</summary>
    public void Sweep()
    {
        foreach (var (picture, entry) in pictures)
        {
            if (picture.IsDestroyed)
            {
                gl.DeleteTexture(entry.Handle);
                doomed.Add(picture);
            }
        }
        foreach (var (target, fb) in targets)
        {
            if (target.IsDestroyed)
            {
                fb.Dispose();
                doomed.Add(target);
            }
        }
        if (doomed.Count == 0)
            return;
        // Removal waits until both loops have finished, so neither dictionary changes while it is
        // being enumerated.
        foreach (var o in doomed)
        {
            if (o is Texture2D p)
                pictures.Remove(p);
            else
                targets.Remove((RenderTexture)o);
        }
        doomed.Clear();
    }

    public void Dispose()
    {
        // Needs the GL context still current, as does Sweep.
        foreach (var entry in pictures.Values)
            gl.DeleteTexture(entry.Handle);
        foreach (var fb in targets.Values)
            fb.Dispose();
        pictures.Clear();
        targets.Clear();
        gl.DeleteTexture(White);
    }
}
