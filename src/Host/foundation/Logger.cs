using System.Diagnostics;
using System.Globalization;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>The one error report of every subsystem: texts go to the logger's queue and leave it one per frame.</summary>
public static class Logger
{
    private sealed class State
    {
        public string? PlatChannel;
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    /// <summary>The store channel's name once the channel manager has started; nothing in the host reads it.</summary>
    public static string? platChannel
    {
        get => state.Value.PlatChannel;
        set => state.Value.PlatChannel = value;
    }

    public static void LogError(string s, params object[] p) => LoggerHelper.Report(Format(s, p));

    public static void Assert(bool condition, string s, params object[] p)
    {
        if (!condition)
            LogError("Assert failed! Message:\n" + s, p);
    }

    public static void LogStackTrace(string str)
    {
        var text = new System.Text.StringBuilder(str).Append("\r\n");
        foreach (var frame in new StackTrace(1, true).GetFrames())
        {
            var file = Path.GetFileName(frame.GetFileName() ?? "");
            text.Append(CultureInfo.InvariantCulture, $"{file} {frame.GetMethod()}\r\n");
        }
        LogError(text.ToString());
    }

    public static void Log(string s, params object[] p) =>
        Engine.Log.Info(Clock.LocalNow.ToString(CultureInfo.CurrentCulture) + " -- " + Format(s, p));

    public static void Log(object o) => Engine.Log.Info(o);

    /// <summary>The managed heap in use, in whole mebibytes, followed by " mb".</summary>
    public static string useMemory => (GC.GetTotalMemory(false) / 1048576).ToString(CultureInfo.InvariantCulture) + " mb";

    public static int useTime => 0;

    public static void LogToMainThread(string s, params object[] p)
    {
    }

    public static void LogErrorToMainThread(string s, params object[] p)
    {
    }

    public static void CheckReportError()
    {
    }

    public static void Watch()
    {
    }

    /// <summary>With arguments the text is a composite format; without, braces in it are left alone.</summary>
    internal static string Format(string s, object[]? p) =>
        p is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, s, p) : s;
}
