using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Raises an uncaught error in its first frame and then every 61 frames, to try the crash path.</summary>
public sealed class CrashlyticsTester : Component
{
    private int updatesUntilException;

    protected override void OnStart() => updatesUntilException = 0;

    protected override void OnUpdate()
    {
        updatesUntilException--;
        if (updatesUntilException < 0)
        {
            updatesUntilException = 60;
            throw new InvalidOperationException("test exception please ignore");
        }
    }
}
