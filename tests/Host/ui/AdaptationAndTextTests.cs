/*
 * Checks the components that fit a user interface to its screen and text to its space:
 * ResolutionAdapter working on a CanvasScaler, helpers that hold a rotation or follow a position,
 * and text that shrinks, scales or spreads, plus sprite and font lookups. UiScene builds the
 * canvases and rects, and stepping the runtime lets updates and layout happen before results are
 * read. Objects that need their settings in place before they wake are created inactive and
 * activated afterwards.
 */
using System.Numerics;
using QuartzHaven.Engine;
using Vorn;
using VornUI;

namespace QuartzHaven.Host.Tests;

public sealed class AdaptationAndTextTests
{
    /// <summary>
    /// The coefficient equals the screen's aspect over the reference aspect: 2400/1080 is 2.222
    /// against 1.778, which gives 1.25 and matches height, while 1024 x 768 gives 0.75 and matches
    /// width. At exactly 1, width is used. In portrait both screen shapes give 0.45 / 0.5625 = 0.8,
    /// because the shorter side counts as the width.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, false, 1280, 720, 1f, 1.25f)]
    [InlineData(1024, 768, false, 1280, 720, 0f, 0.75f)]
    [InlineData(2400, 1080, true, 720, 1280, 0f, 0.8f)]
    [InlineData(1280, 720, false, 1280, 720, 0f, 1f)]
    [InlineData(1080, 2400, true, 720, 1280, 0f, 0.8f)]
    public void The_canvas_matches_height_on_wide_screens_and_width_on_narrow_ones(int w, int h, bool portrait, float refW, float refH, float match, float coef)
    {
        using var host = new HostEngine();
        host.Runtime.Screen.SetSize(w, h);
        var canvas = UiScene.Canvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        var adapter = canvas.SceneObject.AddComponent<ResolutionAdapter>();
        adapter.portraitMode = portrait;
        host.Runtime.Step(UiScene.Frame);
        Assert.Equal(new Vector2(refW, refH), scaler.ReferenceResolution);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        Assert.Equal(coef, adapter.GetDeviceScaleCoef(), 4);
        // The origin is kept as the landscape size, so a start in portrait gives the same fit as a turn to it.
        var (longSide, shortSide) = (Math.Max(w, h), Math.Min(w, h));
        Assert.Contains(host.Sink.Texts, t => t.StartsWith("ResetResolution", StringComparison.Ordinal)
            && t.Contains(portrait ? $"width {shortSide} height: {longSide}" : $"width {longSide} height: {shortSide}"));
    }

    private sealed class BuildOnUpdate : Component
    {
        public Action? Build;

        protected override void OnUpdate()
        {
            Build?.Invoke();
            Build = null;
        }
    }

    [Fact]
    public void A_canvas_built_during_a_frame_is_fitted_before_that_frame_is_laid_out()
    {
        using var host = new HostEngine();
        host.Runtime.Screen.SetSize(2400, 1080);
        Canvas? canvas = null;
        var coefSeenByBuilder = 0f;
        // The canvas is made inside an update, when the frame is already under way, and the
        // coefficient is read before the adapter has had a frame of its own.
        new SceneObject("builder").AddComponent<BuildOnUpdate>().Build = () =>
        {
            canvas = UiScene.Canvas("Built");
            canvas.SceneObject.AddComponent<CanvasScaler>();
            coefSeenByBuilder = canvas.SceneObject.AddComponent<ResolutionAdapter>().GetDeviceScaleCoef();
        };
        host.Runtime.Step(UiScene.Frame);
        // With height matched the scale is 1080 / 720 = 1.5, so the layout width asserted below is
        // 2400 / 1.5 = 1600.
        Assert.Equal(1.25f, coefSeenByBuilder, 4);
        // The frame that built it was laid out for 1280x720 matched by height, not with the scaler's defaults.
        Assert.Equal(new Vector2(1600, 720), canvas!.UiTransform.Rect.Size);
    }

    [Fact]
    public void Switching_to_portrait_and_back_turns_the_screen_and_refits_the_canvas()
    {
        using var host = new HostEngine();
        var canvas = UiScene.Canvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        var adapter = canvas.SceneObject.AddComponent<ResolutionAdapter>();
        host.Runtime.Step(UiScene.Frame);
        adapter.SwitchToPortrait();
        host.Runtime.Step(UiScene.Frame);
        Assert.Equal((720, 1280), (host.Runtime.Screen.Width, host.Runtime.Screen.Height));
        Assert.Equal(new Vector2(720, 1280), scaler.ReferenceResolution);
        Assert.False(adapter.IsLandscape());
        adapter.SwitchToLandscape();
        host.Runtime.Step(UiScene.Frame);
        Assert.Equal((1280, 720), (host.Runtime.Screen.Width, host.Runtime.Screen.Height));
        Assert.Equal(new Vector2(1280, 720), scaler.ReferenceResolution);
        Assert.Equal(1280, adapter.GetSafeScreenWidth());
    }

    [Theory]
    [InlineData(30, true)]
    [InlineData(60, false)]
    public void A_device_steady_below_the_standard_rate_is_marked_weak_after_about_four_seconds(int fps, bool weak)
    {
        using var host = new HostEngine();
        var adapter = new SceneObject("adapter").AddComponent<ResolutionAdapter>();
        // Asking for the lower resolution before a check has marked the device weak must have no
        // effect.
        adapter.EnterLowerResolution();
        Assert.False(adapter.lowerResolutionMode);
        adapter.CheckLowerResolution();
        // fps x 3 frames of 1 / fps make 3 s, when the check is still running; the next 2 s bring
        // it to 5 s, past its end.
        host.Runtime.StepFrames(fps * 3, 1.0 / fps);
        Assert.True(adapter.startCheckLowerDevice);
        host.Runtime.StepFrames(fps * 2, 1.0 / fps);
        Assert.False(adapter.startCheckLowerDevice);
        Assert.Equal(weak, adapter.lowerDevice);
        adapter.EnterLowerResolution();
        Assert.Equal(weak, adapter.lowerResolutionMode);
    }

    [Fact]
    public void A_fixed_child_stays_upright_and_an_anchored_object_follows_its_target()
    {
        using var host = new HostEngine();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        var fix = child.AddComponent<UIRotationFixChildState>();
        fix.parentTransform = parent.Transform;
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var follower = new SceneObject("follower").AddComponent<AnchorPosition>();
        follower.Transform.Position = new Vector3(1, 2, 3);
        follower.targetTrans = parent.Transform;
        follower.anchorX = true;
        parent.Transform.Position = new Vector3(50, 60, 70);
        host.Runtime.Step(UiScene.Frame);
        // The parent is turned by 90, so the child's local angle has to be -90 for the two to
        // cancel to a world angle of 0.
        Assert.Equal(-90, NormalizedAngle(child.Transform.LocalEulerAngles.Z), 2);
        Assert.Equal(0, NormalizedAngle(child.Transform.EulerAngles.Z), 2);
        // Of the axes, anchorX alone was set here, so X follows to 50 while Y and Z keep the 2 and
        // 3 given above.
        Assert.Equal(new Vector3(50, 2, 3), follower.Transform.Position);
    }

    /// <summary>
    /// Maps an angle from 0 to 360 into -180 up to but not including 180, so 270 becomes -90.
    /// Adding 540 keeps the left side of % positive for angles down to -540, since C# returns a
    /// negative remainder for a negative value.
    /// </summary>
    private static float NormalizedAngle(float a) => (a + 540) % 360 - 180;

    /// <summary>
    /// The glyph advances 10 at size 10, so a line is as wide as its letter count times the font
    /// size, and the expected widths can be worked out by hand.
    /// </summary>
    private const string Map = """
        {"size":10,"lineHeight":12,"base":10,"chars":[{"char":"A","x":0,"y":0,"w":8,"h":8,"advance":10}]}
        """;

    [Fact]
    public void A_bitmap_text_shrinks_a_point_a_frame_until_it_fits_and_grows_again_when_its_text_changes()
    {
        using var host = new HostEngine();
        var canvas = UiScene.Canvas();
        var box = UiScene.Rect(canvas, "box", 0, 0, 300, 50);
        var o = UiScene.Rect(box, "label", 0, 0, 100, 50, active: false).SceneObject;
        o.AddComponent<ContentSizeFitter>();
        var text = o.AddComponent<TextBestFitEx>();
        var picture = new Texture2D("glyphs", 16, 16);
        text.Font = BitmapFont.Load("glyphs", picture, Map);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 30;
        text.resizeTextMaxSize = 40;
        text.FontSize = 40;
        // Eight letters at size 40 need 320: 20 too wide for the 300 of the parent.
        text.text = "AAAAAAAA";
        o.SetActive(true);
        // The limit is the parent's width of 300, not the label's own 100.
        Assert.Equal(300, text.limit);
        var sizes = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            host.Runtime.Step(UiScene.Frame);
            sizes.Add(text.FontSize);
        }
        // 37 is the largest size that fits (8 x 37 = 296); one more point would overflow, so it stops growing.
        Assert.Equal([39, 38, 37, 37, 37], sizes);
        Assert.False(text.canUpFontSize);

        text.text = "AAAA";
        // Four letters need 160 at size 40, so the text can grow back from 37; it stops at
        // resizeTextMaxSize, well before the limit of 300.
        host.Runtime.StepFrames(10, UiScene.Frame);
        Assert.Equal(40, text.FontSize);
    }

    [Fact]
    public void A_text_wider_than_its_maximum_is_scaled_down_and_small_changes_are_ignored()
    {
        using var host = new HostEngine();
        var canvas = UiScene.Canvas();
        var rect = UiScene.Rect(canvas, "label", 0, 0, 200, 50, active: false);
        rect.LocalScale = new Vector3(2, 2, 5);
        var text = rect.SceneObject.AddComponent<Text>();
        text.Font = BitmapFont.Load("glyphs", new Texture2D("glyphs", 16, 16), Map);
        text.FontSize = 10;
        text.text = new string('A', 40);
        var adjust = rect.SceneObject.AddComponent<UITextAdjustSize>();
        adjust.maxWidth = 200;
        rect.SceneObject.SetActive(true);
        host.Runtime.Step(UiScene.Frame);
        // Forty letters at size 10 are 400 wide against a maximum of 200, so X and Y halve from 2
        // to 1. Z becomes 1 as well, where halving 5 would give 2.5.
        Assert.Equal(new Vector3(1, 1, 1), rect.LocalScale);
        text.text = new string('A', 20);
        host.Runtime.Step(UiScene.Frame);
        // Twenty letters are exactly 200 wide, which counts as fitting, so the scale from before
        // the activation returns in full.
        Assert.Equal(new Vector3(2, 2, 5), rect.LocalScale);

        var bare = UiScene.Rect(canvas, "bare", 0, 0, 10, 10, active: false);
        // With no Text on the object, the component turns itself off and logs the object's path
        // rather than throwing.
        var missing = bare.SceneObject.AddComponent<UITextAdjustSize>();
        bare.SceneObject.SetActive(true);
        Assert.False(missing.Enabled);
        Assert.Contains(host.Sink.Texts, t => t.Contains("m_text is null! Path : Canvas/bare"));
    }

    [Fact]
    public void Letter_spacing_moves_each_character_by_its_place_in_the_line()
    {
        using var host = new HostEngine();
        var canvas = UiScene.Canvas();
        var text = UiScene.Add<Text>(canvas, "label", 0, 0, 400, 50);
        text.Font = BitmapFont.Load("glyphs", new Texture2D("glyphs", 16, 16), Map);
        text.FontSize = 10;
        text.text = "AAA";
        var plain = text.Mesh.Vertices.ToArray();
        text.SceneObject.AddComponent<TextSpacing>().textSpacing = 2;
        var spaced = text.Mesh.Vertices.ToArray();
        // A glyph has four vertices, so indices 0, 4 and 8 start the three letters and 11 ends the
        // third. The shift is place times spacing: 0, 2 and 4.
        Assert.Equal(plain[0].Position, spaced[0].Position);
        Assert.Equal(plain[4].Position.X + 2, spaced[4].Position.X);
        Assert.Equal(plain[8].Position.X + 4, spaced[8].Position.X);
        Assert.Equal(plain[11].Position.X + 4, spaced[11].Position.X);
    }

    [Fact]
    public void Lookups_answer_null_for_missing_names_and_out_of_range_indices()
    {
        using var host = new HostEngine();
        var texture = new Texture2D("t", 4, 4);
        var a = new Sprite("a", texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var b = new Sprite("b", texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var sets = new ImageAssets { mulImageList = [[a, b], []] };
        // Both numbers count from 1, so (1, 1) is the first picture of the first set. The null
        // cases are set 0, a place past the end, an empty set and a set past the end.
        Assert.Same(a, sets.GetSprite(1, 1));
        Assert.Same(b, sets.GetSprite(1, 2));
        Assert.Null(sets.GetSprite(0, 1));
        Assert.Null(sets.GetSprite(1, 3));
        Assert.Null(sets.GetSprite(2, 1));
        Assert.Null(sets.GetSprite(3, 1));
        var images = new SceneObject("images").AddComponent<UIMultiImage>();
        images.spriteList["gold"] = a;
        Assert.Same(a, images.GetSpriteByName("gold"));
        Assert.Null(images.GetSpriteByName("silver"));
        Assert.Null(new SceneObject("fonts").AddComponent<UIMultiFont>().GetFontByName("none"));
    }
}
