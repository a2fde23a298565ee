/*
 * Runs ffprobe on an input and turns its text output into the facts the decoder and player need.
 * Probe starts the process, hands it to the caller, waits for it and passes the output to Parse.
 * Parse reads one line per stream or format section, fills in a missing frame count or length from
 * the other, and throws InvalidDataException when no usable picture stream is left.
 */
using System.Diagnostics;
using System.Globalization;

namespace QuartzHaven.Engine;

/// <summary>Size, rate, length and streams of a video, as the probe program reports them.</summary>
internal sealed record VideoInfo(int Width, int Height, double FrameRate, ulong FrameCount, double Length, bool HasAudio)
{
    /// <summary>Asks the probe program (handed to <paramref name="started"/>, which owns it from then on); throws <see cref="InvalidDataException"/> with its message for a broken video.</summary>
    public static VideoInfo Probe(string input, Action<Process> started)
    {
        var start = Ffmpeg.StartInfo("ffprobe");
        foreach (var a in new[] { "-v", "error", "-protocol_whitelist", Ffmpeg.Protocols, "-show_entries",
            "stream=codec_type,width,height,r_frame_rate,nb_frames:format=duration", "-of", "compact", input })
            start.ArgumentList.Add(a);
        var process = Ffmpeg.Start(start);
        // Handed over before the blocking reads, so the owner can kill the probe while this thread
        // waits.
        started(process);
        // Both pipes must be drained at once; reading one to its end first could stall the probe
        // on the other.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidDataException(Ffmpeg.Trim(errors.Result));
        return Parse(output);
    }

    internal static VideoInfo Parse(string output)
    {
        int width = 0, height = 0;
        double rate = 0, length = 0;
        ulong frames = 0;
        var video = false;
        var audio = false;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // A line such as "stream|codec_type=video|width=640" loses its section name and
            // becomes key and value pairs; pieces without "=" are skipped.
            var fields = line.Split('|').Skip(1).Select(f => f.Split('=', 2)).Where(f => f.Length == 2).ToDictionary(f => f[0], f => f[1]);
            if (line.StartsWith("format|", StringComparison.Ordinal))
            {
                length = Number(fields.GetValueOrDefault("duration"));
                continue;
            }
            var type = fields.GetValueOrDefault("codec_type");
            if (type == "audio")
                audio = true;
            // The first video stream wins, matching the 0:v:0 the decoder maps; later ones are
            // ignored.
            if (type != "video" || video)
                continue;
            video = true;
            width = (int)Number(fields.GetValueOrDefault("width"));
            height = (int)Number(fields.GetValueOrDefault("height"));
            rate = Rate(fields.GetValueOrDefault("r_frame_rate"));
            frames = (ulong)Number(fields.GetValueOrDefault("nb_frames"));
        }
        if (!video || width <= 0 || height <= 0 || rate <= 0)
            throw new InvalidDataException("no video stream");
        if (width > Texture2D.MaxSide || height > Texture2D.MaxSide)
            throw new InvalidDataException($"a video of {width}x{height} is larger than {Texture2D.MaxSide} a side");
        // 10.01 seconds at 30 frames a second is 300.3, so 300 frames. When neither value is
        // known, both stay 0.
        if (frames == 0 && length > 0)
            frames = (ulong)Math.Round(length * rate);
        if (length <= 0 && frames > 0)
            length = frames / rate;
        return new VideoInfo(width, height, rate, frames, length, audio);
    }

    /// <summary>
    /// Missing, unreadable, negative and non-finite text all give 0, which Parse treats as unknown.
    /// </summary>
    private static double Number(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v > 0 ? v : 0;

    /// <summary>
    /// Rates come as fractions: "30000/1001" gives about 29.97. "0/0" fails the divisor test, then
    /// fails as a plain number, and gives 0, which Parse rejects.
    /// </summary>
    private static double Rate(string? text)
    {
        var parts = (text ?? "").Split('/');
        if (parts.Length == 2 && Number(parts[1]) is var d && d > 0)
            return Number(parts[0]) / d;
        return Number(text);
    }
}
