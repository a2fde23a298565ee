namespace QuartzHaven.Engine;

/// <summary>What a clip does at its end.</summary>
public enum ClipWrapMode
{
    /// <summary>On a clip state: take the clip's own mode.</summary>
    Default = 0,

    /// <summary>Plays to the end, shows the last frame and stops.</summary>
    Once = 1,
    Loop = 2,
    PingPong = 3,

    /// <summary>Plays to the end and keeps showing the last frame; it counts as playing until stopped.</summary>
    ClampForever = 4,
}

internal static class ClipTime
{
    /// <summary>The time within a clip of <paramref name="length"/> for a time that runs on past its end.</summary>
    public static float Wrap(float time, float length, ClipWrapMode mode)
    {
        if (length <= 0)
            return 0;
        switch (mode)
        {
            case ClipWrapMode.Loop:
                {
                    var r = time % length;
                    return r < 0 ? r + length : r;
                }
            case ClipWrapMode.PingPong:
                {
                    var p = time % (2 * length);
                    if (p < 0)
                        p += 2 * length;
                    return p <= length ? p : 2 * length - p;
                }
            default:
                return Math.Clamp(time, 0, length);
        }
    }
}
