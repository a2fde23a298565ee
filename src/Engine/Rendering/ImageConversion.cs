using StbImageWriteSharp;

namespace QuartzHaven.Engine;

/// <summary>Encodes a texture's pixels as a picture file. Every encoder writes the top row first.</summary>
public static class ImageConversion
{
    public static byte[] EncodeToPNG(this Texture2D texture) =>
        Write(texture, (w, data, width, height, stream) => w.WritePng(data, width, height, ColorComponents.RedGreenBlueAlpha, stream));

    /// <summary>JPG has no alpha: the colour is written as it is stored, and opacity is dropped.</summary>
    public static byte[] EncodeToJPG(this Texture2D texture, int quality = 75) =>
        Write(texture, (w, data, width, height, stream) =>
            w.WriteJpg(data, width, height, ColorComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100)));

    public static byte[] EncodeToTGA(this Texture2D texture) =>
        Write(texture, (w, data, width, height, stream) => w.WriteTga(data, width, height, ColorComponents.RedGreenBlueAlpha, stream));

    /// <summary>An uncompressed EXR with 32-bit float channels; 8-bit values map to 0..1 as they are (no gamma change).</summary>
    public static byte[] EncodeToEXR(this Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return ExrWriter.Write(texture.Pixels, texture.Width, texture.Height);
    }

    private delegate void Encoder(ImageWriter writer, byte[] data, int width, int height, Stream stream);

    private static byte[] Write(Texture2D texture, Encoder encode)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var stream = new MemoryStream();
        encode(new ImageWriter(), texture.Pixels, texture.Width, texture.Height, stream);
        return stream.ToArray();
    }
}
