namespace QuartzHaven.Engine;

/// <summary>The running engine's decoders; when the engine goes, every child program goes with it.</summary>
internal sealed class VideoProcesses : IDisposable
{
    private static readonly EngineSlot<VideoProcesses> slot = new(() => new VideoProcesses());
    private readonly HashSet<VideoDecoder> running = new();

    public static VideoProcesses Current => slot.Value;

    public int Count
    {
        get
        {
            lock (running)
                return running.Count;
        }
    }

    /// <summary>The child programs started so far by the running decoders.</summary>
    public int[] ProcessIds()
    {
        lock (running)
            return running.SelectMany(d => d.ProcessIds()).ToArray();
    }

    public void Add(VideoDecoder decoder)
    {
        lock (running)
            running.Add(decoder);
    }

    public void Remove(VideoDecoder decoder)
    {
        lock (running)
            running.Remove(decoder);
    }

    public void Dispose()
    {
        VideoDecoder[] all;
        lock (running)
            all = running.ToArray();
        foreach (var d in all)
            d.Dispose();
    }
}
