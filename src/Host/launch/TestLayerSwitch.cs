using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>A debug layer toggle; a release build removes it as soon as it appears.</summary>
public sealed class TestLayerSwitch : Component
{
    protected override void OnCreate() => EngineObject.Destroy(SceneObject);
}
