/*
 * Tests named sounds, their categories and the music and sound switches by pulling the mixed
 * output one frame at a time and checking its level. Clips are registered with the manager, played
 * by name, and then heard through SoundOutput. Every pull moves the playing voices on by a frame,
 * so the order and number of pulls decide which sample is expected next. A log sink collects the
 * warnings for bad names and bad configuration entries.
 */
namespace QuartzHaven.Engine.Tests;

public sealed class AudioManagerTests : IDisposable
{
    private readonly ListLogSink log = new();
    private readonly Runtime engine;

    /// <summary>
    /// The sink is made by a field initializer, which runs before this body, so the engine can log
    /// to it from its start.
    /// </summary>
    public AudioManagerTests() => engine = TestEngine.Start(sink: log);

    public void Dispose() => engine.Dispose();

    private static AudioManager Audio => AudioManager.Instance;

    /// <summary>
    /// Mono at the output's own rate, so one clip frame is one output frame and the level arrives
    /// without resampling.
    /// </summary>
    private static AudioClip Constant(float value, int frames) =>
        new("c", 1, SoundOutput.SampleRate, Enumerable.Repeat(value, frames).ToArray());

    /// <summary>
    /// Takes one stereo frame, which advances the voices; calling it twice doesn't read the same
    /// sample twice.
    /// </summary>
    private static float PullLeft()
    {
        var buffer = new float[2];
        SoundOutput.Current.Pull(buffer);
        return buffer[0];
    }

    [Fact]
    public void The_switches_silence_their_own_side_only_and_music_resumes_where_it_stopped()
    {
        Audio.Register("bgm", new AudioClip("bgm", 1, SoundOutput.SampleRate, [0.1f, 0.2f, 0.3f, 0.4f]), AudioManager.MusicCategory, loop: true);
        Audio.Register("click", Constant(0.01f, 1000));
        Audio.Register("voice", Constant(0.001f, 1000), category: "voice");
        var bgm = Audio.Play("bgm")!;
        Audio.Play("click");
        Audio.Play("voice");
        // The three levels differ by powers of ten, so the sum shows which sounds are heard: 0.1 +
        // 0.01 + 0.001.
        Assert.Equal(0.111f, PullLeft(), 1e-6f);

        Audio.MusicEnabled = false;
        Assert.False(bgm.IsPlaying);
        Assert.Equal(0.011f, PullLeft(), 1e-6f);

        Audio.SoundMuted = true;
        // Muted sounds still run on silently, whereas switched-off music is held.
        Assert.Equal(0f, PullLeft());

        Audio.MusicEnabled = true;
        // Two pulls passed while the music was off, yet its second sample comes next.
        Assert.Equal(0.2f, PullLeft(), 1e-6f);
        Assert.True(Audio.IsPlaying("click"));

        // A category made while muted is muted too.
        Audio.Register("late", Constant(0.5f, 10), category: "later");
        Audio.Play("late");
        Assert.Equal(0.3f, PullLeft(), 1e-6f);
    }

    [Fact]
    public void Music_started_while_switched_off_waits_for_the_switch()
    {
        Audio.MusicEnabled = false;
        Audio.Register("app_loading", Constant(0.5f, 10), AudioManager.MusicCategory);
        // Play still returns a voice while music is off, and turning the switch on starts that
        // same voice.
        var voice = Audio.Play("app_loading")!;
        Assert.Equal(0f, PullLeft());
        Audio.MusicEnabled = true;
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.5f, PullLeft());
    }

    [Fact]
    public void Category_volume_scales_and_stop_by_name_or_category_ends_only_those()
    {
        Audio.Register("a", Constant(0.4f, 100));
        Audio.Register("b", Constant(0.2f, 100));
        Audio.Register("m", Constant(0.1f, 100), AudioManager.MusicCategory);
        Audio.SetCategoryVolume(AudioManager.SoundCategory, 0.5f);
        Audio.Play("a");
        Audio.Play("a");
        Audio.Play("b");
        var m = Audio.Play("m")!;
        // Items registered without a category follow the sound category's volume: (0.4 + 0.4 +
        // 0.2) * 0.5, plus music at 0.1, is 0.6.
        Assert.Equal(0.6f, PullLeft(), 1e-6f);

        // Ends both voices of this name, leaving 0.2 * 0.5 + 0.1 = 0.2.
        Audio.Stop("a");
        Assert.False(Audio.IsPlaying("a"));
        Assert.Equal(0.2f, PullLeft(), 1e-6f);

        Audio.StopCategory(AudioManager.SoundCategory);
        Assert.False(Audio.IsPlaying("b"));
        Assert.True(m.IsPlaying);
        Assert.Equal(0.1f, PullLeft(), 1e-6f);
    }

    [Fact]
    public void An_unknown_item_is_a_warning_that_names_it_not_an_exception()
    {
        Assert.Null(Audio.Play("app_loading"));
        Assert.Contains(log.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("\"app_loading\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Items_come_from_an_audio_configuration_in_a_bundle_and_bad_entries_are_left_out()
    {
        var w = new BundleWriter("audio.assetbundle");
        w.Add("Audio/loading.wav", AssetKind.Audio, WebRequestTests.Wav16([16384, 16384], rate: 48000));
        w.Add("Audio/audio.asset.json", AssetKind.Config, System.Text.Encoding.UTF8.GetBytes("""
            {"$type": "AudioConfig", "items": [
              {"name": "app_loading", "clip": {"$asset": "Audio/loading.wav"}, "category": "music", "loop": true, "volume": 0.5},
              {"name": "no_clip"}
            ]}
            """));
        var bundle = AssetBundle.LoadFromMemory(w.ToArray())!;

        // The entry without a clip is skipped with a warning that gives its index, and the valid
        // one before it is still registered.
        Audio.AddConfigs(bundle);

        Assert.False(Audio.HasItem("no_clip"));
        Assert.Contains(log.Lines, l => l.Kind == LogKind.Warning && l.Text.Contains("items[1]", StringComparison.Ordinal));
        var voice = Audio.Play("app_loading")!;
        Assert.Same(Audio.GetCategory(AudioManager.MusicCategory), voice.Category);
        Assert.True(voice.Loop);
        // A sample of 16384 / 32768 is 0.5, and the item's volume of 0.5 makes it 0.25.
        Assert.Equal(0.25f, PullLeft(), 1e-4f);
    }
}
