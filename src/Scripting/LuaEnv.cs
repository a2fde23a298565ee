using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using QuartzHaven.Engine;
using QuartzHaven.Scripting.Binding;
using QuartzHaven.Scripting.Native;

namespace QuartzHaven.Scripting;

/// <summary>
/// One Lua 5.4 state with the standard libraries, the global <c>Host</c> table over the exposed assemblies and
/// the built-in modules "socket", "socket.core" and "vn_struct". Main thread only, except that the delegates it
/// hands out may be invoked anywhere (they run on the engine's main thread).
/// </summary>
/// <remarks>
/// <see cref="Dispose"/> gives the state up. It is closed at once when no host object holds one of its functions
/// or tables, and otherwise when the last of those is let go.
/// </remarks>
public sealed partial class LuaEnv : IDisposable
{
    private readonly ConcurrentQueue<int> released = new();
    private readonly List<Func<string, LuaChunk?>> searchers = new();
    private readonly int ownerThread = Environment.CurrentManagedThreadId;
    // Releases that come from other threads, handed to the main thread.
    private readonly MainThreadWork releaseLater;
    // The state finds its environment through a weak handle; until the host gives the state up, a strong one
    // keeps the environment alive. After that only the functions and tables that host objects hold do, so a
    // state whose last holders are objects that its own scripts alone still reach is collected with them and
    // closed, instead of keeping itself and everything it holds alive through its own handle.
    private GCHandle self;
    private GCHandle keepAlive;
    private int liveRefs;
    private int running;

    public LuaEnv(LuaOptions? options = null)
    {
        releaseLater = new MainThreadWork(DrainReleased);
        options ??= new LuaOptions();
        Runtime = options.Runtime ?? (Runtime.TryGetCurrent(out var r) ? r : null);
        Types = new TypeRegistry(this, options.Assemblies);
        MainState = Lua.luaL_newstate();
        if (MainState == IntPtr.Zero)
            throw new InvalidOperationException("Lua could not allocate a new state");
        self = GCHandle.Alloc(this, GCHandleType.Weak);
        keepAlive = GCHandle.Alloc(this);
        // Coroutines copy the main thread's extra space, so every thread of the state finds its environment.
        Lua.ExtraSpace(MainState) = GCHandle.ToIntPtr(self);
        CurrentState = MainState;
        Lua.luaL_openlibs(MainState);
        Open();
    }

    /// <summary>The engine whose main thread runs callbacks invoked from other threads, if any.</summary>
    public Runtime? Runtime { get; }

    public bool IsGivenUp { get; private set; }

    public bool IsClosed { get; private set; }

    /// <summary>Functions and tables of this state that host objects still hold.</summary>
    public int LiveReferences => Volatile.Read(ref liveRefs);

    /// <summary>Host objects that Lua currently holds.</summary>
    public int HeldObjects => Objects.Count;

    /// <summary>Kilobytes in use by the Lua heap.</summary>
    public int MemoryKilobytes => IsClosed ? 0 : Lua.lua_gc(MainState, Lua.LUA_GCCOUNT, 0);

    internal IntPtr MainState { get; }

    /// <summary>The thread that is running Lua now (a coroutine, or the main thread); host calls push onto it.</summary>
    internal IntPtr CurrentState { get; set; }

    internal TypeRegistry Types { get; }

    internal ObjectTable Objects { get; } = new();

    internal static LuaEnv From(IntPtr L) => (LuaEnv)GCHandle.FromIntPtr(Lua.ExtraSpace(L)).Target!;

    /// <summary>True on the thread that may touch the state: the engine's main thread, or the creating thread.</summary>
    internal bool OnOwnerThread =>
        Runtime is { } runtime ? runtime.IsMainThread : Environment.CurrentManagedThreadId == ownerThread;

    /// <summary>Adds a module source that <c>require</c> asks after the built-in modules and before the files.</summary>
    public void AddSearcher(Func<string, LuaChunk?> searcher)
    {
        ArgumentNullException.ThrowIfNull(searcher);
        ThrowIfClosed();
        searchers.Add(searcher);
    }

    internal IReadOnlyList<Func<string, LuaChunk?>> Searchers => searchers;

    /// <summary>Per-frame housekeeping: lets go of what the host released and does a step of collection.</summary>
    public void Tick()
    {
        if (IsClosed)
            return;
        DrainReleased();
        if (!IsClosed)
            Lua.lua_gc(MainState, Lua.LUA_GCSTEP, 0);
    }

    /// <summary>Runs a full collection, so userdata that Lua no longer reaches let go of their host objects.</summary>
    public void Collect()
    {
        ThrowIfClosed();
        Lua.lua_gc(MainState, Lua.LUA_GCCOLLECT, 0);
    }

    internal void AddRef() => Interlocked.Increment(ref liveRefs);

    /// <summary>A handle let go of its reference; any thread, the finaliser's included.</summary>
    internal void ReleaseRef(int reference)
    {
        released.Enqueue(reference);
        if (OnOwnerThread)
        {
            DrainReleased();
            return;
        }
        // Nobody may call Tick on a state the host has given up, so its releases ask the main thread themselves.
        if (Runtime is { } runtime)
            releaseLater.Ask(runtime.MainThread);
    }

    private void DrainReleased()
    {
        if (IsClosed)
            return;
        while (released.TryDequeue(out var reference))
        {
            Lua.luaL_unref(MainState, Lua.LUA_REGISTRYINDEX, reference);
            Delegates.Forget(reference);
            Interlocked.Decrement(ref liveRefs);
        }
        if (!IsGivenUp || LiveReferences != 0)
            return;
        if (running == 0)
        {
            Close();
            return;
        }
        // A script gave the state up from inside itself: closing now would free the stack it is still running on,
        // so the close waits for the next frame, when no Lua code of this state is on the stack.
        if (Runtime is { } runtime)
            releaseLater.Ask(runtime.MainThread);
    }

    internal void ThrowIfClosed()
    {
        if (IsGivenUp && running == 0 && OnOwnerThread)
            DrainReleased();
        if (IsClosed)
            throw new ObjectDisposedException(nameof(LuaEnv), "the Lua state has been closed");
    }

    /// <summary>Gives the state up; it closes now or once the host lets go of the last function or table of it.</summary>
    public void Dispose()
    {
        if (IsGivenUp)
            return;
        IsGivenUp = true;
        keepAlive.Free();
        if (OnOwnerThread)
            DrainReleased();
    }

    private void Close()
    {
        if (IsClosed)
            return;
        IsClosed = true;
        // A state collected with its holders was brought back by their finalisers, after the collector had
        // cleared the weak handle; the userdata finalisers that closing runs look the environment up by it.
        self.Target = this;
        // Closing runs the finalisers of all userdata, which free their host objects.
        Lua.lua_close(MainState);
        Objects.Clear();
        self.Free();
    }
}
