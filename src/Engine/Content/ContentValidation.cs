using System.Text.Json.Nodes;

namespace QuartzHaven.Engine;

/// <summary>
/// Checks a content file the way a load would read it, without keeping anything: pictures, sounds, fonts and
/// shaders are decoded, templates and scenes built inactive (no component hook runs) and destroyed.
/// Asset references go to the context's finder, which may answer "exists" without an asset.
/// Throws <see cref="ContentException"/> or <see cref="FormatException"/> naming the file.
/// </summary>
public static class ContentValidation
{
    public static void Check(string name, AssetKind kind, byte[] data, ContentContext context)
    {
        switch (kind)
        {
            case AssetKind.Template:
                Build([ContentJson.ParseObject(data, context)], context, rooted: true);
                break;
            case AssetKind.Scene:
                {
                    var doc = ContentJson.ParseObject(data, context);
                    SceneAsset.Parse(name, AssetKinds.SceneName(name), data, context);
                    Build(((JsonArray)doc["roots"]!).Select(n => (JsonObject)n!).ToList(), context, rooted: false);
                    break;
                }
            case AssetKind.Material:
                ContentJson.ReadPlain<MaterialData>(data, context);
                break;
            case AssetKind.Config:
                ContentJson.ReadConfig(name, data, context);
                break;
            case AssetKind.Texture:
                {
                    var entry = new BundleEntry(name, kind, 0, data.Length, 0);
                    var texture = (Texture2D)AssetDecoder.Decode(entry, data, typeof(Texture2D), context, null!);
                    AssetDecoder.Decode(entry, data, typeof(Sprite), context, () => texture);
                    break;
                }
            default:
                AssetDecoder.Decode(new BundleEntry(name, kind, 0, data.Length, 0), data, typeof(Asset), context, null!);
                break;
        }
    }

    private static void Build(List<JsonObject> nodes, ContentContext context, bool rooted)
    {
        foreach (var top in TemplateBuilder.Build(nodes, context, null, rooted, activate: false))
            EngineObject.DestroyImmediate(top);
    }
}
