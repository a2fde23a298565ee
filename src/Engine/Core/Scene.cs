namespace QuartzHaven.Engine;

public enum SceneLoadMode
{
    Single = 0,
    Additive = 1,
}

/// <summary>A loaded scene: a name and its root objects, in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => roots.Count;

    public SceneObject[] GetRootObjects() => roots.ToArray();

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!roots.Remove(o))
            return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    public override string ToString() => Name;
}

/// <summary>Fills a scene that is being loaded; the content system registers one.</summary>
public interface ISceneSource
{
    /// <summary>Creates the scene's objects in <paramref name="target"/>; false when no scene has that name.</summary>
    bool TryPopulate(string sceneName, Scene target);
}
