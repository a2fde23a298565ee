using System.Buffers.Binary;

namespace QuartzHaven.Engine;

/// <summary>
/// Turns an entry's bytes into an asset. A picture entry holds its import settings before the image:
/// u32 length, the settings' JSON, then the PNG, JPG or TGA bytes; it loads as a texture or as a sprite.
/// </summary>
internal static class AssetDecoder
{
    public static byte[] PackPicture(byte[] settingsJson, byte[] image)
    {
        var bytes = new byte[4 + settingsJson.Length + image.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, (uint)settingsJson.Length);
        settingsJson.CopyTo(bytes, 4);
        image.CopyTo(bytes, 4 + settingsJson.Length);
        return bytes;
    }

    public static (byte[] Settings, byte[] Image) UnpackPicture(string name, byte[] data)
    {
        if (data.Length < 4)
            throw new FormatException($"{name}: the picture entry is truncated");
        var length = BinaryPrimitives.ReadUInt32LittleEndian(data);
        if (length > data.Length - 4)
            throw new FormatException($"{name}: the picture's settings pass the end of the entry");
        return (data.AsSpan(4, (int)length).ToArray(), data.AsSpan(4 + (int)length).ToArray());
    }

    /// <summary>The type a load of <paramref name="kind"/> produces for a wish of <paramref name="wanted"/>, or null when it cannot.</summary>
    public static Type? Produces(AssetKind kind, Type wanted)
    {
        if (kind == AssetKind.Texture && wanted == typeof(Sprite))
            return typeof(Sprite);
        if (kind == AssetKind.Config && typeof(ConfigAsset).IsAssignableFrom(wanted))
            return wanted;
        var primary = AssetKinds.PrimaryType(kind);
        return wanted.IsAssignableFrom(primary) ? primary : null;
    }

    /// <summary>Decodes; <paramref name="texture"/> supplies the already decoded picture of a sprite.</summary>
    public static Asset Decode(BundleEntry entry, byte[] data, Type produced, ContentContext context, Func<Texture2D> texture)
    {
        var name = entry.Name;
        var display = context.File;
        switch (entry.Kind)
        {
            case AssetKind.Text:
                return new TextAsset(name, data);
            case AssetKind.Texture:
                if (produced == typeof(Sprite))
                {
                    var (settingsJson, _) = UnpackPicture(display, data);
                    var s = Settings(settingsJson, display);
                    var tex = texture();
                    var rect = s.rect ?? new Rect(0, 0, tex.Width, tex.Height);
                    if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.X + rect.Width > tex.Width || rect.Y + rect.Height > tex.Height)
                        throw context.Fail("rect", $"the sprite rectangle passes the picture ({tex.Width}x{tex.Height})");
                    return new Sprite(name, tex, rect, s.pivot, s.pixelsPerUnit, s.border);
                }
                else
                {
                    var (settingsJson, image) = UnpackPicture(display, data);
                    var s = Settings(settingsJson, display);
                    var tex = Texture2D.Decode(display, image);
                    tex.Name = name;
                    tex.FilterMode = s.filter;
                    tex.WrapMode = s.wrap;
                    return tex;
                }
            case AssetKind.Font:
                if (data.Length < 4 || !(data.AsSpan(0, 4).SequenceEqual(new byte[] { 0, 1, 0, 0 }) || data.AsSpan().StartsWith("OTTO"u8) || data.AsSpan().StartsWith("true"u8) || data.AsSpan().StartsWith("ttcf"u8)))
                    throw new FormatException($"{display}: not a TrueType or OpenType font");
                return new Font(name, data);
            case AssetKind.Audio:
                {
                    var clip = AudioClipDecoder.Decode(display, data);
                    clip.Name = name;
                    return clip;
                }
            case AssetKind.Shader:
                return ShaderSource.Parse(name, new TextAsset(name, data).text);
            case AssetKind.Material:
                return ContentJson.ReadPlain<MaterialData>(data, context).Build(name, context);
            case AssetKind.Template:
                return Template.Parse(name, data, context);
            case AssetKind.Scene:
                return SceneAsset.Parse(name, AssetKinds.SceneName(name), data, context);
            case AssetKind.Config:
                return ContentJson.ReadConfig(name, data, context, produced);
            case AssetKind.Manifest:
                return AssetBundleManifest.FromJson(display, data);
            default:
                throw new FormatException($"{display}: unknown asset kind {entry.Kind}");
        }
    }

    private static SpriteSettings Settings(byte[] json, string display) =>
        json.Length == 0 ? new SpriteSettings() : ContentJson.ReadPlain<SpriteSettings>(json, new ContentContext(display + ".sprite.json"));
}
