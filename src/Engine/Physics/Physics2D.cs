using System.Numerics;
using Aether = nkast.Aether.Physics2D;

namespace QuartzHaven.Engine;

/// <summary>
/// Settings and unit conversion of the 2D physics world. The solver works best with bodies of about a metre,
/// so <see cref="UnitsPerMeter"/> scene units (UI units for a canvas) make one of its metres.
/// </summary>
public static class Physics2D
{
    public const float UnitsPerMeter = 100;

    internal static PhysicsWorld2D World => PhysicsWorld2D.Of(Runtime.Current);

    /// <summary>In scene units per second squared; the default is the earth's at 100 units a metre.</summary>
    public static Vector2 Gravity
    {
        get => FromAether(World.Gravity);
        set => World.Gravity = ToAether(value);
    }

    internal static Aether.Common.Vector2 ToAether(Vector2 v) => new(v.X / UnitsPerMeter, v.Y / UnitsPerMeter);

    internal static float ToAether(float length) => length / UnitsPerMeter;

    internal static Vector2 FromAether(Aether.Common.Vector2 v) => new(v.X * UnitsPerMeter, v.Y * UnitsPerMeter);

    internal static Aether.Dynamics.BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => Aether.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => Aether.Dynamics.BodyType.Static,
        _ => Aether.Dynamics.BodyType.Dynamic,
    };
}
