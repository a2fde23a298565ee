/*
 * Sets up what the scripting tests share: a runtime that logs into a list, and a Lua state bound
 * to that runtime. The runtime is built first because NewEnv needs it, and is disposed last, after
 * the state that uses it. Tests that manage several states or their lifetimes call NewEnv with a
 * runtime of their own.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Scripting.Tests;

/// <summary>A headless engine and a Lua state that exposes the engine and the test assembly.</summary>
public sealed class LuaFixture : IDisposable
{
    public LuaFixture()
    {
        Runtime = new Runtime(new RuntimeOptions { LogSink = Sink });
        Lua = NewEnv(Runtime);
    }

    public ListLogSink Sink { get; } = new();

    public Runtime Runtime { get; }

    public LuaEnv Lua { get; }

    public static LuaEnv NewEnv(Runtime runtime) => new(new LuaOptions
    {
        Assemblies = [typeof(Runtime).Assembly, typeof(LuaFixture).Assembly],
        Runtime = runtime,
    });

    /// <summary>
    /// Gives the first returned value; null means the chunk returned nothing or nil.
    /// </summary>
    public object? Eval(string chunk) => Lua.DoString(chunk) is [var first, ..] ? first : null;

    public void Dispose()
    {
        Lua.Dispose();
        Runtime.Dispose();
    }
}

public sealed class ListLogSink : ILogSink
{
    private readonly List<(LogKind Kind, string Text)> lines = new();

    public void Write(LogKind kind, string message)
    {
        lock (lines)
            lines.Add((kind, message));
    }

    public IReadOnlyList<string> Errors
    {
        get
        {
            // ToList runs the lazy query inside the lock, so the caller gets a snapshot that later
            // writes can't disturb.
            lock (lines)
                return lines.Where(l => l.Kind is not (LogKind.Info or LogKind.Warning)).Select(l => l.Text).ToList();
        }
    }
}
