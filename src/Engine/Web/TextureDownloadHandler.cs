namespace QuartzHaven.Engine;

/// <summary>Decodes the body (PNG, JPG or TGA) into <see cref="texture"/> once it has arrived.</summary>
public sealed class TextureDownloadHandler : BufferDownloadHandler
{
    public TextureDownloadHandler(bool readable = true) => this.readable = readable;

    /// <summary>Kept for callers that ask for a readable picture; pixels always stay in memory here.</summary>
    public bool readable { get; }

    public Texture2D? texture { get; private set; }

    protected override void CompleteContent()
    {
        try
        {
            texture = Texture2D.Decode(WebNames.AssetName(SourceUrl), GetData()!);
        }
        catch (FormatException e)
        {
            error = $"{SourceUrl}: {e.Message}";
        }
    }
}
