using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>A debug switch that release builds leave empty; scenes may still carry it.</summary>
public sealed class SimulateSwitchToBackground : Component
{
}
