namespace QuartzHaven.Engine;

/// <summary>Fills scenes from the scene assets of loaded bundles, then from the built-in resources.</summary>
internal sealed class ContentSceneSource : ISceneSource
{
    public bool TryPopulate(string sceneName, Scene target)
    {
        foreach (var bundle in AssetBundle.Loaded.ToArray())
        {
            foreach (var entry in bundle.Entries)
            {
                if (entry.Kind == AssetKind.Scene && Matches(entry.Name, sceneName))
                    return Populate(bundle.LoadAsset(entry.Name, typeof(SceneAsset)) as SceneAsset);
            }
        }
        foreach (var path in BuiltinResources.ScenePaths())
        {
            if (Matches(path, sceneName))
                return Populate(BuiltinResources.Load<SceneAsset>(path));
        }
        return false;
    }

    /// <summary>A scene is named by its file name without ending, by its package path, or by its full asset name.</summary>
    private static bool Matches(string entryName, string sceneName) =>
        string.Equals(AssetKinds.SceneName(entryName), sceneName, StringComparison.OrdinalIgnoreCase)
        || string.Equals(entryName, sceneName, StringComparison.OrdinalIgnoreCase)
        || string.Equals(AssetKinds.DisplayName(entryName), sceneName, StringComparison.OrdinalIgnoreCase);

    private static bool Populate(SceneAsset? scene)
    {
        if (scene == null)
            return false;
        try
        {
            scene.Populate();
            return true;
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return false;
        }
    }
}

/// <summary>A scene load that happens at the start of the next frame, as the asynchronous loads of the content system do.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    private SceneLoadOperation(string name, SceneLoadMode mode)
    {
        Name = name;
        Mode = mode;
        var runtime = Runtime.Current;
        runtime.MainThread.Post(() =>
        {
            Scene = runtime.Scenes.Load(name, mode);
            if (Scene == null)
                Error = $"Scene '{name}' couldn't be loaded";
            IsDone = true;
        });
    }

    public static SceneLoadOperation Start(string name, SceneLoadMode mode) => new(name, mode);

    public string Name { get; }

    public SceneLoadMode Mode { get; }

    public Scene? Scene { get; private set; }

    public string? Error { get; private set; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;
}
