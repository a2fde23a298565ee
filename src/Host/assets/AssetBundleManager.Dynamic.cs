using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

public sealed partial class AssetBundleManager
{
    // The same keys as the newer manager's: a bundle downloaded by either counts for both.
    private static string VersionKey(string assetbundleName) => assetbundleName + "version";

    public void SaveDynamicAssetBundleVersion(string assetbundleName)
    {
        Settings.SetInt(VersionKey(assetbundleName), crcMapping.GetAssetBundleVersion(assetbundleName));
        Settings.Save();
    }

    public int ReadDynamicAssetBundleVersion(string assetbundleName) => Settings.GetInt(VersionKey(assetbundleName), 0);

    public void DeleteDynamicAssetBundleVersion(string assetbundleName)
    {
        Settings.DeleteKey(VersionKey(assetbundleName));
        Settings.Save();
    }

    /// <summary>Deletes the bundle's file directly in the persistent bundle folder, then its stored version.</summary>
    public void DeleteDynamicAssetBundle(string assetbundleName)
    {
        if (PathGuard.Join(AssetBundleUtility.GetPersistentDataPath(), assetbundleName) is { } file)
            GameUtility.SafeDeleteFile(file);
        DeleteDynamicAssetBundleVersion(assetbundleName);
    }

    public bool CheckDynamicAssetBundleNeedToDownloadNew(string assetbundleName) =>
        ReadDynamicAssetBundleVersion(assetbundleName) < crcMapping.GetAssetBundleLowestVersion(assetbundleName);

    public void ReadThemeAssetBunleList() => downloaded = new AssetBundleDynamicDownloadedInfo();

    public void SaveThemeAssetBundleVersion(string assetbundleName)
    {
        Settings.SetInt(VersionKey(assetbundleName), crcMapping.GetAssetBundleVersion(assetbundleName));
        Record.AddDownloadItem(assetbundleName);
        Settings.Save();
    }

    public void DeleteThemeAssetBundle(string assetbundleName)
    {
        Settings.DeleteKey(VersionKey(assetbundleName));
        Record.RemoveDownloadItem(assetbundleName);
        Settings.Save();
    }

    /// <summary>Deletes the files of the bundles beyond the newest <paramref name="keepCount"/>; the record itself stays.</summary>
    public void DeleteOldestThemeAssetBundle(int keepCount)
    {
        if (Record.GetABDownloadedDepreted(keepCount) is not { } old)
            return;
        foreach (var name in old)
            DeleteDynamicAssetBundle(name);
    }

    /// <summary>Bytes still to fetch for a bundle with a partial file in the temporary folder; the catalogue size without one.</summary>
    public int GetAssetBundleRealize(string filePath)
    {
        var size = crcMapping.GetAssetBundleSize(filePath);
        var folder = AssetBundleUtility.GetCacheDataPath();
        if (!Directory.Exists(folder) || PathGuard.Join(folder, filePath) is not { } file || !File.Exists(file))
            return size;
        long length;
        try
        {
            length = new FileInfo(file).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return size;
        }
        crcMapping.SetAssBundleLeftSize(filePath, (int)length);
        return size - (int)length;
    }

    private AssetBundleDynamicDownloadedInfo Record => downloaded ??= new AssetBundleDynamicDownloadedInfo();
}
