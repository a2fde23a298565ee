using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Watches the back key (Escape on the desktop) and hands each press to the Lua host.</summary>
public sealed class InputEventHelp : MonoSingleton<InputEventHelp>
{
    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape))
            XLuaManager.Instance.OnClickEscape();
    }
}
