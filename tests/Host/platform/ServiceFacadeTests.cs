/*
 * Tests of the service managers: event journal, remote config, notifications, consent, vibration
 * and the device plugin. Each test starts a HostEngine before it touches a manager, because the
 * managers are reached through static singletons and ServiceRegistry. It then prepares a settings
 * value, a file or a scripted Android, makes the call, and steps frames where the answer arrives
 * later. Tests about what outlives a run start two engines, one after the other, on the same data
 * folder.
 */
using QuartzHaven.Engine;
using QuartzHaven.Services;
using Vorn;

namespace QuartzHaven.Host.Tests;

public sealed class ServiceFacadeTests
{
    [Fact]
    public void A_journal_that_cannot_be_written_is_reported_and_the_service_call_goes_on()
    {
        using var host = new HostEngine();
        using var lua = new Scripting.LuaEnv(new Scripting.LuaOptions { Assemblies = [typeof(Runtime).Assembly, typeof(SDKManager).Assembly] });
        // A folder where the file should be: opening it to append fails with a refusal, not an I/O error.
        var path = ServiceJournal.PathOf(host.Runtime);
        Directory.CreateDirectory(path);
        // An exception escaping the journal would come out of DoString and fail the test here, so
        // reaching the next line already proves that the call goes on.
        lua.DoString("Host.SDKManager.Instance:TrackSimpleEvent('blocked')");
        Assert.Contains(host.Sink.Texts, t => t.StartsWith("service journal " + path + ": ", StringComparison.Ordinal));
        // With the folder gone the path is free again. The second event must open the file afresh,
        // so one failed write may not switch the journal off for the rest of the run.
        Directory.Delete(path);
        lua.DoString("Host.SDKManager.Instance:TrackSimpleEvent('written')");
        Assert.Contains("written", host.Journal());
    }

    [Fact]
    public void Will_pay_is_the_fetched_value_once_the_fetch_and_activation_have_ended()
    {
        using var host = new HostEngine();
        // "title" gets a local default below while "label" has none, so the same text "hi" is read
        // once with and once without a default.
        File.WriteAllText(Path.Combine(host.DataDir, DesktopRemoteConfig.FileName), """{"will_pay": true, "bonus": 250, "title": "hi", "label": "hi"}""");
        var rc = FirebaseRCManager.Instance;
        rc.AddLocalDefaultConfig("will_pay", "false", "bool");
        rc.AddLocalDefaultConfig("title", "local", "string");
        // A second default for the same key does not replace the first: "title" still reads
        // "local" at the end.
        rc.AddLocalDefaultConfig("title", "second", "string");
        rc.AddLocalDefaultConfig("ratio", "0.5", "double");
        // The type name "number" raises nothing here but leaves no value either, so "odd" later
        // reads as an empty string.
        rc.AddLocalDefaultConfig("odd", "1", "number");
        // The text is parsed when the default is added, so a bad number fails at once and not at
        // the first read.
        Assert.Throws<FormatException>(() => rc.AddLocalDefaultConfig("n", "many", "long"));
        Assert.False(rc.GetBoolValue("will_pay"));
        Assert.Equal(0, rc.GetLongValue("bonus"));

        rc.FetchDataAsync();
        // The local default is false, so a change to true can only come from the fetched file.
        // That makes it the signal that activation is over and the other values may be checked.
        host.StepUntil(() => rc.GetBoolValue("will_pay"));
        Assert.Equal(250, rc.GetLongValue("bonus"));
        Assert.Equal("local", rc.GetStringValue("title"));
        Assert.Equal("", rc.GetStringValue("odd"));
        // Fetched text that is not a number reads as 0, without an exception.
        Assert.Equal(0, rc.GetDoubleValue("label"));
        // The default was added as a double, and reading it as a long throws instead of converting
        // 0.5.
        Assert.Throws<InvalidCastException>(() => rc.GetLongValue("ratio"));
    }

    [Fact]
    public void A_failed_fetch_still_counts_as_fetched_and_will_pay_falls_to_false()
    {
        using var host = new HostEngine();
        Settings.SetInt(Sandbox.FailSetting("remote_config"), 1);
        var rc = FirebaseRCManager.Instance;
        rc.FetchDataAsync();
        // IsFetched reports that the fetch has ended, not that it succeeded, so code waiting on it
        // is released after a failure too.
        host.StepUntil(() => rc.IsFetched);
        Assert.False(rc.GetBoolValue("will_pay"));
        Assert.Equal("", rc.GetStringValue("missing"));
    }

    [Fact]
    public void Values_activated_in_an_earlier_run_are_read_when_a_later_fetch_fails()
    {
        var data = Directory.CreateTempSubdirectory("qh-remote-").FullName;
        try
        {
            const string Fetch = "local rc = Host.FirebaseRCManager.Instance rc:FetchDataAsync()";
            const string Read = "local rc = Host.FirebaseRCManager.Instance return rc:GetLongValue('bonus'), rc:GetStringValue('title')";
            // The engine and its Lua state are disposed at the end of this block, before the
            // second engine opens the same folder.
            using (var host = new HostEngine(dataDir: data))
            using (var lua = PurchaseFromLuaTests.Lua())
            {
                File.WriteAllText(Path.Combine(data, DesktopRemoteConfig.FileName), """{"bonus": 250, "title": "spring"}""");
                lua.DoString(Fetch);
                host.StepUntil(() => Equals(lua.DoString(Read)[0], 250L));
            }
            // Without the file, 250 and "spring" can only come from what the first run stored.
            File.Delete(Path.Combine(data, DesktopRemoteConfig.FileName));
            using (var host = new HostEngine(dataDir: data))
            using (var lua = PurchaseFromLuaTests.Lua())
            {
                Settings.SetInt(Sandbox.FailSetting("remote_config"), 1);
                lua.DoString(Fetch);
                host.StepUntil(() => FirebaseRCManager.Instance.IsFetched);
                Assert.Equal(new object?[] { 250L, "spring" }, lua.DoString(Read));
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Makes a manager on a new scene object and initializes it with the channel "daily". It needs
    /// a running HostEngine.
    /// </summary>
    private static PushNotificationManager Notifications()
    {
        var manager = new SceneObject("Push").AddComponent<PushNotificationManager>();
        manager.InitializeNotification(["daily"], null, null);
        return manager;
    }

    [Fact]
    public void A_bad_notification_is_refused_whole_and_keeps_the_one_it_would_replace()
    {
        using var host = new HostEngine();
        var push = Notifications();
        // A second initialization leaves the first in force: new notifications still go to
        // "daily".
        push.InitializeNotification(["second"], null, null);
        Assert.Equal("daily", push.CreateNotification()!.ChannelId);

        push.SendNotification("""{"Id": 5, "Title": "first", "DeliveryTime": 60, "RepeatInterval": 3725}""");
        push.SendNotification("""{"Id": 5, "Title": "second", "DeliveryTime": 90.5}""");
        // This one carries Id 5 as well, so if it were applied before its BadgeNumber was checked
        // it would push out "second".
        Assert.Throws<ArgumentException>(() => push.SendNotification("""{"Id": 5, "Title": "bad", "BadgeNumber": "x"}"""));
        Assert.Throws<ArgumentException>(() => push.SendNotification("""{"Id": 5.5}"""));
        Assert.Throws<ArgumentException>(() => push.SendNotification("not json"));

        var only = Assert.Single(push.PendingNotifications);
        Assert.Equal("second", only.Notification.Title);
        // The replacement is whole, not a merge: the 3725 given with "first" does not carry over.
        Assert.Null(only.Notification.RepeatInterval);
        // 3725 seconds is 1 × 3600 + 2 × 60 + 5, hence 1:02:05.
        Assert.Equal(new TimeSpan(1, 2, 5), NotificationConfig.Interval(3725));
    }

    [Fact]
    public void A_due_notification_is_shown_expires_once_and_scheduled_ones_survive_a_restart()
    {
        var data = Directory.CreateTempSubdirectory("qh-push-").FullName;
        try
        {
            using (var host = new HostEngine(dataDir: data))
            {
                var push = Notifications();
                var expired = new List<string?>();
                push.UpdateLocalNotificationExpiredEvent(p => expired.Add(p.Notification.Title), true);
                push.SendNotification("""{"Id": 1, "Title": "soon", "DeliveryTime": 1}""");
                push.SendNotification("""{"Id": 2, "Title": "later", "DeliveryTime": 3600, "Reschedule": true}""");
                var shown = new List<string?>();
                ((DesktopNotificationPlatform)ServiceRegistry.Notifications).Shown += n => shown.Add(n.Title);
                // Three frames of 0.5 s make 1.5 s: past the delivery time of 1, far short of
                // 3600. The frame after the due moment would reveal a second expiry.
                host.Runtime.StepFrames(3, 0.5);
                Assert.Equal(["soon"], expired);
                Assert.Equal(["soon"], shown);
                push.UpdateLocalNotificationExpiredEvent(null, false);
            }
            using (var again = new HostEngine(dataDir: data))
            {
                var platform = (DesktopNotificationPlatform)ServiceRegistry.Notifications;
                var push = Notifications();
                // Single also proves that "soon", already shown in the first run, was not
                // scheduled again.
                Assert.Equal("later", Assert.Single(platform.Scheduled).Title);
                // The new manager has sent nothing itself, so this entry and its Reschedule flag
                // were read back from the data folder.
                Assert.True(Assert.Single(push.PendingNotifications).Reschedule);
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Consent_results_arrive_on_the_main_thread_with_their_codes()
    {
        using var host = new HostEngine();
        var ump = GoogleUMPManager.Instance;
        var results = new List<(int, string?, bool)>();
        // The thread is noted inside the callback, since that is the only moment at which it can
        // be observed.
        void Record(int code, string? message) => results.Add((code, message, host.Runtime.IsMainThread));

        ump.GatherUpdate(Record, false);
        // Every wait is for exactly one more result, so each request is answered before the next
        // begins.
        host.StepUntil(() => results.Count == 1);
        // No consent has been gathered yet, so the update ends with code 1 and the message that
        // ads cannot be requested.
        Assert.Equal((1, GoogleUMPManager.CannotRequestAds, true), results[0]);

        ump.GatherConsent(Record, false);
        host.StepUntil(() => results.Count == 2);
        Assert.Equal((0, null, true), results[1]);
        Assert.True(ump.CanRequestAds);
        Assert.True(ump.GetPrivacyOptionsRequirementStatus());

        // Makes the form fail, which is reported as code 2 through the same callback and not as an
        // exception.
        Settings.SetInt(Sandbox.FailSetting("consent_form"), 1);
        ump.ShowPrivacyOptionsForm(Record);
        host.StepUntil(() => results.Count == 3);
        Assert.Equal(2, results[2].Item1);

        // Forgets the consent given above. The update that first ended with 1 now ends with 0,
        // after the debug settings and with true as its second argument.
        ump.ResetConsentInformation();
        ump.SetDebugSettings(["hash"], 2);
        ump.GatherUpdate(Record, true);
        host.StepUntil(() => results.Count == 4);
        Assert.Equal((0, null, true), results[3]);
    }

    /// <summary>
    /// 25 and 26 are the two sides of the boundary: vibration effects exist from API level 26 on.
    /// </summary>
    [Theory]
    [InlineData(25, "vibrate 200")]
    [InlineData(26, "effect 200 amp 128")]
    public void The_api_level_picks_plain_vibration_or_an_effect_and_is_read_once(int api, string expected)
    {
        using var host = new HostEngine();
        var android = new ScriptedAndroid();
        ServiceRegistry.Android = android;
        Settings.SetInt(SystemInfo.ApiLevelSetting, api);
        AndroidVibration.AndroidVibrate(200, 128);
        // The level was read by the first vibration, so this change must have no effect. Since
        // both cases expect their own level, a new engine must start with the level unread.
        Settings.SetInt(SystemInfo.ApiLevelSetting, 33);
        Assert.Equal(api, AndroidVibration.AndroidSDKVersion());
        AndroidVibration.AndroidVibrate([10L, 20L], [1, 255], -1);
        Assert.Equal(expected, android.Vibrations[0]);
        // The plain pattern has no place for amplitudes, so at level 25 the values 1 and 255 are
        // dropped.
        Assert.Equal(api > 25 ? "effect 10,20 amp 1,255" : "pattern 10,20 -1", android.Vibrations[1]);
        Assert.False(IOSVibration.IsSupported);
    }

    [Fact]
    public void Without_the_plugin_calls_give_defaults_and_a_failing_plugin_reads_as_notifications_on()
    {
        using var host = new HostEngine();
        var android = new ScriptedAndroid();
        ServiceRegistry.Android = android;
        var sdk = SDKManager.Instance;
        // With no plugin set, every getter answers with its own fallback: −1, 0, an empty string
        // or false.
        Assert.Equal(-1, sdk.GetDeviceAvailableMemory());
        Assert.Equal(-1, sdk.GetAndroidVersion());
        Assert.Equal(0, sdk.GetLongAppVersionCode("x"));
        Assert.False(sdk.IsAppInstalled("x"));
        Assert.Equal("", sdk.GetAppVersion("x"));
        Assert.False(sdk.AreNotificationsEnabled("daily"));
        Assert.False(sdk.CanOpenURL("any://"));
        Assert.Equal("-1", sdk.nCheckCPPatterResult);
        // The keyboard's input line counts unless the engine's keyboard hides it.
        Assert.Equal(80 + 720 - 600, sdk.GetKeyboardHeight(true));
        // With the input line hidden its 80 no longer counts, and the height falls from 200 to
        // 120.
        ScreenKeyboard.HideInput = true;
        Assert.Equal(720 - 600, sdk.GetKeyboardHeight(true));

        // SDKManager.Instance is asked for again under this engine; the sdk variable belongs to
        // the first one.
        using var withPlugin = new HostEngine();
        ServiceRegistry.Android = new ScriptedAndroid { Plugin = new ThrowingPlugin() };
        var errors = withPlugin.CaptureErrors();
        // A plugin that throws gives true, whereas a missing plugin gave false above.
        Assert.True(SDKManager.Instance.AreNotificationsEnabled("daily"));
        // The error is collected over the next frames, so it is looked for only after stepping.
        withPlugin.Frames(2);
        Assert.Contains(errors, e => e.StartsWith("InnerError: AreNotificationsEnabled exception ", StringComparison.Ordinal));
        // Not every call swallows the failure: this one lets the plugin's exception through to the
        // caller.
        Assert.Throws<MissingMethodException>(() => SDKManager.Instance.GetAndroidVersion());
    }

    [Fact]
    public void The_desktop_plugin_answers_from_this_machine_by_the_plugins_method_names()
    {
        using var host = new HostEngine();
        var sdk = SDKManager.Instance;
        Settings.SetInt(SystemInfo.ApiLevelSetting, 30);
        // An entry has the form name=version, and both IsAppInstalled and the version code below
        // are answered from it.
        Settings.SetString(DesktopUtilityPlugin.InstalledAppsSetting, "com.other.game=6.2.21");
        sdk.SetClipBoardValue("invite-42");
        Assert.Equal("invite-42", Clipboard.Text);
        Assert.Equal("invite-42", sdk.GetClipBoardValue());
        Assert.Equal(30, sdk.GetAndroidVersion());
        Assert.True(sdk.GetDeviceAvailableMemory() > 0);
        Assert.True(sdk.GetDeviceAvailableDiskSpace() > 0);
        Assert.True(sdk.IsAppInstalled("com.other.game"));
        // 6.2.21 becomes 6 × 10000 + 2 × 100 + 21 = 60221.
        Assert.Equal(60221, sdk.GetLongAppVersionCode("com.other.game"));
        Assert.False(sdk.CheckSelfPermission("android.permission.CAMERA"));
        // The desktop grants the permission within the call; no frame is needed before the next
        // check.
        sdk.RequesAndroidPermission("android.permission.CAMERA");
        Assert.True(sdk.CheckSelfPermission("android.permission.CAMERA"));
        Assert.StartsWith("Android OS 11 / API-30 ", sdk.GetDeviceOS());
    }
}
