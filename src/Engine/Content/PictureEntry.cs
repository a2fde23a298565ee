using System.Buffers.Binary;

namespace QuartzHaven.Engine;

/// <summary>
/// A picture entry holds its import settings before the image: u32 length, the settings' JSON (a
/// <see cref="SpriteSettings"/>, may be empty), then the PNG, JPG or TGA bytes. It loads as a texture or a sprite.
/// </summary>
public static class PictureEntry
{
    public static byte[] Pack(byte[] settingsJson, byte[] image)
    {
        var bytes = new byte[4 + settingsJson.Length + image.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, (uint)settingsJson.Length);
        settingsJson.CopyTo(bytes, 4);
        image.CopyTo(bytes, 4 + settingsJson.Length);
        return bytes;
    }

    public static (byte[] Settings, byte[] Image) Unpack(string name, byte[] data)
    {
        if (data.Length < 4)
            throw new FormatException($"{name}: the picture entry is truncated");
        var length = BinaryPrimitives.ReadUInt32LittleEndian(data);
        if (length > data.Length - 4)
            throw new FormatException($"{name}: the picture's settings pass the end of the entry");
        return (data.AsSpan(4, (int)length).ToArray(), data.AsSpan(4 + (int)length).ToArray());
    }
}
