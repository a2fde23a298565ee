/*
 * Tracks an engine's scenes as an ordered list, with one marked active, plus a persistent scene
 * kept outside that list. A new SceneObject registers through AddRoot and lands in the active
 * scene, which is why Load activates the scene before asking the sources to fill it. Lookups walk
 * AllRoots: listed scenes in creation order, then the persistent one. ScheduleDestroy queues a
 * target, and Runtime calls DestroyDue near the end of a frame to carry the destruction out.
 */
namespace QuartzHaven.Engine;

/// <summary>
/// The loaded scenes of one engine, the persistent scene whose objects survive scene loads,
/// and the objects waiting for deferred destruction.
/// </summary>
public sealed class SceneGraph
{
    private readonly List<Scene> scenes = new();
    /// <summary>
    /// At is the game time when the target falls due; negative infinity means the next pass, and
    /// NaN marks an entry already handled.
    /// </summary>
    private readonly List<(EngineObject Target, double At)> doomed = new();
    private readonly List<ISceneSource> sources = new();
    private int nextHandle = 1;

    internal SceneGraph()
    {
        Persistent = new Scene("KeepAcrossSceneLoads", 0);
        Active = CreateScene("Main");
    }

    public Scene Active { get; private set; }

    /// <summary>Holds the roots marked to survive scene loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> Loaded => scenes;

    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public void AddSource(ISceneSource source) => sources.Add(source);

    /// <summary>
    /// Lists the scene without activating it. Names are not checked for duplicates; GetByName
    /// returns the earliest match still listed.
    /// </summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, nextHandle++);
        scenes.Add(scene);
        return scene;
    }

    public Scene? GetByName(string name) => scenes.Find(s => s.Name == name);

    public void SetActive(Scene scene) => Active = scene;

    /// <summary>
    /// Loads a scene by name from the registered sources. Single mode first destroys every scene but the
    /// persistent one. Returns null, with an error logged, when no source knows the name.
    /// </summary>
    public Scene? Load(string name, SceneLoadMode mode)
    {
        var scene = CreateScene(name);
        var previous = Active;
        Active = scene;
        if (mode == SceneLoadMode.Single)
        {
            // The new scene is already active, so unloading the last old one does not leave an empty one behind.
            foreach (var old in scenes.ToArray())
            {
                if (old != scene)
                    Unload(old);
            }
        }
        var found = false;
        foreach (var source in sources)
        {
            if (source.TryPopulate(name, scene))
            {
                found = true;
                break;
            }
        }
        if (!found)
        {
            scenes.Remove(scene);
            // A single load has unloaded the older scenes, and an additive one can lose the
            // previous scene while a source runs, so a fresh "Main" keeps Active on a listed
            // scene.
            Active = mode == SceneLoadMode.Single || !scenes.Contains(previous) ? CreateScene("Main") : previous;
            Log.Error($"Scene '{name}' couldn't be loaded: no loaded bundle or built-in content holds it");
            return null;
        }
        if (mode == SceneLoadMode.Additive)
            Active = previous;
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    public void Unload(Scene scene)
    {
        if (scene == Persistent || !scenes.Remove(scene))
            return;
        // Copied because DestroyNow takes the root out of scene.roots. The scene has left the list
        // by now, so a nested Unload of it returns at once.
        foreach (var root in scene.roots.ToArray())
            root.DestroyNow();
        scene.IsLoaded = false;
        if (Active == scene)
            Active = scenes.Count > 0 ? scenes[^1] : CreateScene("Main");
        SceneUnloaded?.Invoke(scene);
    }

    internal void AddRoot(SceneObject o)
    {
        // RemoveRoot leaves the scene field set, so an object that becomes a root again returns to
        // its former scene; one without a scene joins the active one.
        var scene = o.scene ?? Active;
        o.scene = scene;
        if (!scene.roots.Contains(o))
            scene.roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => o.scene?.roots.Remove(o);

    internal void MakePersistent(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        if (root != o)
        {
            Log.Warning($"only root objects survive scene loads; \"{o.Name}\" has a parent");
            return;
        }
        RemoveRoot(o);
        o.scene = Persistent;
        Persistent.roots.Add(o);
    }

    public SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var trimmed = path.TrimStart('/');
        // A name without a slash is searched for through whole hierarchies, while "A/B/C" gives
        // slash 1, so a root must be named "A" and its transform is asked for "B/C".
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in AllRoots())
        {
            if (!root.ActiveSelf)
                continue;
            if (slash < 0 && path[0] != '/')
            {
                var hit = FindByName(root, rootName);
                if (hit != null)
                    return hit;
            }
            else if (root.Name == rootName)
            {
                var t = root.Transform.Find(trimmed[(slash + 1)..]);
                if (t != null && t.SceneObject.ActiveInHierarchy)
                    return t.SceneObject;
            }
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveSelf)
            return null;
        if (o.Name == name)
            return o;
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            var hit = FindByName(o.Transform.GetChild(i).SceneObject, name);
            if (hit != null)
                return hit;
        }
        return null;
    }

    /// <summary>
    /// Roots are read by index, so they may be added during the walk, but creating or unloading a
    /// scene while the foreach over scenes runs makes its next step throw.
    /// </summary>
    public IEnumerable<SceneObject> AllRoots()
    {
        foreach (var scene in scenes)
        {
            for (var i = 0; i < scene.roots.Count; i++)
                yield return scene.roots[i];
        }
        for (var i = 0; i < Persistent.roots.Count; i++)
            yield return Persistent.roots[i];
    }

    public T? FindAnyOfType<T>(bool includeInactive) where T : class
    {
        foreach (var root in AllRoots())
        {
            var hit = root.GetComponentInChildren<T>(includeInactive);
            if (hit != null)
                return hit;
        }
        return null;
    }

    public Component? FindAnyOfType(Type type, bool includeInactive)
    {
        var list = new List<Component>();
        foreach (var root in AllRoots())
        {
            list.Clear();
            root.GetComponentsInChildren(list, includeInactive);
            var hit = list.Find(type.IsInstanceOfType);
            if (hit != null)
                return hit;
        }
        return null;
    }

    public T[] FindAllOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var root in AllRoots())
            root.GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        // With GameTime 10 and a delay of 0.5 the target falls due at 10.5. Game time follows
        // TimeScale, so a scale of 0 holds such entries back, but not those without a delay.
        var at = delay > 0 ? Runtime.Current.Time.GameTime + delay : double.NegativeInfinity;
        doomed.Add((target, at));
    }

    /// <summary>The last stage of a frame: objects whose destruction is due are destroyed.</summary>
    internal void DestroyDue(double gameTime)
    {
        if (doomed.Count == 0)
            return;
        // Count is read again on each turn, so a target queued without delay by another's
        // destruction goes in this same pass.
        for (var i = 0; i < doomed.Count; i++)
        {
            var (target, at) = doomed[i];
            if (at > gameTime)
                continue;
            doomed[i] = (target, double.NaN);
            target.DestroyNow();
        }
        // Also drops entries that are not yet due but whose target was destroyed some other way.
        doomed.RemoveAll(static d => double.IsNaN(d.At) || d.Target.IsDestroyed);
    }
}
