namespace QuartzHaven.Engine;

/// <summary>
/// Plays a clip from a scene object. Its settings may change at any time; the playing voice takes them up
/// within the frame. The category ("sound" unless set) puts it under the audio manager's switches.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1;
    public float pitch = 1;
    public bool loop;
    public bool mute;
    public bool playOnEnable;
    public string category = AudioManager.SoundCategory;

    private AudioVoice? voice;

    /// <summary>False when stopped, paused, or once a clip that does not loop has ended.</summary>
    public bool isPlaying => voice is { IsPlaying: true };

    /// <summary>Seconds into the clip, or 0 without a voice.</summary>
    public float time => voice?.Time ?? 0;

    /// <summary>Starts the clip from its beginning; a clip already playing restarts.</summary>
    public void Play()
    {
        voice?.Stop();
        voice = null;
        if (clip == null)
            return;
        voice = AudioMixer.Current.Play(clip, AudioManager.Instance.GetCategory(category), mute ? 0 : volume, loop, pitch);
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    public void Pause()
    {
        if (voice != null)
            voice.Paused = true;
    }

    public void UnPause()
    {
        if (voice != null)
            voice.Paused = false;
    }

    protected override void OnEnable()
    {
        if (playOnEnable)
            Play();
    }

    protected override void OnUpdate()
    {
        if (voice == null)
            return;
        voice.Volume = mute ? 0 : volume;
        voice.Pitch = pitch;
        voice.Loop = loop;
    }

    protected override void OnDisable() => Stop();
}
