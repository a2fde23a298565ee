using System.Diagnostics;

namespace QuartzHaven.Engine.Tests.Video;

/// <summary>
/// A 3-second, 10-frame-per-second clip made by the decoding program itself, with a tone: frame N is filled
/// with red N × 8, so each picture says which frame it is.
/// </summary>
public sealed class GeneratedClip : IDisposable
{
    public const int Frames = 30;

    public GeneratedClip()
    {
        Folder = Directory.CreateTempSubdirectory("qh-video-").FullName;
        Path = System.IO.Path.Combine(Folder, "counter.mkv");
        Make(Path, "testsrc=size=64x48:rate=10:duration=3,format=rgb24,geq=r='N*8':g='255-N*8':b=128", withSound: true);
    }

    public string Folder { get; }

    public string Path { get; }

    public static void Make(string path, string source, bool withSound)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", source })
            start.ArgumentList.Add(a);
        if (withSound)
        {
            foreach (var a in new[] { "-f", "lavfi", "-i", "sine=frequency=440:duration=3", "-c:a", "flac" })
                start.ArgumentList.Add(a);
        }
        foreach (var a in new[] { "-c:v", "ffv1", "-shortest", path })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException("could not make the test clip: " + errors);
    }

    public void Dispose() => Directory.Delete(Folder, true);
}
