/*
 * Checks that a picture whose data cannot fill the size in its header, or fails a checksum, is
 * refused when a bundle loads it, with the asset's name and a reason in the log. Written makes a
 * small valid picture in one of four formats, and Damaged changes header fields or bytes of such a
 * picture, or builds a bare header. The last test decodes the undamaged pictures, so a check that
 * refused everything would fail.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using StbImageWriteSharp;

namespace QuartzHaven.Engine.Tests;

public sealed class DamagedPictureTests
{
    /// <summary>
    /// Any name other than the first three gives a TGA.
    /// </summary>
    private static byte[] Written(string format, int side = 4)
    {
        var rgba = new byte[side * side * 4];
        // The cast keeps the low eight bits, so the values wrap: byte 6 is 222 and byte 7 is 259 -
        // 256 = 3. Neighbouring pixels therefore differ.
        for (var i = 0; i < rgba.Length; i++)
            rgba[i] = (byte)(i * 37);
        using var stream = new MemoryStream();
        var writer = new ImageWriter();
        switch (format)
        {
            case "png":
                writer.WritePng(rgba, side, side, ColorComponents.RedGreenBlueAlpha, stream);
                break;
            case "jpg":
                writer.WriteJpg(rgba, side, side, ColorComponents.RedGreenBlueAlpha, stream, 90);
                break;
            case "bmp":
                writer.WriteBmp(rgba, side, side, ColorComponents.RedGreenBlueAlpha, stream);
                break;
            default:
                writer.WriteTga(rgba, side, side, ColorComponents.RedGreenBlueAlpha, stream);
                break;
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Shapes not listed give the BMP case, so a misspelt row would be tested as a BMP and fail on
    /// its reason only if that differs.
    /// </summary>
    private static byte[] Damaged(string shape)
    {
        switch (shape)
        {
            case "a TGA header of 8192x8192 over 82 bytes":
                {
                    // 18 bytes of header leave 82 for the pixels. At 32 bits each, 8192 x 8192
                    // pixels need 268435456 bytes, the number in the expected message.
                    var tga = new byte[100];
                    tga[2] = 2;
                    BinaryPrimitives.WriteUInt16LittleEndian(tga.AsSpan(12), 8192);
                    BinaryPrimitives.WriteUInt16LittleEndian(tga.AsSpan(14), 8192);
                    tga[16] = 32;
                    return tga;
                }
            case "run-length TGA packets for fewer pixels than its header":
                {
                    // The packets cover the 4 x 4 = 16 pixels that were written, while the changed
                    // header asks for 64 x 64 = 4096.
                    var tga = Written("tga");
                    BinaryPrimitives.WriteUInt16LittleEndian(tga.AsSpan(12), 64);
                    BinaryPrimitives.WriteUInt16LittleEndian(tga.AsSpan(14), 64);
                    return tga;
                }
            case "a PNG chunk that fails its checksum":
                {
                    var png = Written("png");
                    // A PNG ends with the checksum of its IEND chunk, so flipping the last byte
                    // breaks that checksum and nothing else.
                    png[^1] ^= 0xFF;
                    return png;
                }
            case "a PNG header of 8192x8192 over a few compressed bytes":
                {
                    var png = Written("png");
                    BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), 8192);
                    BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), 8192);
                    // The checksum of the header chunk covers its type and 13 bytes of data, 17 in
                    // all from byte 12. It is made right again so that the size, not the checksum,
                    // is what gets refused.
                    BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32.HashToUInt32(png.AsSpan(12, 17)));
                    return png;
                }
            case "a JPG header of 8192x8192":
                {
                    var jpg = Written("jpg");
                    // The frame header starts at this marker; after the marker, a two-byte length
                    // and one byte of precision come height and width, at 5 and 7.
                    var frame = jpg.AsSpan().IndexOf((ReadOnlySpan<byte>)[0xFF, 0xC0]);
                    BinaryPrimitives.WriteUInt16BigEndian(jpg.AsSpan(frame + 5), 8192);
                    BinaryPrimitives.WriteUInt16BigEndian(jpg.AsSpan(frame + 7), 8192);
                    return jpg;
                }
            default:
                {
                    var bmp = Written("bmp");
                    // BMP keeps width and height as 32-bit little-endian numbers at 18 and 22.
                    BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(18), 8192);
                    BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(22), 8192);
                    return bmp;
                }
        }
    }

    /// <summary>
    /// The 131072 bytes asked of the JPG come to one bit for each of the 1048576 blocks of 8 x 8
    /// pixels.
    /// </summary>
    [Theory]
    [InlineData("a TGA header of 8192x8192 over 82 bytes", "its 8192x8192 pixels need 268435456 bytes of data, and it has 82")]
    [InlineData("run-length TGA packets for fewer pixels than its header", "of its 64x64 pixels")]
    [InlineData("a PNG chunk that fails its checksum", "its IEND chunk fails its checksum")]
    [InlineData("a PNG header of 8192x8192 over a few compressed bytes", "its 8192x8192 pixels need")]
    [InlineData("a JPG header of 8192x8192", "its 8192x8192 pixels need 131072 bytes")]
    [InlineData("a BMP header of 8192x8192", "its 8192x8192 pixels need")]
    public void A_picture_whose_data_cannot_cover_its_pixels_is_refused_by_name(string shape, string reason)
    {
        var log = new ListLogSink();
        using var runtime = TestEngine.Start(sink: log);
        var writer = new BundleWriter("fz.assetbundle");
        // Each format is packed under the name p.png, so the extension says nothing about the
        // bytes.
        writer.Add(AssetKinds.PackageRoot + "Fz/p.png", AssetKind.Texture, PictureEntry.Pack([], Damaged(shape)));
        var bundle = AssetBundle.LoadFromMemory(writer.ToArray())!;

        // A refused picture is left out of the result and does not throw.
        Assert.Empty(bundle.LoadAllAssets());
        Assert.Contains(log.Errors, e => e.StartsWith("Fz/p.png: damaged picture: ", StringComparison.Ordinal) && e.Contains(reason, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("png")]
    [InlineData("jpg")]
    [InlineData("bmp")]
    [InlineData("tga")]
    public void A_sound_picture_of_each_format_passes_the_check(string format) =>
        Assert.Equal(16, Texture2D.Decode("p." + format, Written(format, 16)).Width);
}
