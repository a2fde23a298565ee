namespace QuartzHaven.Services;

/// <summary>An object on the Android side, called by method name; a missing method or a failure inside it throws.</summary>
public interface IJavaObject
{
    T Call<T>(string method, params object?[] args);

    void Call(string method, params object?[] args);
}

/// <summary>The engine's player view as the keyboard measurement needs it.</summary>
public sealed record PlayerView(int VisibleFrameHeight, bool HasSoftInputDialog, int? InputDecorHeight);

/// <summary>A vibration effect built by the Android effect class: a one-shot or a waveform.</summary>
public sealed record VibrationEffect(long[] Timings, int[]? Amplitudes, int Repeat)
{
    public static VibrationEffect OneShot(long milliseconds, int amplitude) => new([milliseconds], [amplitude], -1);
}

/// <summary>The device's vibrator service, with both the old calls and the effect call.</summary>
public interface IVibrator
{
    void Vibrate(long milliseconds);

    void Vibrate(long[] pattern, int repeat);

    void Vibrate(VibrationEffect effect);

    void Cancel();
}

/// <summary>
/// The engine's bridge to Android classes, cut to what the host asks of it. Off Android, or where the device
/// has no such thing, the answers are null or empty.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>The current activity of the engine's player; null off Android.</summary>
    object? CurrentActivity { get; }

    /// <summary>The singleton of an Android class from its static method; null when the class is not there.</summary>
    IJavaObject? GetSingleton(string className, string staticMethod);

    /// <summary>Calls a method of the activity.</summary>
    void CallActivity(object activity, string method, object?[] args);

    /// <summary>A value of the secure system settings, read through the activity's content resolver.</summary>
    string GetSecureSetting(object activity, string name);

    /// <summary>The telephony service's device id; throws where the device has none to give.</summary>
    string GetTelephonyDeviceId(object activity);

    /// <summary>The player's view; null when there is none.</summary>
    PlayerView? GetPlayerView();

    IVibrator? GetVibrator(object activity);

    /// <summary>Builds an effect through the Android effect class.</summary>
    VibrationEffect CreateOneShot(long milliseconds, int amplitude);

    VibrationEffect CreateWaveform(long[] timings, int[]? amplitudes, int repeat);
}

/// <summary>The native iOS bridge: device UDID and alternate app icons.</summary>
public interface IIosBridge
{
    string GetDevUDID();

    bool SupportsAlternateIcons();

    string AlternateIconName();

    void SetAlternateIconName(string iconName);
}
