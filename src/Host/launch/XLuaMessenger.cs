/*
 * Maps event names to delegate types for building listeners, and sends broadcasts with arguments
 * converted to what the listeners take. An event's type has to be in the map before CreateDelegate
 * is called for it; the result then goes to AddListener. Broadcasting does not consult the map:
 * Send reads the parameter types from the delegate held in Messenger's table.
 */
using System.Globalization;
using System.Reflection;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;

namespace QuartzHaven;

/// <summary>
/// The messenger for the scripts, which cannot name generic callback types: they register each event's
/// callback type by name, make listeners from their functions, and broadcast with arguments converted to it.
/// </summary>
public static class XLuaMessenger
{
    private sealed class State
    {
        public readonly Dictionary<string, Type> TypeMap = new(StringComparer.Ordinal);
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    /// <summary>
    /// Hands out the live dictionary, so writing an entry registers a type. Names are compared
    /// case-sensitively.
    /// </summary>
    public static Dictionary<string, Type> MessageNameTypeMap => state.Value.TypeMap;

    /// <summary>A listener of the event's registered type that calls <paramref name="func"/>; null when unregistered.</summary>
    public static Delegate? CreateDelegate(string eventType, LuaFunction func)
    {
        if (!MessageNameTypeMap.TryGetValue(eventType, out var type))
        {
            Logger.LogError("You should register eventType : {0} first!", eventType);
            return null;
        }
        return func.ToDelegate(type);
    }

    public static void AddListener(string eventType, Delegate handler) => Messenger.Add(eventType, handler);

    public static void RemoveListener(string eventType, Delegate handler) => Messenger.Remove(eventType, handler);

    public static void Broadcast(string eventType, object? arg1) => Send(eventType, [arg1]);

    public static void Broadcast(string eventType, object? arg1, object? arg2) => Send(eventType, [arg1, arg2]);

    public static void Broadcast(string eventType, object? arg1, object? arg2, object? arg3) => Send(eventType, [arg1, arg2, arg3]);

    private static void Send(string eventType, object?[] args)
    {
        if (!Messenger.eventTable.TryGetValue(eventType, out var listener) || listener == null)
            return;
        try
        {
            var parameters = listener.GetType().GetMethod("Invoke")!.GetParameters();
            // Checked before the loop, which indexes the parameters by argument position. Being
            // inside the try, this exception is logged and replaced below, as a listener's own
            // failure is.
            if (parameters.Length != args.Length)
                throw new TargetParameterCountException($"the listeners take {parameters.Length} arguments, the broadcast gives {args.Length}");
            for (var i = 0; i < args.Length; i++)
                args[i] = CastType(parameters[i].ParameterType, args[i]);
            // An argument that could not be converted is null by now; DynamicInvoke gives a
            // value-type parameter its default instead, such as 0 for an int.
            listener.DynamicInvoke(args);
        }
        catch (Exception e)
        {
            // DynamicInvoke wraps what a listener throws, so the inner exception carries the
            // message worth logging.
            if (e is TargetInvocationException { InnerException: { } inner })
                e = inner;
            // Each Broadcast overload passes at least one argument, so index 0 exists.
            var first = args[0];
            Logger.LogError("{0}:{1}", e.Message, string.Format(CultureInfo.InvariantCulture, "arg1 = {0}, typeof(arg1) = {1}", first, first?.GetType()));
            throw Messenger.CreateBroadcastSignatureException(eventType);
        }
    }

    /// <summary>A script value as <paramref name="type"/> by the standard conversions; null, logged, when none applies.</summary>
    public static object? CastType(Type type, object? value)
    {
        if (value == null || type.IsInstanceOfType(value))
            return value;
        try
        {
            // ChangeType cannot turn a number into an enum, so the value goes through Int64: 2.0
            // becomes 2, then the member with that value.
            if (type.IsEnum)
                return Enum.ToObject(type, Convert.ToInt64(value, CultureInfo.InvariantCulture));
            // ChangeType rejects Nullable targets, hence the underlying type. For an integer
            // target a tie rounds to the even number: 2.5 gives 2, 3.5 gives 4.
            return Convert.ChangeType(value, Nullable.GetUnderlyingType(type) ?? type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            Logger.LogError("{0} : {1}", e.Message, string.Format(CultureInfo.InvariantCulture, "Unknow cast type : {0}, valueObj type : {1}", type, value.GetType()));
            return null;
        }
    }
}
