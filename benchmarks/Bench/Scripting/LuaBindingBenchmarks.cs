/*
 * Measures the cost of crossing between C# and Lua with two bindings that run identical scripts.
 * Setup gives each Lua environment its own target object as the global p, loads the same functions
 * into both and keeps handles to them. Most benchmarks enter Lua once and let a Lua loop make the
 * crossings; the callback pair loops in C# and calls a Lua function each time. Each category has
 * its own baseline, so ratios compare the two bindings on one kind of crossing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using QuartzHaven.Scripting;

namespace QuartzHaven.Bench.Scripting;

/// <summary>The host object both bindings call; its members are the shapes scripts use most.</summary>
public sealed class BenchTarget
{
    public float X;
    public float Y;

    /// <summary>
    /// The value carries over between calls and grows by 1 per loop turn. At 16777216 a float can
    /// no longer hold the next whole number, so it stays there, while the reads and writes go on as
    /// before.
    /// </summary>
    public float Speed { get; set; }

    public Vector3 Position { get; set; }

    public void Move(float dx, float dy)
    {
        X += dx;
        Y += dy;
    }

    public string Echo(string s) => s;
}

/// <summary>
/// Our binding beside the reference binding on the same interpreter, one category per kind of crossing. Each
/// Lua-side case runs <see cref="Calls"/> crossings in a Lua loop, so the figures are per crossing.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LuaBindingBenchmarks
{
    /// <summary>
    /// Used both as the loop count and as OperationsPerInvoke; the two must agree or the
    /// per-crossing figures are scaled wrongly. The single entry into Lua is spread over 1000
    /// turns.
    /// </summary>
    private const int Calls = 1000;

    private LuaEnv ours = null!;
    private NLua.Lua reference = null!;
    private LuaFunction ourMove = null!, ourSpeed = null!, ourPosition = null!, ourEcho = null!;
    private NLua.LuaFunction refMove = null!, refSpeed = null!, refPosition = null!, refEcho = null!, refAdd = null!;
    private Func<double, double, double> ourAdd = null!;

    /// <summary>
    /// One turn of speed or position is a read plus a write, so their figures are for the pair. The
    /// echo loop hands back only its last string, so one result reaches the host per 1000 turns.
    /// The functions look up p when they run, so it must be set before the first call.
    /// </summary>
    private const string Loops = @"
        function move(n) for i = 1, n do p:Move(1.5, 2.5) end end
        function speed(n) for i = 1, n do p.Speed = p.Speed + 1 end end
        function position(n) for i = 1, n do local v = p.Position; p.Position = v end end
        function echo(n) local s for i = 1, n do s = p:Echo('hello') end return s end
        function add(a, b) return a + b end";

    [GlobalSetup]
    public void Setup()
    {
        ours = new LuaEnv(new LuaOptions { Assemblies = [typeof(BenchTarget).Assembly] });
        ours.SetGlobal("p", new BenchTarget());
        ours.DoString(Loops);
        // The names here and in the reference lookups below must match the functions defined in
        // Loops.
        ourMove = ours.GetFunction("move")!;
        ourSpeed = ours.GetFunction("speed")!;
        ourPosition = ours.GetFunction("position")!;
        ourEcho = ours.GetFunction("echo")!;
        // Fetched as a typed delegate, so the callback benchmark passes and receives plain
        // doubles.
        ourAdd = ours.GetFunction<Func<double, double, double>>("add")!;

        reference = new NLua.Lua();
        // A separate target keeps the values changed by one binding out of the other's runs.
        reference["p"] = new BenchTarget();
        reference.DoString(Loops);
        refMove = reference.GetFunction("move");
        refSpeed = reference.GetFunction("speed");
        refPosition = reference.GetFunction("position");
        refEcho = reference.GetFunction("echo");
        refAdd = reference.GetFunction("add");
        // Warm both: members are found and compiled on first use.
        Method_Ours();
        Method_Reference();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ours.Dispose();
        reference.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("Move(float, float)")]
    public void Method_Reference() => refMove.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("Move(float, float)")]
    public void Method_Ours() => ourMove.Call(Calls);

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("float property get+set")]
    public void Property_Reference() => refSpeed.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("float property get+set")]
    public void Property_Ours() => ourSpeed.Call(Calls);

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("Vector3 property get+set")]
    public void Struct_Reference() => refPosition.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("Vector3 property get+set")]
    public void Struct_Ours() => ourPosition.Call(Calls);

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("string in and out")]
    public void String_Reference() => refEcho.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("string in and out")]
    public void String_Ours() => ourEcho.Call(Calls);

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls), BenchmarkCategory("host calls a Lua function")]
    public double Callback_Reference()
    {
        // Call returns an object array, so the first result is unboxed, which works only if it
        // holds exactly a double. Each call gives 1.5 + 2.5 = 4, so the sum is 4000; returning it
        // keeps the work from being optimised away.
        double s = 0;
        for (var i = 0; i < Calls; i++)
            s += (double)refAdd.Call(1.5, 2.5)[0];
        return s;
    }

    [Benchmark(OperationsPerInvoke = Calls), BenchmarkCategory("host calls a Lua function")]
    public double Callback_Ours()
    {
        // Same sum of 4000 as the reference, but the delegate's result needs no array access or
        // cast here.
        double s = 0;
        for (var i = 0; i < Calls; i++)
            s += ourAdd(1.5, 2.5);
        return s;
    }
}
