namespace QuartzHaven.Engine;

/// <summary>What a curve answers before its first key or after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>The first or last value holds.</summary>
    Clamp = 0,
    Loop = 1,
    PingPong = 2,
}

/// <summary>One key of a curve: a value at a time, with the slopes on its left and right.</summary>
public struct Keyframe(float time, float value, float inTangent = 0, float outTangent = 0)
{
    public float Time = time;
    public float Value = value;
    public float InTangent = inTangent;
    public float OutTangent = outTangent;
}

/// <summary>
/// A value over time through keys, with cubic Hermite segments between them. Evaluating allocates nothing.
/// In content a curve is <c>{"keys": [[time, value, in, out], ...], "PreWrap": "Clamp", "PostWrap": "Loop"}</c>.
/// </summary>
public sealed class Curve : IContentLoaded
{
    private static readonly Comparison<Keyframe> byTime = static (a, b) => a.Time.CompareTo(b.Time);

    [Serialized]
    private List<Keyframe> keys = new();

    public CurveWrapMode PreWrap = CurveWrapMode.Clamp;
    public CurveWrapMode PostWrap = CurveWrapMode.Clamp;

    public Curve()
    {
    }

    public Curve(params Keyframe[] keys)
    {
        this.keys.AddRange(keys);
        this.keys.Sort(byTime);
    }

    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public IReadOnlyList<Keyframe> Keys => keys;

    public int Length => keys.Count;

    public Keyframe this[int index] => keys[index];

    void IContentLoaded.OnContentLoaded()
    {
        // Content may leave the list out (null) or list keys out of order.
        keys ??= new();
        keys.Sort(byTime);
    }

    public float Evaluate(float time)
    {
        var n = keys.Count;
        if (n == 0)
            return 0;
        if (n == 1)
            return keys[0].Value;
        var first = keys[0].Time;
        var last = keys[n - 1].Time;
        var span = last - first;
        if (span > 0)
        {
            if (time < first)
                time = Wrap(time, first, span, PreWrap);
            else if (time > last)
                time = Wrap(time, first, span, PostWrap);
        }
        if (time <= first)
            return keys[0].Value;
        if (time >= last)
            return keys[n - 1].Value;
        var lo = 0;
        var hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }
        return Segment(keys[lo], keys[hi], time);
    }

    private static float Wrap(float time, float first, float span, CurveWrapMode mode)
    {
        switch (mode)
        {
            case CurveWrapMode.Loop:
                var r = (time - first) % span;
                return first + (r < 0 ? r + span : r);
            case CurveWrapMode.PingPong:
                var p = (time - first) % (2 * span);
                if (p < 0)
                    p += 2 * span;
                return first + (p <= span ? p : 2 * span - p);
            default:
                return time;
        }
    }

    private static float Segment(Keyframe a, Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (dt <= 0 || float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * a.OutTangent * dt + h01 * b.Value + h11 * b.InTangent * dt;
    }
}
