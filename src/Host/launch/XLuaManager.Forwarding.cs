using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The application's life-cycle events, passed to the script table GameMain once the game has started.
/// The Lua state's housekeeping runs every frame whether or not the game has started.
/// </summary>
public sealed partial class XLuaManager
{
    private Runtime? subscribed;

    private void SubscribeLifeCycle()
    {
        subscribed = Runtime.Current;
        subscribed.LowMemory += OnLowMemory;
        subscribed.Scenes.SceneLoaded += OnSceneLoaded;
    }

    private void UnsubscribeLifeCycle()
    {
        if (subscribed == null)
            return;
        subscribed.LowMemory -= OnLowMemory;
        subscribed.Scenes.SceneLoaded -= OnSceneLoaded;
        subscribed = null;
    }

    private bool Started => luaEnv != null && HasGameStart;

    protected override void OnUpdate() => luaEnv?.Tick();

    public void OnClickEscape()
    {
        if (Started)
            SafeCall("OnClickEscape");
    }

    protected override void OnPause(bool paused)
    {
        if (Started)
            SafeCall("OnApplicationPause", paused);
    }

    private void OnLowMemory()
    {
        if (Started)
            SafeCall("OnLowMemory");
    }

    protected override void OnQuit()
    {
        // Downloads in flight hold files open; they are let go whether or not the scripts ever ran.
        ClearHttpPool();
        if (Started)
            SafeCall("OnApplicationQuit");
    }

    private void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        if (!Started)
            return;
        SafeCall("OnLevelWasLoaded", scene.Name, (int)mode);
    }
}
