/*
 * Checks what the loading screen shows by driving LaunchUI directly, without running a whole
 * launch. Screen builds the scene, initialises LaunchUI and runs one frame, after which the tests
 * call LaunchUI and read the scene's nodes. LaunchUI is reached through a static instance, so each
 * test works on a new engine and scene and disposes the engine at its end. The splash test builds
 * its own scene because it drives GameLaunch instead.
 */
using AssetBundles;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;
using SlotGameEngine;

namespace QuartzHaven.Host.Tests;

/// <summary>The loading screen on the built launch scene: bar, status text, picture, bonus.</summary>
public sealed class LaunchScreenTests
{
    private static (HostEngine Host, UIProgressBar Bar, Text Status) Screen()
    {
        // The engine comes back in the tuple undisposed, so each caller binds it to a using
        // variable of its own.
        var host = new HostEngine();
        LaunchScene.Build();
        LaunchUI.instance.Init();
        host.Frames(1);
        return (host, LaunchScene.FindNode(LaunchUI.sliderPath)!.GetComponent<UIProgressBar>()!, LaunchScene.FindNode(LaunchUI.textPath)!.GetComponent<Text>()!);
    }

    [Fact]
    public void TheBarOnlyRisesAndRunsToTheEndOnceTheTargetIsOne()
    {
        var (host, bar, _) = Screen();
        using var _h = host;
        LaunchUI.instance.SetProgress(0.5f);
        // The lower value is dropped, so the target stays at 0.5.
        LaunchUI.instance.SetProgress(0.3f);
        Assert.Equal(0.5f, bar.targetValue);
        // A value above 1 is cut to 1: twelve frames later the bar stands at exactly 1, with the
        // slider at its end position of 0.
        LaunchUI.instance.SetProgress(1.2f);
        host.Frames(12);
        Assert.Equal(1, bar.currentValue);
        Assert.Equal(0, bar.sliderTrans!.LocalPosition.X);
        Assert.True(LaunchUI.instance.IsLoadingDone());
    }

    /// <summary>
    /// A kilobyte is 1000 bytes here, so 5,000,000 gives 5000. The expected 2500 fits a download
    /// that runs from 0.1 to 0.97 of the bar: (0.535 - 0.1) / (0.97 - 0.1) is one half. A size
    /// under one kilobyte, or progress beyond that range, shows the welcome text.
    /// </summary>
    [Theory]
    [InlineData(5_000_000, 0.535f, "Loading Game Resource (2500/5000KB)")]
    [InlineData(800, 0.535f, "WELCOME TO QUARTZ HAVEN")]
    [InlineData(5_000_000, 0.98f, "WELCOME TO QUARTZ HAVEN")]
    public void TheStatusTextCountsKilobytesFromWhereTheDownloadBegan(int size, float progress, string expected)
    {
        var (host, _, status) = Screen();
        using var _h = host;
        // This progress is reported before the size is set and becomes the point from which the
        // kilobytes are counted.
        LaunchUI.instance.UpdateTextProgress(0.1f);
        LaunchUI.instance.SetTotalABSize(size);
        LaunchUI.instance.UpdateTextProgress(progress);
        Assert.Equal(expected, status.text);
        // The abnormal status takes precedence: the same progress now gives the network text.
        LaunchUI.instance.SetGameAbnormalStatus(1);
        LaunchUI.instance.UpdateTextProgress(progress);
        Assert.Equal(LaunchUI.NetworkText, status.text);
    }

    [Theory]
    [InlineData(1024, 768, false)]
    [InlineData(1560, 960, true)]
    public void ASmallLoadingPictureIsDeletedAndItsSettingCleared(int width, int height, bool shown)
    {
        var (host, _, _) = Screen();
        using var _h = host;
        var folder = Path.Combine(Application.PersistentDataPath, LaunchUI.activityImageDir);
        Directory.CreateDirectory(folder);
        // A real PNG is written, so its size can be read from the picture itself.
        File.WriteAllBytes(Path.Combine(folder, "pic.png"), new Texture2D(width, height).EncodeToPNG());
        Settings.SetString("launch_ui_image", "pic.png");

        LaunchUI.instance.UpdateLaunchUI();

        Assert.Equal(shown, LaunchScene.FindNode(LaunchUI.boardPath + "/activity")!.ActiveSelf);
        Assert.Equal(shown, File.Exists(Path.Combine(folder, "pic.png")));
        // The setting is cleared along with the file; otherwise it would go on naming a picture
        // that no longer exists.
        Assert.Equal(shown ? "pic.png" : "", Settings.GetString("launch_ui_image", ""));
    }

    [Fact]
    public void ALoadingPictureNameCannotReachOutsideItsFolder()
    {
        var (host, _, _) = Screen();
        using var _h = host;
        var outside = Path.Combine(Application.PersistentDataPath, "keep.png");
        // At 16 by 16 the picture is small enough to be deleted if the name were followed, so its
        // survival shows that the path was refused.
        File.WriteAllBytes(outside, new Texture2D(16, 16).EncodeToPNG());
        Settings.SetString("launch_ui_image", "../keep.png");
        LaunchUI.instance.UpdateLaunchUI();
        Assert.True(File.Exists(outside));
        Assert.False(LaunchScene.FindNode(LaunchUI.boardPath + "/activity")!.ActiveSelf);
    }

    [Fact]
    public void BonusTapsCountOnceWithinTheIntervalAndStopAtTheCap()
    {
        var (host, _, _) = Screen();
        using var _h = host;
        var bonus = LaunchScene.FindNode(LaunchUI.bonusPath)!.GetComponent<LaunchBonusComp>()!;
        var total = LaunchScene.FindNode(LaunchUI.bonusPath + "/total_txt")!.GetComponent<Text>()!;
        // Fixing the roll makes the prize predictable: a roll of 3 adds 1,200.
        bonus.Roll = () => 3;
        bonus.OnClickBonusBtn();
        host.Runtime.Step(0.05);
        // This tap comes 0.05 seconds after the first and adds nothing, or the total would be
        // 2,400.
        bonus.OnClickBonusBtn();
        Assert.Equal("TOTAL PRIZES +1,200", total.text);
        bonus.Roll = () => 0;
        // Taps 0.2 seconds apart all count. The 60 taps have to add the missing 498,800, about
        // 8,300 each, and the total must then stop at 500,000.
        for (var i = 0; i < 60; i++)
        {
            host.Runtime.Step(0.2);
            bonus.OnClickBonusBtn();
        }
        Assert.Equal("TOTAL PRIZES +500,000", total.text);
        Assert.True(LaunchScene.FindNode(LaunchUI.bonusPath + "/max")!.ActiveSelf);
        LaunchUI.instance.WhenLoadingDone();
        // The prize is read back from the settings only after WhenLoadingDone has run.
        Assert.Equal(500000, Settings.GetInt(LaunchBonusComp.CoinsKey, 0));
    }

    [Fact]
    public void TheSplashFadesOneStepAfterLuaLetsItGo()
    {
        using var host = new HostEngine();
        LaunchScene.Build();
        var launch = SceneObject.FindAnyOfType<GameLaunch>()!;
        var splash = LaunchScene.FindNode(GameLaunch.launchLayerPath + GameLaunch.splashNodePath)!;
        launch.ShowLaunchNode(3);
        host.Runtime.Step(0.6);
        launch.ShowLaunchNode(0.2f);
        // A later, longer request must not lengthen the wait: after 0.2, asking for 1 leaves at
        // most 0.2.
        launch.ShowLaunchNode(1);
        Assert.True(launch.LeftSplashDelayTime <= 0.2f);
        // Three seconds in steps of 0.1 cover the remaining delay and the fade.
        for (var i = 0; i < 30; i++)
            host.Runtime.Step(0.1);
        Assert.False(splash.ActiveSelf);
        Assert.True(LaunchScene.FindNode(GameLaunch.launchLayerPath + GameLaunch.launchNodePath)!.ActiveSelf);
    }

    [Fact]
    public void Scripts_drive_the_counter_and_a_skip_button_that_waits_for_a_fifth_of_the_bar()
    {
        var (host, bar, status) = Screen();
        using var _h = host;
        // Both assemblies are named so that scripts can reach the Host.Engine types as well as
        // LaunchUI.
        using var lua = new LuaEnv(new LuaOptions { Assemblies = [typeof(Runtime).Assembly, typeof(LaunchUI).Assembly] });
        var skip = LaunchScene.FindNode(LaunchUI.skipPath)!;
        lua.DoString("""
            ui = Host.AssetBundles.LaunchUI.instance
            Host.Engine.Settings.SetInt("QH_support_skip", 1)
            ui:ShowLoading()
            ui:ShowSkipNode(true)
            ui:UpdateTextProgress(0.1)
            ui:SetTotalABSize(5000000)
            ui:SetLoadingPrefixText("Update ")
            ui:SetVersionText("6.0.181", "1.0.1")
            ui:SetProgress(0.3)
            """);
        // The skip setting is on and the node was asked for, but the reported progress is only
        // 0.1. Raising the bar's target to 0.3 does not bring the button out.
        Assert.False(skip.ActiveSelf);
        Assert.Equal(0.3f, bar.targetValue);
        lua.DoString("ui:UpdateTextProgress(0.535)");
        Assert.True(skip.ActiveSelf);
        Assert.Equal("Update Loading Game Resource (2500/5000KB)", status.text);
        Assert.Equal("Version 6.0.181 1.0.1", LaunchScene.FindNode(LaunchUI.versionTextPath)!.GetComponent<Text>()!.text);

        // The click is raised through the button's own event, so the handler that LaunchUI
        // attached is what makes CanSkip true.
        LaunchScene.FindNode(LaunchUI.skipPath + "/skipButton")!.GetComponent<Button>()!.onClick.Invoke();
        var results = lua.DoString("""
            local skipped = ui:CanSkip()
            ui:SetGameAbnormalStatus(2)
            ui:UpdateTextProgress(0.6)
            ui:Dispose()
            return skipped
            """);
        Assert.Equal(true, results[0]);
        // Status 2 replaces the count with the failure text followed by one dot.
        Assert.Equal(LaunchUI.FailureText + ".", status.text);
        Assert.False(LaunchScene.FindNode(LaunchUI.launchPath)!.ActiveSelf);
    }
}
