using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// Place, rotation and scale of a scene object relative to its parent, and the list of its children.
/// World values are derived on demand and cached until this transform or an ancestor changes.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;

    protected internal Transform()
    {
    }

    public Transform? Parent { get; private set; }

    /// <summary>Grows whenever this transform or one above it moves; caches compare it.</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
                t = t.Parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value)
                return;
            localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (localRotation == value)
                return;
            localRotation = value;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value)
                return;
            localScale = value;
            Changed();
        }
    }

    /// <summary>Rotation in degrees about x, y and z; for flat scenes only z matters.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                localToWorld = Compose(LocalOrigin(), Parent);
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    // Most objects neither turn nor scale: their matrix is the parent's moved to the origin, which spares
    // the three full products of the general case on every object that moves in a frame.
    private Matrix4x4 Compose(Vector3 origin, Transform? parent)
    {
        if (localRotation.IsIdentity && localScale == Vector3.One)
        {
            if (parent == null)
                return Matrix4x4.CreateTranslation(origin);
            var p = parent.LocalToWorld;
            p.Translation = Vector3.Transform(origin, p);
            return p;
        }
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        local.X *= localScale.X;
        local.Y *= localScale.Y;
        local.Z *= localScale.Z;
        local.Translation = origin;
        return parent == null ? local : local * parent.LocalToWorld;
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal) - (LocalOrigin() - localPosition);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the object stays where it is on screen.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
            return;
        if (parent != null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant \"{parent.Name}\"");
        var world = LocalToWorld;
        var wasActive = SceneObject.ActiveInHierarchy;
        var scenes = Runtime.Current.Scenes;
        if (Parent != null)
            Parent.children.Remove(this);
        else
            scenes.RemoveRoot(SceneObject);
        Parent = parent;
        if (parent != null)
            parent.children.Add(this);
        else
            scenes.AddRoot(SceneObject);
        if (keepWorld)
            KeepWorld(world);
        Changed();
        OnParentChanged();
        var isActive = SceneObject.ActiveInHierarchy;
        if (wasActive != isActive)
            SceneObject.HierarchyActiveChanged(isActive);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = Parent; t != null; t = t.Parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children;
        if (list == null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent!.OnChildrenReordered();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A child by name, or a descendant by a path of names; inactive ones are found too.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        // The path is cut in place, so a lookup made every frame leaves no garbage.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            if (part.Length == 0)
                continue;
            Transform? next = null;
            foreach (var child in t.children)
            {
                if (part.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            t = next;
        }
        return t;
    }

    /// <summary>The point in parent space where this transform's origin sits; a UI rectangle adds its anchors.</summary>
    protected virtual Vector3 LocalOrigin() => localPosition;

    protected virtual void OnParentChanged() { }

    protected virtual void OnChildrenReordered() { }

    /// <summary>Marks this transform and everything below it as moved.</summary>
    protected void Changed()
    {
        Version++;
        worldDirty = true;
        for (var i = 0; i < children.Count; i++)
            children[i].Changed();
    }

    private void KeepWorld(Matrix4x4 world)
    {
        var parentWorld = Parent?.LocalToWorld ?? Matrix4x4.Identity;
        if (!Matrix4x4.Invert(parentWorld, out var inverse))
            return;
        var local = world * inverse;
        if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
        {
            localScale = scale;
            localRotation = rotation;
            localPosition = translation - (LocalOrigin() - localPosition);
        }
    }

    internal virtual void TakeOver(Transform old)
    {
        localPosition = old.localPosition;
        localRotation = old.localRotation;
        localScale = old.localScale;
        Parent = old.Parent;
        if (Parent != null)
            Parent.children[Parent.children.IndexOf(old)] = this;
        foreach (var child in old.children)
        {
            children.Add(child);
            child.Parent = this;
        }
        old.children.Clear();
        Changed();
    }

    internal void DetachForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }
}
