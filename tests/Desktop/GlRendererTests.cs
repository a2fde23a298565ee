/*
 * Tests the renderer from recorded batches to finished pixels. A test fills a DrawList, where
 * SetState governs the quads added after it, hands it to GlHarness.Draw or straight to
 * Renderer.Render, and compares single pixels with worked-out colours. The harness with its window
 * is passed in and stays open after a test, while the engine runtime and its log are made anew for
 * each one. GL calls need the window's context to be current, which the constructor, Draw and the
 * tests that call Render themselves see to.
 */
using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven.Desktop.Tests;

/// <summary>Draws known lists in a real window's GL context and checks the pixels read back.</summary>
[Collection(WindowCollection.Name)]
public sealed class GlRendererTests : IDisposable
{
    private static readonly uint red = GlHarness.Premultiplied(Color.Red);
    /// <summary>
    /// As a vertex colour, white leaves a picture's own colours unchanged.
    /// </summary>
    private static readonly uint white = GlHarness.Premultiplied(Color.White);
    private readonly GlHarness gl;
    /// <summary>
    /// xUnit builds a new instance per test, so the log starts empty and a test can count its own
    /// messages.
    /// </summary>
    private readonly ListLogSink log = new();
    private readonly Runtime runtime;

    public GlRendererTests(GlHarness harness)
    {
        gl = harness;
        gl.MakeCurrent();
        runtime = new Runtime(new RuntimeOptions { LogSink = log });
    }

    /// <summary>
    /// Ends only the runtime; the harness was passed in and is not this class's to dispose.
    /// </summary>
    public void Dispose() => runtime.Dispose();

    private static DrawList NewList(Color clear) => new() { ClearColor = clear };

    /// <summary>
    /// Compares channel by channel with some slack, since half of 255 may round to 127 or 128.
    /// </summary>
    private static void AssertNear((int R, int G, int B, int A) expected, (int R, int G, int B, int A) actual, int tolerance = 2)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void QuadLandsAtItsScreenPixelsCountedFromTheLowerLeft()
    {
        var list = NewList(Color.Blue);
        GlHarness.Quad(list, 0, 0, 16, 16, red);
        var frame = gl.Draw(list);
        // The quad covers 0 to 16 on both axes. If y ran downwards it would cover rows 48 to 64,
        // and the point (4, 60) would be red.
        AssertNear((255, 0, 0, 255), frame.At(4, 4));
        AssertNear((0, 0, 255, 255), frame.At(4, 60));
        AssertNear((0, 0, 255, 255), frame.At(20, 4));
    }

    [Fact]
    public void PremultipliedColoursAndStraightAlphaPicturesBlendOverTheBackground()
    {
        var list = NewList(Color.Green);
        GlHarness.Quad(list, 0, 0, 32, 64, GlHarness.Premultiplied(new Color(1, 1, 1, 0.5f)));
        // A picture stores plain colour with alpha; the renderer premultiplies it.
        var picture = Texture2D.FromPixels("half red", 1, 1, [255, 0, 0, 128]);
        list.SetState(picture, null, BlendMode.Premultiplied, null);
        GlHarness.Quad(list, 32, 0, 64, 64, white);
        var frame = gl.Draw(list);
        // Half of white over green: 128 + 0 for red and blue, 128 + 127 for green. In the picture,
        // alpha 128 leaves 127 of the green and scales red from 255 to 128.
        AssertNear((128, 255, 128, 255), frame.At(10, 10));
        AssertNear((128, 127, 0, 255), frame.At(50, 10));
    }

    [Fact]
    public void ClipRectangleCutsTheBatchAndTheLetterboxKeepsItsBars()
    {
        var list = NewList(Color.Black);
        list.SetState(null, null, BlendMode.Premultiplied, new Rect(8, 8, 16, 16));
        GlHarness.Quad(list, 0, 0, 64, 64, red);
        // The clip of one batch must not linger into the next, unclipped one.
        list.SetState(null, null, BlendMode.Premultiplied, null);
        GlHarness.Quad(list, 40, 40, 64, 64, white);
        var frame = gl.Draw(list);
        // The clip starts at 8 and is 16 wide and high, so it ends at 24: pixel 23 is still red
        // and 25 is background.
        AssertNear((255, 0, 0, 255), frame.At(10, 10));
        AssertNear((255, 0, 0, 255), frame.At(23, 23));
        AssertNear((0, 0, 0, 255), frame.At(25, 10));
        AssertNear((0, 0, 0, 255), frame.At(10, 30));
        AssertNear((255, 255, 255, 255), frame.At(50, 50));

        // A 32x16 screen in a 64x64 window: twice the size, bars of 16 above and below.
        gl.MakeCurrent();
        using var target = new GlFramebuffer(gl.Gl, 64, 64);
        var boxed = NewList(Color.Blue);
        // The clip is in units of the 32x16 screen, so 8 wide becomes 16 window pixels: x 10 is
        // inside it and x 30 shows the clear colour.
        boxed.SetState(null, null, BlendMode.Premultiplied, new Rect(0, 0, 8, 16));
        GlHarness.Quad(boxed, 0, 0, 32, 16, red);
        var (x, y, w, h) = new Letterbox(32, 16, 64, 64).Viewport();
        gl.Renderer.Render(boxed, new RenderSurface(target.Handle, 32, 16, x, y, w, h, 64, 64));
        var window = new Frame(target.Read(), 64, 64);
        AssertNear((0, 0, 0, 255), window.At(30, 8));
        AssertNear((0, 0, 0, 255), window.At(30, 56));
        AssertNear((255, 0, 0, 255), window.At(10, 30));
        AssertNear((0, 0, 255, 255), window.At(30, 30));

        // Unclipped, a quad larger than the screen still leaves the bars alone.
        var spilling = NewList(Color.Blue);
        // At twice the size and shifted up by 16, y from -16 to 32 becomes -16 to 80 in the
        // window. That spans both bars, so they stay black only if drawing is held to the
        // viewport.
        GlHarness.Quad(spilling, -16, -16, 48, 32, red);
        gl.Renderer.Render(spilling, new RenderSurface(target.Handle, 32, 16, x, y, w, h, 64, 64));
        window = new Frame(target.Read(), 64, 64);
        AssertNear((0, 0, 0, 255), window.At(30, 8));
        AssertNear((0, 0, 0, 255), window.At(30, 56));
        AssertNear((255, 0, 0, 255), window.At(30, 30));
    }

    [Fact]
    public void MirroredQuadIsStillDrawn()
    {
        var list = NewList(Color.Black);
        // Flipped on x: the corners run the other way round, which culling would throw away.
        list.AddQuad(
            new DrawVertex(new Vector2(40, 0), new Vector2(0, 0), red),
            new DrawVertex(new Vector2(40, 40), new Vector2(0, 1), red),
            new DrawVertex(new Vector2(0, 40), new Vector2(1, 1), red),
            new DrawVertex(new Vector2(0, 0), new Vector2(1, 0), red));
        AssertNear((255, 0, 0, 255), gl.Draw(list).At(20, 20));
    }

    [Fact]
    public void PictureShowsUprightAndIsUploadedAgainWhenItChanges()
    {
        // Row 0 is the top of the picture: red above blue.
        var picture = Texture2D.FromPixels("bars", 1, 2, [255, 0, 0, 255, 0, 0, 255, 255]);
        // Point sampling gives each half of the screen one plain texel colour, with no mixing of
        // red and blue.
        picture.FilterMode = FilterMode.Point;
        var list = NewList(Color.Black);
        list.SetState(picture, null, BlendMode.Premultiplied, null);
        GlHarness.Quad(list, 0, 0, 64, 64, white);
        var frame = gl.Draw(list);
        AssertNear((255, 0, 0, 255), frame.At(30, 50));
        AssertNear((0, 0, 255, 255), frame.At(30, 10));

        // SetPixel counts rows from the top here, so (0, 0) is the red upper texel. The same list
        // is drawn again, so green can only come from a fresh upload.
        picture.SetPixel(0, 0, Color.Green);
        picture.Apply();
        AssertNear((0, 255, 0, 255), gl.Draw(list).At(30, 50));

        // Compared with an earlier count instead of zero, because the shared renderer may still
        // hold pictures from other tests. The entry is dropped once the picture is destroyed and
        // Sweep has run.
        var before = gl.Renderer.Textures.PictureCount;
        EngineObject.DestroyImmediate(picture);
        gl.Renderer.Textures.Sweep();
        Assert.Equal(before - 1, gl.Renderer.Textures.PictureCount);
    }

    [Fact]
    public void StencilMaskLimitsTheMaskedBatch()
    {
        var list = NewList(Color.Black);
        // The first batch marks the left half with stencil value 1, and the second draws only
        // where it finds that value. The mask must come first, or the red quad would have nothing
        // to match.
        list.SetState(null, null, BlendMode.Premultiplied, null, stencilRef: 1, writesStencil: true);
        GlHarness.Quad(list, 0, 0, 32, 64, white);
        list.SetState(null, null, BlendMode.Premultiplied, null, stencilRef: 1);
        GlHarness.Quad(list, 0, 0, 64, 64, red);
        var frame = gl.Draw(list);
        AssertNear((255, 0, 0, 255), frame.At(10, 30));
        // The mask itself writes no colour.
        AssertNear((0, 0, 0, 255), frame.At(50, 30));
    }

    [Fact]
    public void RenderTextureTargetKeepsItsOpacityAndItsOwnStencil()
    {
        // Must be set before rt.ReadPixels is called below, which gets its bytes through this
        // reader.
        RenderTexture.SetPixelReader(gl.Renderer.ReadPixels);
        var rt = new RenderTexture("offscreen", 16, 16);
        var list = NewList(Color.Black);
        // Inside the target: a mask on the left half, then half-transparent white through it.
        list.SetState(null, null, BlendMode.Premultiplied, null, 1, true, rt);
        GlHarness.Quad(list, 0, 0, 8, 16, white);
        list.SetState(null, null, BlendMode.Premultiplied, null, 1, false, rt);
        GlHarness.Quad(list, 0, 0, 16, 16, GlHarness.Premultiplied(new Color(1, 1, 1, 0.5f)));
        // On the screen: the target drawn over red.
        list.SetState(null, null, BlendMode.Premultiplied, null);
        GlHarness.Quad(list, 0, 0, 64, 64, red);
        // The batches that fill the target come earlier in the list than this one, which samples
        // it.
        list.SetState(rt, null, BlendMode.Premultiplied, null);
        GlHarness.Quad(list, 0, 0, 64, 64, white);
        var frame = gl.Draw(list);

        // The target holds 128 in all four channels on its left half, so over red it gives 128 +
        // 127, 128, 128. Premultiplying it a second time would give about 191, 64, 64. The right
        // half stayed transparent and leaves the red as it was.
        AssertNear((255, 128, 128, 255), frame.At(10, 30));
        AssertNear((255, 0, 0, 255), frame.At(50, 30));
        var pixels = rt.ReadPixels()!;
        Assert.Equal(16 * 16 * 4, pixels.Length);
        AssertNear((128, 128, 128, 128), (pixels[0], pixels[1], pixels[2], pixels[3]));
        // The alpha of the last pixel in the first stored row, which lies in the right half
        // outside the mask. The mask spans the full height, so the row order does not matter here.
        Assert.Equal(0, pixels[15 * 4 + 3]);
        Assert.True(rt.Version > 0);
    }

    [Fact]
    public void MaterialShaderGetsItsParametersAndABrokenOneFallsBackLoggedOnce()
    {
        // The shader ignores v_color, so green from a red quad proves that _Tint arrived. No
        // picture is set, and full green also needs the sampled alpha to be 1.
        var tint = new Shader("tint", "", """
            in vec2 v_texcoord;
            in vec4 v_color;
            uniform sampler2D _MainTex;
            uniform vec4 _Tint;
            uniform float _Strength;
            out vec4 fragColor;
            void main() { fragColor = _Tint * _Strength * texture(_MainTex, v_texcoord).a; }
            """);
        var material = new Material(tint);
        material.SetVector("_Tint", new Vector4(0, 1, 0, 1));
        material.SetFloat("_Strength", 1);
        var broken = new Material(new Shader("broken glow", "", "void main() { this is not glsl }"));

        var list = NewList(Color.Black);
        list.SetState(null, material, BlendMode.Premultiplied, null);
        GlHarness.Quad(list, 0, 0, 32, 64, red);
        list.SetState(null, broken, BlendMode.Premultiplied, null);
        GlHarness.Quad(list, 32, 0, 64, 64, red);
        var frame = gl.Draw(list);
        AssertNear((0, 255, 0, 255), frame.At(10, 10));
        // The material that does not compile still draws its quad, in the plain vertex colour.
        AssertNear((255, 0, 0, 255), frame.At(50, 10));

        // Changed after the list was recorded: parameters are read when the list is drawn, so the
        // old list shows the new strength.
        material.SetFloat("_Strength", 0.5f);
        AssertNear((0, 128, 0, 255), gl.Draw(list).At(10, 10), 3);
        // The broken material has been drawn twice by now, so a message per frame would make two
        // lines.
        Assert.Single(log.Lines, l => l.Contains("\"broken glow\""));
    }

    [Fact]
    public void SteadyFrameAllocatesNothing()
    {
        // Render is called directly below, without Draw, which would make the context current but
        // also create a framebuffer and a pixel array on each call.
        gl.MakeCurrent();
        var picture = Texture2D.FromPixels("dot", 1, 1, [255, 255, 255, 200]);
        var material = new Material(new Shader("plain", "", "in vec2 v_texcoord; in vec4 v_color; uniform float _K; out vec4 fragColor; void main() { fragColor = v_color * _K; }"));
        material.SetFloat("_K", 1);
        var list = NewList(Color.Black);
        list.SetState(picture, null, BlendMode.Premultiplied, new Rect(0, 0, 32, 32));
        // The modulo keeps the quads on the 64x64 screen, the furthest corner being 59 + 4 = 63,
        // while 3000 of them make a batch of 12000 vertices.
        for (var i = 0; i < 3000; i++)
            GlHarness.Quad(list, i % 60, i % 50, i % 60 + 4, i % 50 + 4, white);
        list.SetState(null, material, BlendMode.Additive, null, 1, true);
        GlHarness.Quad(list, 0, 0, 8, 8, red);
        using var target = new GlFramebuffer(gl.Gl, 64, 64);
        var surface = RenderSurface.Exact(target.Handle, 64, 64);
        // Warm-up frames, so that first-use work such as compiling the shader and uploading the
        // picture is done before counting starts.
        for (var i = 0; i < 5; i++)
            gl.Renderer.Render(list, surface);
        // Counts this thread's allocations only. The total over 120 frames must be exactly zero,
        // so even one small allocation in a single frame fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
            gl.Renderer.Render(list, surface);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
