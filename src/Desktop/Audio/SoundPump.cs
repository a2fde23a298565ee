using QuartzHaven.Engine;

namespace QuartzHaven.Desktop;

/// <summary>
/// Takes the engine's output from its mixer one buffer at a time, in the size the sound settings ask for, so
/// a game that sets a larger buffer trades latency for fewer wake-ups as it would on a phone.
/// </summary>
internal sealed class SoundPump(SoundOutput output)
{
    private float[] buffer = [];

    /// <summary>Frames in the buffer that the next <see cref="Pull"/> fills.</summary>
    public int BufferFrames => output.BufferFrames;

    /// <summary>Mixes the next buffer; the array is reused until the buffer size changes.</summary>
    public ReadOnlySpan<float> Pull()
    {
        var length = output.BufferFrames * SoundOutput.Channels;
        if (buffer.Length != length)
            buffer = new float[length];
        output.Pull(buffer);
        return buffer;
    }

    /// <summary>Without a device: pulls whole buffers until <paramref name="dueFrames"/> have been played; returns the frames played.</summary>
    public long KeepPace(long playedFrames, long dueFrames)
    {
        while (playedFrames + BufferFrames <= dueFrames)
            playedFrames += Pull().Length / SoundOutput.Channels;
        return playedFrames;
    }
}
