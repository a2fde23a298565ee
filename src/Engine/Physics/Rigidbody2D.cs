using System.Numerics;
using Aether = nkast.Aether.Physics2D;

namespace QuartzHaven.Engine;

public enum RigidbodyType2D
{
    Dynamic = 0,
    Kinematic = 1,
    Static = 2,
}

/// <summary>
/// A body of the 2D physics world. Its place is the object's place in the space of its root (for UI, canvas
/// units), velocities are in those units per second and angular velocity in degrees per second. The colliders
/// on the same object are its shapes. Dynamic bodies write their place back to the transform after each step.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D bodyType;
    private Vector2 velocity;
    private float angularVelocity;
    private float gravityScale = 1;
    private bool simulated = true;
    private bool fixedRotation;

    internal Aether.Dynamics.Body? Body { get; set; }

    internal int SyncedVersion { get; set; } = -1;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            bodyType = value;
            if (Body != null)
                Body.BodyType = Physics2D.ToAether(value);
        }
    }

    public Vector2 Velocity
    {
        get => Body != null ? Physics2D.FromAether(Body.LinearVelocity) : velocity;
        set
        {
            velocity = value;
            if (Body != null)
                Body.LinearVelocity = Physics2D.ToAether(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity * Angles.Rad2Deg : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Body != null)
                Body.AngularVelocity = value * Angles.Deg2Rad;
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            Physics2D.World.ApplyGravityScale(this);
        }
    }

    /// <summary>A body that is not simulated neither moves nor touches anything.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            simulated = value;
            if (Body != null)
                Body.Enabled = value && IsActiveAndEnabled;
        }
    }

    public bool FixedRotation
    {
        get => fixedRotation;
        set
        {
            fixedRotation = value;
            if (Body != null)
                Body.FixedRotation = value;
        }
    }

    /// <summary>Continuous collision against fast-moving small bodies (a falling ball among thin pegs).</summary>
    public bool IsBullet { get; set; }

    public Vector2 Position => Body != null ? Physics2D.FromAether(Body.Position) : Physics2D.World.PlaceOf(Transform).Position;

    protected override void OnEnable() => Physics2D.World.Attach(this);

    protected override void OnDisable() => Physics2D.World.Detach(this);
}
