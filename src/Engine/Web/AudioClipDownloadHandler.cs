namespace QuartzHaven.Engine;

/// <summary>Decodes the body (WAV or Ogg Vorbis) into <see cref="audioClip"/> once it has arrived.</summary>
public sealed class AudioClipDownloadHandler : BufferDownloadHandler
{
    public AudioClipDownloadHandler(AudioFileType type) => this.type = type;

    public AudioFileType type { get; }

    public AudioClip? audioClip { get; private set; }

    protected override void CompleteContent()
    {
        try
        {
            audioClip = AudioClipDecoder.Decode(WebNames.AssetName(SourceUrl), GetData()!, type);
        }
        catch (FormatException e)
        {
            error = $"{SourceUrl}: {e.Message}";
        }
    }
}
