using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// A camera effect whose enable and disable steps the scripts may also run by name, as the effect's own
/// <c>OnEnable</c> and <c>OnDisable</c>. The engine's hooks are sealed here and run the very same steps, so a
/// script's call does what switching the component does, without changing whether it is enabled.
/// </summary>
public abstract class ScriptSteppedPostEffect : PostEffect
{
    protected sealed override void OnEnable() => EnableStep();

    protected sealed override void OnDisable() => DisableStep();

    protected virtual void EnableStep()
    {
    }

    protected virtual void DisableStep()
    {
    }
}
