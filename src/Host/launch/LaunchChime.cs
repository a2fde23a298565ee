using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The short chime that greets the loading screen, made in code so the launch never waits on content for it:
/// three bell notes rising a major triad, each a sine with a soft octave partial and a quick decay.
/// </summary>
public static class LaunchChime
{
    public const string ItemName = "app_loading";

    private const int Frequency = 44100;
    private const float Seconds = 1.4f;
    private static readonly (float Start, float Pitch)[] Notes = [(0f, 1318.5f), (0.11f, 1661.2f), (0.22f, 1975.5f)];

    /// <summary>Registers the chime under its item name unless the game's audio configuration already brought one.</summary>
    public static void Register()
    {
        var audio = AudioManager.Instance;
        if (!audio.HasItem(ItemName))
            audio.Register(ItemName, Synthesise(), AudioManager.SoundCategory, 0.6f);
    }

    public static AudioClip Synthesise()
    {
        var samples = new float[(int)(Frequency * Seconds)];
        foreach (var (start, pitch) in Notes)
        {
            var first = (int)(start * Frequency);
            for (var i = first; i < samples.Length; i++)
            {
                var t = (i - first) / (float)Frequency;
                // A few milliseconds of attack keep the note from clicking in.
                var envelope = MathF.Min(1, t / 0.004f) * MathF.Exp(-t * 4.5f);
                var tone = MathF.Sin(MathF.Tau * pitch * t) + 0.3f * MathF.Sin(MathF.Tau * pitch * 2 * t) * MathF.Exp(-t * 6f);
                samples[i] += 0.28f * envelope * tone;
            }
        }
        // Fade the tail to silence so the clip ends without a step.
        var fade = Frequency / 10;
        for (var i = 0; i < fade; i++)
            samples[samples.Length - 1 - i] *= i / (float)fade;
        return new AudioClip(ItemName, 1, Frequency, samples);
    }
}
