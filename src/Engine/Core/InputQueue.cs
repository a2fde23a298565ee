/*
 * Collects raw input events from other threads and turns them, once per frame, into key and
 * pointer states. Enqueue adds to one list under a lock; BeginFrame swaps it with the frame's list
 * and replays those events in arrival order into the sets that the getters read. Held keys and
 * pointers that are down carry over between frames, while pressed and released keys last for one.
 */
using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// The real input queue: the window (or a test) enqueues raw events from any thread; each frame takes what
/// has arrived and keeps the key and pointer states that scripts and the UI read.
/// </summary>
public sealed class InputQueue
{
    private readonly object gate = new();
    private List<InputEvent> incoming = new();
    /// <summary>
    /// The two lists trade roles each frame, so a reference taken from FrameEvents holds this
    /// frame's events only until the next BeginFrame.
    /// </summary>
    private List<InputEvent> frame = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> released = new();
    private readonly Dictionary<int, Vector2> pointersDown = new();

    public void Enqueue(InputEvent e)
    {
        lock (gate)
            incoming.Add(e);
    }

    /// <summary>This frame's events in arrival order; the UI's event system walks them.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => frame;

    public Vector2 PointerPosition { get; private set; }

    public bool MultiTouchEnabled { get; set; } = true;

    public int TouchCount => pointersDown.Count;

    public bool GetKey(Key key) => held.Contains(key);

    public bool GetKeyDown(Key key) => pressed.Contains(key);

    public bool GetKeyUp(Key key) => released.Contains(key);

    internal void BeginFrame()
    {
        lock (gate)
            (incoming, frame) = (frame, incoming);
        incoming.Clear();
        pressed.Clear();
        released.Clear();
        if (frame.Count == 0)
            return;
        // Drops pointer events other than pointer 0's from the frame list itself, so readers of
        // FrameEvents miss them too; wheel, key and text events stay.
        if (!MultiTouchEnabled)
            frame.RemoveAll(static e => e.PointerId != 0 && e.Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp);
        foreach (var e in frame)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    pointersDown[e.PointerId] = e.Position;
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.PointerMove:
                    // A move of a pointer that is not down shifts PointerPosition but must not
                    // raise TouchCount.
                    if (pointersDown.ContainsKey(e.PointerId))
                        pointersDown[e.PointerId] = e.Position;
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.PointerUp:
                    pointersDown.Remove(e.PointerId);
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.KeyDown:
                    // Add is false for a key already held, so repeated KeyDown events do not set
                    // GetKeyDown again. A press and release within one frame leaves the key in
                    // both pressed and released, but not in held.
                    if (held.Add(e.Key))
                        pressed.Add(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    if (held.Remove(e.Key))
                        released.Add(e.Key);
                    break;
            }
        }
    }
}

/// <summary>The running engine's input state, as scripts and components read it.</summary>
public static class Input
{
    private static InputQueue Queue => Runtime.Current.Input;

    public static bool GetKey(Key key) => Queue.GetKey(key);

    public static bool GetKeyDown(Key key) => Queue.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Queue.GetKeyUp(key);

    public static Vector2 PointerPosition => Queue.PointerPosition;

    public static int TouchCount => Queue.TouchCount;

    public static bool MultiTouchEnabled
    {
        get => Queue.MultiTouchEnabled;
        set => Queue.MultiTouchEnabled = value;
    }
}
