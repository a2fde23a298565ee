/*
 * Answers Android platform calls from desktop state. GetSingleton maps a class name and a static
 * method name to a helper object, on which callers then invoke methods by name. CurrentActivity
 * hands out an opaque token that the activity-taking methods accept but never inspect. Both give
 * null unless the application's platform is Android; the other members make no such check.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The desktop standing in for an Android phone: an activity exists with the Android platform, the utility
/// plug-in and the quit helper answer from this machine, the Android id is the stable device id, and the
/// phone has no telephony and no on-screen keyboard.
/// </summary>
public sealed class DesktopAndroidBridge : IAndroidBridge
{
    public const string UtilityPluginClass = "com.vorn.utility.VornUtility";

    private sealed class Activity
    {
        public override string ToString() => "desktop activity";
    }

    private readonly Activity activity = new();
    private readonly IVibrator vibrator = new DesktopVibrator();

    private static bool OnAndroid => Application.Platform == DevicePlatform.Android;

    public object? CurrentActivity => OnAndroid ? activity : null;

    /// <summary>
    /// Both names must match exactly, otherwise the answer is null. Each successful call makes a
    /// new helper, which loses nothing because neither helper class has instance fields.
    /// </summary>
    public IJavaObject? GetSingleton(string className, string staticMethod)
    {
        if (!OnAndroid)
            return null;
        if (className == UtilityPluginClass && staticMethod == "GetInstance")
            return new DesktopUtilityPlugin();
        if (className == BuildSettings.Current.ServiceKey("quit_helper_class") && staticMethod == "Instance")
            return new DesktopQuitHelper();
        return null;
    }

    /// <summary>
    /// Nothing is run: the method name goes to the journal, and the arguments are dropped.
    /// </summary>
    public void CallActivity(object activity, string method, object?[] args) =>
        ServiceJournal.Write("android", "activity_call", ("method", method));

    /// <summary>
    /// A name other than "android_id" throws instead of returning an empty string.
    /// </summary>
    public string GetSecureSetting(object activity, string name) =>
        name == "android_id" ? DeviceIdentity.Id : throw new ArgumentException($"no secure setting \"{name}\" on this device", nameof(name));

    public string GetTelephonyDeviceId(object activity) =>
        throw new InvalidOperationException("this device has no telephony service");

    public PlayerView? GetPlayerView() => new(Runtime.Current.Screen.Height, false, null);

    public IVibrator? GetVibrator(object activity) => vibrator;

    public VibrationEffect CreateOneShot(long milliseconds, int amplitude) => VibrationEffect.OneShot(milliseconds, amplitude);

    public VibrationEffect CreateWaveform(long[] timings, int[]? amplitudes, int repeat) => new(timings, amplitudes, repeat);

    /// <summary>
    /// Knows one method, AN_Exit, which returns no value; the generic Call therefore throws for any
    /// name, AN_Exit included.
    /// </summary>
    private sealed class DesktopQuitHelper : IJavaObject
    {
        public T Call<T>(string method, params object?[] args) => throw Missing(method);

        public void Call(string method, params object?[] args)
        {
            if (method != "AN_Exit")
                throw Missing(method);
            Application.Quit(0);
        }

        private static MissingMethodException Missing(string method) => new("AN_QuitHelper has no method " + method);
    }
}
