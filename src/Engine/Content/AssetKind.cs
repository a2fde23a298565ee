namespace QuartzHaven.Engine;

/// <summary>What an entry of a bundle holds; it decides how the entry's bytes are decoded.</summary>
public enum AssetKind : byte
{
    Text = 1,
    Texture = 2,
    Font = 3,
    Audio = 4,
    Shader = 5,
    Material = 6,
    Template = 7,
    Scene = 8,
    Config = 9,
    Manifest = 10,
}

/// <summary>How a source file becomes an asset: by its name, the same rule for bundles and built-in content.</summary>
public static class AssetKinds
{
    /// <summary>The folder under which bundles name their assets; references may leave it off.</summary>
    public const string PackageRoot = "Assets/AssetsPackage/";

    public static AssetKind FromPath(string path)
    {
        var p = path.ToLowerInvariant();
        if (p.EndsWith(".prefab.json", StringComparison.Ordinal))
            return AssetKind.Template;
        if (p.EndsWith(".scene.json", StringComparison.Ordinal))
            return AssetKind.Scene;
        if (p.EndsWith(".asset.json", StringComparison.Ordinal))
            return AssetKind.Config;
        if (p.EndsWith(".mat.json", StringComparison.Ordinal))
            return AssetKind.Material;
        return Path.GetExtension(p) switch
        {
            ".png" or ".jpg" or ".jpeg" or ".tga" or ".svg" => AssetKind.Texture,
            ".ttf" or ".otf" => AssetKind.Font,
            ".wav" or ".ogg" => AssetKind.Audio,
            ".shader" => AssetKind.Shader,
            _ => AssetKind.Text,
        };
    }

    /// <summary>The scene name of a scene file: its file name without the ".scene.json" ending.</summary>
    public static string SceneName(string path)
    {
        var file = path[(path.LastIndexOf('/') + 1)..];
        return file.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase) ? file[..^".scene.json".Length] : Path.GetFileNameWithoutExtension(file);
    }

    /// <summary>A package path for messages: the bundle root left off.</summary>
    public static string DisplayName(string entryName) =>
        entryName.StartsWith(PackageRoot, StringComparison.OrdinalIgnoreCase) ? entryName[PackageRoot.Length..] : entryName;

    /// <summary>Whether an asset of this kind loads as <paramref name="type"/> (a picture also as a sprite).</summary>
    public static bool CanLoadAs(AssetKind kind, Type type) => AssetBundle.Fits(kind, type, out _);

    /// <summary>Kinds whose decoding looks up the assets they refer to, so that decoding one may decode others.</summary>
    public static bool DecodesReferences(AssetKind kind) => kind is AssetKind.Material or AssetKind.Config;

    /// <summary>The type a load without a more precise wish returns for each kind.</summary>
    internal static Type PrimaryType(AssetKind kind) => kind switch
    {
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Texture => typeof(Texture2D),
        AssetKind.Font => typeof(Font),
        AssetKind.Audio => typeof(AudioClip),
        AssetKind.Shader => typeof(Shader),
        AssetKind.Material => typeof(Material),
        AssetKind.Template => typeof(Template),
        AssetKind.Scene => typeof(SceneAsset),
        AssetKind.Config => typeof(ConfigAsset),
        AssetKind.Manifest => typeof(AssetBundleManifest),
        _ => typeof(Asset),
    };
}
