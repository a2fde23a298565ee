using System.Text;

namespace QuartzHaven.Scripting;

/// <summary>
/// A Lua error report as the script writer reads it. The report that the host logs keeps everything: the Lua
/// stack, the binding's own frames and the host's frames that called into Lua. Only the script's part says where
/// the script went wrong; the rest is the host's business and of use to someone debugging the host.
/// </summary>
public static class LuaErrorText
{
    private const string TracebackHeader = "stack traceback:";

    // The chunk name of the binding's own Lua side: its frames are the plumbing that turns a host failure into a
    // Lua error, never the script's doing.
    internal const string BindingChunk = "bootstrap.lua:";

    // Every failure that comes out of the Lua state passes the binding's entry frames; a chunk that does not
    // compile has no Lua stack, and these frames are how its report is known.
    private const string EntryFrame = "   at QuartzHaven.Scripting.";

    /// <summary>Whether <paramref name="report"/> carries a Lua stack, as the report of an error raised in a script does.</summary>
    public static bool HasLuaStack(string report) => report.Contains(TracebackHeader, StringComparison.Ordinal);

    /// <summary>
    /// <paramref name="report"/> without the host's frames, the binding's frames and the host functions those
    /// called, and without blank lines; a text that is no Lua error report is returned as it is.
    /// </summary>
    public static string ForScriptWriter(string report)
    {
        if (!report.Contains(TracebackHeader, StringComparison.Ordinal) && !report.Contains(EntryFrame, StringComparison.Ordinal))
            return report;
        var lines = report.Split('\n');
        var keep = new bool[lines.Length];
        var inTraceback = false;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var text = line.Trim();
            if (text == TracebackHeader)
                inTraceback = true;
            keep[i] = text.Length > 0 && !IsHostFrame(line);
            if (!inTraceback || !text.StartsWith(BindingChunk, StringComparison.Ordinal))
                continue;
            keep[i] = false;
            // The host function that raised, or the error call that raised for it, sits right above.
            for (var j = i - 1; j >= 0 && lines[j].Trim().StartsWith("[C]:", StringComparison.Ordinal); j--)
                keep[j] = false;
        }
        var result = new StringBuilder(report.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            if (!keep[i])
                continue;
            if (result.Length > 0)
                result.Append('\n');
            var line = lines[i].TrimEnd('\r');
            result.Append(line.Trim() == TracebackHeader ? TracebackHeader : line);
        }
        return result.ToString();
    }

    // A frame of the host's own stack as the runtime writes it: "   at Namespace.Type.Method(...) in file:line n",
    // and the marker between the parts of an asynchronous stack.
    private static bool IsHostFrame(string line) =>
        line.StartsWith("   at ", StringComparison.Ordinal) || line.TrimStart().StartsWith("--- End of", StringComparison.Ordinal);
}
