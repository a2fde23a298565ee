/*
 * Runs Lua scripts against the camera effects, text tweens, picture tools, quality presets and
 * effect resets. The test framework makes a new instance for each test case, so each has its own
 * engine and Lua state. `Run` executes a chunk and returns its results, and chunks share values
 * through Lua globals, since a chunk's locals end with it. Time passes only when a test steps
 * frames; `StepUntil` does so repeatedly for work that finishes on its own schedule, such as
 * downloads.
 */
using System.Diagnostics;
using QuartzHaven.Engine;
using QuartzHaven.Engine.Tests;
using QuartzHaven.Scripting;

namespace QuartzHaven.Host.Tests.UI;

/// <summary>The screen effects, pictures, quality presets and effect resets as the scripts drive them.</summary>
public sealed class MediaFromLuaTests : IDisposable
{
    private readonly HostEngine engine = new();
    private readonly LuaEnv lua = new(new LuaOptions
    {
        Assemblies = [typeof(Runtime).Assembly, typeof(Services.ServiceRegistry).Assembly, typeof(LoggerHelper).Assembly],
    });
    /// <summary>
    /// Nothing sets this event, so waiting on it with a timeout serves as a short pause.
    /// </summary>
    private readonly ManualResetEventSlim never = new();

    public void Dispose()
    {
        // The Lua state goes first because its scripts hold objects that belong to the engine.
        lua.Dispose();
        engine.Dispose();
        never.Dispose();
    }

    /// <summary>
    /// Lua integers arrive as `long`, which is why the expected values below are written 1L and 2L.
    /// </summary>
    private object?[] Run(string chunk) => lua.DoString(chunk);

    /// <summary>
    /// The condition must yield a real boolean, such as `x ~= nil`; a bare global that is still nil
    /// would fail the cast instead of counting as false. The frame lets finished work reach its
    /// callbacks, and the limit of ten seconds is real time, not game time.
    /// </summary>
    private void StepUntil(string condition)
    {
        var watch = Stopwatch.StartNew();
        while (!(bool)Run("return " + condition)[0]!)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "never true: " + condition);
            engine.Frames(1);
            never.Wait(1);
        }
    }

    /// <summary>A camera carrying the three effects, as the globals camera, cracks, ripple and drops.</summary>
    private void EffectCamera() => Run("""
        camera = Host.Engine.SceneObject("fx")
        camera:AddComponent(typeof(Host.Engine.Camera))
        cracks = camera:AddComponent(typeof(Host.EffectScreenBroken))
        ripple = camera:AddComponent(typeof(Host.SimpleRippleEffectController))
        drops = camera:AddComponent(typeof(Host.RippleEffect))
        """);

    [Fact]
    public void Scripts_switch_on_the_three_camera_effects_and_each_switches_itself_off()
    {
        EffectCamera();
        Run("""
            cracks.holdTime = 100
            ripple.DropInterval = 0.3
            ripple:Activate(0.2, 0.8)
            drops.Enabled = true
            drops:Emit()
            """);
        // The two drops are one from switching the component on and one from the `Emit` call.
        Assert.Equal(new object?[] { false, true, 2L }, Run("return ripple.IsFinished, drops.Enabled, drops.dropCount"));
        // Thirty frames make half a second of game time, after which all three effects are off and
        // the camera is still on.
        engine.Runtime.StepFrames(30, 1 / 60.0);
        Assert.Equal(new object?[] { true, false, false, false, true }, Run("""
            return ripple.IsFinished, ripple.Enabled, drops.Enabled, cracks.Enabled, camera:GetComponent(typeof(Host.Engine.Camera)).Enabled
            """));
        // Stopping the ripple by hand, unlike letting it run out, leaves the camera disabled too.
        // The method is called by the spelling it is declared with.
        Run("ripple:Activate() ripple:Deactiavte()");
        Assert.Equal(new object?[] { true, false }, Run("return ripple.IsFinished, camera:GetComponent(typeof(Host.Engine.Camera)).Enabled"));
    }

    [Fact]
    public void Scripts_run_the_effects_enable_and_disable_steps_but_reach_no_seek_and_no_overlay_handler()
    {
        EffectCamera();
        Run("ripple:Activate()");
        engine.Runtime.StepFrames(3, 1 / 60.0);
        // Each step does its work without switching the component: the script decides that on its own.
        Assert.Equal(new object?[] { true, true, false, true, false, true, 1L }, Run("""
            local rising = cracks.speed > 0
            cracks:OnEnable()
            local restarted = cracks.speed == 0 and cracks.BrokenScreenMaterial ~= nil
            cracks:OnDisable()
            local dropped = cracks.BrokenScreenMaterial == nil
            ripple:OnDisable()
            local finished = ripple.IsFinished
            drops:OnEnable()
            return rising, restarted, cracks.BrokenScreenMaterial ~= nil, finished and dropped, drops.Enabled, ripple.Enabled, drops.dropCount
            """));

        Run("""
            local node = Host.Engine.SceneObject("overlay")
            video = node:AddComponent(typeof(Host.UIPlayVideo))
            overlay = node:AddComponent(typeof(Host.DebugSpineUtils))
            function reach(f) local ok, e = pcall(f) return ok and "reached" or e end
            """);
        // Just reading the member has to fail; it is never called. The error must name both the
        // type and the member, and "reached" would contain neither.
        foreach (var (member, owner) in new[]
        {
            ("video.SetVideoFrame", "UIPlayVideo"), ("overlay.OnClickBtn1", "DebugSpineUtils"), ("overlay.OnClickBtnStep2Left", "DebugSpineUtils"),
            ("Host.DebugSpineUtils.PathOf", "DebugSpineUtils"),
        })
        {
            var said = (string)Run($"return reach(function() return {member} end)")[0]!;
            Assert.Contains(owner, said);
            // Takes the part after the last dot, so "Host.DebugSpineUtils.PathOf" is looked for as
            // "PathOf".
            Assert.Contains(member[(member.LastIndexOf('.') + 1)..], said);
        }
    }

    /// <summary>
    /// New characters replace old ones from the left while the length moves to that of the target.
    /// From "10%" to "75%" the first character gives "70%" and the second "75%"; the third changes
    /// nothing. "loading" shrinks from seven characters to two as "5%" is typed over it.
    /// </summary>
    [Theory]
    [InlineData("0%", 100, "0%|1%|10|100|100%")]
    [InlineData("10%", 75, "10%|70%|75%")]
    [InlineData("loading", 5, "loading|loadin|5oadin|5oadi|5oad|5oa|5%a|5%")]
    public void A_percent_text_tweened_from_Lua_is_typed_over_from_the_left_not_counted(string start, int to, string shown)
    {
        Run($$"""
            local node = Host.Engine.SceneObject("percent")
            percent = node:AddComponent(typeof(Host.Engine.Text))
            percent.text = "{{start}}"
            percent:DOValue({{to}}, 1)
            """);
        var seen = new List<string> { start };
        // Eighty frames run past the one-second tween, so the final text is sure to be seen. Only
        // changes are recorded, as most frames show the same text as the one before.
        for (var frame = 0; frame < 80; frame++)
        {
            engine.Runtime.Step(1 / 60.0);
            var text = (string)Run("return percent.text")[0]!;
            if (text != seen[^1])
                seen.Add(text);
        }
        Assert.Equal(shown, string.Join('|', seen));
    }

    [Fact]
    public void Scripts_combine_encode_cache_and_upload_pictures()
    {
        using var server = new LoopbackHttpServer();
        var picture = new Texture2D("p", 2, 2);
        picture.Fill(Color.Red);
        server.Serve("/art/a.png", picture.EncodeToPNG());
        server.Serve("/up", new ServedRoute { Body = [] });
        var cache = Path.Combine(engine.DataDir, "pictures");
        // Backslashes in a path would be read as escapes inside a Lua string, so they become
        // slashes. The characters 2 to 4 of the encoded bytes spell "PNG" in that format's
        // signature, and the lower-case format name gives nil because the name is matched by case.
        Run($$"""
            local pictures = Host.PictureUtils.Instance
            pictures:SetDownloadCacheDirectory("{{cache.Replace("\\", "/", StringComparison.Ordinal)}}")
            local canvas = Host.Engine.Texture2D("canvas", 4, 4)
            local dot = Host.Engine.Texture2D("dot", 1, 1)
            combined = pictures:TwoToOne(canvas, dot, 1, 1, 0, 0) == canvas
            png = Host.bytes(pictures:EncodetTexture2D(canvas, "PNG")):sub(2, 4)
            lower = pictures:EncodetTexture2D(canvas, "png") == nil
            pictures:LoadOnePicture("{{server.Url("/art/a.png")}}", function(t) loaded = t.Width end)
            pictures:Upload("{{server.Url("/up")}}", "\1\2\3", "token", function(ok) uploaded = ok end)
            """);
        // Both callbacks arrive in later frames. Comparing with nil lets a failed upload, reported
        // as false, end the wait and be shown by the assertion below.
        StepUntil("loaded ~= nil and uploaded ~= nil");
        Assert.Equal(new object?[] { true, "PNG", true, 2L, true }, Run("return combined, png, lower, loaded, uploaded"));
        // One file for the one download: neither the encoded canvas nor the upload is written to
        // the cache.
        Assert.Single(Directory.GetFiles(cache));
        Assert.Equal([1, 2, 3], server.Requests.Single(r => r.Path == "/up").Body);
    }

    [Fact]
    public void Scripts_rate_the_device_pick_presets_and_reset_effects()
    {
        // Set before the script runs, since the performance level is worked out from these device
        // values.
        SystemInfo.SetDevice(0x10DE, 6144, 8192, 8);
        Run("""
            local quality = Host.Vorn.QualitySettingUtils
            level = quality.GetDevicePerformanceLevel()
            quality.SetMasterTextureLimit(0)
            quality.SetQualitySettings(Host.QualityLevel.Low)
            bufferSet = Host.Vorn.AudioConfigManager.Instance:SetDSPBufferSize(512)

            local node = Host.Engine.SceneObject("number")
            local text = node:AddComponent(typeof(Host.Engine.Text))
            text.text = "0%"
            text:DOValue(75, 0.5)
            local bolt = Host.Engine.SceneObject("bolt")
            local line = bolt:AddComponent(typeof(Host.Vorn.ResetAnimatedLineStartEndPoint))
            arrived = 0
            line.onPathCompleted:AddListener(function() arrived = arrived + 1 end)
            line:ResetStartEndPoint(Host.System.Numerics.Vector3(1, 2, 0), Host.System.Numerics.Vector3(3, 4, 0))
            local reset = node:AddComponent(typeof(Host.Vorn.ResetNumber))
            reset:ResetNumberText("7")
            numberText = text
            """);
        // Read before any frame is stepped: the reset shows at once, although a tween is running
        // on the same text.
        Assert.Equal(new object?[] { "7" }, Run("return numberText.text"));
        // Forty frames last about 0.67 seconds, longer than the tween's 0.5. The tween is not
        // stopped by the reset, so it writes over the "7" and ends on "75%".
        engine.Runtime.StepFrames(40, 1 / 60.0);
        Assert.Equal(new object?[] { true, true, 1L, "75%" }, Run("return level == Host.DevicePerformanceLevel.High, bufferSet, arrived, numberText.text"));
        // The script set the texture limit to 0 first, so the 1 here comes from the Low preset,
        // which overrides the earlier value.
        Assert.Equal((1, 0), (QualitySettings.masterTextureLimit, QualitySettings.antiAliasing));
    }
}
