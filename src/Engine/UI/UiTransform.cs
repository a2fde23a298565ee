using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// A rectangle placed inside its parent's rectangle. The anchors are fractions of the parent's rectangle;
/// when they coincide the rectangle has the size <see cref="SizeDelta"/>, when they spread it stretches with
/// the parent and <see cref="SizeDelta"/> is added to the stretched size. <see cref="AnchoredPosition"/>
/// places the pivot relative to the anchor point. Layout is computed on demand from the parent chain, so a
/// rectangle is right the moment it is read, and the layout phase only has to size the canvases.
/// </summary>
public class UiTransform : Transform
{
    // Serialized so that a copy of a template keeps its rectangle.
    [Serialized]
    private Vector2 anchorMin = new(0.5f, 0.5f);
    [Serialized]
    private Vector2 anchorMax = new(0.5f, 0.5f);
    [Serialized]
    private Vector2 pivot = new(0.5f, 0.5f);
    [Serialized]
    private Vector2 sizeDelta = new(100, 100);
    private Rect cachedRect;
    private Vector2 cachedAnchorPoint;
    private int cachedVersion = -1;
    private Vector2 notifiedSize;

    protected internal UiTransform()
    {
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetLayout(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetLayout(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => SetLayout(ref pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => SetLayout(ref sizeDelta, value);
    }

    /// <summary>The pivot's place relative to the anchor point; this is the x and y of the local position.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(LocalPosition.X, LocalPosition.Y);
        set => LocalPosition = new Vector3(value, LocalPosition.Z);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta = sizeDelta - delta;
            AnchoredPosition += delta * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta = sizeDelta + delta;
            AnchoredPosition += delta * pivot;
        }
    }

    /// <summary>The rectangle in this transform's own space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            Resolve();
            return cachedRect;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>Raised when the rectangle's size changes, after the handlers on its object have heard it.</summary>
    public event Action<UiTransform>? SizeChanged;

    /// <summary>Sets the size along one axis, whatever the anchors are.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRect().Size;
        SizeDelta = size - parentSize * (anchorMax - anchorMin);
    }

    /// <summary>Anchors at both corners of the parent with no offsets: the rectangle fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Fills <paramref name="corners"/> (four entries: lower-left, upper-left, upper-right, lower-right) in world space.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The axis-aligned bounds of the world corners; for a screen canvas these are screen pixels.</summary>
    public Rect WorldBounds()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        var maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        var minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        var maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.FromMinMax(minX, minY, maxX, maxY);
    }

    /// <summary>Whether a screen point lies inside the rectangle, tested in the rectangle's own space.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var local = InverseTransformPoint(new Vector3(screen, 0));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A screen point in this rectangle's own space; false when the transform cannot be inverted.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix4x4.Invert(LocalToWorld, out var inverse))
        {
            local = default;
            return false;
        }
        var p = Vector3.Transform(new Vector3(screen, 0), inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    protected override Vector3 LocalOrigin()
    {
        Resolve();
        return LocalPosition + new Vector3(cachedAnchorPoint, 0);
    }

    protected override void OnParentChanged()
    {
        cachedVersion = -1;
        NotifySizeChange();
    }

    private void SetLayout(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        cachedVersion = -1;
        // Children place themselves inside this rectangle, so they move with it.
        Changed();
        NotifySizeChange();
    }

    /// <summary>Tells this rectangle's handlers, then its children's, of a size that differs from the one they last heard.</summary>
    private void NotifySizeChange()
    {
        var size = Rect.Size;
        if (size == notifiedSize)
            return;
        notifiedSize = size;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IRectSizeChangedHandler handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    handler.OnRectSizeChanged();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        SizeChanged?.Invoke(this);
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is UiTransform child)
                child.NotifySizeChange();
        }
    }

    private Rect ParentRect() => Parent is UiTransform p ? p.Rect : default;

    private void Resolve()
    {
        if (cachedVersion == Version)
            return;
        var parent = ParentRect();
        var parentMin = new Vector2(parent.X, parent.Y);
        var parentSize = parent.Size;
        var size = parentSize * (anchorMax - anchorMin) + sizeDelta;
        cachedAnchorPoint = parentMin + parentSize * Vector2.Lerp(anchorMin, anchorMax, pivot);
        cachedRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        cachedVersion = Version;
    }

    internal override void TakeOver(Transform old)
    {
        base.TakeOver(old);
        cachedVersion = -1;
    }
}
