using System.Collections;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>
/// Plays a video from an address on the raw image beside the player, calls the scripts back once it is
/// prepared and playing, and reports the playing progress every 0.1 s.
/// </summary>
public sealed class CustomVideo : Component
{
    private const float ProgressInterval = 0.1f;

    public VideoPlayer? _videoPlayer;
    public RawImage? _rawImage;
    private float sinceProgress;

    public event Action<float>? UpdateProgress;

    protected override void OnCreate()
    {
        _videoPlayer = GetComponent<VideoPlayer>();
        if (_videoPlayer != null)
        {
            _videoPlayer.playOnAwake = false;
            // Scripts often set the address and play in the frame that creates the object, before its start.
            _videoPlayer.source = VideoSource.Url;
        }
        _rawImage = GetComponent<RawImage>();
    }

    protected override void OnStart()
    {
        if (_videoPlayer != null)
            _videoPlayer.source = VideoSource.Url;
    }

    public void SetVideo(string videoPath)
    {
        if (_videoPlayer != null)
            _videoPlayer.url = videoPath;
    }

    public void Play(Action? startPlay)
    {
        if (_videoPlayer == null)
            return;
        _videoPlayer.Play();
        sinceProgress = 0;
        StartRoutine(WaitPrepared(_videoPlayer, startPlay));
    }

    private IEnumerator WaitPrepared(VideoPlayer player, Action? startPlay)
    {
        while (!player.isPrepared)
            yield return null;
        if (_rawImage != null)
            _rawImage.Texture = player.texture;
        startPlay?.Invoke();
    }

    public void Stop() => _videoPlayer?.Stop();

    public void Pause() => _videoPlayer?.Pause();

    public bool IsPlaying() => _videoPlayer is { isPlaying: true };

    public bool IsPaused() => _videoPlayer is { isPaused: true };

    /// <summary>Current frame over frame count; 0 until the frame count is known.</summary>
    public float GetProgress()
    {
        if (_videoPlayer is not { frameCount: > 0 } p || p.frame < 0)
            return 0;
        return (float)((double)p.frame / p.frameCount);
    }

    protected override void OnUpdate()
    {
        if (_videoPlayer is not { isPlaying: true, isPrepared: true })
            return;
        sinceProgress += Time.DeltaTime;
        if (sinceProgress + 1e-5f < ProgressInterval)
            return;
        sinceProgress -= ProgressInterval;
        UpdateProgress?.Invoke(GetProgress());
    }
}
