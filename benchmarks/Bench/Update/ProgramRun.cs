using System.Diagnostics;
using System.Globalization;

namespace QuartzHaven.Bench.Update;

/// <summary>
/// One run of a program to its exit, with its peak resident memory: the kernel keeps the high-water mark in
/// the process's status file, which is read until the process is gone.
/// </summary>
public static class ProgramRun
{
    public static long Run(string file, IEnumerable<string> arguments, string? expectInOutput = null)
    {
        var info = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(info) ?? throw new InvalidOperationException(file + " did not start");
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            lock (output)
                output.AppendLine(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (output)
                output.AppendLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var status = $"/proc/{process.Id}/status";
        long peak = 0;
        while (!process.WaitForExit(5))
            peak = Math.Max(peak, HighWaterMark(status));
        process.WaitForExit();
        string text;
        lock (output)
            text = output.ToString();
        if (process.ExitCode != 0 || (expectInOutput != null && !text.Contains(expectInOutput, StringComparison.Ordinal)))
            throw new InvalidOperationException($"{Path.GetFileName(file)} {string.Join(' ', arguments)} exited with {process.ExitCode}:\n{text}");
        return peak;
    }

    private static long HighWaterMark(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (IOException)
        {
            // The process ended between two reads.
        }
        return 0;
    }
}
