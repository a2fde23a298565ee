using QuartzHaven.Services;

namespace QuartzHaven.Host.Tests;

internal static class PlatformFixture
{
    /// <summary>
    /// Steps frames until <paramref name="done"/>, advancing game time by the real time that passed, so the
    /// sender's watchdogs see the network as fast as it really is (a busy machine would otherwise trip them).
    /// </summary>
    public static void StepUntil(this HostEngine host, Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var last = 0.0;
        while (!done() && watch.Elapsed.TotalSeconds < 20)
        {
            Thread.Sleep(2);
            var now = watch.Elapsed.TotalSeconds;
            host.Runtime.Step(now - last);
            last = now;
        }
        Assert.True(done(), "timed out waiting");
    }

    public static string Journal(this HostEngine host)
    {
        var path = ServiceJournal.PathOf(host.Runtime);
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    /// <summary>The errors that reach the scripts' handler, one per frame as the pump hands them out.</summary>
    public static List<string> CaptureErrors(this HostEngine host)
    {
        var errors = new List<string>();
        LoggerHelper.Instance.RegisterCustomerLoggerError(errors.Add);
        return errors;
    }
}

/// <summary>An Android side whose utility plug-in and vibrator are scripted by the test.</summary>
internal sealed class ScriptedAndroid : IAndroidBridge
{
    public IJavaObject? Plugin { get; set; }
    public object? Activity = new();
    public readonly List<string> Vibrations = new();

    public object? CurrentActivity => Activity;

    public IJavaObject? GetSingleton(string className, string staticMethod) => Plugin;

    public void CallActivity(object activity, string method, object?[] args)
    {
    }

    public string GetSecureSetting(object activity, string name) => "scripted-id";

    public string GetTelephonyDeviceId(object activity) => throw new InvalidOperationException("no telephony");

    public PlayerView? GetPlayerView() => new(600, true, 80);

    public IVibrator? GetVibrator(object activity) => new Recorder(Vibrations);

    public VibrationEffect CreateOneShot(long milliseconds, int amplitude) => VibrationEffect.OneShot(milliseconds, amplitude);

    public VibrationEffect CreateWaveform(long[] timings, int[]? amplitudes, int repeat) => new(timings, amplitudes, repeat);

    private sealed class Recorder(List<string> log) : IVibrator
    {
        public void Vibrate(long milliseconds) => log.Add("vibrate " + milliseconds);

        public void Vibrate(long[] pattern, int repeat) => log.Add("pattern " + string.Join(",", pattern) + " " + repeat);

        public void Vibrate(VibrationEffect effect) =>
            log.Add("effect " + string.Join(",", effect.Timings) + " amp " + string.Join(",", effect.Amplitudes ?? []));

        public void Cancel() => log.Add("cancel");
    }
}

/// <summary>A plug-in whose every call throws, as one with a missing method would.</summary>
internal sealed class ThrowingPlugin : IJavaObject
{
    public T Call<T>(string method, params object?[] args) => throw new MissingMethodException("plug-in has no " + method);

    public void Call(string method, params object?[] args) => throw new MissingMethodException("plug-in has no " + method);
}

/// <summary>
/// The store, ad and download tests run one class at a time: each keeps worker threads and loopback servers
/// busy, and side by side they starve the timing of the tests that run in parallel with them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class CommerceTests
{
    public const string Name = "commerce";
}
