/*
 * Passes named events from broadcasters to listeners through one table that maps each name to a
 * combined delegate. The AddListener and RemoveListener forms lead to Add and Remove, which keep
 * one callback type per event and drop a name once its last listener is gone. Broadcast fetches
 * the delegate through Listener, which checks its type, and calls it directly on the caller's
 * thread. The table, the permanent names and the helper object share one state, reached through
 * Current, and no lock guards it.
 */
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// Events by name, each with one combined listener of one callback type. Every event that is not marked
/// permanent is dropped when a scene has been loaded.
/// </summary>
public static class Messenger
{
    private sealed class State
    {
        /// <summary>
        /// Names compare by exact characters, so case matters. A null value stands only for a name
        /// whose first listener is just being added.
        /// </summary>
        public readonly Dictionary<string, Delegate?> EventTable = new(StringComparer.Ordinal);
        public readonly List<string> PermanentMessages = new();
        public MessengerHelper? Helper;
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    /// <summary>
    /// Hands out the live table, not a copy; reading it also creates the helper if none is alive.
    /// </summary>
    public static Dictionary<string, Delegate?> eventTable => Current.EventTable;

    public static List<string> permanentMessages => Current.PermanentMessages;

    public static MessengerHelper? messengerHelper => Current.Helper;

    // The helper comes with the statics, so scene loads clean the table from the first use on.
    private static State Current
    {
        get
        {
            var s = state.Value;
            // Checked at each access, so a destroyed helper is replaced while the table and the
            // permanent names stay as they are.
            if (!EngineObject.IsAlive(s.Helper))
            {
                var node = new SceneObject("MessengerHelper");
                // Without this the helper would go away with the scene that was open when it was
                // made.
                node.KeepAcrossSceneLoads();
                s.Helper = node.AddComponent<MessengerHelper>();
            }
            return s;
        }
    }

    /// <summary>
    /// Can be called before the event has listeners. The mark protects against Cleanup only;
    /// explicit removal still works.
    /// </summary>
    public static void MarkAsPermanent(string eventType)
    {
        if (!permanentMessages.Contains(eventType))
            permanentMessages.Add(eventType);
    }

    public static void Cleanup()
    {
        var table = eventTable;
        // Names are collected first, so the table is not changed while its keys are being
        // enumerated.
        var doomed = new List<string>();
        foreach (var name in table.Keys)
        {
            if (!permanentMessages.Contains(name))
                doomed.Add(name);
        }
        foreach (var name in doomed)
            table.Remove(name);
    }

    /// <summary>
    /// Drops all listeners of the event at once, permanent or not. A permanent mark stays, so
    /// listeners added later under that name survive Cleanup again.
    /// </summary>
    public static void RemovedUIMgrOnBroad(string eventType) => eventTable.Remove(eventType);

    public static void PrintEventTable()
    {
        Log.Info("\t\t\t=== MESSENGER PrintEventTable ===");
        foreach (var (name, listener) in eventTable)
            Log.Info("\t\t\t" + name + "\t\t" + listener);
    }

    public static void OnListenerAdding(string eventType, Delegate listenerBeingAdded)
    {
        var table = eventTable;
        // The empty entry lets Add read the name by index straight afterwards.
        if (!table.TryGetValue(eventType, out var current))
            table[eventType] = null;
        // The first listener fixes the event's callback type: after a Callback<int>, a
        // Callback<string> is refused. The throw comes before anything is combined, so the
        // existing listeners are kept.
        if (current != null && current.GetType() != listenerBeingAdded.GetType())
        {
            throw new ListenerException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                eventType, current.GetType().Name, listenerBeingAdded.GetType().Name));
        }
    }

    public static void OnListenerRemoving(string eventType, Delegate listenerBeingRemoved)
    {
    }

    /// <summary>
    /// Takes out a name left with a null delegate; a name that still has listeners stays.
    /// </summary>
    public static void OnListenerRemoved(string eventType)
    {
        var table = eventTable;
        if (table.TryGetValue(eventType, out var current) && current == null)
            table.Remove(eventType);
    }

    public static void OnBroadcasting(string eventType)
    {
    }

    public static BroadcastException CreateBroadcastSignatureException(string eventType) =>
        new($"Broadcasting message \"{eventType}\" but listeners have a different signature than the broadcaster.");

    /// <summary>Adds a listener of any callback type; the typed forms and the script messenger all come here.</summary>
    internal static void Add(string eventType, Delegate handler)
    {
        // Delegate.Combine accepts null silently, which for a new name would leave an entry
        // without a listener.
        ArgumentNullException.ThrowIfNull(handler);
        OnListenerAdding(eventType, handler);
        // Adding the same handler twice makes it run twice per broadcast, and each Remove takes
        // away one of the two.
        eventTable[eventType] = Delegate.Combine(eventTable[eventType], handler);
    }

    /// <summary>Takes out every listener that <paramref name="ownedBy"/> claims, permanent events included.</summary>
    internal static void RemoveListenersOf(Func<Delegate, bool> ownedBy)
    {
        var table = eventTable;
        // The loop writes to the table and removes names from it, so it walks a copy of the keys.
        foreach (var name in table.Keys.ToArray())
        {
            var current = table[name];
            if (current == null)
                continue;
            // The invocation list is a separate array, so current can shrink during the loop. From
            // listeners a, b and c with a and c claimed, b remains; with all three claimed,
            // current ends as null and the name is dropped.
            foreach (var listener in current.GetInvocationList())
            {
                if (ownedBy(listener))
                    current = Delegate.Remove(current, listener);
            }
            table[name] = current;
            OnListenerRemoved(name);
        }
    }

    /// <summary>
    /// An unknown event or a handler that was not added changes nothing. The handler must have the
    /// event's callback type, because Delegate.Remove throws when the types differ.
    /// </summary>
    internal static void Remove(string eventType, Delegate handler)
    {
        var table = eventTable;
        if (!table.TryGetValue(eventType, out var current))
            return;
        OnListenerRemoving(eventType, handler);
        table[eventType] = Delegate.Remove(current, handler);
        OnListenerRemoved(eventType);
    }

    /// <summary>The event's listener as <typeparamref name="T"/>; null when it has none; a failure when its type differs.</summary>
    private static T? Listener<T>(string eventType) where T : Delegate
    {
        OnBroadcasting(eventType);
        if (!eventTable.TryGetValue(eventType, out var current) || current == null)
            return null;
        // A broadcast with an int argument needs Callback<int> listeners; if the event holds a
        // plain Callback, the sender gets the exception and no listener runs.
        return current as T ?? throw CreateBroadcastSignatureException(eventType);
    }

    public static void AddListener(string eventType, Callback handler) => Add(eventType, handler);

    public static void AddListener<T>(string eventType, Callback<T> handler) => Add(eventType, handler);

    public static void AddListener<T, U>(string eventType, Callback<T, U> handler) => Add(eventType, handler);

    public static void AddListener<T, U, V>(string eventType, Callback<T, U, V> handler) => Add(eventType, handler);

    public static void RemoveListener(string eventType, Callback handler) => Remove(eventType, handler);

    public static void RemoveListener<T>(string eventType, Callback<T> handler) => Remove(eventType, handler);

    public static void RemoveListener<T, U>(string eventType, Callback<T, U> handler) => Remove(eventType, handler);

    public static void RemoveListener<T, U, V>(string eventType, Callback<T, U, V> handler) => Remove(eventType, handler);

    /// <summary>
    /// Listeners run in the order they were added, and an exception from one stops the rest and
    /// reaches the sender. Delegates are immutable, so a listener added or removed during the call
    /// takes effect from the next broadcast.
    /// </summary>
    public static void Broadcast(string eventType) => Listener<Callback>(eventType)?.Invoke();

    public static void Broadcast<T>(string eventType, T arg1) => Listener<Callback<T>>(eventType)?.Invoke(arg1);

    public static void Broadcast<T, U>(string eventType, T arg1, U arg2) => Listener<Callback<T, U>>(eventType)?.Invoke(arg1, arg2);

    public static void Broadcast<T, U, V>(string eventType, T arg1, U arg2, V arg3) =>
        Listener<Callback<T, U, V>>(eventType)?.Invoke(arg1, arg2, arg3);
}
