using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>Sampling of sorted key lists; before the first key its value holds, after the last key the last.</summary>
internal static class Keys
{
    public static float Sort<T>(List<T> keys) where T : class
    {
        if (keys.Count == 0)
            return 0;
        keys.Sort(static (a, b) => TimeOf(a).CompareTo(TimeOf(b)));
        return TimeOf(keys[^1]);
    }

    private static float TimeOf<T>(T key) => key switch
    {
        FloatKey k => k.time,
        VectorKey k => k.time,
        ColorKey k => k.time,
        AttachmentKey k => k.time,
        _ => 0,
    };

    public static float Sample(List<FloatKey> keys, float time)
    {
        var (a, b, f) = Segment(keys, time, static k => k.time, static k => k.curve == KeyCurve.Stepped);
        return a.value + (b.value - a.value) * f;
    }

    public static Vector2 Sample(List<VectorKey> keys, float time)
    {
        var (a, b, f) = Segment(keys, time, static k => k.time, static k => k.curve == KeyCurve.Stepped);
        return Vector2.Lerp(a.value, b.value, f);
    }

    public static Color Sample(List<ColorKey> keys, float time)
    {
        var (a, b, f) = Segment(keys, time, static k => k.time, static k => k.curve == KeyCurve.Stepped);
        return Color.Lerp(a.value, b.value, f);
    }

    public static string Attachment(List<AttachmentKey> keys, float time)
    {
        var i = Before(keys, time, static k => k.time);
        return keys[Math.Max(i, 0)].name;
    }

    /// <summary>The last key at or before <paramref name="time"/>, -1 when the first key is later.</summary>
    private static int Before<T>(List<T> keys, float time, Func<T, float> timeOf)
    {
        // Few keys per track: a linear walk is quicker than a search and allocates nothing.
        var found = -1;
        for (var i = 0; i < keys.Count && timeOf(keys[i]) <= time; i++)
            found = i;
        return found;
    }

    /// <summary>
    /// The keys either side of <paramref name="time"/> and how far it lies between them. Before the first key,
    /// after the last and on a stepped key both sides are the same key, so the value holds.
    /// </summary>
    private static (T From, T To, float Fraction) Segment<T>(List<T> keys, float time, Func<T, float> timeOf, Func<T, bool> stepped)
    {
        var i = Before(keys, time, timeOf);
        if (i < 0)
            return (keys[0], keys[0], 0);
        var a = keys[i];
        if (i == keys.Count - 1 || stepped(a))
            return (a, a, 0);
        var b = keys[i + 1];
        return (a, b, Fraction(timeOf(a), timeOf(b), time));
    }

    private static float Fraction(float from, float to, float time) => to > from ? Math.Clamp((time - from) / (to - from), 0, 1) : 1;
}
