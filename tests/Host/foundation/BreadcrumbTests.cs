/*
 * Checks that launch breadcrumbs set through LoggerHelper.Instance stay in settings keys ending in
 * _tmp until the launch record counts as delivered, and that StopTiming formats the time between
 * two readings of the runtime's clock. Each test creates its HostEngine before it touches Settings
 * or the logger, and the timing test moves a ManualClock forward instead of waiting.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

public sealed class BreadcrumbTests
{
    [Fact]
    public void Before_delivery_breadcrumbs_go_to_tmp_keys_and_delivery_moves_them_to_the_plain_keys()
    {
        using var host = new HostEngine();
        var log = LoggerHelper.Instance;
        Settings.SetString("StartCheckGengxin", "previous run");
        log.SetStateIndex("AppLaunchTrunkState", "StartGame3", false);
        log.SetBranchStateIndex("StartCheckGengxin", "step2");
        log.SetStateIndex("anything", "OnConnectServerFailed", false);
        Assert.Equal("StartGame3", Settings.GetString("AppLaunchTrunkState_tmp"));
        Assert.Equal("step2", Settings.GetString("StartCheckGengxin_tmp"));
        Assert.Equal("OnConnectServerFailed", Settings.GetString("ConnectServer_tmp"));
        Assert.Equal("previous run", log.GetStateIndex("StartCheckGengxin", false));

        Vorn.ServerLogger.hasSendAppLaunch = true;
        log.ClearAppLaunchStateRecord();
        Assert.Equal("step2", log.GetStateIndex("StartCheckGengxin", false));
        // The connect failure takes the trunk state's place during the clear:
        // "OnConnectServerFailed" replaces "StartGame3", and ConnectServer then reads "empty".
        Assert.Equal("OnConnectServerFailed", log.GetStateIndex("AppLaunchTrunkState", false));
        Assert.Equal("empty", log.GetStateIndex("ConnectServer", false));

        log.SetRelaunchState(true);
        log.SetBranchStateIndex("UpdateFinish", "done");
        Assert.Equal("done", log.GetStateIndex("UpdateFinish", true));
    }

    [Theory]
    [InlineData(3050, "3.050")]
    [InlineData(65000, "65.000")]
    [InlineData(3720005, "3720.005")]
    public void StopTiming_gives_whole_seconds_and_three_digits_of_milliseconds(int ms, string expected)
    {
        using var host = new HostEngine();
        var log = LoggerHelper.Instance;
        log.StartTiming("t");
        ((ManualClock)host.Runtime.Clock).Advance(ms / 1000.0);
        // Advancing 3.05 s gives "3.050", with the milliseconds padded to three digits. The first
        // stop uses up the timer, so the second gives "0".
        Assert.Equal(expected, log.StopTiming("t"));
        Assert.Equal("0", log.StopTiming("t"));
    }
}
