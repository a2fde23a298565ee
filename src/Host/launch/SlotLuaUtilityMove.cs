using QuartzHaven.Engine;

namespace SlotGameEngine;

/// <summary>The same nudges as <see cref="SlotLuaUtility"/>, under the second name the scripts use.</summary>
public static class SlotLuaUtilityMove
{
    /// <summary>Moves along x by <paramref name="x"/>.</summary>
    public static void TransformLocalPositionX(Transform trans, float x)
    {
        var p = trans.LocalPosition;
        p.X += x;
        trans.LocalPosition = p;
    }

    /// <summary>Moves along y by <paramref name="y"/>.</summary>
    public static void TransformLocalPositionY(Transform trans, float y)
    {
        var p = trans.LocalPosition;
        p.Y += y;
        trans.LocalPosition = p;
    }

    /// <summary>Places at (<paramref name="x"/>, <paramref name="y"/>), keeping z.</summary>
    public static void TransformLocalPositionXY(Transform trans, float x, float y)
    {
        var p = trans.LocalPosition;
        p.X = x;
        p.Y = y;
        trans.LocalPosition = p;
    }
}
