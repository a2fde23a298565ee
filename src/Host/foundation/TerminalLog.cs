using System.Globalization;
using System.Text.RegularExpressions;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;

namespace QuartzHaven;

/// <summary>
/// The program's terminal: information on standard output, every reported error on standard error. An error that
/// comes again while it is still repeating (a broken Update fails sixty times a second) is shown once, and then,
/// once a second, as a count of its repeats; after a second without it, it is shown in full again. Lua error
/// reports are shown as the script writer reads them unless the program runs verbose. This is the terminal only:
/// the error queue, the scripts' handler and the remote log still get every report in full.
/// </summary>
/// <remarks>
/// A script's error report that differs from one being followed only in its numbers counts as a repeat of it: such
/// an error often carries a counter, a time or a table's address, and would otherwise be news sixty times a second.
/// The positions in the script ("Main.lua:12:") are kept, so the same text raised on another line is news. The
/// host's own reports are matched whole: a different status code or address there is a different failure.
/// </remarks>
public sealed partial class TerminalLog : ILogSink
{
    public const double RepeatPeriod = 1.0;

    // Distinct errors followed at once; past it a new one is shown every time rather than any being forgotten.
    private const int MaxFollowed = 256;

    // A count names its error by the start of its first line; the full text was shown already, and a script that
    // raises a megabyte every frame would otherwise have it written again every second.
    private const int CountedTextLength = 160;

    private sealed class Followed(double since, string shown)
    {
        public double Since = since;
        public int Repeats;
        public readonly string Shown = shown;
    }

    private readonly Dictionary<string, Followed> followed = new(StringComparer.Ordinal);
    private readonly TextWriter output;
    private readonly TextWriter errors;
    private readonly IClock clock;
    private readonly bool verbose;

    public TerminalLog(TextWriter output, TextWriter errors, IClock clock, bool verbose)
    {
        this.output = output;
        this.errors = errors;
        this.clock = clock;
        this.verbose = verbose;
    }

    public void Write(LogKind kind, string message)
    {
        if (kind is LogKind.Info or LogKind.Warning)
        {
            lock (followed)
                output.WriteLine(kind == LogKind.Warning ? "warning: " + message : message);
            return;
        }
        var text = verbose ? message : LuaErrorText.ForScriptWriter(message);
        lock (followed)
        {
            var now = clock.Seconds;
            WriteDue(now);
            var shape = Shape(text);
            if (followed.TryGetValue(shape, out var seen))
            {
                seen.Repeats++;
                return;
            }
            errors.WriteLine(text);
            if (followed.Count < MaxFollowed)
                followed[shape] = new Followed(now, text);
        }
    }

    /// <summary>Writes the counts whose second is up; the frame loop calls it, so a count comes out after the last repeat too.</summary>
    public void Tick()
    {
        lock (followed)
        {
            if (followed.Count > 0)
                WriteDue(clock.Seconds);
        }
    }

    /// <summary>Writes every count still pending, as the program ends.</summary>
    public void Flush()
    {
        lock (followed)
        {
            var now = clock.Seconds;
            foreach (var seen in followed.Values)
            {
                if (seen.Repeats > 0)
                    WriteCount(seen, now);
            }
            followed.Clear();
            errors.Flush();
        }
    }

    private void WriteDue(double now)
    {
        foreach (var (shape, seen) in followed)
        {
            if (now - seen.Since < RepeatPeriod)
                continue;
            if (seen.Repeats == 0)
            {
                // Removing while enumerating is allowed for this collection; nothing else changes it here.
                followed.Remove(shape);
                continue;
            }
            WriteCount(seen, now);
            seen.Repeats = 0;
            seen.Since = now;
        }
    }

    // A number written after a colon is a position in a file and stays; hexadecimal addresses and every other
    // number are masked. A digit inside a name (GameRes2) stays too: it names, it does not count.
    [GeneratedRegex(@"0x[0-9a-fA-F]+|(?<![\w:]|:line )[0-9]+")]
    private static partial Regex Numbers();

    private static string Shape(string text) => LuaErrorText.HasLuaStack(text) ? Numbers().Replace(text, "#") : text;

    private void WriteCount(Followed seen, double now)
    {
        var firstLine = seen.Shown.AsSpan();
        var end = firstLine.IndexOf('\n');
        if (end >= 0)
            firstLine = firstLine[..end];
        var cut = firstLine.Length > CountedTextLength ? "..." : "";
        if (cut.Length > 0)
            firstLine = firstLine[..CountedTextLength];
        errors.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  (repeated {seen.Repeats} more {(seen.Repeats == 1 ? "time" : "times")} in {now - seen.Since:0.0} s: {firstLine}{cut})"));
    }
}
