using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Shows a JPG from the content on an image element, the picture given as its texture.</summary>
public sealed class LoadLocalImage : Component
{
    public TextAsset? jpgfile;
    public RawImage? jpgImage;
    public Texture2D? jgpTexture;

    protected override void OnStart()
    {
        jgpTexture = JpgDecoder.Decode(jpgfile);
        if (jgpTexture != null && jpgImage != null)
            jpgImage.Texture = jgpTexture;
    }
}
