/*
 * Builds an asset from an entry's bytes, choosing the decoder by the entry's kind.
 * AssetBundle.Decode calls it with bytes that ReadEntry has checked, and passes a callback that
 * loads the entry's texture through the bundle's cache. Unusable content is reported by exception
 * and nothing is caught here; AssetBundle.LoadAsset turns content faults into a logged error and
 * null.
 */
namespace QuartzHaven.Engine;

/// <summary>Turns an entry's bytes into an asset.</summary>
internal static class AssetDecoder
{
    /// <summary>Decodes; <paramref name="texture"/> supplies the already decoded picture of a sprite.</summary>
    public static Asset Decode(BundleEntry entry, byte[] data, Type produced, ContentContext context, Func<Texture2D> texture)
    {
        // The full entry name goes on the asset; the display name serves error messages.
        var name = entry.Name;
        var display = context.File;
        switch (entry.Kind)
        {
            case AssetKind.Text:
                return new TextAsset(name, data);
            case AssetKind.Texture:
                if (produced == typeof(Sprite))
                {
                    // The picture bytes are ignored here: the callback returns the cached texture,
                    // so a sprite and its texture share one decode.
                    var (settingsJson, _) = PictureEntry.Unpack(display, data);
                    var s = Settings(settingsJson, display);
                    var tex = texture();
                    var rect = s.rect ?? new Rect(0, 0, tex.Width, tex.Height);
                    // Touching the edge is allowed: in a picture 64 wide, X 32 with width 32
                    // passes and width 33 fails.
                    if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.X + rect.Width > tex.Width || rect.Y + rect.Height > tex.Height)
                        throw context.Fail("rect", $"the sprite rectangle passes the picture ({tex.Width}x{tex.Height})");
                    return new Sprite(name, tex, rect, s.pivot, s.pixelsPerUnit, s.border);
                }
                else
                {
                    var (settingsJson, image) = PictureEntry.Unpack(display, data);
                    var s = Settings(settingsJson, display);
                    var tex = Texture2D.Decode(display, image);
                    tex.Name = name;
                    tex.FilterMode = s.filter;
                    tex.WrapMode = s.wrap;
                    return tex;
                }
            case AssetKind.Font:
                // The length test comes first so that the four-byte slice cannot overrun on a tiny
                // file.
                if (data.Length < 4 || !(data.AsSpan(0, 4).SequenceEqual(new byte[] { 0, 1, 0, 0 }) || data.AsSpan().StartsWith("OTTO"u8) || data.AsSpan().StartsWith("true"u8) || data.AsSpan().StartsWith("ttcf"u8)))
                    throw new FormatException($"{display}: not a TrueType or OpenType font");
                if (FontCheck.Problem(data) is { } problem)
                    throw new FormatException($"{display}: not a usable font: {problem}");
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
                // Building may look up other assets through the context, and so start nested
                // decodes.
                return ContentJson.ReadPlain<MaterialData>(data, context).Build(name, context);
            case AssetKind.Template:
                return Template.Parse(name, data, context);
            case AssetKind.Scene:
                return SceneAsset.Parse(name, AssetKinds.SceneName(name), data, context);
            case AssetKind.Config:
                // AssetBundle.Decode passes plain Asset for a config, not the type the caller
                // wanted; AssetBundle.Load compares that with the result afterwards.
                return ContentJson.ReadConfig(name, data, context, produced);
            case AssetKind.Manifest:
                // The manifest always carries its fixed AssetName, whatever the entry is called.
                return AssetBundleManifest.FromJson(display, data);
            default:
                throw new FormatException($"{display}: unknown asset kind {entry.Kind}");
        }
    }

    /// <summary>
    /// Adds the ending so that errors point at the settings, not the picture: icon.png is reported
    /// as icon.png.sprite.json.
    /// </summary>
    private static SpriteSettings Settings(byte[] json, string display) => SpriteSettings.Parse(display + ".sprite.json", json);
}
