/*
 * Checks how the store channel is chosen and what each channel does about sign-in, player ids and
 * downloads. SDKManager derives a channel name from the application identifier, and
 * ChannelManager.Init builds the channel that later calls are passed to, so calls such as IsLogin
 * fail until Init has run. The login state is kept in the "IsLogin" setting, which a test can read
 * after a login or write before Init. Download results come in as text messages through an
 * AndroidSDKListener component.
 */
using GameChannel;
using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven.Host.Tests;

public sealed class ChannelTests
{
    /// <summary>
    /// "android.huawei" gives Test, so android is looked for before huawei. An identifier with an
    /// unlisted channel, such as xiaomi, also falls back to Test.
    /// </summary>
    [Theory]
    [InlineData("slots.qvt.casino.games.free.android", "Test")]
    [InlineData("slots.qvt.casino.games.free.huawei", "Huawei")]
    [InlineData("slots.qvt.casino.games.free.amazon", "Amazon")]
    [InlineData("slots.qvt.casino.games.free.xiaomi", "Test")]
    [InlineData("android.huawei", "Test")]
    public void The_channel_name_comes_from_the_identifier_in_order(string identifier, string channel)
    {
        using var host = new HostEngine(identifier);
        Assert.Equal(channel, SDKManager.Instance.GetChannelName());
    }

    [Fact]
    public void Channel_names_parse_exactly_and_unknown_ones_build_nothing()
    {
        using var host = new HostEngine();
        var manager = ChannelManager.instance;
        Assert.Equal("Quartz Haven", manager.GetProductName());
        Assert.True(manager.IsInternalVersion());
        // "Xiaomi" is a known name that shares the test channel, unlike the two names below, which
        // are refused.
        Assert.IsType<TestChannel>(manager.CreateChannel("Xiaomi"));
        Assert.IsType<HuaweiChannel>(manager.CreateChannel("Huawei"));
        Assert.Throws<ArgumentException>(() => manager.CreateChannel("huawei"));
        // .NET's enum parsing would accept a number as text, so the digit is checked as well as
        // the wrong case.
        Assert.Throws<ArgumentException>(() => manager.CreateChannel("1"));
        // No channel exists before Init, and the call has nothing to go to.
        Assert.Throws<NullReferenceException>(() => manager.IsLogin());
        manager.Init("Amazon");
        Assert.False(manager.IsLogin());
        Assert.Throws<NotImplementedException>(() => manager.SetChannelPlayerId("x"));
    }

    [Fact]
    public void A_failed_sign_in_stores_the_flag_false_and_passes_the_text_unchanged()
    {
        using var host = new HostEngine("slots.qvt.casino.games.free.huawei");
        var manager = ChannelManager.instance;
        manager.Init("Huawei");
        string? result = null;
        manager.Login(r => result = r);
        // The callback runs inside Login, as no frame is stepped. Its text is the outcome, a bar
        // and then the payload: player data in JSON here, the error code and message after a
        // failure.
        Assert.StartsWith("true|{\"DisplayName\":\"Local Player\"", result);
        Assert.Equal("True", Settings.GetString("IsLogin"));

        // The stored number becomes the error code, so 7 comes back as "false|7,...".
        Settings.SetInt(DesktopStoreGameService.FailSetting, 7);
        manager.Login(r => result = r);
        Assert.Equal("false|7,sandbox: failure switched on by " + DesktopStoreGameService.FailSetting, result);
        Assert.Equal("False", Settings.GetString("IsLogin"));
    }

    [Fact]
    public void A_stored_login_is_restored_at_start_with_the_player_id()
    {
        using var host = new HostEngine("slots.qvt.casino.games.free.huawei");
        // Must be stored before Init, which restores the login. Login itself writes "True", so the
        // capitals show that case does not matter.
        Settings.SetString("IsLogin", "TRUE");
        var manager = ChannelManager.instance;
        manager.Init("Huawei");
        Assert.Equal("local-player", manager.GetChannelPlayerId());
        string? signedOut = null;
        manager.SignOut(() => signedOut = "yes");
        Assert.Equal("yes", signedOut);
        Assert.Equal("", manager.GetChannelPlayerId());
        Assert.False(manager.IsLogin());
    }

    [Fact]
    public void A_sign_out_handler_already_sees_the_player_signed_out()
    {
        using var host = new HostEngine("slots.qvt.casino.games.free.huawei");
        var manager = ChannelManager.instance;
        manager.Init("Huawei");
        manager.Login(null);
        // A non-empty id is needed first, or the empty one seen by the handler would prove
        // nothing.
        manager.SetChannelPlayerId("p1");
        (bool, string?)? seen = null;
        // The state is captured inside the handler, because a look after SignOut returns could not
        // tell which came first.
        manager.SignOut(() => seen = (manager.IsLogin(), manager.GetChannelPlayerId()));
        Assert.Equal((false, ""), seen);
    }

    [Fact]
    public void Download_messages_finish_the_action_once()
    {
        using var host = new HostEngine();
        var manager = ChannelManager.instance;
        manager.Init("Test");
        var outcomes = new List<string>();
        var listener = new SceneObject("AndroidSDKListener").AddComponent<AndroidSDKListener>();
        // "0" means success; another number or text that is no number means failure.
        foreach (var (message, expected) in new[] { ("0", "ok"), ("abc", "fail"), ("1", "fail") })
        {
            // Progress would be logged with a leading "p", so a stray report would spoil the final
            // comparison.
            manager.StartDownloadGame("u", () => outcomes.Add("ok"), () => outcomes.Add("fail"), p => outcomes.Add("p" + p), "s");
            listener.DownloadGameCallback(message);
            Assert.Equal(expected, outcomes[^1]);
        }
        // The last download has already finished, so this progress message must reach no callback.
        listener.DownloadGameProgressValueChangeCallback("50");
        Assert.Equal(["ok", "fail", "fail"], outcomes);
    }

    [Fact]
    public void File_listing_skips_meta_files_and_cuts_extensions()
    {
        using var host = new HostEngine();
        var root = Path.Combine(host.DataDir, "list");
        Directory.CreateDirectory(Path.Combine(root, "sub"));
        File.WriteAllText(Path.Combine(root, "a.txt"), "");
        File.WriteAllText(Path.Combine(root, "a.txt.meta"), "");
        File.WriteAllText(Path.Combine(root, "sub", "b.png"), "");
        var files = ChannelManager.instance.GetAllFile(root, "", false);
        // Full paths without extensions, the folder's own file before the one in the subfolder,
        // and nothing for a.txt.meta.
        Assert.Equal([Path.Combine(root, "a"), Path.Combine(root, "sub", "b")], files);
    }
}
