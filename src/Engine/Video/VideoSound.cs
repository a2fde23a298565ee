using System.Diagnostics;

namespace QuartzHaven.Engine;

/// <summary>
/// A video's sound as a voice of the mixer: the decoder writes 48 kHz stereo floats into a ring from its
/// thread, the sound device takes them from its own. It only advances while the player plays.
/// </summary>
internal sealed class VideoSound : ISoundSource
{
    private readonly object gate = new();
    private readonly float[] ring = new float[SoundOutput.SampleRate * SoundOutput.Channels];
    private int readAt;
    private int count;
    private volatile bool stopping;

    public volatile bool Playing;
    public volatile float Volume = 1;
    public volatile bool Mute;

    /// <summary>Samples taken by the device so far.</summary>
    public long SamplesPlayed { get; private set; }

    public void Fill(Span<float> stereo)
    {
        lock (gate)
        {
            if (!Playing)
                return;
            var n = Math.Min(count, stereo.Length);
            var gain = Mute ? 0 : Volume;
            for (var i = 0; i < n; i++)
                stereo[i] = ring[(readAt + i) % ring.Length] * gain;
            readAt = (readAt + n) % ring.Length;
            count -= n;
            SamplesPlayed += n;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Reads the decoder's output to its end; runs on the decoding thread.</summary>
    public void Pump(Process process)
    {
        var stream = process.StandardOutput.BaseStream;
        var bytes = new byte[16384];
        var carry = 0;
        while (!stopping)
        {
            var read = stream.Read(bytes, carry, bytes.Length - carry);
            if (read <= 0)
                return;
            var total = carry + read;
            var whole = total / 4;
            Write(bytes.AsSpan(0, whole * 4));
            carry = total - whole * 4;
            bytes.AsSpan(whole * 4, carry).CopyTo(bytes);
        }
    }

    private void Write(ReadOnlySpan<byte> data)
    {
        var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(data);
        var i = 0;
        lock (gate)
        {
            while (i < samples.Length && !stopping)
            {
                if (count == ring.Length)
                {
                    Monitor.Wait(gate, 50);
                    continue;
                }
                ring[(readAt + count) % ring.Length] = samples[i++];
                count++;
            }
        }
    }

    public void Stop()
    {
        stopping = true;
        lock (gate)
            Monitor.PulseAll(gate);
    }
}
