/*
 * Checks when a Lua state that was given up really closes, and when Lua and the host let go of
 * each other's objects. In these cases Dispose only marks the end of use: the state closes later,
 * once host references to its functions are gone, a collection has run and the runtime has
 * stepped. The tests follow that order, and hold states weakly where their own references would
 * spoil the result. Others cover calls from a foreign thread and a script that disposes its own
 * state.
 */
using System.Runtime.CompilerServices;
using QuartzHaven.Engine;
using Sample;

namespace QuartzHaven.Scripting.Tests;

public sealed class LifetimeTests
{
    // Out of line, so a debug build's stack slot does not keep the delegate alive for the rest of the test.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int CallCombiner(Prototype holder) => holder.Combiner!(4, "");

    /// <summary>
    /// Runs several rounds because an object with a finalizer survives the collection that finds it
    /// dead, and what it referred to may only be reclaimed by a later one.
    /// </summary>
    private static void CollectAll()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    [Fact]
    public void AGivenUpStateStaysOpenWhileAHostObjectHoldsOneOfItsFunctions()
    {
        using var runtime = new Runtime(new RuntimeOptions { LogSink = new ListLogSink() });
        var env = LuaFixture.NewEnv(runtime);
        var holder = new Prototype();
        env.SetGlobal("p", holder);
        // Assigning to Combiner turns the Lua function into a host delegate, and the table t gives
        // the host a second, separate hold on the state.
        env.DoString("p.Combiner = function(a, b) return a * 2 end; t = {}");
        var table = (LuaTable)env.GetGlobal("t")!;
        env.Dispose();
        Assert.False(env.IsClosed);
        // The delegate must still run after Dispose: 4 * 2 = 8.
        Assert.Equal(8, CallCombiner(holder));
        table.Dispose();
        // Releasing the table alone is not enough, because the holder's delegate still refers to a
        // function of the state.
        Assert.False(env.IsClosed);
        // From here the order matters: drop the last delegate, collect so that its loss is
        // noticed, then step the runtime, after which the state must be closed.
        holder.Combiner = null;
        CollectAll();
        runtime.Step(0.016);
        Assert.True(env.IsClosed);
    }

    // A state whose scripts hand a function to a host object that only the state itself still holds, as a
    // button's click handler or a connection's receive handler are held, given up and dropped by the host.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<LuaEnv> GiveUpStateHoldingItsOwnHandler(Runtime runtime)
    {
        var env = LuaFixture.NewEnv(runtime);
        // This makes a ring through both heaps: the state's global p holds the Prototype, whose
        // Combiner refers back to a function in the state.
        env.DoString("p = Host.Sample.Prototype('held'); p.Combiner = function(a, b) return a * 2 end");
        env.Dispose();
        // A strong reference returned here would itself keep the state reachable and defeat the
        // test.
        return new WeakReference<LuaEnv>(env);
    }

    [Fact]
    public void AGivenUpStateWhoseFunctionsOnlyItsOwnObjectsHoldIsClosed()
    {
        using var runtime = new Runtime(new RuntimeOptions { LogSink = new ListLogSink() });
        // ToList makes the states now; the lazy query would otherwise create them only when the
        // final assertion walks it.
        var states = Enumerable.Range(0, 3).Select(_ => GiveUpStateHoldingItsOwnHandler(runtime)).ToList();
        for (var i = 0; i < 3; i++)
        {
            CollectAll();
            runtime.Step(0.016);
        }
        // A state whose object has already been collected can't be asked, so it counts as closed.
        Assert.All(states, s => Assert.True(!s.TryGetTarget(out var env) || env.IsClosed, "a given-up state kept itself open"));
    }

    [Fact]
    public void TwoHundredCreateDropCyclesLeaveNoStateOpenAndMemoryFlat()
    {
        using var runtime = new Runtime(new RuntimeOptions { LogSink = new ListLogSink() });
        var envs = new List<WeakReference<LuaEnv>>();
        // Holds states strongly until they are seen closed, so that IsClosed can be read; the weak
        // list beside it serves the final check.
        var open = new List<LuaEnv>();
        long after50 = 0;
        for (var cycle = 0; cycle < 200; cycle++)
        {
            var env = LuaFixture.NewEnv(runtime);
            var holder = new Prototype();
            env.SetGlobal("p", holder);
            env.DoString(@"
                p.Combiner = function(a, b) return a end
                local list = {}
                for i = 1, 200 do list[i] = Host.Sample.Prototype('n' .. i) end
                local v = Host.System.Numerics.Vector3(1, 2, 3)
                local h = function(x) end
                p.Changed:Add(h)
                p.Changed:Remove(h)");
            env.Dispose();
            open.Add(env);
            holder.Combiner = null;
            // True for cycles 24, 49 and so on up to 199, so eight times. Everything given up so
            // far must be closed by then.
            if (cycle % 25 == 24)
            {
                CollectAll();
                runtime.Step(0.016);
                open.RemoveAll(e => e.IsClosed);
                Assert.Empty(open);
            }
            // The baseline comes after fifty cycles, so one-time start-up costs don't count as
            // growth, and right after a sweep that left no state open.
            if (cycle == 49)
                after50 = Memory();
            envs.Add(new WeakReference<LuaEnv>(env));
        }
        CollectAll();
        runtime.Step(0.016);
        Assert.All(envs, w => Assert.True(!w.TryGetTarget(out var e) || e.IsClosed));
        var growth = Memory() - after50;
        // 16 << 20 is 16777216 bytes; the shift binds tighter than the comparison.
        Assert.True(growth < 16 << 20, $"memory grew by {growth} bytes over 150 cycles");
    }

    /// <summary>
    /// Adds a quarter of the process's private bytes to the managed heap size, so that native
    /// memory counts too but with less weight. A rise of 64 MiB in private bytes alone would reach
    /// the limit.
    /// </summary>
    private static long Memory()
    {
        CollectAll();
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return GC.GetTotalMemory(true) + process.PrivateMemorySize64 / 4;
    }

    [Fact]
    public void LuaLetsGoOfHostObjectsItNoLongerReaches()
    {
        using var f = new LuaFixture();
        // The list is local to the chunk, so all 100 objects are unreachable once it returns, yet
        // they stay held until Lua collects.
        f.Lua.DoString("local t = {} for i = 1, 100 do t[i] = Host.Sample.Prototype() end");
        Assert.True(f.Lua.HeldObjects >= 100);
        f.Lua.Collect();
        Assert.True(f.Lua.HeldObjects < 10, $"still holding {f.Lua.HeldObjects}");
    }

    [Fact]
    public void ACallbackInvokedOnAnotherThreadRunsOnTheMainThread()
    {
        using var f = new LuaFixture();
        var p = new Prototype();
        f.Lua.SetGlobal("p", p);
        f.Lua.DoString("calls = 0; p.Changed:Add(function(v) calls = calls + v end)");
        // Join returning shows that Raise does not wait for the Lua handler. The call is queued,
        // so calls is still 0 until Step runs it on this thread.
        var worker = new Thread(() => p.Raise(5));
        worker.Start();
        worker.Join();
        Assert.Equal(0L, f.Lua.GetGlobal("calls"));
        f.Runtime.Step(0.016);
        Assert.Equal(5L, f.Lua.GetGlobal("calls"));
    }

    [Fact]
    public void GivingUpTheStateFromInsideItsOwnScriptDoesNotCloseItUnderTheRunningCode()
    {
        using var runtime = new Runtime(new RuntimeOptions { LogSink = new ListLogSink() });
        var env = LuaFixture.NewEnv(runtime);
        env.SetGlobal("env", env);
        // After disposing its own state the script still allocates 20000 host objects, collects,
        // and reads the last one, which would fail had the state been closed under it.
        var results = env.DoString(@"
            env:Dispose()
            local t = {}
            for i = 1, 20000 do t[i] = { Host.Sample.Prototype('n' .. i) } end
            collectgarbage()
            return #t, t[20000][1].Name");
        Assert.Equal(new object?[] { 20000L, "n20000" }, results);
        runtime.Step(0.016);
        Assert.True(env.IsClosed);
        Assert.Throws<ObjectDisposedException>(() => env.DoString("return 1"));
    }
}
