/*
 * Gives callers the haptics calls with empty bodies, so shared code can call them without a
 * platform check; IsSupported tells them that nothing will play.
 */
namespace Vorn;

/// <summary>The iOS haptics engine's entry point; this build has none, so every call returns at once.</summary>
public static class IOSVibration
{
    public static bool IsSupported => false;

    /// <summary>
    /// The empty accessors discard the handler, so a subscriber is never called and must not wait
    /// for a stop event.
    /// </summary>
    public static event Action<int>? OnHapticStopped
    {
        add { }
        remove { }
    }

    public static event Action<int>? OnPatternStopped
    {
        add { }
        remove { }
    }

    public static void PlayContinuous(float intensity, float sharpness, float durationInSeconds)
    {
    }

    public static void PlayContinuous()
    {
    }

    public static void PlayTransient(float intensity, float sharpness)
    {
    }

    public static void PlayTransient()
    {
    }

    public static void PlayPattern(string json)
    {
    }

    public static void Stop()
    {
    }

    public static void StopPlayer()
    {
    }

    public static void UpdateContinuousValues(float intensity, float sharpness)
    {
    }

    /// <summary>
    /// Null means no version, so callers must allow for it.
    /// </summary>
    public static string? iOSSDKVersion() => null;
}
