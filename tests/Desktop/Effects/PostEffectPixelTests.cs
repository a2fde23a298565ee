/*
 * Compares rendered frames taken before, during and after an effect. The constructor builds a
 * scene with a camera and a checkered sprite; each test then advances time with Frames, captures
 * pictures with Shot and counts differing pixels with Changed. Time and drawing are separate, so a
 * Shot shows a new state only after Frames has run. The last test asks instead whether a canvas is
 * touched by the camera's effect, depending on how it is attached.
 */
using System.Numerics;
using QuartzHaven.Engine;
using StbImageWriteSharp;

namespace QuartzHaven.Desktop.Tests.Effects;

/// <summary>
/// Each post effect drawn by the real renderer: it must change the picture while it runs and leave it exactly
/// as it was once it has switched itself off. Set QH_EFFECT_SHOTS to a folder to keep the frames as PNG files.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PostEffectPixelTests : IDisposable
{
    /// <summary>
    /// The pixel boxes in the tests are written for this size, whose centre is (128, 96); changing
    /// it means working them out again.
    /// </summary>
    private const int Width = 256;
    private const int Height = 192;
    private readonly GlHarness gl;
    private readonly ListLogSink log = new();
    private readonly Runtime runtime;
    private readonly Camera camera;

    public PostEffectPixelTests(GlHarness harness)
    {
        gl = harness;
        // A GL context is current per thread and tests may run on different ones, so it is claimed
        // here before anything draws.
        gl.MakeCurrent();
        runtime = new Runtime(new RuntimeOptions { LogSink = log, ScreenWidth = Width, ScreenHeight = Height });
        camera = new SceneObject("camera").AddComponent<Camera>();
        var checker = new Texture2D("checker", 64, 64) { FilterMode = FilterMode.Point };
        for (var y = 0; y < 64; y++)
        {
            // Squares of 4 texels put edges all over the picture, so that even a small shift of
            // the image changes pixels. Texel (4, 0) gives 1 + 0, odd, hence blue; (4, 4) gives 2,
            // hence orange.
            for (var x = 0; x < 64; x++)
                checker.SetPixel(x, y, ((x / 4) + (y / 4)) % 2 == 0 ? new Color(0.9f, 0.3f, 0.1f) : new Color(0.1f, 0.2f, 0.6f));
        }
        checker.Apply();
        var sprite = new SceneObject("floor").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Whole(checker);
        sprite.Transform.LocalScale = new Vector3(25, 25, 1);
    }

    public void Dispose() => runtime.Dispose();

    private Frame Shot(string name)
    {
        var frame = gl.Draw(DrawSystem.Of(runtime).List, Width, Height);
        // An empty variable counts as unset, and no file is written.
        if (Environment.GetEnvironmentVariable("QH_EFFECT_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            using var file = File.Create(Path.Combine(folder, name + ".png"));
            new ImageWriter().WritePng(frame.Rgba, Width, Height, ColorComponents.RedGreenBlueAlpha, file);
        }
        return frame;
    }

    /// <summary>
    /// Counts the changed pixels of a box that includes x0 and y0 but not x1 and y1; by default it
    /// is the whole frame.
    /// </summary>
    private static int Changed(Frame a, Frame b, int x0 = 0, int y0 = 0, int x1 = Width, int y1 = Height)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                // One channel off by more than 6 is enough: 100 against 106 counts as equal,
                // against 107 as changed. Alpha is not compared.
                if (Math.Abs(p.R - q.R) > 6 || Math.Abs(p.G - q.G) > 6 || Math.Abs(p.B - q.B) > 6)
                    count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Steps are fixed at 1/60 s whatever the speed of the machine, so 12 frames are 0.2 s of game
    /// time.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            runtime.Step(1 / 60.0);
    }

    /// <summary>
    /// Catches problems that are only logged, which could otherwise pass as an unchanged picture.
    /// The match is case-sensitive.
    /// </summary>
    private void AssertNoErrors() => Assert.DoesNotContain(log.Lines, l => l.Contains("shader", StringComparison.Ordinal) || l.Contains("failed", StringComparison.Ordinal));

    [Fact]
    public void BrokenScreenCracksTheMiddleLeavesTheCornersAndEndsOnTheOriginalPicture()
    {
        Frames(1);
        var before = Shot("broken-0-before");
        var effect = camera.SceneObject.AddComponent<EffectScreenBroken>();
        Frames(4);
        var during = Shot("broken-1-during");
        Assert.Equal(1f, effect.speed);
        // The box is 64 by 64 around the centre, so 200 of its 4096 pixels is about 5 percent.
        Assert.True(Changed(before, during, 96, 64, 160, 128) > 200, "the cracks around the centre should show");
        Assert.Equal(0, Changed(before, during, 0, 0, 24, 24));

        // With the 4 frames before, this makes 44, about 0.73 s, by which time the effect must
        // have disabled itself.
        Frames(40);
        Assert.False(effect.Enabled);
        var after = Shot("broken-2-after");
        Assert.Equal(0, Changed(before, after));
        AssertNoErrors();
    }

    [Fact]
    public void SimpleRippleSpreadsFromItsPointAndEndsOnTheOriginalPicture()
    {
        var ripple = camera.SceneObject.AddComponent<SimpleRippleEffectController>();
        Frames(1);
        var before = Shot("simple-ripple-0-before");
        // The point is a fraction of the screen: 0.25 of 256 and 0.5 of 192 give (64, 96), the
        // middle of the box checked below. The strip from x = 200 must still be untouched after
        // 0.2 s.
        ripple.Activate(0.25f, 0.5f);
        Frames(12);
        var during = Shot("simple-ripple-1-during");
        Assert.True(Changed(before, during, 16, 64, 112, 128) > 100, "the ripple should show around its point");
        Assert.Equal(0, Changed(before, during, 200, 0, Width, Height));

        Frames(60);
        Assert.True(ripple.IsFinished);
        var after = Shot("simple-ripple-2-after");
        Assert.Equal(0, Changed(before, after));
        AssertNoErrors();
    }

    [Fact]
    public void DropletRippleShowsWhileEnabledAndEndsOnTheOriginalPicture()
    {
        var ripple = camera.SceneObject.AddComponent<RippleEffect>();
        Frames(1);
        var before = Shot("ripple-0-before");
        // Enabled only after the first picture, so that picture shows the scene with the component
        // attached but not yet started.
        ripple.Enabled = true;
        Frames(12);
        var during = Shot("ripple-1-during");
        Assert.True(Changed(before, during, 80, 40, 176, 136) > 100, "the droplet's rings should show");

        Frames(30);
        Assert.False(ripple.Enabled);
        var after = Shot("ripple-2-after");
        Assert.Equal(0, Changed(before, after));
        AssertNoErrors();
    }
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void CanvasDrawnIntoTheCameraTakesItsPostEffect_OneOverTheScreenDoesNot(bool intoCamera, bool uiChanges)
    {
        // Stripes over the middle, where the cracks are strongest.
        var stripes = new Texture2D("stripes", 32, 32) { FilterMode = FilterMode.Point };
        for (var y = 0; y < 32; y++)
        {
            // Stripes are 2 texels wide: x = 0 and 1 are white, 2 and 3 green.
            for (var x = 0; x < 32; x++)
                stripes.SetPixel(x, y, x / 2 % 2 == 0 ? Color.White : new Color(0.1f, 0.6f, 0.2f));
        }
        stripes.Apply();
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        if (intoCamera)
            canvas.RenderCamera = camera;
        var panel = new SceneObject("panel").AddComponent<RawImage>();
        panel.Transform.SetParent(canvas.Transform, false);
        panel.Texture = stripes;
        // The panel has to cover the whole 64 by 64 box measured below; floor showing beside it
        // would crack and spoil the case that expects no change.
        panel.UiTransform.SizeDelta = new Vector2(96, 96);
        Frames(1);
        // The case is part of the name, so the two runs do not overwrite each other's pictures.
        var before = Shot($"ui-{intoCamera}-0-before");
        camera.SceneObject.AddComponent<EffectScreenBroken>();
        Frames(4);
        var during = Shot($"ui-{intoCamera}-1-during");
        var changed = Changed(before, during, 96, 64, 160, 128);
        if (uiChanges)
            Assert.True(changed > 200, $"the cracks should reach the UI, {changed} pixels changed");
        else
            Assert.Equal(0, changed);
        AssertNoErrors();
    }
}
