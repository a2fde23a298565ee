using System.Reflection;

namespace QuartzHaven.Scripting;

/// <summary>A host event as scripts see it: <c>obj.Changed:Add(f)</c> and <c>obj.Changed:Remove(f)</c>.</summary>
public sealed class LuaEvent
{
    private readonly LuaEnv env;
    private readonly object? target;
    private readonly EventInfo info;

    internal LuaEvent(LuaEnv env, object? target, EventInfo info)
    {
        this.env = env;
        this.target = target;
        this.info = info;
    }

    /// <summary>Adds a handler; the same Lua function always becomes the same delegate, so Remove finds it.</summary>
    public void Add(LuaFunction handler) => info.AddEventHandler(target, Coerce(handler));

    public void Remove(LuaFunction handler) => info.RemoveEventHandler(target, Coerce(handler));

    private Delegate Coerce(LuaFunction handler)
    {
        using (handler)
        {
            var L = env.CurrentState;
            handler.PushTo(L);
            try
            {
                return env.ToDelegate(L, -1, info.EventHandlerType!);
            }
            finally
            {
                Native.Lua.lua_pop(L, 1);
            }
        }
    }
}
