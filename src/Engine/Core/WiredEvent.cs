using System.Reflection;

namespace QuartzHaven.Engine;

/// <summary>
/// A call stored in content: a method of a target object by name, with an optional constant argument.
/// Templates wire button clicks and other events this way, without code.
/// </summary>
public sealed class WiredCall
{
    public EngineObject? Target;
    public string Method = "";
    public object? Argument;

    internal void Invoke(object? eventArgument, bool hasEventArgument)
    {
        if (Target is not { IsDestroyed: false } target || Method.Length == 0)
            return;
        var type = target.GetType();
        var flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != Method)
                continue;
            var ps = m.GetParameters();
            if (ps.Length == 0)
            {
                m.Invoke(target, null);
                return;
            }
            if (ps.Length == 1)
            {
                var arg = Argument ?? (hasEventArgument ? eventArgument : null);
                m.Invoke(target, [arg == null ? null : ConvertArgument(arg, ps[0].ParameterType)]);
                return;
            }
        }
        Log.Error($"wired call: {type.Name} on \"{target.Name}\" has no method {Method} with at most one parameter");
    }

    private static object ConvertArgument(object value, Type to) =>
        to.IsInstanceOfType(value) ? value : Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Shared part of the wired events: the stored calls and the run-time listeners.</summary>
public abstract class WiredEventBase
{
    public List<WiredCall> Calls { get; } = new();

    protected void InvokeCalls(object? argument, bool hasArgument)
    {
        foreach (var call in Calls.ToArray())
        {
            try
            {
                call.Invoke(argument, hasArgument);
            }
            catch (Exception e)
            {
                Log.Exception(e.InnerException ?? e);
            }
        }
    }

    protected static void InvokeListeners<TDelegate>(List<TDelegate> listeners, Action<TDelegate> call)
    {
        if (listeners.Count == 0)
            return;
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                call(listener);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>An event without an argument, wired in content or by code and scripts.</summary>
public class WiredEvent : WiredEventBase
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        InvokeCalls(null, false);
        InvokeListeners(listeners, static l => l());
    }
}

/// <summary>An event with one argument, wired in content or by code and scripts.</summary>
public class WiredEvent<T> : WiredEventBase
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        // Stored calls take the argument boxed; without any, a value-type event allocates nothing.
        if (Calls.Count > 0)
            InvokeCalls(value, true);
        if (listeners.Count == 0)
            return;
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
