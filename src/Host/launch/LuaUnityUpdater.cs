using QuartzHaven.Engine;
using QuartzHaven.Scripting;

namespace QuartzHaven;

/// <summary>
/// Calls the script globals "Update", "LateUpdate" and "FixedUpdate". They are read once per bind, so a frame
/// costs one call per bound function and no lookup; a function defined after the bind is seen at the next one.
/// </summary>
public sealed class LuaUnityUpdater : Component
{
    public Action<float, float>? luaUnityUpdate;
    public Action? luaLateUpdate;
    public Action<float>? luaFixedUpdate;

    public void OnInit(LuaEnv luaEnv) => Restart(luaEnv);

    public void Restart(LuaEnv luaEnv)
    {
        luaUnityUpdate = luaEnv.GetFunction<Action<float, float>>("Update");
        luaLateUpdate = luaEnv.GetFunction<Action>("LateUpdate");
        luaFixedUpdate = luaEnv.GetFunction<Action<float>>("FixedUpdate");
    }

    /// <summary>Forgets the three functions, so nothing of this component keeps a dropped state open.</summary>
    public void OnDispose()
    {
        luaUnityUpdate = null;
        luaLateUpdate = null;
        luaFixedUpdate = null;
    }

    // A broken function stays bound: it is called, and logs, again on the next frame.
    protected override void OnUpdate()
    {
        if (luaUnityUpdate == null)
            return;
        try
        {
            luaUnityUpdate(Time.DeltaTime, Time.UnscaledDeltaTime);
        }
        catch (Exception e)
        {
            Report("luaUnityUpdate err : ", e);
        }
    }

    protected override void OnLateUpdate()
    {
        if (luaLateUpdate == null)
            return;
        try
        {
            luaLateUpdate();
        }
        catch (Exception e)
        {
            Report("luaLateUpdate err : ", e);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (luaFixedUpdate == null)
            return;
        try
        {
            luaFixedUpdate(Time.FixedDeltaTime);
        }
        catch (Exception e)
        {
            Report("luaFixedUpdate err : ", e);
        }
    }

    private static void Report(string prefix, Exception e) => Logger.LogError(prefix + e.Message + "\n" + e.StackTrace);

    protected override void OnDestroy() => OnDispose();
}
