using System.ComponentModel;
using System.Diagnostics;

namespace QuartzHaven.Engine;

/// <summary>Starting the decoding programs: no shell, every argument on its own, and only the protocols we allow.</summary>
internal static class Ffmpeg
{
    public const string Protocols = "file,http,https,tcp,tls,crypto";

    public static ProcessStartInfo StartInfo(string program) => new(program)
    {
        UseShellExecute = false,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        RedirectStandardInput = true,
        CreateNoWindow = true,
    };

    /// <summary>Starts the program; a missing one becomes an <see cref="InvalidDataException"/> that says so.</summary>
    public static Process Start(ProcessStartInfo start)
    {
        try
        {
            return Process.Start(start) ?? throw new InvalidDataException($"{start.FileName} did not start");
        }
        catch (Win32Exception e)
        {
            throw new InvalidDataException($"the program {start.FileName} is not installed ({e.Message})", e);
        }
    }

    public static string Trim(string errors)
    {
        var text = errors.Trim();
        return text.Length == 0 ? "the decoder failed" : text.Length > 400 ? text[..400] : text;
    }

    /// <summary>Ends a child process and everything it started; a process that has already gone is fine.</summary>
    public static void Kill(Process? process)
    {
        if (process == null)
            return;
        try
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
        }
    }
}
