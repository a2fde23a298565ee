/*
 * Checks the sign-in, device id and support desk calls of SDKManager, each against a HostEngine
 * that sets the platform. Settings written beforehand decide how the desktop services answer, and
 * stepping frames lets those answers reach the callbacks. The tests then compare the callback's
 * code with the state left behind, such as the stored Apple user id or the login flag. SDKManager
 * is reached through a static instance, so a host must exist before it is used.
 */
using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven.Host.Tests;

public sealed class SdkLoginTests
{
    [Fact]
    public void On_android_apple_operations_do_nothing_and_call_nothing()
    {
        using var host = new HostEngine();
        // A stored id alone does not count as a login: IsAppleLogin stays false on this platform,
        // and starting the SDKs leaves the id untouched.
        Settings.SetString("VD_AppleUserId", "someone");
        var sdk = SDKManager.Instance;
        sdk.InitSDK();
        var called = false;
        sdk.AppleLogin((_, _) => called = true);
        host.Frames(3);
        Assert.False(called);
        Assert.False(sdk.IsAppleLogin());
        Assert.False(sdk.IsPlatformSupportedAppleLogin());
        Assert.Equal("someone", Settings.GetString("VD_AppleUserId"));
    }

    /// <summary>
    /// Choice 1 is answered with 1001, while a failure number is passed on as it is, so 1004 comes
    /// back as 1004. With both at 0 the sign-in succeeds with code 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1001)]
    [InlineData(0, 1004, 1004)]
    public void Apple_sign_in_on_ios_answers_with_the_plugin_code(int choice, int failure, int expected)
    {
        using var host = new HostEngine(platform: DevicePlatform.IPhonePlayer);
        Settings.SetInt(Sandbox.ChoiceSetting("apple"), choice);
        Settings.SetInt(Sandbox.FailSetting("apple"), failure);
        var sdk = SDKManager.Instance;
        (int Code, string Text)? answer = null;
        sdk.AppleLogin((code, text) => answer = (code, text));
        host.Frames(2);
        // A callback that never ran leaves answer null, which differs from 0, so a silent success
        // case fails here too.
        Assert.Equal(expected, answer?.Code);
        Assert.Equal(expected == 0, sdk.IsAppleLogin());
        Assert.Equal(expected == 0, Settings.HasKey("VD_AppleUserId"));
        if (expected != 0)
            Assert.Equal("", answer?.Text);
    }

    [Fact]
    public void A_revoked_apple_credential_is_forgotten_at_the_next_start()
    {
        using var host = new HostEngine(platform: DevicePlatform.IPhonePlayer);
        // The stored id must be there before InitSDK, which looks up its credential state and
        // removes the id when the answer is revoked.
        Settings.SetString("VD_AppleUserId", DesktopAppleSignIn.UserId);
        Settings.SetString(DesktopAppleSignIn.CredentialSetting, "revoked");
        SDKManager.Instance.InitSDK();
        host.Frames(2);
        Assert.False(Settings.HasKey("VD_AppleUserId"));
        Assert.False(SDKManager.Instance.IsAppleLogin());
    }

    [Fact]
    public void A_cancelled_social_login_answers_1_and_logs_out_and_graph_errors_win_over_raw_text()
    {
        using var host = new HostEngine();
        var sdk = SDKManager.Instance;
        var codes = new List<int>();
        sdk.FBLogin(codes.Add, ["public_profile"]);
        host.Frames(2);
        Assert.True(sdk.IsFBLogin);

        Settings.SetInt(Sandbox.ChoiceSetting("login"), 1);
        // The first login succeeded, so this cancelled one shows that the existing session ends as
        // well: the flag goes from true to false.
        sdk.FBLogin(codes.Add, []);
        host.Frames(2);
        Assert.Equal([0, 1], codes);
        Assert.False(sdk.IsFBLogin);

        Settings.SetInt(Sandbox.FailSetting("graph"), 1);
        (int, string)? graph = null;
        sdk.FBRequest("me", SocialHttpMethod.GET, (c, t) => graph = (c, t));
        host.Frames(2);
        Assert.Equal((1, Sandbox.FailureText("graph")), graph);
    }

    [Fact]
    public void The_device_id_is_stable_across_runs_on_android_and_empty_elsewhere()
    {
        string first;
        var data = Directory.CreateTempSubdirectory("qh-id-").FullName;
        try
        {
            using (var host = new HostEngine(dataDir: data))
                first = SDKManager.Instance.GetUUID();
            // The second host opens the same data directory after the first is disposed, so an
            // equal id must have survived outside the process state of the first run.
            using (var again = new HostEngine(dataDir: data))
                Assert.Equal(first, SDKManager.Instance.GetUUID());
            Assert.Matches("^[0-9a-f]{16}$", first);
        }
        finally
        {
            Directory.Delete(data, true);
        }
        using var ios = new HostEngine(platform: DevicePlatform.IPhonePlayer);
        Assert.Equal("", SDKManager.Instance.GetUUID());
        Assert.Equal("", SDKManager.Instance.GetIMEI());
        Assert.Equal(24, SDKManager.Instance.GetIOSDevUDID().Length);
    }

    [Fact]
    public void Without_a_camera_the_viewport_point_is_the_far_corner() =>
        Assert.Equal(System.Numerics.Vector3.One, new HostEngine().Using(() => SDKManager.Instance.WorldToViewportPoint(null, default)));

    [Fact]
    public void Support_desk_login_keeps_the_token_out_of_the_journal_and_the_count_arrives_on_the_main_thread()
    {
        using var host = new HostEngine();
        Settings.SetInt(DesktopSupportDesk.UnreadSetting, 3);
        var sdk = SDKManager.Instance;
        sdk.InitHelpShift();
        string? count = null;
        var onMain = false;
        sdk.HelpShiftLogin("player-1", "Player", "p@example.com", c =>
        {
            count = c;
            onMain = host.Runtime.IsMainThread;
        });
        host.StepUntil(() => count != null);
        Assert.Equal("3", count);
        Assert.True(onMain);
        var token = BuildSettings.Current.ServiceKey("support_desk_user_auth_token");
        // Pinning the token first ensures that the journal search below looks for the configured
        // text and not for some other value.
        Assert.Equal("placeholder-mock-sign-in-proof-word", token);
        Assert.DoesNotContain(token, host.Journal());
        Assert.Contains("\"user_id\":\"player-1\"", host.Journal());
    }

    [Fact]
    public void Unread_count_events_without_a_count_change_nothing_and_a_null_count_is_empty()
    {
        using var host = new HostEngine();
        var sdk = SDKManager.Instance;
        var heard = new List<string>();
        sdk.InitHelpShift();
        sdk.HelpShiftLogin("u", "n", "e", heard.Add);
        // Drops whatever the login itself may have reported, so that the list holds only the
        // answers to the events below.
        heard.Clear();
        var listener = new HSEventsListener();
        // Of the four events, the first lacks a count and the second has another name, so neither
        // is heard. The null count becomes an empty text and 3 becomes \"3\". No frame is stepped,
        // so the callback runs within HandleEvent.
        listener.HandleEvent("receivedUnreadMessageCount", new Dictionary<string, object?>());
        listener.HandleEvent("otherEvent", new Dictionary<string, object?> { ["count"] = 9 });
        listener.HandleEvent("receivedUnreadMessageCount", new Dictionary<string, object?> { ["count"] = null });
        listener.HandleEvent("receivedUnreadMessageCount", new Dictionary<string, object?> { ["count"] = 3 });
        Assert.Equal(["", "3"], heard);
    }

    [Fact]
    public void Conversation_tags_are_sent_only_when_there_are_some()
    {
        using var host = new HostEngine();
        var meta = new Dictionary<string, string> { ["uuid"] = "abc" };
        Assert.False(SDKManager.ScreenConfig(meta, []).ContainsKey("tags"));
        Assert.False(SDKManager.ScreenConfig(meta, null).ContainsKey("tags"));
        var config = SDKManager.ScreenConfig(meta, ["vip", "payment"]);
        Assert.Equal(new[] { "vip", "payment" }, (string[])config["tags"]);
        // The metadata goes in with string values and comes out as a dictionary of objects; this
        // cast would fail if the input dictionary were passed on itself.
        Assert.Equal("abc", ((Dictionary<string, object>)config["customMetadata"])["uuid"]);
    }
}
