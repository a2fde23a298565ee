/*
 * Offers scripts many shapes of host member to bind: overloads, optional and params arguments, out
 * and ref, events, delegates, generics, nested and hidden types. The methods do next to nothing,
 * so a result shows which member ran and what it was given. Prototype carries the bulk, and its
 * Fail, CallBack and Raise let tests throw into Lua, call back into it and fire handlers.
 */
using System.Numerics;
using QuartzHaven.Engine;

// Small host classes that the tests expose to scripts as Host.Sample.*.
namespace Sample;

public enum Mode
{
    Idle,
    Spin = 5,
    /// <summary>
    /// Counts on from Spin, so its value is 6.
    /// </summary>
    Stop,
}

public delegate int Combine(int a, string b);

public class Singleton<T> where T : class, new()
{
    /// <summary>
    /// A static field of a generic class exists once per type argument, so each T has its own
    /// instance.
    /// </summary>
    private static T? instance;

    public static T Instance => instance ??= new T();
}

public class Prototype : Singleton<Prototype>
{
    public static int Created;
    public const string Label = "proto";

    public float X;
    public float Y;
    public readonly int Fixed = 7;

    /// <summary>
    /// The named constructor chains here, so every construction is counted once.
    /// </summary>
    public Prototype() => Created++;

    public Prototype(string name)
        : this() => Name = name;

    public string Name { get; set; } = "";

    public float Speed { get; set; }

    public Vector3 Position { get; set; }

    public long Big { get; set; }

    public Mode Mode { get; set; }

    public Action<byte[]>? ReceivePkgHandle;

    public Combine? Combiner;

    public event Action<int>? Changed;

    [ScriptHidden]
    public int Secret { get; set; }

    public int this[int i] => i * 10;

    public void Move(float dx, float dy)
    {
        X += dx;
        Y += dy;
    }

    public string Echo(string s) => s;

    /// <summary>
    /// The overloads differ only in parameter type and return its name, which shows which one the
    /// binding chose.
    /// </summary>
    public string Kind(int v) => "int";

    public string Kind(double v) => "double";

    public string Kind(string v) => "string";

    public string Kind(Prototype p) => "prototype";

    public int Sum(params int[] values) => values.Sum();

    public string Greet(string who, string greeting = "hello") => greeting + " " + who;

    /// <summary>
    /// The call is counted before parsing, so failed parses count as well; value is 0 after a
    /// failure.
    /// </summary>
    public bool TryParse(string text, out int value, ref int calls)
    {
        calls++;
        return int.TryParse(text, out value);
    }

    public int Count(int[] items) => items.Length;

    public int CountList(List<string> items) => items.Count;

    public string Keys(Dictionary<string, int> map) => string.Join(",", map.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value));

    public void Fail(string message) => throw new InvalidOperationException(message);

    public int CallBack(Func<int, int> f, int v) => f(v);

    public void Raise(int v) => Changed?.Invoke(v);

    public int Handlers => Changed?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Includes a zero and a 255, bytes that are lost if the data is treated as terminated or UTF-8
    /// text.
    /// </summary>
    public byte[] Payload() => [1, 2, 3, 0, 255];

    public int Length(byte[] data) => data.Length;

    public List<int> Numbers() => [10, 20, 30];

    public Dictionary<string, int> Map() => new() { ["a"] = 1, ["b"] = 2 };

    /// <summary>
    /// Plain arithmetic: Spin gives Stop, but Idle gives 1, which has no name.
    /// </summary>
    public Mode Next(Mode m) => m + 1;

    public Color Tint(Color c) => c with { A = 0.5f };

    public static string Static(int v) => "static " + v;

    public class Inner
    {
        public int Value => 42;
    }
}

public class Box<T>
{
    public T? Value { get; set; }
}

public static class PrototypeExtensions
{
    public static string Shout(this Prototype p, string suffix) => p.Name.ToUpperInvariant() + suffix;
}

[ScriptHidden]
public class Invisible
{
}
