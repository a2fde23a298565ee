using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>A debug overlay slot that release builds leave empty; scenes may still carry it.</summary>
public sealed class HUDFPS : Component
{
}
