using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// Scales a root canvas so that a layout made for <see cref="ReferenceResolution"/> fits any screen.
/// <see cref="MatchWidthOrHeight"/> 0 keeps the reference width, 1 the reference height; values between
/// blend the two on a logarithmic scale, so that doubling one side and halving the other cancel out.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 referenceResolution = new(1280, 720);
    private float match;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (value.X <= 0 || value.Y <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), $"a reference resolution of {value.X}x{value.Y} has no area");
            referenceResolution = value;
            Refit();
        }
    }

    public float MatchWidthOrHeight
    {
        get => match;
        set
        {
            match = Math.Clamp(value, 0, 1);
            Refit();
        }
    }

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        var logWidth = MathF.Log2(screenWidth / referenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2, logWidth + (logHeight - logWidth) * match);
    }

    protected override void OnEnable() => Refit();

    protected override void OnDisable() => Refit();

    private void Refit()
    {
        if (SceneObject != null && GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
            canvas.FitScreen();
    }
}
