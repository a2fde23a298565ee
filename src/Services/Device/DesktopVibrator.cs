using System.Text.Json.Nodes;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>The desktop's vibrator: each vibration goes to the journal and to the engine's haptics.</summary>
public sealed class DesktopVibrator : IVibrator
{
    public void Vibrate(long milliseconds)
    {
        ServiceJournal.Write("vibration", "vibrate", ("milliseconds", milliseconds));
        Haptics.Vibrate(milliseconds);
    }

    public void Vibrate(long[] pattern, int repeat)
    {
        ServiceJournal.Write("vibration", "pattern", ("timings", Array(pattern)), ("repeat", repeat));
        Haptics.Vibrate(pattern.Sum());
    }

    public void Vibrate(VibrationEffect effect)
    {
        ServiceJournal.Write("vibration", "effect", ("timings", Array(effect.Timings)),
            ("amplitudes", effect.Amplitudes == null ? null : Array(effect.Amplitudes.Select(a => (long)a))), ("repeat", effect.Repeat));
        Haptics.Vibrate(effect.Timings.Sum());
    }

    public void Cancel() => ServiceJournal.Write("vibration", "cancel");

    private static JsonArray Array(IEnumerable<long> values) => new(values.Select(v => (JsonNode?)v).ToArray());
}
