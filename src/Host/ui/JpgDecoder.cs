using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Decodes a JPG held as a text asset; a broken one is logged and gives no texture.</summary>
internal static class JpgDecoder
{
    public static Texture2D? Decode(TextAsset? file)
    {
        if (file == null)
            return null;
        try
        {
            return Texture2D.Decode(file.Name, file.bytes);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}
