using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The standard scroll view, tuned for a phone: the release velocity is scaled and smoothed by tunable
/// factors, a short flick throws the content further, touching moving content stops it a few frames later,
/// reversing a drag cancels the momentum and the elastic overstretch is limited. It runs on the same motion
/// core as the standard view and only changes the drag handlers and the frame step.
/// </summary>
public sealed class VornScrollRect : ScrollView
{
    public float m_MaxOffset = 1000;
    public float m_VelocityFactor = 1;
    public float m_VelocityChangeFactor = 10;
    public float m_VelocityDampFactor = 1;
    public float m_fastSwipeThreshold = 30;
    public int m_fastSwipeMaxOnDragCount = 3;
    public int m_stopDelayInFrame = 6;
    public float m_fastSwipeFactor = 50;
    public UiTransform? m_ScrollView;

    public bool stopMovement = true;
    public int _stopDelayInFrame;
    public int onDragCount;
    public Vector2 lastDragDelta;
    public bool reverse;
    public bool fastSwipe;

    private Vector2 prevPosition;

    public float maxOffset { get => m_MaxOffset; set => m_MaxOffset = value; }

    public float velocityFactor { get => m_VelocityFactor; set => m_VelocityFactor = value; }

    public float velocityChangeFactor { get => m_VelocityChangeFactor; set => m_VelocityChangeFactor = value; }

    public float velocityDampFactor { get => m_VelocityDampFactor; set => m_VelocityDampFactor = value; }

    public float fastSwipeThreshold { get => m_fastSwipeThreshold; set => m_fastSwipeThreshold = value; }

    public int fastSwipeMaxOnDragCount { get => m_fastSwipeMaxOnDragCount; set => m_fastSwipeMaxOnDragCount = value; }

    public int stopDelayInFrame { get => m_stopDelayInFrame; set => m_stopDelayInFrame = value; }

    public float fastSwipeFactor { get => m_fastSwipeFactor; set => m_fastSwipeFactor = value; }

    public UiTransform? scrollView { get => m_ScrollView; set => m_ScrollView = value; }

    /// <summary>Fits the fitted rectangle's width to the screen, at the scale a canvas matching halfway between width and height would use.</summary>
    protected override void OnStart()
    {
        if (m_ScrollView == null)
            return;
        var screen = Runtime.Current.Screen;
        var a = MathF.Log2(screen.Width / 1280f);
        var b = MathF.Log2(screen.Height / 720f);
        var k = MathF.Pow(2, a + (b - a) * 0.5f);
        var width = screen.Width / k - m_ScrollView.AnchoredPosition.X;
        m_ScrollView.SetSize(new Vector2(width, m_ScrollView.Size.Y));
    }

    /// <summary>A press arms the stop of moving content; the drag begins on the first movement.</summary>
    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        eventData.UseDragThreshold = false;
        stopMovement = true;
        _stopDelayInFrame = m_stopDelayInFrame;
    }

    public override void OnDrag(PointerEventData eventData)
    {
        lastDragDelta = eventData.Delta;
        if (eventData.Button != PointerButton.Left || !Dragging || !IsActiveAndEnabled || content == null)
            return;
        if (!ViewRect.ScreenToLocal(eventData.Position, out var local))
            return;
        UpdateBounds();
        var pointerDelta = local - Motion.DragStartPointer;
        var position = Motion.DragStartContent + pointerDelta;
        onDragCount++;
        if (movementType == MovementType.Elastic)
        {
            var offset = Motion.Offset(position - content.AnchoredPosition);
            var limit = MathF.Abs(m_MaxOffset);
            if (offset.X != 0)
            {
                position += offset;
                position.X -= ScrollMotion.RubberDelta(Math.Clamp(offset.X, -limit, limit), ViewBounds.Width);
            }
            if (offset.Y != 0)
            {
                // Brought back to the edge first, as the horizontal axis is, so a vertical pull is resisted too.
                if (offset.X == 0)
                    position.Y += offset.Y;
                position.Y -= ScrollMotion.RubberDelta(offset.Y, ViewBounds.Height);
            }
        }
        var v = velocity.X;
        if (v != 0 && v < 0 != lastDragDelta.X < 0)
        {
            reverse = true;
            SetContentPosition(position);
        }
        else if (pointerDelta.LengthSquared() >= 1e-10f)
        {
            SetContentPosition(position);
        }
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        if (MathF.Abs(lastDragDelta.X) > m_fastSwipeThreshold && onDragCount <= m_fastSwipeMaxOnDragCount)
            fastSwipe = true;
        onDragCount = 0;
        base.OnEndDrag(eventData);
    }

    protected override void Step(float dt)
    {
        if (content == null)
            return;
        UpdateBounds();
        var current = content.AnchoredPosition;
        var offset = Motion.Offset(Vector2.Zero);
        var v = velocity;
        if (!Dragging && (offset != Vector2.Zero || v != Vector2.Zero))
        {
            var position = current;
            Release(ref position.X, ref v.X, offset.X, dt);
            // A column has the same return and glide: left alone, a pull past its end stayed there and its
            // release speed was kept for ever.
            Release(ref position.Y, ref v.Y, offset.Y, dt);
            velocity = v;
            if (movementType == MovementType.Clamped)
                position += Motion.Offset(position - current);
            SetContentPosition(position);
            UpdateBounds();
        }
        if (Dragging && inertia)
        {
            if (reverse && stopMovement)
            {
                reverse = false;
                stopMovement = false;
                StopMovement();
            }
            else
            {
                FollowMovement(dt);
            }
        }
        if (!Dragging && inertia && fastSwipe)
        {
            fastSwipe = false;
            stopMovement = false;
            SetContentPosition(content.AnchoredPosition + lastDragDelta * m_fastSwipeFactor);
            UpdateBounds();
            FollowMovement(dt);
        }
        if (stopMovement)
        {
            _stopDelayInFrame--;
            if (_stopDelayInFrame == 0)
            {
                stopMovement = false;
                StopMovement();
            }
        }
        ReportChanges();
        prevPosition = content.AnchoredPosition;
    }

    /// <summary>One axis after the release: the elastic return from past an end, else the glide that slows.</summary>
    private void Release(ref float position, ref float speed, float offset, float dt)
    {
        if (movementType == MovementType.Elastic && offset != 0)
        {
            position = ScrollMotion.SmoothDamp(position, position + offset, ref speed, elasticity, dt);
            if (MathF.Abs(speed) < 1)
                speed = 0;
        }
        else if (inertia)
        {
            speed = ScrollMotion.Decelerate(speed, decelerationRate, dt * m_VelocityDampFactor);
            position += speed * dt;
        }
        else
        {
            speed = 0;
        }
    }

    /// <summary>The velocity follows the content's movement since the last frame, scaled and smoothed; a frame of no time measures nothing.</summary>
    private void FollowMovement(float dt)
    {
        if (dt <= 0 || content == null)
            return;
        var measured = (content.AnchoredPosition - prevPosition) / dt * m_VelocityFactor;
        velocity = Vector2.Lerp(velocity, measured, Math.Clamp(dt * m_VelocityChangeFactor, 0, 1));
    }
}
