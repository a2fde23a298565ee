/*
 * Plays ads through the Lua bridge and compares the order of the callbacks with a fixed list. The
 * Register script hooks every delegate to a global Lua table named events and starts the SDK; a
 * test then steps the host until Count reaches the expected number and reads the names through
 * Events. Sandbox settings, written before an ad is requested or shown, choose how it ends or make
 * loading fail. The last test skips Lua and checks the placeholder's countdown directly.
 */
using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven.Host.Tests;

/// <summary>Ads as the scripts drive them, against the desktop's ad stand-in.</summary>
[Collection(CommerceTests.Name)]
public sealed class AdsFromLuaTests
{
    /// <summary>
    /// The callbacks look up the global events at each call, so a test can empty the log by
    /// assigning a new table. The on helper prints all its arguments, on3 joins three and would
    /// raise an error on nil, and on2 prints only the first, the error code. The result action is
    /// registered second because RegisterAllAdActions clears it, and the SDK starts last so that no
    /// event is missed.
    /// </summary>
    private const string Register = """
        local ads = Host.IronSourceManager.Instance
        events = {}
        local function on(name) return function(...) events[#events + 1] = name .. "(" .. table.concat({ tostring(...) }, ",") .. ")" end end
        local function on3(name) return function(a, b, c) events[#events + 1] = name .. "(" .. a .. "," .. b .. "," .. c .. ")" end end
        local function on2(name) return function(a, b) events[#events + 1] = name .. "(" .. a .. ")" end end
        ads:RegisterAllAdActions(on("rvOpened"), on("rvClosed"), on("rvAvailable"), on("rvStarted"), on("rvEnded"),
            on3("rvRewarded"), on2("rvShowFailed"), on3("rvClicked"), on("rvReady"), on2("rvLoadFailed"),
            on("isReady"), on2("isLoadFailed"), on("isShown"), on2("isShowFailed"), on("isClicked"), on("isOpened"),
            on("isClosed"), function(json) events[#events + 1] = "impression" end, function() events[#events + 1] = "started" end)
        ads:RegisterAdsResultAction(function(name, info) events[#events + 1] = name .. (info == nil and "[nil]" or "") end)
        ads:InitializeSdk("player-7", true, false)
        """;

    /// <summary>
    /// Joins in Lua and splits here, which works because no logged entry contains "|". An empty
    /// table gives a list with one empty string, not an empty list.
    /// </summary>
    private static List<string> Events(Scripting.LuaEnv lua) =>
        ((string)lua.DoString("return table.concat(events, '|')")[0]!).Split('|').ToList();

    /// <summary>
    /// Convert accepts whichever number type the boxed Lua value has, where a direct cast would
    /// need the exact one.
    /// </summary>
    private static int Count(Scripting.LuaEnv lua) => Convert.ToInt32(lua.DoString("return #events")[0]);

    [Fact]
    public void A_rewarded_video_reaches_every_delegate_in_order_pays_once_and_tracks_its_revenue()
    {
        using var host = new HostEngine();
        using var lua = PurchaseFromLuaTests.Lua();
        lua.DoString(Register);
        // "started" plus the availability event, which is logged twice: by the result action and
        // by its own delegate.
        host.StepUntil(() => Count(lua) == 3);
        Assert.Equal(["started", "RewardedVideoAvailabilityEvent", "rvAvailable(true)"], Events(lua));

        // With 2 the viewing brings a click and a reward; with 1, further down, it brings neither.
        // The choice must be stored before the ad is shown.
        Settings.SetInt(Sandbox.ChoiceSetting("ads"), 2);
        // The log is emptied in the same chunk that shows the ad, so nothing from the start is
        // counted.
        lua.DoString("events = {} Host.IronSourceManager.Instance:ShowRewardedVideoWithPlacement('daily_bonus')");
        // Six events logged twice each, plus the impression, which has only its own delegate: 6 ×
        // 2 + 1 = 13.
        host.StepUntil(() => Count(lua) == 13);
        Assert.Equal(
            [
                "RewardedVideoAdOpenedEvent", "rvOpened(true)", "impression",
                "RewardedVideoAdClickedEvent", "rvClicked(1,daily_bonus,Virtual Item)",
                "RewardedVideoAdRewardedEvent", "rvRewarded(1,daily_bonus,Virtual Item)",
                "RewardedVideoAdClosedEvent", "rvClosed(true)",
                "RewardedVideoUnAvailabilityEvent[nil]", "rvAvailable(false)",
                "RewardedVideoAvailabilityEvent", "rvAvailable(true)",
            ],
            Events(lua));

        Settings.SetInt(Sandbox.ChoiceSetting("ads"), 1);
        lua.DoString("events = {} Host.IronSourceManager.Instance:ShowRewardedVideo()");
        // Without the click and reward pairs, 13 - 4 = 9 entries remain.
        host.StepUntil(() => Count(lua) == 9);
        // The extra frames give a late reward time to turn up before its absence is checked.
        host.Frames(5);
        Assert.DoesNotContain(Events(lua), e => e.StartsWith("rvRewarded", StringComparison.Ordinal));

        var journal = host.Journal();
        // Both viewings earn revenue, including the one that paid no reward; the reward line below
        // appears once.
        Assert.Equal(2, journal.Split('\n').Count(l => l.Contains("\"ad_revenue\"", StringComparison.Ordinal) && l.Contains("\"revenue\":0.0125", StringComparison.Ordinal)));
        Assert.Equal(1, journal.Split('\n').Count(l => l.Contains("\"reward\"", StringComparison.Ordinal)));
        // The app key must stay out of the journal.
        Assert.DoesNotContain(BuildSettings.Current.ServiceKey("ads_app_key_android"), journal, StringComparison.Ordinal);
    }

    /// <summary>
    /// Negative amounts count as 0 in either form: -1 and "-0.25" both give 0, while 2 and "0.5"
    /// pass unchanged. The comma in the expected text keeps 0 from matching 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1, "\"revenue\":0,")]
    [InlineData(2, "\"revenue\":2,")]
    [InlineData("0.5", "\"revenue\":0.5,")]
    [InlineData("-0.25", "\"revenue\":0,")]
    public void The_revenue_setting_is_read_as_a_whole_number_or_as_text(object stored, string tracked)
    {
        using var host = new HostEngine();
        using var lua = PurchaseFromLuaTests.Lua();
        // As "--set" stores it: a whole number as an integer, anything else as text.
        if (stored is int whole)
            Settings.SetInt(DesktopAdMediation.RevenueSetting, whole);
        else
            Settings.SetString(DesktopAdMediation.RevenueSetting, (string)stored);
        lua.DoString(Register);
        host.StepUntil(() => Count(lua) == 3);
        // The choice without click or reward is enough here, as the impression that carries the
        // revenue comes with it too.
        Settings.SetInt(Sandbox.ChoiceSetting("ads"), 1);
        lua.DoString("events = {} Host.IronSourceManager.Instance:ShowRewardedVideo()");
        host.StepUntil(() => Count(lua) == 9);
        var line = Assert.Single(host.Journal().Split('\n'), l => l.Contains("\"ad_revenue\"", StringComparison.Ordinal));
        Assert.Contains(tracked, line);
    }

    [Fact]
    public void Interstitials_and_failures_reach_their_delegates_with_null_information_where_the_sdk_has_none()
    {
        using var host = new HostEngine();
        using var lua = PurchaseFromLuaTests.Lua();
        lua.DoString(Register);
        host.StepUntil(() => Count(lua) == 3);
        lua.DoString("events = {} Host.IronSourceManager.Instance:RequestInterstitialAd()");
        // The ready event, once from the result action and once from its own delegate. The
        // interstitial has to be loaded before it can be shown.
        host.StepUntil(() => Count(lua) == 2);
        Assert.True((bool)lua.DoString("return Host.IronSourceManager.Instance:IsInterstialReady()")[0]!);
        Settings.SetInt(Sandbox.ChoiceSetting("ads"), 2);
        lua.DoString("events = {} Host.IronSourceManager.Instance:ShowInterstitialAdWithPlacement('lobby')");
        // Four events logged twice plus one impression: 4 × 2 + 1 = 9.
        host.StepUntil(() => Count(lua) == 9);
        Assert.Equal(["InterstitialAdOpenedEvent", "isOpened(true)", "InterstitialAdShowSucceededEvent", "isShown(true)", "impression",
            "InterstitialAdClickedEvent", "isClicked(true)", "InterstitialAdClosedEvent", "isClosed(true)"], Events(lua));

        Settings.SetInt(Sandbox.FailSetting("ads_load"), 1);
        Settings.SetString(DesktopAdMediation.CappedSetting, "capped_one");
        // Four calls fail in four ways: the interstitial load gives 510, showing without a loaded
        // interstitial 509, the manual video load 509, and the capped placement 524. Each failure
        // is logged twice, which makes the 8 entries awaited below.
        lua.DoString("""
            events = {}
            local ads = Host.IronSourceManager.Instance
            ads:RequestInterstitialAd()
            ads:ShowInterstitialAd()
            ads:SetManualLoadRewardedVideo(true)
            ads:RequestRewardedVideo()
            ads:ShowRewardedVideoWithPlacement("capped_one")
            """);
        host.StepUntil(() => Count(lua) == 8);
        // The load failures carry "[nil]" because the SDK has no ad information for them; the show
        // failures do have some.
        Assert.Equal(["InterstitialAdLoadFailedEvent[nil]", "isLoadFailed(510)", "InterstitialAdShowFailedEvent", "isShowFailed(509)",
            "RewardedVideoLoadFailedEvent[nil]", "rvLoadFailed(509)", "RewardedVideoAdShowFailedEvent", "rvShowFailed(524)"], Events(lua));
        Assert.True((bool)lua.DoString("return Host.IronSourceManager.Instance:IsRewardedVideoPlacementCapped('capped_one')")[0]!);
    }

    [Fact]
    public void The_placeholder_says_it_is_a_sandbox_and_counts_down_before_it_pays()
    {
        // Not headless, because the test needs a placeholder that is really built: Show can return
        // null, and the test reads the texts of its scene object.
        using var runtime = new Runtime(new RuntimeOptions { Headless = false });
        var ended = new List<AdViewing>();
        var ad = AdPlaceholder.Show("rewarded", 2, () => { }, ended.Add)!;
        var texts = new List<Text>();
        ad.SceneObject.GetComponentsInChildren(texts);
        Assert.Contains("Sandbox rewarded ad", texts.Select(t => t.text));
        Assert.Equal("Reward in 2 s", ad.CountdownText);
        // Of 2 seconds 0.5 remain, shown as 1, so the countdown rounds up.
        runtime.Step(1.5);
        Assert.Equal("Reward in 1 s", ad.CountdownText);
        // 2.5 seconds have now passed, so the countdown is over and the closing text replaces it.
        runtime.Step(1);
        Assert.Equal("You may close the ad", ad.CountdownText);
        ad.Close();
        // The second close must not report again; ended holds one result, Watched, because the
        // countdown had run out.
        ad.Close();
        Assert.Equal([AdViewing.Watched], ended);
    }
}
