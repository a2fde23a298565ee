/*
 * Wraps the video player found on the same object, and does nothing to playback when there is
 * none. OnCreate copies the player's settings into fields and subscribes to two events that later
 * update them: preparation refreshes the length, frame count and picture, and the loop point
 * raises the finished flag. Callers pick a clip or address, call Play, then poll GetVideoFinished,
 * calling Reset before they wait for another end.
 */
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// Plays a clip (or an address) on the raw image beside the player and notes when the end is reached;
/// a looping video notes it at every loop point until <see cref="Reset"/>.
/// </summary>
public sealed class UIPlayVideo : Component
{
    public VideoPlayer? videoPlayer;
    public RawImage? rawImage;
    public VideoClip? videoClip;
    public VideoSource videoSource;
    public bool isLooping;
    public double videoLength;
    public bool isFinished;
    public ulong frameTotalCounts;
    public VideoClip? clip;

    protected override void OnCreate()
    {
        videoPlayer = GetComponent<VideoPlayer>();
        rawImage = GetComponent<RawImage>();
        if (videoPlayer != null)
        {
            videoPlayer.playOnAwake = false;
            videoSource = videoPlayer.source;
            videoClip = videoPlayer.clip;
            isLooping = videoPlayer.isLooping;
            videoLength = videoPlayer.length;
            // Length and frame count read here are provisional; OnPrepared overwrites both.
            frameTotalCounts = videoPlayer.frameCount;
            videoPlayer.loopPointReached += OnLoopPoint;
            videoPlayer.prepareCompleted += OnPrepared;
        }
        isFinished = false;
        if (videoClip == null)
            Log.Warning("PlayVideo Clip is Null in Awake");
    }

    protected override void OnStart()
    {
        if (videoPlayer == null)
            return;
        videoPlayer.playOnAwake = false;
        videoPlayer.frame = 0;
    }

    protected override void OnUpdate()
    {
        if (videoPlayer is { isPlaying: true })
            Log.Info("cur_frame" + videoPlayer.frame.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void SetVideoClip(string name)
    {
        // The loaded clip is kept in clip, while videoClip still holds the one found at creation.
        // A failed load also hands null to the player, replacing its earlier clip.
        clip = VideoClip.LoadBuiltin(name);
        if (videoPlayer != null)
        {
            videoPlayer.source = VideoSource.VideoClip;
            videoPlayer.clip = clip;
        }
        if (clip == null)
            Log.Warning("PlayVideo Clip is Null In SetVideoClip");
    }

    public void SetVideoUrl(string url)
    {
        if (videoPlayer != null)
            videoPlayer.url = url;
        Log.Info("VideoUrl=" + url);
    }

    public void Play()
    {
        if (videoPlayer == null)
            return;
        // Only a warning: playback is still requested, since a video set by address needs no clip.
        if (videoPlayer.clip == null)
            Log.Warning("PlayVideo Clip is Null In Play");
        videoPlayer.Play();
    }

    public void Stop() => videoPlayer?.Stop();

    public void Pause() => videoPlayer?.Pause();

    /// <summary>
    /// Clears the finished flag and rewinds, without starting or stopping playback.
    /// </summary>
    public void Reset()
    {
        isFinished = false;
        if (videoPlayer != null)
            videoPlayer.frame = 0;
    }

    /// <summary>
    /// Gives 0 without a player. A float holds whole numbers exactly only up to 16,777,216, so
    /// later frames may be rounded.
    /// </summary>
    public float GetCurVideoFrame() => videoPlayer?.frame ?? 0;

    /// <summary>
    /// Returns the stored length, so after a change of video it keeps the previous value until
    /// OnPrepared runs.
    /// </summary>
    public double GetVideoDuration() => videoLength;

    public bool GetVideoFinished() => isFinished;

    // Outside the script interface: the scripts reset to the start and read the frame, they do not seek.
    [ScriptHidden]
    public void SetVideoFrame(long frame)
    {
        if (videoPlayer != null)
            videoPlayer.frame = frame;
    }

    public void SetDirectAudioVolume(ushort trackindex, float volume) => videoPlayer?.SetDirectAudioVolume(trackindex, volume);

    public void SetDirectAudioMute(ushort trackindex, bool mute) => videoPlayer?.SetDirectAudioMute(trackindex, mute);

    /// <summary>
    /// Stays true until Reset, even while a looping video plays on.
    /// </summary>
    private void OnLoopPoint(VideoPlayer player) => isFinished = true;

    // The length and frame count are known once the video has been read.
    private void OnPrepared(VideoPlayer player)
    {
        videoLength = player.length;
        frameTotalCounts = player.frameCount;
        // The player's texture is handed over here, once preparation completes, so the raw image
        // shows the video.
        if (rawImage != null)
            rawImage.Texture = player.texture;
    }
}
