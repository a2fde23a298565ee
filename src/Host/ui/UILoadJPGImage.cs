using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Shows a JPG from the content on a UI image, as a sprite of the whole picture.</summary>
public sealed class UILoadJPGImage : Component
{
    public TextAsset? jpgfile;
    public Image? jpgImage;
    public Texture2D? jgpTexture;

    protected override void OnCreate()
    {
        jgpTexture = JpgDecoder.Decode(jpgfile);
        if (jgpTexture != null && jpgImage != null)
            jpgImage.Sprite = new Sprite(jgpTexture.Name, jgpTexture, new Rect(0, 0, jgpTexture.Width, jgpTexture.Height), new Vector2(0.5f, 0.5f), 100);
    }
}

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
