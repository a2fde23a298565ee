using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Holds the debug tools' objects for the editor; at run time it does nothing.</summary>
public sealed class UIRootTestSwitch : Component
{
    public SceneObject? debugNode;
    public SceneObject? testLayer;
    public SceneObject? debugPrefab;
    public SceneObject? runtimeHierarchyPrefab;
    public SceneObject? runtimeInspectorPrefab;
    public SceneObject? runtimeAcceleratorPrefab;
}
