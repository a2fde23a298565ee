using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// The motion of scrolled content, shared by every scroll view: where a drag puts the content, the rubber
/// resistance past the ends, the elastic return, inertia and clamping. It works in one space, the viewport's
/// own: <see cref="ViewBounds"/> is the visible window and <see cref="ContentBounds"/> the content at its
/// current position. It moves nothing itself; the view asks it for positions and applies them.
/// </summary>
public sealed class ScrollMotion
{
    private float elasticity = 0.1f;
    private float decelerationRate = 0.135f;

    public ScrollView.MovementType MovementType { get; set; } = ScrollView.MovementType.Elastic;

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>Smoothing time, in seconds, of the elastic return; kept above zero so the spring never divides by it.</summary>
    public float Elasticity
    {
        get => elasticity;
        set => elasticity = MathF.Max(0, value);
    }

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of free movement.</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = Math.Clamp(value, 0, 1);
    }

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool Dragging { get; private set; }

    public Rect ViewBounds { get; set; }

    public Rect ContentBounds { get; set; }

    /// <summary>Content position at the start of the drag.</summary>
    public Vector2 DragStartContent { get; private set; }

    /// <summary>Pointer position (viewport space) at the start of the drag.</summary>
    public Vector2 DragStartPointer { get; private set; }

    public void BeginDrag(Vector2 pointer, Vector2 contentPosition)
    {
        DragStartPointer = pointer;
        DragStartContent = contentPosition;
        Dragging = true;
    }

    public void EndDrag() => Dragging = false;

    public void Stop() => Velocity = Vector2.Zero;

    /// <summary>
    /// Where the content goes for a pointer at <paramref name="pointer"/> while dragging: it follows the pointer,
    /// and past an end an elastic view gives way less the further it is pulled, a clamped one not at all.
    /// </summary>
    public Vector2 DragPosition(Vector2 pointer, Vector2 contentPosition)
    {
        var position = DragStartContent + (pointer - DragStartPointer);
        if (!Horizontal)
            position.X = contentPosition.X;
        if (!Vertical)
            position.Y = contentPosition.Y;
        var offset = Offset(position - contentPosition);
        position += offset;
        if (MovementType == ScrollView.MovementType.Elastic)
        {
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, ViewBounds.Width);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, ViewBounds.Height);
        }
        return position;
    }

    /// <summary>
    /// One frame of free movement from <paramref name="position"/>: an elastic view springs back toward its
    /// ends, otherwise inertia carries the content on and slows it; a clamped view stops at its ends. A frame
    /// time of 0 leaves position and velocity as they are.
    /// </summary>
    public Vector2 Coast(Vector2 position, float dt)
    {
        if (Dragging || dt <= 0)
            return position;
        var start = position;
        var offset = Offset(Vector2.Zero);
        if (offset == Vector2.Zero && Velocity == Vector2.Zero)
            return position;
        var v = Velocity;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? offset.X : offset.Y;
            var p = axis == 0 ? position.X : position.Y;
            var speed = axis == 0 ? v.X : v.Y;
            if (MovementType == ScrollView.MovementType.Elastic && o != 0)
            {
                p = SmoothDamp(p, p + o, ref speed, elasticity, dt);
                if (MathF.Abs(speed) < 1)
                    speed = 0;
            }
            else if (Inertia)
            {
                speed = Decelerate(speed, decelerationRate, dt);
                p += speed * dt;
            }
            else
            {
                speed = 0;
            }
            if (axis == 0)
                (position.X, v.X) = (p, speed);
            else
                (position.Y, v.Y) = (p, speed);
        }
        Velocity = v;
        if (MovementType == ScrollView.MovementType.Clamped)
            position += Offset(position - start);
        return position;
    }

    /// <summary>While dragging, the velocity follows the content's movement of this frame, smoothed over about a tenth of a second.</summary>
    public void TrackDragVelocity(Vector2 moved, float dt, float factor = 1, float changeRate = 10)
    {
        if (!Dragging || !Inertia || dt <= 0)
            return;
        var measured = moved / dt * factor;
        Velocity = Vector2.Lerp(Velocity, measured, Math.Clamp(dt * changeRate, 0, 1));
    }

    /// <summary>
    /// The movement that would bring content shifted by <paramref name="delta"/> back inside the view, per
    /// axis; zero for unrestricted movement and for an axis that does not scroll.
    /// </summary>
    public Vector2 Offset(Vector2 delta)
    {
        if (MovementType == ScrollView.MovementType.Unrestricted)
            return Vector2.Zero;
        var c = ContentBounds;
        var v = ViewBounds;
        var offset = Vector2.Zero;
        if (Horizontal)
            offset.X = AxisOffset(c.X + delta.X, c.XMax + delta.X, v.X, v.XMax);
        if (Vertical)
            offset.Y = AxisOffset(c.Y + delta.Y, c.YMax + delta.Y, v.Y, v.YMax);
        return offset;
    }

    private static float AxisOffset(float min, float max, float viewMin, float viewMax)
    {
        if (min > viewMin)
            return viewMin - min;
        if (max < viewMax)
            return viewMax - max;
        return 0;
    }

    /// <summary>How far content pulled <paramref name="overStretching"/> past an end actually moves: less and less, never more than <paramref name="viewSize"/>.</summary>
    public static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0)
            return 0;
        var d = (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize;
        return overStretching < 0 ? -d : d;
    }

    /// <summary>Velocity after <paramref name="dt"/> seconds of slowing by <paramref name="rate"/> per second; below one unit per second it stops.</summary>
    public static float Decelerate(float velocity, float rate, float dt)
    {
        velocity *= MathF.Pow(rate, dt);
        return MathF.Abs(velocity) < 1 ? 0 : velocity;
    }

    /// <summary>
    /// One step of a critically damped spring from <paramref name="current"/> toward <paramref name="target"/>
    /// that reaches it in about <paramref name="smoothTime"/> seconds, carrying <paramref name="velocity"/>.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (dt <= 0)
            return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never overshoot the target.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
