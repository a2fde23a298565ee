using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// An orthographic view of the scene's world sprites. <see cref="OrthographicSize"/> is half the view's height
/// in world units, centred on the camera's position. Cameras draw in <see cref="Depth"/> order, before the
/// screen canvases; a camera with a <see cref="TargetTexture"/> draws into it instead of the screen, so that
/// another pass (a post effect, an image showing it) can draw that texture.
/// </summary>
public sealed class Camera : Component
{
    private float orthographicSize = 5;

    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "an orthographic size must be positive");
    }

    public float Depth { get; set; }

    /// <summary>The colour the view is cleared to before drawing.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The first enabled camera that draws to the screen.</summary>
    public static Camera? Main => DrawSystem.Of(Runtime.Current).MainCamera;

    public float Aspect => (float)PixelWidth / PixelHeight;

    public int PixelWidth => TargetTexture?.Width ?? Runtime.Current.Screen.Width;

    public int PixelHeight => TargetTexture?.Height ?? Runtime.Current.Screen.Height;

    /// <summary>Target pixels per world unit.</summary>
    public float PixelsPerUnit => PixelHeight / (2 * orthographicSize);

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        var k = PixelsPerUnit;
        return new Vector2((world.X - p.X) * k + PixelWidth / 2f, (world.Y - p.Y) * k + PixelHeight / 2f);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var p = Transform.Position;
        var k = PixelsPerUnit;
        return new Vector3((screen.X - PixelWidth / 2f) / k + p.X, (screen.Y - PixelHeight / 2f) / k + p.Y, 0);
    }

    /// <summary>
    /// Draws this camera once more into its target, at the end of the frame's list; the renderer draws it with
    /// the frame, so its pixels can be read from the next frame on. Call it after the draw phase.
    /// </summary>
    public void Render() => DrawSystem.Of(Runtime.Current).RenderNow(this);

    protected override void OnEnable() => DrawSystem.Of(Runtime.Current).Register(this);

    protected override void OnDisable() => DrawSystem.Of(Runtime.Current).Unregister(this);
}
