namespace QuartzHaven.Engine;

/// <summary>
/// Plays a video clip or address into <see cref="texture"/>, which a raw image can show. Decoding runs on other
/// threads; each frame the player shows the newest picture that its clock has reached. When the decoder falls
/// behind, the clock waits for it instead of skipping ahead, so no frame is lost to a slow start.
/// </summary>
public sealed partial class VideoPlayer : Component
{
    private VideoDecoder? decoder;
    private VideoInfo? info;
    private string? infoFor;
    private VideoSound? sound;
    private Texture2D? output;
    private double clock;
    private long shown = -1;
    private long startAt;
    private bool wantsPlay;
    private bool errorReported;
    private float volume = 1;
    private bool mute;

    public VideoSource source { get; set; } = VideoSource.VideoClip;

    public VideoClip? clip { get; set; }

    public string url { get; set; } = "";

    public bool playOnAwake { get; set; } = true;

    public bool isLooping { get; set; }

    public bool isPrepared { get; private set; }

    public bool isPlaying => wantsPlay && !isPaused;

    public bool isPaused { get; private set; }

    /// <summary>The picture, created at the video's size when it is prepared.</summary>
    public Texture? texture => output;

    public ulong frameCount => info?.FrameCount ?? 0;

    public float frameRate => (float)(info?.FrameRate ?? 0);

    public double length => info?.Length ?? 0;

    public double time => clock;

    /// <summary>The frame shown, -1 before the first; setting it seeks there.</summary>
    public long frame
    {
        get => shown;
        set => Seek(Math.Max(0, value));
    }

    public event Action<VideoPlayer>? prepareCompleted;

    public event Action<VideoPlayer>? loopPointReached;

    public event Action<VideoPlayer, string>? errorReceived;

    protected override void OnStart()
    {
        if (playOnAwake)
            Play();
    }

    public void Prepare()
    {
        if (decoder == null)
            Restart(startAt);
    }

    public void Play()
    {
        Prepare();
        wantsPlay = true;
        isPaused = false;
        SyncSound();
    }

    public void Pause()
    {
        Prepare();
        wantsPlay = true;
        isPaused = true;
        SyncSound();
    }

    /// <summary>Ends playback and decoding; the picture shown stays in the texture.</summary>
    public void Stop()
    {
        wantsPlay = false;
        isPaused = false;
        isPrepared = false;
        Shutdown();
        clock = 0;
        shown = -1;
        startAt = 0;
    }

    public void SetDirectAudioVolume(ushort trackIndex, float volume)
    {
        if (trackIndex != 0)
            return;
        this.volume = Math.Clamp(volume, 0, 1);
        SyncSound();
    }

    public float GetDirectAudioVolume(ushort trackIndex) => trackIndex == 0 ? volume : 0;

    public void SetDirectAudioMute(ushort trackIndex, bool mute)
    {
        if (trackIndex != 0)
            return;
        this.mute = mute;
        SyncSound();
    }

    public bool GetDirectAudioMute(ushort trackIndex) => trackIndex == 0 && mute;

    protected override void OnUpdate()
    {
        var d = decoder;
        if (d == null)
            return;
        if (d.Error is { } failure)
        {
            ReportError(failure);
            return;
        }
        if (!isPrepared)
        {
            if (d.Info == null || !d.TryPeek(out _))
                return;
            info = d.Info;
            isPrepared = true;
            Advance(0);
            prepareCompleted?.Invoke(this);
            return;
        }
        if (isPlaying)
            Advance(Time.DeltaTime);
    }

    protected override void OnDisable() => Stop();

    protected override void OnQuit() => Shutdown();

    protected override void OnDestroy() => Shutdown();
}
