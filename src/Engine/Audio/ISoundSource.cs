namespace QuartzHaven.Engine;

/// <summary>
/// What the engine plays: the sound device asks for the next frames and the source fills them. Called on
/// the device's own thread, so a source keeps its mixing state behind its own lock.
/// </summary>
public interface ISoundSource
{
    /// <summary>Fills <paramref name="stereo"/> with interleaved left/right samples at <see cref="SoundOutput.SampleRate"/>.</summary>
    void Fill(Span<float> stereo);
}
