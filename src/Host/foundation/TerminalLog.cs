using System.Globalization;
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
public sealed class TerminalLog : ILogSink
{
    public const double RepeatPeriod = 1.0;

    // Distinct errors followed at once; past it a new one is shown every time rather than any being forgotten.
    private const int MaxFollowed = 256;

    private sealed class Followed(double since)
    {
        public double Since = since;
        public int Repeats;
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
            if (followed.TryGetValue(text, out var seen))
            {
                seen.Repeats++;
                return;
            }
            errors.WriteLine(text);
            if (followed.Count < MaxFollowed)
                followed[text] = new Followed(now);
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
            foreach (var (text, seen) in followed)
            {
                if (seen.Repeats > 0)
                    WriteCount(text, seen, now);
            }
            followed.Clear();
            errors.Flush();
        }
    }

    private void WriteDue(double now)
    {
        foreach (var (text, seen) in followed)
        {
            if (now - seen.Since < RepeatPeriod)
                continue;
            if (seen.Repeats == 0)
            {
                // Removing while enumerating is allowed for this collection; nothing else changes it here.
                followed.Remove(text);
                continue;
            }
            WriteCount(text, seen, now);
            seen.Repeats = 0;
            seen.Since = now;
        }
    }

    private void WriteCount(string text, Followed seen, double now)
    {
        var firstLine = text.AsSpan();
        var end = firstLine.IndexOf('\n');
        if (end >= 0)
            firstLine = firstLine[..end];
        errors.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  (repeated {seen.Repeats} more {(seen.Repeats == 1 ? "time" : "times")} in {now - seen.Since:0.0} s: {firstLine})"));
    }
}
