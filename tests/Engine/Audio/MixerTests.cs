/*
 * Tests the mixer at sample level: voices are started on the current AudioMixer and stereo frames
 * are pulled from SoundOutput in place of a device. Summing, clipping, looping, resampling, pitch
 * and pausing are checked against samples worked out by hand. A voice's position moves only with
 * the frames pulled, so the tests count these exactly. Output is interleaved left and right, and
 * most checks look at the left side.
 */
namespace QuartzHaven.Engine.Tests;

public sealed class MixerTests : IDisposable
{
    private readonly Runtime engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    private static AudioClip Clip(float[] samples, int channels = 1, int rate = SoundOutput.SampleRate) =>
        new("c", channels, rate, samples);

    /// <summary>Pulls <paramref name="frames"/> stereo frames through the engine's output, as the device would.</summary>
    private static float[] Pull(int frames)
    {
        var buffer = new float[frames * SoundOutput.Channels];
        SoundOutput.Current.Pull(buffer);
        return buffer;
    }

    /// <summary>
    /// Even positions in the interleaved buffer are the left side.
    /// </summary>
    private static float[] Left(float[] stereo) => stereo.Where((_, i) => i % 2 == 0).ToArray();

    [Fact]
    public void Two_voices_sum_sample_by_sample_and_mono_reaches_both_sides()
    {
        var mixer = AudioMixer.Current;
        mixer.Play(Clip([0.1f, 0.2f, 0.3f]));
        mixer.Play(Clip([0.25f, -0.5f, 0.05f, -0.1f, 0.5f, 0.2f], channels: 2), volume: 0.5f);

        var mixed = Pull(4);

        // Mono is added to both sides and the stereo clip is halved. The first frame is 0.1 +
        // 0.125 on the left and 0.1 - 0.25 on the right; the fourth lies past both clips and is
        // silent.
        float[] expected = [0.225f, -0.15f, 0.225f, 0.15f, 0.55f, 0.4f, 0, 0];
        Assert.Equal(expected, mixed, (a, b) => Math.Abs(a - b) < 1e-6f);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void Sums_beyond_full_scale_are_clipped_not_wrapped()
    {
        AudioMixer.Current.Play(Clip([0.8f]));
        AudioMixer.Current.Play(Clip([0.8f]));
        // The sum of 1.6 must stop at full scale.
        Assert.Equal(1f, Pull(1)[0]);
    }

    [Fact]
    public void A_looping_voice_wraps_to_its_start_across_pulls_until_stopped()
    {
        var voice = AudioMixer.Current.Play(Clip([0.1f, 0.2f, 0.3f]), loop: true);

        // The first pull ends inside the clip and the second crosses its end twice, so the
        // position must carry over between pulls and the wrap must lose no sample.
        Assert.Equal([0.1f, 0.2f], Left(Pull(2)));
        Assert.Equal([0.3f, 0.1f, 0.2f, 0.3f, 0.1f], Left(Pull(5)));
        Assert.True(voice.IsPlaying);

        voice.Stop();
        Assert.False(voice.IsPlaying);
        Assert.Equal([0f, 0f], Left(Pull(2)));
        Assert.Equal(0, AudioMixer.Current.VoiceCount);
    }

    [Fact]
    public void A_clip_at_another_rate_ends_after_its_own_length_of_output_time()
    {
        // 0.1 s at 24 kHz is 4800 frames of output at the engine's rate, whatever the chunking.
        var voice = AudioMixer.Current.Play(Clip(new float[2400], rate: 24000));
        // Nine pulls of 480 and one of 479 make 4799, one frame short of the end. A rounding error
        // that grew with each chunk would end the voice early or late.
        for (var pulled = 0; pulled < 4799; pulled += 480)
            Pull(Math.Min(480, 4799 - pulled));
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.1f, voice.Time, 0.001f);

        Pull(1);
        Assert.True(voice.IsDone);
        Assert.Equal(4800, SoundOutput.Current.FramesPlayed);
    }

    [Fact]
    public void Half_rate_is_interpolated_and_double_pitch_plays_in_half_the_time()
    {
        var slow = AudioMixer.Current.Play(Clip([0f, 1f, 0f], rate: SoundOutput.SampleRate / 2));
        // The position moves half a sample per output frame: 0, 0.5, 1, 1.5. Values between
        // samples are linear blends, so 1.5 lies halfway from 1 to 0.
        Assert.Equal([0f, 0.5f, 1f, 0.5f], Left(Pull(4)));
        slow.Stop();

        var fast = AudioMixer.Current.Play(Clip(new float[100]), pitch: 2);
        // At pitch 2 the 100 frames last 50 output frames, so the voice is still running after 49.
        Pull(49);
        Assert.False(fast.IsDone);
        Pull(1);
        Assert.True(fast.IsDone);
    }

    [Fact]
    public void A_paused_voice_holds_its_place()
    {
        var voice = AudioMixer.Current.Play(Clip([0.1f, 0.2f, 0.3f]));
        Pull(1);
        voice.Paused = true;
        Assert.False(voice.IsPlaying);
        // Pulling goes on during the pause but must not use up the clip's samples.
        Assert.Equal([0f, 0f], Left(Pull(2)));
        voice.Paused = false;
        Assert.Equal([0.2f, 0.3f, 0f], Left(Pull(3)));
    }

    [Fact]
    public void Pausing_the_application_silences_the_output_and_every_voice_and_stream_resumes_where_it_stood()
    {
        var voice = AudioMixer.Current.Play(Clip([0.1f, 0.2f, 0.3f, 0.4f]));
        var stream = new CountingStream();
        AudioMixer.Current.AddStream(stream);
        Pull(1);

        engine.SetPaused(true);
        // The device still gets its three frames, filled with silence, but neither the stream nor
        // the played count moves.
        Assert.Equal([0f, 0f, 0f], Left(Pull(3)));
        Assert.Equal(1, stream.Frames);
        Assert.Equal(1, SoundOutput.Current.FramesPlayed);

        engine.SetPaused(false);
        Assert.Equal([0.2f, 0.3f], Left(Pull(2)));
        Assert.Equal(3, stream.Frames);
        Assert.True(voice.IsPlaying);
    }

    /// <summary>
    /// Counts the frames asked of it and writes no samples, so the levels checked above are the
    /// voice's alone.
    /// </summary>
    private sealed class CountingStream : ISoundSource
    {
        public int Frames;

        public void Fill(Span<float> stereo) => Frames += stereo.Length / SoundOutput.Channels;
    }
}
