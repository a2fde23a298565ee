using QuartzHaven.Engine;

namespace SlotGameEngine;

/// <summary>Transform nudges for the scripts, one call in place of reading, changing and writing a vector.</summary>
public static class SlotLuaUtility
{
    public static void TransformLocalPositionX(Transform trans, float x) => SlotLuaUtilityMove.TransformLocalPositionX(trans, x);

    public static void TransformLocalPositionY(Transform trans, float y) => SlotLuaUtilityMove.TransformLocalPositionY(trans, y);

    public static void TransformLocalPositionXY(Transform trans, float x, float y) => SlotLuaUtilityMove.TransformLocalPositionXY(trans, x, y);
}
