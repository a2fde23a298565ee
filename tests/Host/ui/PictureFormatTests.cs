/*
 * Paints a small two-colour texture, saves it through PictureUtils in the format under test, has
 * ffmpeg decode the file to raw RGBA on standard output, and compares the result byte by byte with
 * the texture's own pixels. ffmpeg must be startable by name. The tolerance is per byte: 0 for the
 * exact formats, more where encoding loses precision.
 */
using System.Diagnostics;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests.UI;

/// <summary>Every format we write must read back in the decoding program with the same pixels.</summary>
public sealed class PictureFormatTests : IDisposable
{
    private readonly HostEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData("PNG", 0)]
    [InlineData("TGA", 0)]
    [InlineData("EXR", 1)]
    [InlineData("JPG", 40)]
    public void DecodingProgramReadsBackWhatWeSave(string format, int tolerance)
    {
        var picture = new Texture2D("p", 16, 8);
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 16; x++)
                picture.SetPixel(x, y, x < 8 ? new Color(1, 0, 0) : new Color(0, 0.5f, 1));
        }
        picture.Apply();
        var file = Path.Combine(engine.DataDir, "p." + format.ToLowerInvariant());
        PictureUtils.Instance.SaveFile(file, picture, format);

        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-i", file, "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        using var pixels = new MemoryStream();
        // Drains the output before waiting for the exit: a child blocked on a full pipe would not
        // end.
        p.StandardOutput.BaseStream.CopyTo(pixels);
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, errors);
        var read = pixels.ToArray();
        Assert.Equal(picture.Pixels.Length, read.Length);
        for (var i = 0; i < read.Length; i++)
        {
            // JPEG has no alpha channel, so every fourth byte is left out of the comparison.
            if (i % 4 == 3 && format == "JPG")
                continue;
            Assert.True(Math.Abs(read[i] - picture.Pixels[i]) <= tolerance, $"{format} byte {i}: {read[i]} for {picture.Pixels[i]}");
        }
    }
}
