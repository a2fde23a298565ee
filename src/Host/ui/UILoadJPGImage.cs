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
