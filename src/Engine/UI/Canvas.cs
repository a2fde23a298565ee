using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// The root of a piece of UI drawn over the screen. A root canvas covers the whole screen; its rectangle is
/// the screen divided by the scale factor of its <see cref="CanvasScaler"/>, so its world space is screen
/// pixels. Canvases are drawn in <see cref="SortingOrder"/>; a nested canvas is drawn with its parent unless
/// it overrides the sorting, in which case it takes its own place in the order.
/// </summary>
public sealed class Canvas : Component
{
    private int sortingOrder;
    private bool overrideSorting;

    public int SortingOrder
    {
        get => IsRootCanvas || overrideSorting ? sortingOrder : RootCanvas.SortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>For a nested canvas: draw at its own <see cref="SortingOrder"/> instead of inside its parent.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set => overrideSorting = value;
    }

    /// <summary>
    /// A camera whose picture this root canvas is drawn into, after the camera's sprites and before its post
    /// effects, so the effects reach the UI too. Without one (or while it is disabled) the canvas is drawn over
    /// the screen after every camera.
    /// </summary>
    public Camera? RenderCamera { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1;

    public bool IsRootCanvas => FindParentCanvas() == null;

    /// <summary>A root canvas, or a nested one that draws on its own.</summary>
    internal bool DrawsOnItsOwn => IsRootCanvas || overrideSorting;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.FindParentCanvas() is { } p)
                c = p;
            return c;
        }
    }

    public UiTransform UiTransform => (UiTransform)Transform;

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is { IsActiveAndEnabled: true })
                return c;
        }
        return null;
    }

    protected override void OnCreate()
    {
        if (Transform is not Engine.UiTransform)
            SceneObject.AddComponent<UiTransform>();
    }

    protected override void OnEnable()
    {
        var system = DrawSystem.Of(Runtime.Current);
        system.Register(this);
        EventSystem.Of(Runtime.Current);
        FitScreen();
    }

    protected override void OnDisable() => DrawSystem.Of(Runtime.Current).Unregister(this);

    /// <summary>Sizes a root canvas to the screen; the layout phase calls it every frame, and enabling does too.</summary>
    internal void FitScreen()
    {
        if (!IsRootCanvas)
            return;
        var screen = Runtime.Current.Screen;
        var scaler = GetComponent<CanvasScaler>();
        var scale = scaler is { IsActiveAndEnabled: true } ? scaler.ScaleFor(screen.Width, screen.Height) : 1f;
        ScaleFactor = scale;
        var t = UiTransform;
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = Vector2.Zero;
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(screen.Width / scale, screen.Height / scale);
        t.LocalScale = new Vector3(scale, scale, 1);
        t.LocalRotation = Quaternion.Identity;
        t.LocalPosition = new Vector3(screen.Width / 2f, screen.Height / 2f, 0);
    }
}
