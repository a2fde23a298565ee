using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// The bundle manifest of the installed content (the bundle "assetbundles"): bundle names, content hashes and
/// dependencies, with the raw bundle file kept for writing beside the installed set. Every query answers
/// empty while no manifest object has been read.
/// </summary>
public sealed class Manifest
{
    public const string AssetName = AssetBundleManifest.AssetName;

    private static readonly List<string> emptyList = new();

    private AssetBundleManifest? manifest;

    public byte[]? manifestBytes;

    public Manifest()
    {
        // The live loader's manifest bundle is the only one built; the older manager has none of its own.
        AssetbundleName = GameUtility.IsUseKiln() ? AssetBundleConfig.AssetBundlesFolderName : "";
        if (string.IsNullOrEmpty(AssetbundleName))
            Logger.LogError("You should set ManifestBundleName first!");
    }

    public static List<string> emptyStringArray => emptyList;

    public AssetBundleManifest? assetbundleManifest => manifest;

    public string AssetbundleName { get; set; }

    public int Length => manifest?.Count ?? 0;

    public void LoadFromAssetbundle(AssetBundle? assetbundle)
    {
        if (assetbundle == null)
        {
            Logger.LogError("Manifest LoadFromAssetbundle assetbundle null!");
            return;
        }
        manifest = assetbundle.LoadAsset<AssetBundleManifest>(AssetName);
    }

    public void SaveBytes(byte[] bytes) => manifestBytes = bytes;

    public void SaveToDiskCahce()
    {
        if (manifestBytes is { Length: > 0 })
            GameUtility.SafeWriteAllBytes(AssetBundleUtility.GetPersistentDataPath(AssetBundleConfig.InPackageABFolderName) + "/" + AssetbundleName, manifestBytes);
    }

    public List<string> GetAllAssetBundleNames() => manifest == null ? new List<string>() : manifest.GetAllAssetBundles().ToList();

    public List<string> GetAllAssetBundlesWithVariant() => manifest == null ? new List<string>() : manifest.GetAllAssetBundlesWithVariant().ToList();

    // An absent name (a script's nil) names no bundle: no dependencies and the zero hash, as without a manifest.
    public string[] GetAllDependencies(string? assetbundleName) =>
        assetbundleName == null ? [] : manifest?.GetAllDependencies(assetbundleName) ?? [];

    public string[] GetDirectDependencies(string? assetbundleName) =>
        assetbundleName == null ? [] : manifest?.GetDirectDependencies(assetbundleName) ?? [];

    public ContentHash GetAssetBundleHash(string? name) => name == null ? ContentHash.Zero : manifest?.GetAssetBundleHash(name) ?? ContentHash.Zero;

    /// <summary>Bundles of this manifest that <paramref name="other"/> lacks or holds with another hash, in this one's order.</summary>
    public List<string> CompareTo(Manifest other)
    {
        var result = new List<string>();
        if (manifest == null)
            return result;
        var theirs = other.assetbundleManifest;
        foreach (var name in manifest.GetAllAssetBundles())
        {
            var hash = theirs?.GetAssetBundleHash(name) ?? ContentHash.Zero;
            if (!hash.IsValid || hash != manifest.GetAssetBundleHash(name))
                result.Add(name);
        }
        return result;
    }
}
