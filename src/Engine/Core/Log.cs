using System.Diagnostics;

namespace QuartzHaven.Engine;

public enum LogKind
{
    Info,
    Warning,
    Error,
    Assert,
    Exception,
}

/// <summary>Receives every message of the engine log on the main thread: text, stack trace and kind.</summary>
public delegate void LogHandler(string message, string stackTrace, LogKind kind);

/// <summary>Where the engine log is written; the console by default, a list in tests.</summary>
public interface ILogSink
{
    void Write(LogKind kind, string message);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogKind kind, string message)
    {
        if (kind is LogKind.Info or LogKind.Warning)
            Console.Out.WriteLine(kind == LogKind.Warning ? "warning: " + message : message);
        else
            Console.Error.WriteLine(message);
    }
}

/// <summary>
/// The engine log. Errors, assertions and exceptions are always written; the <see cref="Enabled"/> switch
/// silences information and warnings unless the program runs verbose.
/// </summary>
public static class Log
{
    private sealed class State
    {
        public bool Enabled = true;
        public LogHandler? Handlers;
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    public static bool Enabled
    {
        get => state.Value.Enabled;
        set => state.Value.Enabled = value;
    }

    /// <summary>The main-thread hook. Messages from other threads reach it at the start of the next frame.</summary>
    public static event LogHandler MessageReceived
    {
        add => state.Value.Handlers += value;
        remove => state.Value.Handlers -= value;
    }

    public static void Info(object? message) => Write(LogKind.Info, message?.ToString() ?? "Null", null);

    public static void Warning(object? message) => Write(LogKind.Warning, message?.ToString() ?? "Null", null);

    public static void Error(object? message) => Write(LogKind.Error, message?.ToString() ?? "Null", null);

    public static void Assert(bool condition, string message)
    {
        if (!condition)
            Write(LogKind.Assert, message, null);
    }

    public static void Exception(Exception e) =>
        Write(LogKind.Exception, e.GetType().Name + ": " + e.Message, e.StackTrace ?? "");

    private static void Write(LogKind kind, string message, string? stackTrace)
    {
        if (!Runtime.TryGetCurrent(out var runtime))
        {
            Console.Error.WriteLine(message);
            return;
        }
        var s = state.Of(runtime);
        var quiet = kind is LogKind.Info or LogKind.Warning && !s.Enabled && !runtime.Options.Verbose;
        if (!quiet)
            runtime.LogSink.Write(kind, stackTrace is { Length: > 0 } ? message + "\n" + stackTrace : message);
        if (s.Handlers == null)
            return;
        stackTrace ??= kind is LogKind.Info or LogKind.Warning ? "" : new StackTrace(2, true).ToString();
        if (runtime.IsMainThread)
            Deliver(s, message, stackTrace, kind);
        else
            runtime.MainThread.Post(() => Deliver(s, message, stackTrace, kind));
    }

    private static void Deliver(State s, string message, string stackTrace, LogKind kind)
    {
        var handlers = s.Handlers;
        if (handlers == null)
            return;
        foreach (LogHandler handler in handlers.GetInvocationList())
        {
            try
            {
                handler(message, stackTrace, kind);
            }
            catch (Exception e)
            {
                // A hook that fails must not feed itself: write it out and carry on.
                Console.Error.WriteLine("log hook failed: " + e);
            }
        }
    }
}
