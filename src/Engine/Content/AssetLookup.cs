namespace QuartzHaven.Engine;

/// <summary>
/// Resolves the asset references of content: the referring bundle first, then every loaded bundle, then the
/// built-in resources. A path may be a package path ("UI/a.png") or a full asset name.
/// </summary>
public static class AssetLookup
{
    public static Asset? Find(string path, Type type, AssetBundle? preferred = null) =>
        TryFind(path, type, preferred, out var asset) ? asset : null;

    public static bool TryFind(string path, Type type, AssetBundle? preferred, out Asset? asset)
    {
        asset = null;
        if (preferred != null && TryBundle(preferred, path, type, out asset))
            return true;
        foreach (var bundle in AssetBundle.Loaded.ToArray())
        {
            if (bundle != preferred && TryBundle(bundle, path, type, out asset))
                return true;
        }
        asset = BuiltinResources.Load(path, type);
        return asset != null;
    }

    private static bool TryBundle(AssetBundle bundle, string path, Type type, out Asset? asset)
    {
        asset = null;
        var entry = bundle.Entry(path);
        if (entry == null || !AssetBundle.Fits(entry.Kind, type, out _))
            return false;
        asset = bundle.LoadAsset(entry.Name, type);
        return asset != null;
    }
}
