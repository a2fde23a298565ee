using System.Collections;
using System.Globalization;
using GameChannel;
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

public sealed partial class AssetbundleUpdaterBack
{
    private const string NoAddress = "You should set download url first!!!";

    /// <summary>Starts fetching the server's resource and special version files, unless a fetch is running.</summary>
    public void DownloadServerVersion()
    {
        if (!DownloadingServerVersion)
            StartRoutine(FetchServerVersions());
    }

    private IEnumerator FetchServerVersions()
    {
        DownloadingServerVersion = true;
        var assets = KilnBundleManager.Instance;
        var (resFile, specialFile) = ChannelManager.instance.channelName switch
        {
            "Huawei" => ("res_version_huawei.bytes", "appres_version_huawei.bytes"),
            "Amazon" => ("res_version_amazon.bytes", "appres_version_amazon.bytes"),
            _ => ("res_version.bytes", "appres_version.bytes"),
        };
        // One stamp for both files, so a cache between us and the server sees one generation.
        var query = "?v" + (Clock.LocalNow - DateTime.UnixEpoch).TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture);
        var res = assets.UWRDownloadAssetFileAsync(resFile + query, assets.UWRRequestVersionTimeOut);
        var special = assets.UWRDownloadAssetFileAsync(specialFile + query, assets.UWRRequestVersionTimeOut);

        if (res != null)
        {
            yield return res;
            if (res.Success())
                serverResVersion = VersionText.Capped(VersionText.Clean(res.text ?? ""));
            else
                QuartzHaven.Logger.LogError("Download failed:  res_version.bytes\n from url : " + res.url + "\n err : " + res.error);
            res.Dispose();
        }
        if (special != null)
        {
            yield return special;
            if (special.Success())
                ReadSpecialVersions(special.text ?? "");
            else
                QuartzHaven.Logger.LogError("Download server AppResVersion failed :  appres_version.bytes\n from url : " + special.url + "\n err : " + special.error);
            special.Dispose();
        }

        // A missing special application version stands for the installed one; a missing special resource version
        // is never newer, so an empty one can never replace the server's.
        var installedApp = GetClientAppVersion();
        var specialApp = FirstOf(serverSpecialAppVersion, installedApp);
        if (!BuildUtils.CheckIsNewVersion(installedApp, specialApp)
            && BuildUtils.CheckIsNewVersion(serverResVersion, serverSpecialResVersion))
            serverResVersion = serverSpecialResVersion;
        LatestResDownloadUrl = assets.DownloadUrl + serverResVersion + "/";
        DownloadingServerVersion = false;
    }

    private void ReadSpecialVersions(string body)
    {
        var parts = VersionText.Clean(body).Split(',');
        if (parts.Length != 2)
        {
            QuartzHaven.Logger.LogError("Invalid data from server AppResVersion :  appres_version.bytes");
            return;
        }
        serverSpecialAppVersion = VersionText.Capped(parts[0]);
        serverSpecialResVersion = VersionText.Capped(parts[1]);
    }

    public BestHttpLargeFileResourceWebRequester? BestHttpDownloadLatestAssetBundleAsync(string filePath, uint crc, int size) =>
        BundleTarget(filePath) is var (name, url)
            ? BestHttpLargeFileResourceWebRequester.Create(name, url, AssetBundleUtility.GetCacheRangeDataPath(), crc, size, true, false)
            : null;

    public LargeFileResourceUnityWebRequester? UWRDownloadLatestAssetBundleAsync(string filePath, uint crc, int size) =>
        BundleTarget(filePath) is var (name, url)
            ? LargeFileResourceUnityWebRequester.Create(name, url, AssetBundleUtility.GetCacheRangeDataPath(), crc, size, true, false)
            : null;

    public BestHttpResourceWebRequester? BestHttpDownloadLatestAssetFileAsync(string filePath, uint crc) =>
        HasAddress() ? BestHttpResourceWebRequester.Create(filePath, LatestResDownloadUrl + filePath, false) : null;

    public ResourceUnityWebRequester? UWRDownloadLatestAssetFileAsync(string filePath, int timeout) =>
        HasAddress() ? ResourceUnityWebRequester.Create(filePath, LatestResDownloadUrl + filePath, true, null, timeout) : null;

    /// <summary>Stages one finished range download into "update", when it matches this checker's catalogue.</summary>
    public void SaveDownloadFile(string fileName)
    {
        // The name comes from the scripts; it may only pick a file inside the two folders.
        if (!PathGuard.IsConfined(fileName))
        {
            QuartzHaven.Logger.LogError("AssetbundleUpdaterBack: SaveDownloadFile refused the name " + fileName);
            return;
        }
        var file = AssetBundleUtility.GetCacheRangeDataPath(fileName);
        if (!File.Exists(file) || !GameUtility.CheckCrc(file, crcMapping.GetAssetBundleCRC(fileName), true) || !IsSignedCopy(fileName, file))
            return;
        if (!GameUtility.SafeRenameFile(file, AssetBundleUtility.GetPersistentUpdateFilePath(fileName)))
            QuartzHaven.Logger.LogError("AssetbundleUpdaterBack: Range Downloded StartCopy To Update failed - " + fileName);
    }

    /// <summary>The cache name (plain) and the address (marked when the bundle sits at a byte offset) of a bundle.</summary>
    private (string Name, string Url)? BundleTarget(string filePath)
    {
        if (!HasAddress())
            return null;
        var name = GameUtility.GetDecryptedAssetBundleName(filePath);
        var requestName = filePath.Contains("_e__", StringComparison.Ordinal) || crcMapping.GetAssetBundleOffset(name) == 0
            ? filePath
            : GameUtility.GetEncryptedAssetBundleName(filePath);
        return (name, LatestResDownloadUrl + requestName);
    }

    private bool HasAddress()
    {
        if (!string.IsNullOrEmpty(LatestResDownloadUrl))
            return true;
        QuartzHaven.Logger.LogError(NoAddress);
        return false;
    }
}
