/*
 * Answers questions about bundles from two sources, the catalogue in crcMapping and the loader's
 * current manifest, and finds their downloaded copies on disk. Until a source is set, its queries
 * give zero, false, an empty list or the zero hash, so such an answer can also mean "not loaded
 * yet".
 */
using kiln;
using QuartzHaven.Engine;

namespace AssetBundles;

public sealed partial class KilnBundleManager
{
    public uint GetAssetBundleCRC(string? name) => crcMapping?.GetAssetBundleCRC(name) ?? 0;

    public ulong GetAssetBundleOffset(string? name) => crcMapping?.GetAssetBundleOffset(name) ?? 0;

    public int GetAssetBundleSize(string? filePath) => crcMapping?.GetAssetBundleSize(filePath) ?? 0;

    public bool GetAssetBundleInInstallPackage(string? name) => crcMapping?.GetAssetBundleInInstallPackage(name) ?? false;

    public List<string> GetForceDownloadABList() => crcMapping?.GetForceDownloadABList() ?? new List<string>();

    public ContentHash GetAssetBundleHash(string? name) => Assets.curManifest?.GetAssetBundleHash(name) ?? ContentHash.Zero;

    public string[] GetAssetBundleDependencies(string? name) => Assets.GetAllDependencies(name);

    /// <summary>Bytes of <paramref name="filePath"/> still to download: the catalogue size less what the download cache holds.</summary>
    public int GetAssetBundleRealize(string? filePath)
    {
        var size = GetAssetBundleSize(filePath);
        if (string.IsNullOrEmpty(filePath))
            return size;
        try
        {
            var path = AssetBundleUtility.GetCacheDataPath(filePath);
            if (!Directory.Exists(Path.GetDirectoryName(path)))
                return size;
            // A missing file throws here and the catch returns the full size, as nothing of it is
            // cached.
            using var file = File.OpenRead(path);
            if (crcMapping == null)
                return size;
            // The catalogue keeps the size as an int, so a longer file is capped: 3,000,000,000
            // bytes count as 2,147,483,647 instead of wrapping negative.
            crcMapping.SetAssBundleLeftSize(filePath, (int)Math.Min(int.MaxValue, file.Length));
            return crcMapping.GetAssBundleLeftSize(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return size;
        }
    }

    /// <summary>Where the downloaded copy of a bundle lives: "package" for in-package bundles, else "dynamic".</summary>
    public string GetPersistentDataPath(string? name) =>
        AssetBundleUtility.GetPersistentDataPath(PersistentFolderOf(name) + "/" + name);

    /// <summary>
    /// Tests for the downloaded copy alone, not its size or CRC; a bundle present just in the
    /// application's own content gives false.
    /// </summary>
    public bool CheckAssetBundleExist(string? name) => !string.IsNullOrEmpty(name) && File.Exists(GetPersistentDataPath(name));

    /// <summary>
    /// Without a catalogue each name falls to the dynamic folder, so an in-package bundle's path
    /// changes once crcMapping is set.
    /// </summary>
    private string PersistentFolderOf(string? name) =>
        GetAssetBundleInInstallPackage(name) ? AssetBundleConfig.InPackageABFolderName : AssetBundleConfig.DynamicABFolderName;
}
