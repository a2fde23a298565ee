/*
 * Tests the audio source component by changing its settings and pulling frames from the sound
 * output. Starting, pausing, stopping and disabling take effect on the next pull, while the tests
 * step the engine after changing volume or mute before they listen. Pulling is what moves a clip
 * forward, so the frame counts decide when it ends.
 */
namespace QuartzHaven.Engine.Tests;

public sealed class AudioSourceTests : IDisposable
{
    private readonly Runtime engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Returns the left sample of the last frame pulled; the frames before it are consumed too.
    /// </summary>
    private static float PullLeft(int frames = 1)
    {
        var buffer = new float[frames * 2];
        SoundOutput.Current.Pull(buffer);
        return buffer[^2];
    }

    [Fact]
    public void Play_on_enable_follows_setting_changes_and_ends_with_its_clip()
    {
        var node = new SceneObject("speaker");
        // Inactive while the component is set up, so the clip and playOnEnable are in place when
        // enabling starts the sound.
        node.SetActive(false);
        var source = node.AddComponent<AudioSource>();
        source.clip = new AudioClip("beep", 1, SoundOutput.SampleRate, Enumerable.Repeat(0.5f, 10).ToArray());
        source.playOnEnable = true;
        node.SetActive(true);
        Assert.True(source.isPlaying);
        Assert.Equal(0.5f, PullLeft());

        source.volume = 0.5f;
        engine.Step(1.0 / 60);
        Assert.Equal(0.25f, PullLeft());
        source.mute = true;
        engine.Step(1.0 / 60);
        Assert.Equal(0f, PullLeft());

        // Three frames were pulled above, one of them muted. Eight more pass the end of the 10
        // frame clip, so muted frames count as played.
        PullLeft(8);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Pause_holds_stop_ends_and_disabling_silences()
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.clip = new AudioClip("ramp", 1, SoundOutput.SampleRate, [0.1f, 0.2f, 0.3f, 0.4f]);
        // A looping clip can't run out, so the silences below come from the pause, the stop and
        // the disabling.
        source.loop = true;
        source.Play();
        PullLeft();
        source.Pause();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, PullLeft());
        source.UnPause();
        Assert.Equal(0.2f, PullLeft());

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, PullLeft());

        source.Play();
        source.Enabled = false;
        Assert.False(source.isPlaying);
        Assert.Equal(0f, PullLeft());
        // Disabling removes the voice from the mixer instead of leaving it there silent.
        Assert.Equal(0, AudioMixer.Current.VoiceCount);
    }

    [Fact]
    public void A_source_follows_the_sound_switch_of_its_category()
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.clip = new AudioClip("hum", 1, SoundOutput.SampleRate, Enumerable.Repeat(0.5f, 10).ToArray());
        source.Play();
        // No frame is stepped after this, so the switch has to reach a voice already playing by
        // way of its category.
        AudioManager.Instance.SoundMuted = true;
        Assert.Equal(0f, PullLeft());
        Assert.True(source.isPlaying);
    }
}
