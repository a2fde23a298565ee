using System.Globalization;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;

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
            SafeDoString("GameMain.OnClickEscape()");
    }

    protected override void OnPause(bool paused)
    {
        if (Started)
            SafeDoString(paused ? "GameMain.OnApplicationPause(true)" : "GameMain.OnApplicationPause(false)");
    }

    private void OnLowMemory()
    {
        if (Started)
            SafeDoString("GameMain.OnLowMemory()");
    }

    protected override void OnQuit()
    {
        // Downloads in flight hold files open; they are let go whether or not the scripts ever ran.
        ClearHttpPool();
        if (Started)
            SafeDoString("GameMain.OnApplicationQuit()");
    }

    private void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        if (!Started)
            return;
        var modeNumber = ((int)mode).ToString(CultureInfo.InvariantCulture);
        SafeDoString("GameMain.OnLevelWasLoaded(" + LuaEnv.Quote(scene.Name) + "," + modeNumber + ")");
    }
}
