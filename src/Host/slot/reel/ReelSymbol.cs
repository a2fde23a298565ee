using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>One image on a reel strip, and where it sits in symbol pitches (row −1 is below the window).</summary>
public sealed class ReelSymbol
{
    private static readonly Vector3 origin = Vector3.Zero;

    public ReelSymbol(Transform transform, int index)
    {
        this.transform = transform;
        this.index = index;
        name = "symbol_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        transform.SceneObject.Name = name;
        image = transform.SceneObject.GetComponent<Image>();
        txt = transform.SceneObject.GetComponentInChildren<Text>(true);
    }

    public Transform transform;
    public Image? image;
    public int index;
    public string name;
    public Text? txt;

    public float PosIndex { get; private set; }

    /// <summary>Moves to a place; <paramref name="onWrap"/> hears a jump of more than one row (off one end, on at the other).</summary>
    public void SetPosIndex(float value, Action? onWrap)
    {
        var jumped = MathF.Abs(value - PosIndex) > 1;
        PosIndex = value;
        if (jumped)
            onWrap?.Invoke();
    }

    public void SetSprite(Sprite? sprite, int index, int id)
    {
        if (image != null)
            image.Sprite = sprite;
    }

    public void MoveDown(float delta, float bottom, Action? onPassed)
    {
        PosIndex -= delta;
        if (PosIndex < bottom)
            onPassed?.Invoke();
    }

    public void MoveUp(float delta, float top, Action? onPassed)
    {
        PosIndex += delta;
        if (PosIndex > top)
            onPassed?.Invoke();
    }

    public void SetPosY(float y) => transform.LocalPosition = origin with { Y = y };

    public float SnapToInt()
    {
        PosIndex = CommonReel.Round(PosIndex);
        return PosIndex;
    }
}
