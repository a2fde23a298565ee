using System.Numerics;
using Aether = nkast.Aether.Physics2D;

namespace QuartzHaven.Engine;

/// <summary>
/// A shape of the 2D physics world, on the object's rigid body or, without one, on a static body of its own.
/// A trigger reports overlaps without pushing anything. Sizes are in the units of the object's root space.
/// </summary>
public abstract class Collider2D : Component
{
    private bool isTrigger;

    internal Aether.Dynamics.Fixture? Fixture { get; set; }

    /// <summary>The static body a collider without a rigid body owns.</summary>
    internal Aether.Dynamics.Body? OwnBody { get; set; }

    internal int SyncedVersion { get; set; } = -1;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            if (Fixture != null)
                Fixture.IsSensor = value;
        }
    }

    private Vector2 offset;
    private float density = 1;
    private float friction = 0.4f;
    private float restitution;

    /// <summary>The shape's centre relative to the object.</summary>
    public Vector2 Offset
    {
        get => offset;
        set => Reshape(ref offset, value);
    }

    public float Density
    {
        get => density;
        set => Reshape(ref density, value);
    }

    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            if (Fixture != null)
                Fixture.Friction = value;
        }
    }

    /// <summary>Bounciness: 0 stops dead, 1 keeps all speed.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            restitution = value;
            if (Fixture != null)
                Fixture.Restitution = value;
        }
    }

    /// <summary>Sets a value the shape is built from and rebuilds it when it is in the world.</summary>
    protected void Reshape<T>(ref T field, T value)
    {
        field = value;
        if (Fixture != null)
            Refresh();
    }

    /// <summary>The shape in body space, scaled by <paramref name="scale"/> (the object's scale in root space).</summary>
    internal abstract Aether.Collision.Shapes.Shape CreateShape(Vector2 scale);

    /// <summary>Rebuilds the shape after a change of size or offset.</summary>
    public void Refresh()
    {
        if (!IsActiveAndEnabled)
            return;
        Physics2D.World.Detach(this);
        Physics2D.World.Attach(this);
    }

    protected override void OnEnable() => Physics2D.World.Attach(this);

    protected override void OnDisable() => Physics2D.World.Detach(this);
}

public sealed class CircleCollider2D : Collider2D
{
    private float radius = 50;

    public float Radius
    {
        get => radius;
        set => Reshape(ref radius, value);
    }

    internal override Aether.Collision.Shapes.Shape CreateShape(Vector2 scale) =>
        new Aether.Collision.Shapes.CircleShape(Physics2D.ToAether(Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y))), Density)
        {
            Position = Physics2D.ToAether(Offset * scale),
        };
}

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = new(100, 100);

    public Vector2 Size
    {
        get => size;
        set => Reshape(ref size, value);
    }

    internal override Aether.Collision.Shapes.Shape CreateShape(Vector2 scale)
    {
        var half = Physics2D.ToAether(Vector2.Abs(Size * scale) / 2);
        var box = Aether.Common.PolygonTools.CreateRectangle(half.X, half.Y, Physics2D.ToAether(Offset * scale), 0);
        return new Aether.Collision.Shapes.PolygonShape(box, Density);
    }
}

/// <summary>A convex polygon of 3 to 8 points, counter-clockwise or not (the physics orders them).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = [new(-50, -50), new(50, -50), new(0, 50)];

    public Vector2[] Points
    {
        get => points;
        set => Reshape(ref points, value);
    }

    internal override Aether.Collision.Shapes.Shape CreateShape(Vector2 scale)
    {
        if (Points is not { Length: >= 3 and <= 8 })
            throw new InvalidOperationException($"the polygon collider on \"{Name}\" needs 3 to 8 points, not {Points?.Length ?? 0}");
        var vertices = new Aether.Common.Vertices(Points.Length);
        foreach (var p in Points)
            vertices.Add(Physics2D.ToAether((p + Offset) * scale));
        return new Aether.Collision.Shapes.PolygonShape(vertices, Density);
    }
}
