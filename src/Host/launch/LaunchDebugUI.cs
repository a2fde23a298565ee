using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>The launch scene's debug panel; a release build removes it as soon as it appears.</summary>
public sealed class LaunchDebugUI : Component
{
    protected override void OnCreate() => EngineObject.Destroy(SceneObject);
}
