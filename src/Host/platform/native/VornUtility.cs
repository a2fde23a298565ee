/*
 * Reaches Android functions by method name through a plug-in object. TryPlugin supplies the
 * plug-in and the activity, and three helpers build on it: Ask returns an answer, Tell expects
 * none, and AskWithActivity passes the activity along. Most public methods only choose a Java
 * method name and a fallback value. GetKeyboardHeight measures the player's view instead, and the
 * URL and Safari-style view methods at the end, like CheckClipBoardMatch, have no effect.
 */
using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace Vorn;

/// <summary>
/// Calls into the game's own Android utility plug-in. Without the plug-in's instance or an activity each
/// operation gives its default and calls nothing; a failure inside a call reaches the caller.
/// </summary>
public class VornUtility
{
    public const string PluginClass = "com.vorn.utility.VornUtility";

    private sealed class State
    {
        public object? currentActivity;
        public string? apiClass;
        public IJavaObject? apiInstance;
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    public VornUtility()
    {
    }

    private static IAndroidBridge Bridge => ServiceRegistry.Android;

    /// <summary>The plug-in and the activity, filled on first use; the clipboard read asks for the activity each time.</summary>
    private static bool TryPlugin(out IJavaObject plugin, out object activity, bool refreshActivity = false)
    {
        var s = state.Value;
        // A null activity does not stick: the next call asks the bridge again. The plug-in
        // instance below is retried in the same way while it is null.
        if (s.currentActivity == null || refreshActivity)
            s.currentActivity = Bridge.CurrentActivity;
        s.apiClass ??= PluginClass;
        s.apiInstance ??= Bridge.GetSingleton(s.apiClass, "GetInstance");
        // The marks only quiet the compiler. Either value may be null when the method returns
        // false, so callers must test the result before using them.
        plugin = s.apiInstance!;
        activity = s.currentActivity!;
        return s.apiInstance != null && s.currentActivity != null;
    }

    /// <summary>
    /// An activity is required even though it is not passed on: without one, GetAndroidVersion
    /// gives -1 although the plug-in may be there.
    /// </summary>
    private static T Ask<T>(T fallback, string method, params object?[] args) =>
        TryPlugin(out var plugin, out _) ? plugin.Call<T>(method, args) : fallback;

    private static void Tell(string method, params object?[] args)
    {
        if (TryPlugin(out var plugin, out _))
            plugin.Call(method, args);
    }

    private static T AskWithActivity<T>(T fallback, string method, params object?[] args)
    {
        if (!TryPlugin(out var plugin, out var activity))
            return fallback;
        // The activity goes first and the other arguments follow in order: checkSelfPermission
        // receives the activity and then the permission, while GetAndroidRemainMemory receives the
        // activity alone.
        return plugin.Call<T>(method, [activity, .. args]);
    }

    public static int GetAvailableMemory() => AskWithActivity(-1, "GetAndroidRemainMemory");

    public static int GetAvailableDiskSpace() => Ask(-1, "GetAndroidRemainDiskSpace");

    public static string GetNotificationGiftReward() => Ask("", "getNotificationGiftReward");

    public static void SetNotificationName(string userName) => Tell("setNotificationName", userName);

    public static bool AreNotificationsEnabled(string channel) => Ask(false, "areNotificationsEnabled", channel);

    public static void GoToNotificationSettings(string channel) => Tell("goToNotificationSettings", channel);

    public static bool IsAppInstalled(string packageName) => Ask(false, "IsAppInstalled", packageName);

    public static string GetAppVersion(string packageName) => Ask("", "getAppVersion", packageName);

    /// <summary>
    /// The suffix in 0L makes T long. A plain 0 would infer int and ask the plug-in for an int
    /// before widening it.
    /// </summary>
    public static long GetLongAppVersionCode(string packageName) => Ask(0L, "getLongAppVersionCode", packageName);

    /// <summary>
    /// The refreshed activity also replaces the kept one for later calls. If the bridge has none at
    /// that moment, this returns "" and the next call asks again.
    /// </summary>
    public static string GetClipBoardValue() =>
        TryPlugin(out var plugin, out _, refreshActivity: true) ? plugin.Call<string>("getClipBoard") : "";

    public static void SetClipBoardValue(string text) => Tell("setClipBoard", text);

    public static void RequestNotificationPermission()
    {
        if (TryPlugin(out var plugin, out var activity))
            plugin.Call("requestNotificationPermission", activity);
    }

    public static void RequesAndroidPermission(string permission)
    {
        // The quoted name selects the Java method at run time, so its spelling must match the
        // plug-in's and cannot be changed on this side alone.
        if (TryPlugin(out var plugin, out var activity))
            plugin.Call("requesPermission", activity, permission);
    }

    public static bool CheckSelfPermission(string permission) => AskWithActivity(false, "checkSelfPermission", permission);

    public static bool ShouldShowRequestPermissionRationale(string permission) =>
        AskWithActivity(false, "shouldShowRequestPermissionRationale", permission);

    public static void SetPatronusInit() => Tell("SetPatronusInit");

    public static int GetAndroidVersion() => Ask(-1, "getAndroidVersion");

    public static bool AreAlarmPermissionEnabled() => Ask(false, "areAlarmPermissionEnabled");

    public static void RequestAlarmPermission() => Tell("requestAlarmPermission");

    public static string GetProxyAddress() => Ask("", "getProxyAddress");

    public static bool IsUseVPN() => Ask(false, "isUseVPN");

    /// <summary>
    /// Pixels that the keyboard covers: the screen less the view's visible frame, plus the input line above it
    /// when asked for and the keyboard shows one.
    /// </summary>
    public static int GetKeyboardHeight(bool includeInput)
    {
        var view = Bridge.GetPlayerView();
        if (view == null)
            return 0;
        var inputHeight = 0;
        // The input line counts only when all four conditions hold; a null InputDecorHeight leaves
        // it at 0.
        if (view.HasSoftInputDialog && includeInput && !ScreenKeyboard.HideInput && view.InputDecorHeight is { } decor)
            inputHeight = decor;
        // With a screen of 2400, a visible frame of 1500 and an input line of 120 this gives 1020,
        // or 900 without the input line.
        return inputHeight + Screen.Height - view.VisibleFrameHeight;
    }

    public static bool CanOpenURL(string scheme_url) => false;

    public static void LuanchSFViewWithURL(string url, float x, float y, float width, float height)
    {
    }

    public static void DismissSFView()
    {
    }

    public static void CheckClipBoardMatch()
    {
    }
}
