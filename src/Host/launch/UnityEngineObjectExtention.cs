using QuartzHaven.Engine;

namespace QuartzHaven;

public static class UnityEngineObjectExtention
{
    /// <summary>True for nothing and for a destroyed engine object, which a script still holds as a value.</summary>
    public static bool IsNull(this EngineObject? o) => o == null || o.IsDestroyed;
}
