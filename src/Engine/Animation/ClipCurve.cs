namespace QuartzHaven.Engine;

/// <summary>
/// One animated channel of a clip: the object at <see cref="Path"/> below the animated root (empty for the
/// root), a component type on it (empty or "SceneObject" for the object itself), and a member with an
/// optional channel ("AnchoredPosition.y", "Color.a", "Enabled", "active").
/// </summary>
public sealed class ClipCurve
{
    public string Path = "";
    public string Type = "";
    public string Property = "";
    public Curve Curve = new();

    [NotSerialized]
    internal Type? ResolvedType;

    /// <summary>The member part of <see cref="Property"/> and its channel suffix.</summary>
    internal (string Member, string Channel) SplitProperty()
    {
        var dot = Property.IndexOf('.');
        return dot < 0 ? (Property, "") : (Property[..dot], Property[(dot + 1)..]);
    }
}
