namespace QuartzHaven.Engine;

/// <summary>
/// A component told when the rectangle of its object changes size: after a rotation of the screen, a new
/// canvas scale, or a parent that stretched it. It hears it at once, from inside the change.
/// </summary>
public interface IRectSizeChangedHandler
{
    void OnRectSizeChanged();
}
