/*
 * Drives the device vibrator through the Android service. The public overloads ask UsesEffects
 * which form the API level allows, then call the vibrator directly or wrap the request in an
 * effect first. The level, activity and vibrator are looked up on first use and kept in one shared
 * State.
 */
using System.Globalization;
using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace Vorn;

/// <summary>
/// The Android vibrator. Up to API level 25 the plain vibrate calls; from 26 on, vibration effects. The API
/// level is read once per process from the operating-system text, where it follows the first hyphen.
/// </summary>
public static class AndroidVibration
{
    private sealed class State
    {
        /// <summary>
        /// -1 means not read yet. A failed parse leaves it so, and the next call tries again.
        /// </summary>
        public int ApiLevel = -1;
        public object? Activity;
        public IVibrator? Vibrator;
        public VibrationEffect? LastEffect;
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    public static bool Android() => true;

    public static int AndroidSDKVersion()
    {
        var s = state.Value;
        if (s.ApiLevel == -1)
        {
            var os = SystemInfo.OperatingSystem;
            var hyphen = os.IndexOf('-');
            if (hyphen < 0 || hyphen + 1 >= os.Length)
                throw new FormatException($"operating system \"{os}\" carries no API level after a hyphen");
            // Takes at most three characters, enough for a three-digit level. From "API-33 (x)" it
            // takes "33 ", and the allowed trailing space still gives 33.
            var digits = os.Substring(hyphen + 1, Math.Min(3, os.Length - hyphen - 1));
            s.ApiLevel = int.Parse(digits, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture);
        }
        return s.ApiLevel;
    }

    private static IVibrator Vibrator
    {
        get
        {
            var s = state.Value;
            // Each lookup is stored only on success, so a missing activity or vibrator throws now
            // and is looked up again next time.
            s.Activity ??= ServiceRegistry.Android.CurrentActivity ?? throw new InvalidOperationException("no Android activity");
            return s.Vibrator ??= ServiceRegistry.Android.GetVibrator(s.Activity) ?? throw new InvalidOperationException("the device has no vibrator");
        }
    }

    /// <summary>
    /// Level 25 gives false and 26 gives true.
    /// </summary>
    private static bool UsesEffects => AndroidSDKVersion() > 25;

    /// <summary>
    /// Uses the plain call at every API level, with no amplitude to pass on.
    /// </summary>
    public static void AndroidVibrate(long milliseconds) => Vibrator.Vibrate(milliseconds);

    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        if (!UsesEffects)
        {
            // The plain call takes no amplitude, so the requested strength is dropped here.
            Vibrator.Vibrate(milliseconds);
            return;
        }
        Vibrate(ServiceRegistry.Android.CreateOneShot(milliseconds, amplitude));
    }

    public static void AndroidVibrate(long[] pattern, int repeat)
    {
        if (UsesEffects)
            Vibrate(ServiceRegistry.Android.CreateWaveform(pattern, null, repeat));
        else
            Vibrator.Vibrate(pattern, repeat);
    }

    /// <summary>
    /// Below level 26 the amplitudes are ignored and only the pattern's timing is played.
    /// </summary>
    public static void AndroidVibrate(long[] pattern, int[] amplitudes, int repeat)
    {
        if (UsesEffects)
            Vibrate(ServiceRegistry.Android.CreateWaveform(pattern, amplitudes, repeat));
        else
            Vibrator.Vibrate(pattern, repeat);
    }

    public static void AndroidCancelVibrations() => Vibrator.Cancel();

    private static void Vibrate(VibrationEffect effect)
    {
        state.Value.LastEffect = effect;
        Vibrator.Vibrate(effect);
    }
}
