using QuartzHaven.Engine;

namespace QuartzHaven.Desktop;

internal static class FrameRate
{
    public const int Default = 60;

    /// <summary>Frames per second to hold to: none when uncapped, else the engine's target, 60 when it set none.</summary>
    public static int Target(DesktopOptions options) =>
        options.Uncapped ? 0 : Application.TargetFrameRate > 0 ? Application.TargetFrameRate : Default;
}
