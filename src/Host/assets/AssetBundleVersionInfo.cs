using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>One bundle's row in the version table.</summary>
[ScriptHidden]
public sealed class ResourcesVersionInfoItem
{
    public bool includeInPackage;
    public int version;
    public bool inDeveloping;
}

/// <summary>
/// The table of every bundle the content pipeline knows: whether it ships in the application package, the
/// resource version at which it last changed, and whether it is still in development; with the rules for the
/// byte offsets and versions of the catalogue. The packer fills it from the project's own bundle list.
/// Only the build side uses it, so the scripts are not given it.
/// </summary>
[ScriptHidden]
public sealed class AssetBundleVersionInfo : ConfigAsset
{
    public const string PATTREN = ",";

    public int lastestVersion;

    public Dictionary<string, ResourcesVersionInfoItem> assetbundleLookup = new(StringComparer.Ordinal);

    public AssetBundleVersionInfo()
    {
    }

    public AssetBundleVersionInfo(IEnumerable<(string Name, ResourcesVersionInfoItem Item)> rows)
    {
        foreach (var (name, item) in rows)
        {
            if (!assetbundleLookup.TryAdd(name, item))
                throw new ArgumentException($"the version table lists {name} twice");
        }
    }

    /// <summary>The version that bundles shipped in the package carry.</summary>
    public int GetReleaseIncludeVersion() => 2;

    public int GetLatestHVersion() => Math.Max(100, assetbundleLookup.Count == 0 ? 0 : assetbundleLookup.Values.Max(i => i.version));

    public bool CheckCopyIncludeAB(string assetbundleName) => assetbundleLookup.TryGetValue(assetbundleName, out var i) && i.version > 0;

    public int GetAssetBundleVersion(string assetbundleName) => assetbundleLookup.TryGetValue(assetbundleName, out var i) ? i.version : 0;

    public int GetAssetBundleLowestVersion(string assetbundleName) => GetAssetBundleVersion(assetbundleName);

    public bool CheckIncludeInInstallPackage(string assetbundleName) =>
        !assetbundleLookup.TryGetValue(assetbundleName, out var i) || i.includeInPackage;

    public bool CheckInABList(string assetbundleName) => assetbundleLookup.ContainsKey(assetbundleName);

    public bool CheckNeedEncryption(string assetbundleName, bool enAbExist, int lastestHotVersion, uint crc, uint pre_crc, int version, int pre_version) =>
        !(enAbExist && crc == pre_crc && version == pre_version);

    public ulong GetAssetBundleOffset(string assetbundleName, int lastestHotVersion) =>
        CheckIncludeInInstallPackage(assetbundleName) ? 777UL : unchecked((ulong)(long)lastestHotVersion);
}
