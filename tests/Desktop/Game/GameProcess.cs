/*
 * Starts a program's dll under the dotnet host and gathers its standard output and standard error
 * into two lists, line by line. The lists are filled by callbacks on other threads while the test
 * reads them, so each list serves as its own lock. A test polls for a line by its prefix, waits
 * for the exit or kills the program, and the text gathered so far goes into the timeout messages.
 * Disposing ends a program that still runs.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace QuartzHaven.Desktop.Tests.Game;

/// <summary>One of the real programs, run from the test's folder with its output kept line by line.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> output = new();
    private readonly List<string> errors = new();

    /// <summary>Runs <paramref name="program"/> from <paramref name="folder"/>, or from the test's own folder.</summary>
    public GameProcess(string? folder, string program, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(folder ?? AppContext.BaseDirectory, program + ".dll"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        process = new Process { StartInfo = info };
        // Handlers are attached before reading begins, so no early line is missed.
        process.OutputDataReceived += (_, e) => Keep(output, e.Data);
        process.ErrorDataReceived += (_, e) => Keep(errors, e.Data);
        process.Start();
        // Both streams are drained from the start; a program that fills an unread pipe would block
        // on its next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public string Errors
    {
        get
        {
            lock (errors)
                return string.Join('\n', errors);
        }
    }

    public string Output
    {
        get
        {
            lock (output)
                return string.Join('\n', output);
        }
    }

    private static void Keep(List<string> lines, string? line)
    {
        // A null line marks the end of the stream, not an empty line.
        if (line == null)
            return;
        lock (lines)
            lines.Add(line);
    }

    /// <summary>The first output line at or after <paramref name="from"/> that starts with <paramref name="prefix"/>, and its index.</summary>
    public (string Line, int Index) WaitFor(string prefix, int from = 0, int seconds = 30) => WaitIn(output, prefix, from, seconds);

    /// <summary>The first error line that starts with <paramref name="prefix"/>.</summary>
    public string WaitForError(string prefix) => WaitIn(errors, prefix, 0, 30).Line;

    /// <summary>
    /// Polls every 50 ms and rescans from the given index each time. The index handed back is one
    /// past the match, so it can be passed on as the next start: a match at 4 returns 5. An exited
    /// program ends the wait before the seconds run out.
    /// </summary>
    private (string Line, int Index) WaitIn(List<string> lines, string prefix, int from, int seconds)
    {
        var output = lines;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            lock (output)
            {
                for (var i = from; i < output.Count; i++)
                {
                    if (output[i].StartsWith(prefix, StringComparison.Ordinal))
                        return (output[i], i + 1);
                }
            }
            if (process.HasExited)
                break;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"no line starting \"{prefix}\"; output:\n{Output}\nerrors:\n{Errors}");
    }

    public bool Saw(string prefix, int from, int seconds)
    {
        try
        {
            WaitFor(prefix, from, seconds);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    public int WaitForExit(int seconds = 30)
    {
        if (!process.WaitForExit(seconds * 1000))
            throw new TimeoutException($"the program did not exit; output:\n{Output}\nerrors:\n{Errors}");
        // The overload with a timeout can return before the last redirected lines are delivered;
        // this one also waits for them, so the text is complete afterwards.
        process.WaitForExit();
        return process.ExitCode;
    }

    public static int FreePort()
    {
        // Port 0 makes the system pick an unused port, and the listener is stopped so that a
        // program started later can bind it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public bool HasExited => process.HasExited;

    /// <summary>Ends the program at once, as a player's task manager or a dying battery would.</summary>
    public void Kill()
    {
        // True takes the child processes down as well.
        process.Kill(true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(true);
            process.WaitForExit();
        }
        process.Dispose();
    }
}
