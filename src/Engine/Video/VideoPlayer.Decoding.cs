/*
 * Drives playback against a clock: Advance moves the clock, shows the newest due frame and detects
 * the end, while Restart replaces the decoder and sound for a new start point. The clock, the last
 * shown frame number and the cached video info are shared between them. Restart always goes
 * through Shutdown first, so one decoder and one mixer stream exist at a time.
 */
namespace QuartzHaven.Engine;

public sealed partial class VideoPlayer
{
    // A frame due at exactly its time must not be missed to rounding.
    private const double Slack = 1e-6;

    /// <summary>
    /// Needs a decoder and known info. At 30 frames a second, clock 1.0 and dt 0.05 give 31.5, so
    /// frame 31 is due; frames before it are taken and recycled unseen.
    /// </summary>
    private void Advance(double dt)
    {
        var d = decoder!;
        var known = info!;
        var candidate = clock + dt;
        var target = (long)Math.Floor(candidate * known.FrameRate + Slack);
        VideoFrame? newest = null;
        while (shown < target && d.TryTake(out var f))
        {
            if (newest is { } older)
                d.Return(older.Pixels);
            newest = f;
            shown = f.Index;
        }
        if (newest is { } picture)
        {
            Show(known, picture.Pixels);
            // Show has copied the pixels by now, so the decoder may overwrite the buffer.
            d.Return(picture.Pixels);
        }
        // Ended is read before the queue; the other way round, a last frame queued between the two
        // reads would be missed.
        var drained = d.Ended && !d.HasFrames;
        if (shown >= target || drained)
            clock = candidate;
        else
            clock = Math.Max(clock, shown / known.FrameRate);
        // The last frame keeps its full time: with frames 0 to 9 at 10 a second, the end comes at
        // 1.0, not 0.9. A failed run does not count as an end.
        if (drained && d.Error == null && shown >= 0 && clock * known.FrameRate + Slack >= shown + 1)
            ReachEnd();
    }

    private void ReachEnd()
    {
        loopPointReached?.Invoke(this);
        // Read after the event, so a handler can still change whether the video loops.
        if (isLooping)
        {
            Restart(0);
            return;
        }
        wantsPlay = false;
        isPaused = false;
        SyncSound();
    }

    private void Show(VideoInfo known, byte[] pixels)
    {
        if (output == null || output.Width != known.Width || output.Height != known.Height)
            output = new Texture2D("VideoTexture", known.Width, known.Height);
        pixels.AsSpan().CopyTo(output.Pixels);
        output.Apply();
    }

    // Seeking a player that is not decoding only moves where it will start.
    private void Seek(long target)
    {
        if (decoder == null)
            startAt = target;
        else
            Restart(target);
    }

    private void Restart(long startFrame)
    {
        Shutdown();
        errorReported = false;
        var input = InputAddress(out var refusal);
        if (input == null)
        {
            ReportError(refusal ?? "no video");
            return;
        }
        // Info is kept for an unchanged input, which lets the new decoder skip the probe.
        if (infoFor != input)
        {
            info = null;
            isPrepared = false;
        }
        infoFor = input;
        sound = new VideoSound();
        decoder = new VideoDecoder(input, startFrame, info, sound);
        AudioMixer.Current.AddStream(sound);
        SyncSound();
        clock = info != null ? startFrame / info.FrameRate : 0;
        // One before the start, so the first decoded frame counts as new.
        shown = startFrame - 1;
    }

    private string? InputAddress(out string? refusal)
    {
        if (source == VideoSource.Url)
            return VideoInput.Resolve(url, out refusal);
        if (clip == null)
        {
            refusal = "the player has no clip";
            return null;
        }
        return VideoInput.Resolve(clip.originalPath, out refusal);
    }

    private void ReportError(string message)
    {
        if (errorReported)
            return;
        // Set before the event is raised, so an error reported from inside a handler is not
        // repeated; Restart clears it.
        errorReported = true;
        var what = source == VideoSource.Url ? url : clip?.originalPath ?? "";
        Log.Error($"video {what}: {message}");
        errorReceived?.Invoke(this, message);
    }

    private void SyncSound()
    {
        if (sound == null)
            return;
        sound.Playing = isPlaying;
        sound.Volume = volume;
        sound.Mute = mute;
    }

    private void Shutdown()
    {
        decoder?.Dispose();
        decoder = null;
        if (sound != null)
            AudioMixer.Current.RemoveStream(sound);
        sound = null;
    }
}
