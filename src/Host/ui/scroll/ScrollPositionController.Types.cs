namespace GlideScrollView;

public partial class ScrollPositionController
{
    public enum ScrollDirection
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    /// <summary>Settling on the nearest item once a released list is slower than the threshold.</summary>
    public record struct Snap(bool Enable, float VelocityThreshold, float Duration);

    /// <summary>A running timed scroll, or with <see cref="Elastic"/> the spring back from past an end.</summary>
    public sealed class AutoScrollState
    {
        public bool Enable;
        public bool Elastic;
        public float Duration;
        public float StartTime;
        public float EndScrollPosition;

        public void Reset()
        {
            Enable = false;
            Elastic = false;
            Duration = 0;
            StartTime = 0;
            EndScrollPosition = 0;
        }
    }
}
