using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Shows a JPG from the content on a raw image.</summary>
public sealed class UILoadJPGRawImage : Component
{
    public TextAsset? jpgfile;
    public RawImage? jpgRawImage;
    public Texture2D? jgpTexture;

    protected override void OnStart()
    {
        jgpTexture = JpgDecoder.Decode(jpgfile);
        if (jgpTexture != null && jpgRawImage != null)
            jpgRawImage.Texture = jgpTexture;
    }
}
