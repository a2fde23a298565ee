using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

public sealed partial class KilnBundleManager
{
    private const string VersionKeySuffix = "version";

    /// <summary>Remembers the catalogue version of a dynamic bundle as the one now on the device.</summary>
    public void SaveDynamicAssetBundleVersion(string name) =>
        Settings.SetInt(name + VersionKeySuffix, crcMapping?.GetAssetBundleVersion(name) ?? 0);

    /// <summary>The stored version of a dynamic bundle; -1 when none is stored.</summary>
    public int ReadDynamicAssetBundleVersion(string name) => Settings.GetInt(name + VersionKeySuffix, -1);

    public void DeleteDynamicAssetBundleVersion(string name) => Settings.DeleteKey(name + VersionKeySuffix);

    public void DeleteDynamicAssetBundle(string name)
    {
        // The name may come from the server's lists; it must not reach files outside the bundle folder.
        var path = PathGuard.Join(AssetBundleUtility.GetPersistentDataPath(AssetBundleConfig.DynamicABFolderName), name);
        if (path != null)
            GameUtility.SafeDeleteFile(path);
    }

    /// <summary>True when the copy on the device (or, with none recorded, the catalogue's) is older than the lowest version allowed.</summary>
    public bool CheckDynamicAssetBundleNeedToDownloadNew(string name)
    {
        var version = ReadDynamicAssetBundleVersion(name);
        if (version < 0)
            version = crcMapping?.GetAssetBundleVersion(name) ?? 0;
        return version < (crcMapping?.GetAssetBundleLowestVersion(name) ?? 0);
    }

    public void ReadThemeAssetBunleList() => downloaded = new AssetBundleDynamicDownloadedInfo();

    public void AddThemeAssetBundleToDownList(string name) => ThemeList.AddDownloadItem(name);

    public void DeleteThemeFromDownloadList(string name) => ThemeList.RemoveDownloadItem(name);

    /// <summary>Deletes the oldest theme bundles until the newest <paramref name="keepCount"/> are left.</summary>
    public void DeleteOldestThemeAssetBundle(int keepCount)
    {
        var list = ThemeList;
        var oldest = list.GetABDownloadedDepreted(keepCount);
        if (oldest == null)
            return;
        foreach (var name in oldest)
        {
            DeleteDynamicAssetBundle(name);
            list.RemoveDownloadItem(name);
        }
    }

    // After a clean-up the record is gone until the scripts read it again; the stored list is the same either way.
    private AssetBundleDynamicDownloadedInfo ThemeList => downloaded ??= new AssetBundleDynamicDownloadedInfo();
}
