/*
 * Checks the stored audio switches, the audio buffer size and audio playback driven from a script,
 * each test against a HostEngine of its own. The host is created first in each test, before the
 * static Settings and AudioManager state is touched. Tests then set that state, let frames run so
 * that components and queued callbacks get their turn, and read the result back from the same
 * statics.
 */
using QuartzHaven.Engine;
using QuartzHaven.Scripting;
using Vorn;

namespace QuartzHaven.Host.Tests;

public sealed class AudioSettingTests
{
    /// <summary>
    /// The sign decides, not just zero: music at -1 is off and at 1 is on, while sounds at 0 or -3
    /// are muted and at 1 are not. A null leaves the key unwritten, and a missing key counts as on.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData(0, null, false, false)]
    [InlineData(null, 0, true, true)]
    [InlineData(-1, 1, false, false)]
    [InlineData(1, -3, true, true)]
    public void Stored_switches_apply_when_the_scene_starts(int? music, int? sounds, bool musicEnabled, bool soundMuted)
    {
        using var host = new HostEngine();
        if (music is { } m)
            Settings.SetInt("setting_music", m);
        if (sounds is { } s)
            Settings.SetInt("setting_sounds", s);
        // The opposite state first, so the component has something to change.
        AudioManager.Instance.MusicEnabled = !musicEnabled;
        AudioManager.Instance.SoundMuted = !soundMuted;

        new SceneObject("settings").AddComponent<DisableWithSetting>();
        host.Frames();

        Assert.Equal((musicEnabled, soundMuted), (AudioManager.Instance.MusicEnabled, AudioManager.Instance.SoundMuted));
    }

    [Fact]
    public void Without_needInitial_the_switches_are_left_alone()
    {
        using var host = new HostEngine();
        Settings.SetInt("setting_music", 0);
        var node = new SceneObject("settings");
        // Inactive while the component is added, so needInitial is already false when the object
        // first becomes active.
        node.SetActive(false);
        node.AddComponent<DisableWithSetting>().needInitial = false;
        node.SetActive(true);
        host.Frames();
        // The stored 0 would have turned music off had it been applied.
        Assert.True(AudioManager.Instance.MusicEnabled);
    }

    [Fact]
    public void Config_changes_reach_the_callback_on_the_main_thread_and_a_bad_buffer_size_is_an_error()
    {
        using var host = new HostEngine();
        var manager = AudioConfigManager.Instance;
        var seen = new List<(bool Device, bool Main)>();
        // Records the thread as well as the flag, because the second report below is raised from
        // another thread.
        manager.RegisterConfigChangedCallback(d => seen.Add((d, host.Runtime.IsMainThread)));
        host.Frames();

        Assert.True(manager.SetDSPBufferSize(1024));
        Assert.Equal(1024, AudioSettings.DspBufferSize);
        var runtime = host.Runtime;
        // The runtime is captured beforehand and passed in, so the report made on the new thread
        // names the runtime it belongs to.
        var device = new Thread(() => AudioSettings.ReportConfigurationChanged(runtime, true));
        device.Start();
        // Joining first guarantees the report has been made before the frames that deliver it.
        device.Join();
        host.Frames();
        // The buffer change arrives first with a false device flag, then the thread's report with
        // true, both on the main thread.
        Assert.Equal([(false, true), (true, true)], seen);

        var errors = new List<string>();
        LoggerHelper.Instance.RegisterCustomerLoggerError(errors.Add);
        // A size of 0 is reported through the return value and one logged error, not an exception
        // to the caller, and the earlier 1024 stays in force.
        Assert.False(manager.SetDSPBufferSize(0));
        Assert.Equal(1024, AudioSettings.DspBufferSize);
        host.Frames();
        Assert.StartsWith("SetDSPBufferSize Exception ", Assert.Single(errors));
    }

    [Fact]
    public void Scripts_register_play_switch_and_stop_items_by_name()
    {
        using var host = new HostEngine();
        using var lua = new LuaEnv(new LuaOptions
        {
            Assemblies = [typeof(Runtime).Assembly, typeof(Services.ServiceRegistry).Assembly, typeof(LoggerHelper).Assembly],
        });
        // Looping keeps this 480-sample clip from ending by itself, so only the script's Stop can
        // finish it.
        AudioManager.Instance.Register("spin", new AudioClip("spin", 1, SoundOutput.SampleRate, new float[480]), loop: true);
        var results = lua.DoString("""
            local audio = Host.Engine.AudioManager.Instance
            local voice = audio:Play("spin")
            audio.SoundMuted = true
            audio:SetCategoryVolume("music", 0.5)
            local playing = audio:IsPlaying("spin")
            audio:Stop("spin")
            return playing, voice.IsDone, audio:IsPlaying("spin"), audio:GetCategoryVolume("music"), audio:Play("missing") == nil
            """);
        // In order: muting did not stop the item, Stop finished its voice, the name no longer
        // plays, the volume reads back, and an unregistered name gives nil.
        Assert.Equal(new object?[] { true, true, false, 0.5, true }, results);
    }
}
