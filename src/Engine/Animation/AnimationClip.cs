namespace QuartzHaven.Engine;

/// <summary>
/// Curves over time for members of the objects below an animated root, and calls at given times. In content
/// a clip is a configuration asset (an ".asset.json" file), so bundles and templates carry it:
/// <code>
/// {"$type": "AnimationClip", "wrapMode": "Loop", "length": 1,
///  "curves": [{"path": "Title", "type": "UiTransform", "property": "AnchoredPosition.y", "curve": {"keys": [[0, 0, 0, 0], [1, 80, 0, 0]]}}],
///  "events": [{"time": 0.5, "function": "ExecuteEvent", "argument": "shake"}]}
/// </code>
/// </summary>
public sealed class AnimationClip : ConfigAsset, IContentLoaded
{
    private static readonly Comparison<ClipEvent> byTime = static (a, b) => a.Time.CompareTo(b.Time);

    [Serialized]
    private float length;

    [Serialized]
    private List<ClipCurve> curves = new();

    [Serialized]
    private List<ClipEvent> events = new();

    private float keyedLength;

    public float FrameRate = 60;

    public ClipWrapMode WrapMode = ClipWrapMode.Once;

    public AnimationClip()
    {
    }

    public AnimationClip(string name) => Name = name;

    /// <summary>The set length, or else the time of the last key or event.</summary>
    public float Length
    {
        get => length > 0 ? length : keyedLength;
        set
        {
            length = Math.Max(0, value);
            Changed();
        }
    }

    public IReadOnlyList<ClipCurve> Curves => curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => events;

    /// <summary>Grows with every change of curves or length; players bind again when it moves.</summary>
    internal int Version { get; private set; }

    /// <summary>Sets the curve of a member, replacing one of the same target; a null curve removes it.</summary>
    public void SetCurve(string path, Type type, string property, Curve? curve)
    {
        ArgumentNullException.ThrowIfNull(type);
        path ??= "";
        var typeName = type.FullName ?? type.Name;
        for (var i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            if (c.Path == path && c.Property == property && (c.ResolvedType == type || c.Type == typeName))
            {
                if (curve == null)
                    curves.RemoveAt(i);
                else
                    c.Curve = curve;
                Changed();
                return;
            }
        }
        if (curve != null)
            curves.Add(new ClipCurve { Path = path, Type = typeName, Property = property, Curve = curve, ResolvedType = type });
        Changed();
    }

    public void AddEvent(ClipEvent clipEvent)
    {
        ArgumentNullException.ThrowIfNull(clipEvent);
        events.Add(clipEvent);
        events.Sort(byTime);
        Changed();
    }

    void IContentLoaded.OnContentLoaded()
    {
        curves ??= new();
        events ??= new();
        curves.RemoveAll(static c => c == null);
        events.RemoveAll(static e => e == null);
        foreach (var c in curves)
        {
            c.Path ??= "";
            c.Type ??= "";
            c.Property ??= "";
            c.Curve ??= new();
        }
        events.Sort(byTime);
        Changed();
    }

    private void Changed()
    {
        var last = 0f;
        foreach (var c in curves)
        {
            if (c.Curve.Length > 0)
                last = Math.Max(last, c.Curve[c.Curve.Length - 1].Time);
        }
        foreach (var e in events)
            last = Math.Max(last, e.Time);
        keyedLength = last;
        Version++;
    }
}
