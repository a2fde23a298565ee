using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Cleans the messenger's table each time a scene has been loaded.</summary>
public sealed class MessengerHelper : Component
{
    private SceneGraph? scenes;

    protected override void OnCreate()
    {
        scenes = Runtime.Current.Scenes;
        scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (scenes != null)
            scenes.SceneLoaded -= OnSceneLoaded;
        scenes = null;
    }

    private static void OnSceneLoaded(Scene scene, SceneLoadMode mode) => Messenger.Cleanup();
}
