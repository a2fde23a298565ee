/*
 * Builds the object tree: parent and child links live in the transforms, while the object holds
 * its component list and its own active flag. Construction needs a running engine, because the
 * object registers with that engine's SceneGraph. AddComponent, SetActive and DestroyNow enable or
 * disable components according to whether the object and its ancestors are active. Component
 * lookups read the list in order and skip destroyed entries; the static searches pass to the
 * SceneGraph.
 */
namespace QuartzHaven.Engine;

/// <summary>
/// An object in a scene: a name, a transform, children through the transform, and components.
/// A new object is a root of the active scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>Grows whenever a component is added, removed or destroyed; per-object caches compare it.</summary>
    internal int ComponentsVersion;

    /// <summary>A cache that a system keeps on the object (the UI keeps its parts here), checked against <see cref="ComponentsVersion"/>.</summary>
    internal object? SystemCache;
    internal Scene? scene;

    public SceneObject()
        : this("SceneObject")
    {
    }

    public SceneObject(string name)
        : base(name ?? "SceneObject")
    {
        // The transform is put in place without AddComponent, at index 0, before AddRoot makes the
        // object findable.
        Transform = new Transform { SceneObject = this };
        components.Add(Transform);
        Transform.created = true;
        Runtime.Current.Scenes.AddRoot(this);
    }

    public SceneObject(string name, params Type[] componentTypes)
        : this(name)
    {
        // The object is already an active root here, so the enable hooks of one type run before
        // the next type is added and cannot find it yet.
        foreach (var type in componentTypes)
            AddComponent(type);
    }

    public Transform Transform { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>
    /// The root's field decides; a child's own field is not read and may name another scene, since
    /// MakePersistent updates the root alone.
    /// </summary>
    public Scene Scene => Transform.Root.SceneObject.scene ?? Runtime.Current.Scenes.Active;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        // Under an inactive parent both readings are false, so the flag is stored and no hooks
        // run; it takes effect when the parent becomes active.
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
            HierarchyActiveChanged(isActive);
    }

    /// <summary>
    /// Works from the parent down, own components first. The loops read the counts afresh, so
    /// components that hooks append are reached too.
    /// </summary>
    internal void HierarchyActiveChanged(bool active)
    {
        if (active)
        {
            for (var i = 0; i < components.Count; i++)
                components[i].TryEnable();
        }
        else
        {
            for (var i = 0; i < components.Count; i++)
                components[i].TryDisable();
            Runtime.Current.Routines.StopAllOn(this);
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.activeSelf)
                child.HierarchyActiveChanged(active);
        }
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component; its creation and enable hooks run before this returns on an active object.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed)
            throw new InvalidOperationException($"cannot add {type.Name} to the destroyed object \"{Name}\"");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type that can be added", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            return ReplaceTransform(type);
        // nonPublic lets a type keep its parameterless constructor private; a type without one
        // throws here. That constructor runs before SceneObject is set, so it cannot use the
        // owning object.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        component.SceneObject = this;
        components.Add(component);
        // Raised before TryEnable, so a cache rebuilt inside the hooks already counts this
        // component. On an inactive object TryEnable waits for HierarchyActiveChanged.
        ComponentsVersion++;
        if (ActiveInHierarchy)
            component.TryEnable();
        return component;
    }

    /// <summary>Swaps the transform for a derived kind (a UI rectangle), keeping place, parent and children.</summary>
    private Component ReplaceTransform(Type type)
    {
        if (Transform.GetType() == type || type.IsInstanceOfType(Transform))
            return Transform;
        var replacement = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        replacement.SceneObject = this;
        replacement.created = true;
        // TakeOver needs the old transform while Transform still refers to it, and reusing its
        // list index keeps its place in lookups. Marking the old one destroyed shows holders of
        // that reference that it is stale.
        replacement.TakeOver(Transform);
        components[components.IndexOf(Transform)] = replacement;
        ComponentsVersion++;
        Transform.IsDestroyed = true;
        Transform = replacement;
        return replacement;
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        ComponentsVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface. Destroyed components can still be listed, so they are skipped; of
        // several matches the first in list order wins.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
                return components[i];
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree in one
    /// list; a caller reusing a list clears it first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
                results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Depth-first from the object itself. An inactive object ends the search of its branch unless
    /// includeInactive is set, but a component's own enabled state is not tested.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Starts with the object itself and ignores active state, unlike the search through children.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Marks a root object to survive scene loads, as the persistent objects of the host do.</summary>
    public void KeepAcrossSceneLoads() => Runtime.Current.Scenes.MakePersistent(this);

    /// <summary>
    /// Finds an active object by name, or by a path of names from a root ("UIRoot/Layers/LaunchLayer").
    /// </summary>
    public static SceneObject? Find(string path) => Runtime.Current.Scenes.Find(path);

    /// <summary>The first live component of the type among active objects of every loaded scene.</summary>
    public static T? FindAnyOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.Scenes.FindAnyOfType<T>(includeInactive);

    public static Component? FindAnyOfType(Type type, bool includeInactive = false) =>
        Runtime.Current.Scenes.FindAnyOfType(type, includeInactive);

    public static T[] FindAllOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.Scenes.FindAllOfType<T>(includeInactive);

    internal bool IsDestroyPendingInHierarchy => DestroyPendingInHierarchy();

    /// <summary>
    /// An object counts as pending when a parent further up is, since DestroyNow on that parent
    /// takes the subtree along.
    /// </summary>
    private protected override bool DestroyPendingInHierarchy()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.IsDestroyPending || t.IsDestroyPending)
                return true;
        }
        return false;
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        // Disabling first lets the hooks run while children and components are still in place.
        if (ActiveInHierarchy)
            HierarchyActiveChanged(false);
        // Ends because each child's DestroyNow detaches its transform, which lowers ChildCount.
        while (Transform.ChildCount > 0)
            Transform.GetChild(Transform.ChildCount - 1).SceneObject.DestroyNow();
        // Backwards, so removals do not shift the entries still to come and the transform at index
        // 0 goes last.
        for (var i = components.Count - 1; i >= 0; i--)
            components[i].DestroyFromObject();
        IsDestroyed = true;
        Transform.DetachForDestroy();
        Runtime.Current.Scenes.RemoveRoot(this);
    }
}
