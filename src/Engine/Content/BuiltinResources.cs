namespace QuartzHaven.Engine;

/// <summary>
/// Content that ships inside the application (the launch scene, shaders), read from a folder of plain files
/// by path: "Shaders/sprite.shader", "Scenes/Launch.scene.json". Pictures may have a sprite sidecar as in bundles.
/// </summary>
public static class BuiltinResources
{
    private sealed class State
    {
        public string Root = Path.Combine(AppContext.BaseDirectory, "builtin");
        public readonly Dictionary<(string, bool), Asset> Loaded = new();
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    /// <summary>The folder the built-in content is read from.</summary>
    public static string Root
    {
        get => state.Value.Root;
        set
        {
            state.Value.Root = Path.GetFullPath(value);
            state.Value.Loaded.Clear();
        }
    }

    public static T? Load<T>(string path) where T : Asset => Load(path, typeof(T)) as T;

    /// <summary>The asset at <paramref name="path"/> under the root, or null when there is none of that type.</summary>
    public static Asset? Load(string path, Type type)
    {
        var s = state.Value;
        var file = Resolve(s.Root, path);
        if (file == null || !File.Exists(file))
            return null;
        var kind = AssetKinds.FromPath(path);
        if (!AssetBundle.Fits(kind, type, out var sprite))
            return null;
        var key = (path.Replace('\\', '/'), sprite);
        if (s.Loaded.TryGetValue(key, out var cached))
            return type.IsInstanceOfType(cached) ? cached : null;
        try
        {
            var asset = Decode(path, file, kind, sprite);
            s.Loaded[key] = asset;
            return type.IsInstanceOfType(asset) ? asset : null;
        }
        catch (Exception e) when (AssetBundle.IsContentFault(e))
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Every built-in scene file, as paths under the root.</summary>
    public static IEnumerable<string> ScenePaths()
    {
        var root = state.Value.Root;
        if (!Directory.Exists(root))
            return [];
        return Directory.EnumerateFiles(root, "*.scene.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
    }

    // A path from content must stay inside the root: no parent steps, no absolute paths.
    private static string? Resolve(string root, string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path))
            return null;
        var parts = path.Replace('\\', '/').Split('/');
        if (parts.Any(p => p is ".." or ""))
            return null;
        return Path.Combine(root, Path.Combine(parts));
    }

    private static Asset Decode(string path, string file, AssetKind kind, bool sprite)
    {
        var data = File.ReadAllBytes(file);
        if (kind == AssetKind.Texture)
        {
            if (path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
                throw new FormatException($"{path}: SVG pictures are rasterised by the packer; ship the PNG");
            var sidecar = file + ".sprite.json";
            data = PictureEntry.Pack(File.Exists(sidecar) ? File.ReadAllBytes(sidecar) : [], data);
        }
        var entry = new BundleEntry(path, kind, 0, data.Length, 0);
        var context = new ContentContext(path, (string p, Type t, out Asset? found) => AssetLookup.TryFind(p, t, null, out found));
        return AssetDecoder.Decode(entry, data, sprite ? typeof(Sprite) : typeof(Asset), context,
            () => (Texture2D)Load(path, typeof(Texture2D))!);
    }
}
