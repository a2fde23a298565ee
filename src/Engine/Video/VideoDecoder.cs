/*
 * Turns one video input into numbered RGBA frames by running ffmpeg as a child process and reading
 * raw pixels from its output pipe. The constructor starts a thread that probes the input if
 * needed, starts the sound on a second thread, then reads pictures until the stream ends. The
 * consumer takes frames with TryTake and hands their buffers back through Return. The gate lock
 * guards the queue and the spare buffers, the lock on processes guards the child list, and
 * volatile fields publish the status. Dispose ends the run, and a new run needs a new instance.
 */
using System.Diagnostics;
using System.Globalization;

namespace QuartzHaven.Engine;

/// <summary>
/// Decodes one run of a video, from a given frame to the end, on threads of its own: the probe (unless the
/// video is already known), the picture program and, when wanted, the sound program. Pictures wait in a short
/// queue for the main thread; the decoder blocks while the queue is full, so memory stays bounded.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    private const int QueueLength = 4;

    private readonly object gate = new();
    private readonly Queue<VideoFrame> ready = new();
    private readonly Stack<byte[]> free = new();
    private readonly string input;
    private readonly long startFrame;
    private readonly Thread thread;
    private readonly List<Process> processes = new();
    private readonly List<int> processIds = new();
    private readonly VideoProcesses registry;
    private volatile bool stopping;
    private volatile VideoInfo? info;
    private volatile string? error;
    private volatile bool ended;

    public VideoDecoder(string input, long startFrame, VideoInfo? known, VideoSound? sound)
    {
        this.input = input;
        this.startFrame = startFrame;
        info = known;
        Sound = sound;
        registry = VideoProcesses.Current;
        registry.Add(this);
        thread = new Thread(Run) { IsBackground = true, Name = "video decoder" };
        // Started last, because Run reads the fields set above from the new thread.
        thread.Start();
    }

    public VideoInfo? Info => info;

    /// <summary>Why decoding failed, once it has.</summary>
    public string? Error => error;

    /// <summary>True once the picture program has delivered its last frame.</summary>
    public bool Ended => ended;

    public VideoSound? Sound { get; }

    public bool HasFrames
    {
        get
        {
            lock (gate)
                return ready.Count > 0;
        }
    }

    public bool TryTake(out VideoFrame frame)
    {
        lock (gate)
        {
            if (!ready.TryDequeue(out frame))
                return false;
            // Wakes the decoder thread if Enqueue is waiting for room in the queue.
            Monitor.PulseAll(gate);
            return true;
        }
    }

    public bool TryPeek(out VideoFrame frame)
    {
        lock (gate)
            return ready.TryPeek(out frame);
    }

    /// <summary>Gives a frame's buffer back for the next picture.</summary>
    public void Return(byte[] pixels)
    {
        lock (gate)
            free.Push(pixels);
    }

    /// <summary>
    /// The ids stay listed after Dispose has cleared the processes themselves.
    /// </summary>
    public int[] ProcessIds()
    {
        lock (processes)
            return processIds.ToArray();
    }

    private void Run()
    {
        try
        {
            // Track is passed in so that Dispose can also kill a probe that is still running.
            var known = info ?? VideoInfo.Probe(input, Track);
            info = known;
            if (stopping)
                return;
            if (Sound != null && known.HasAudio)
                StartSound(known);
            DecodePictures(known);
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
        }
        catch (Exception e) when (stopping && e is IOException or InvalidOperationException or ObjectDisposedException)
        {
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            error = e.Message;
        }
        finally
        {
            // Set after any error and after the last frame is queued, so a reader that sees Ended
            // can rely on Error and knows the queue will only shrink.
            ended = true;
        }
    }

    private void DecodePictures(VideoInfo known)
    {
        var start = Ffmpeg.StartInfo("ffmpeg");
        AddCommon(start, known);
        foreach (var a in new[] { "-map", "0:v:0", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" })
            start.ArgumentList.Add(a);
        // Processes are disposed only by Dispose, after they have been killed: a handle disposed here first
        // could no longer be killed there.
        var process = Ffmpeg.Start(start);
        Track(process);
        // Read in the background: if the error pipe filled up, ffmpeg would block and the picture
        // read below would never finish.
        var errors = process.StandardError.ReadToEndAsync();
        var stream = process.StandardOutput.BaseStream;
        // Four bytes a pixel, so 1920x1080 gives 8,294,400 bytes; the stream has no frame headers,
        // and this size alone separates one picture from the next.
        var size = known.Width * known.Height * 4;
        var index = startFrame;
        while (!stopping)
        {
            var buffer = Rent(size);
            if (!ReadFull(stream, buffer))
                break;
            if (!Enqueue(new VideoFrame(index++, buffer)))
                return;
        }
        process.WaitForExit();
        // A failing exit code counts as an error only when no frame was queued; after even one
        // frame the run simply ends.
        if (!stopping && process.ExitCode != 0 && index == startFrame)
            error = Ffmpeg.Trim(errors.Result);
    }

    private void StartSound(VideoInfo known)
    {
        var start = Ffmpeg.StartInfo("ffmpeg");
        AddCommon(start, known);
        foreach (var a in new[] { "-map", "0:a:0", "-f", "f32le", "-ac", "2", "-ar", "48000", "pipe:1" })
            start.ArgumentList.Add(a);
        var process = Ffmpeg.Start(start);
        Track(process);
        _ = process.StandardError.ReadToEndAsync();
        // The sound needs its own thread because this one goes on to read pictures. Its failures
        // are swallowed, so the video carries on silently.
        var pump = new Thread(() =>
        {
            try
            {
                Sound!.Pump(process);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
            {
            }
        })
        { IsBackground = true, Name = "video sound" };
        pump.Start();
    }

    private void AddCommon(ProcessStartInfo start, VideoInfo known)
    {
        foreach (var a in new[] { "-nostdin", "-v", "error", "-protocol_whitelist", Ffmpeg.Protocols })
            start.ArgumentList.Add(a);
        if (startFrame > 0)
        {
            start.ArgumentList.Add("-ss");
            // Frame 45 at 30 frames a second becomes "1.5"; the invariant culture keeps the
            // decimal point a dot. It goes before -i, which makes ffmpeg seek in the input.
            start.ArgumentList.Add((startFrame / known.FrameRate).ToString("0.######", CultureInfo.InvariantCulture));
        }
        start.ArgumentList.Add("-i");
        start.ArgumentList.Add(input);
    }

    private void Track(Process process)
    {
        lock (processes)
        {
            processes.Add(process);
            processIds.Add(process.Id);
            // Dispose sets stopping under this same lock, so a process is either listed before
            // Dispose walks the list or seen here as too late and killed below.
            if (!stopping)
                return;
        }
        Ffmpeg.Kill(process);
    }

    private byte[] Rent(int size)
    {
        lock (gate)
        {
            // Spare buffers of another length are dropped, since ReadFull fills the whole array
            // and its length must equal one picture.
            while (free.TryPop(out var b))
            {
                if (b.Length == size)
                    return b;
            }
        }
        return new byte[size];
    }

    private bool Enqueue(VideoFrame frame)
    {
        lock (gate)
        {
            // The loop rechecks both conditions after each wake-up, and the 50 ms limit means a
            // missed pulse only delays it.
            while (ready.Count >= QueueLength && !stopping)
                Monitor.Wait(gate, 50);
            if (stopping)
                return false;
            ready.Enqueue(frame);
            return true;
        }
    }

    /// <summary>
    /// A pipe may deliver a picture in many pieces, so this reads until the buffer is full. False
    /// means the stream ended first, and a partial picture is discarded.
    /// </summary>
    private static bool ReadFull(Stream stream, byte[] buffer)
    {
        var at = 0;
        while (at < buffer.Length)
        {
            var n = stream.Read(buffer, at, buffer.Length - at);
            if (n <= 0)
                return false;
            at += n;
        }
        return true;
    }

    /// <summary>
    /// Raises the flag first, then wakes a waiting Enqueue, then kills the children, which ends a
    /// blocked pipe read. It does not wait for the decoder thread, whose late exceptions Run
    /// ignores once stopping is set.
    /// </summary>
    public void Dispose()
    {
        lock (processes)
            stopping = true;
        Sound?.Stop();
        lock (gate)
            Monitor.PulseAll(gate);
        lock (processes)
        {
            foreach (var p in processes)
            {
                Ffmpeg.Kill(p);
                p.Dispose();
            }
            processes.Clear();
        }
        registry.Remove(this);
    }
}
