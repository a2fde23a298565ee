using System.Collections;
using System.Globalization;
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// Lets the running scripts ask, without a relaunch, whether the content server has newer resources and which
/// bundles differ, and fetch those bundles into the persistent "update" folder one by one. It keeps its own
/// server versions and catalogue, so the asset manager's state is never touched, and it installs nothing:
/// the next launch's update run promotes what it staged.
/// </summary>
public sealed partial class AssetbundleUpdaterBack : MonoSingleton<AssetbundleUpdaterBack>
{
    private const string CrcListName = "assetbundles_obfuscate_crc.list";

    public string clientAppVersion = "";
    public string clientResVersion = "";
    public string serverResVersion = "";
    public string serverSpecialAppVersion = "";
    public string serverSpecialResVersion = "";
    public bool needUpdateGame;
    public bool hasError;
    public bool checking;
    public string LatestResDownloadUrl = "";
    public bool DownloadingServerVersion;

    private readonly AssetBundleCRCMapping crcMapping = new();
    private readonly List<string> needDownloadList = new();
    private double timeStamp;

    protected override void OnStart() => timeStamp = (Clock.LocalNow - DateTime.UnixEpoch).TotalMilliseconds;

    public void StartCheckGengxin(Action<int, List<string>>? complete) => StartRoutine(Check(complete));

    public void ResetUpdater()
    {
        crcMapping.Reset();
        crcMapping.fileBytes = null;
        needDownloadList.Clear();
        needUpdateGame = false;
        hasError = false;
        checking = false;
        LatestResDownloadUrl = "";
        signedList = new SignedListFetch("AssetbundleUpdaterBack");
    }

    public string GetClientResVersion() => KilnBundleManager.Instance.GetClientResVersion();

    public string GetClientAppVersion() => KilnBundleManager.Instance.GetClientAppVersion();

    public string GetServerResVersion() => FirstOf(serverResVersion, GetClientResVersion());

    public string GetServerSpecialResVersion() => FirstOf(serverSpecialResVersion, GetClientResVersion());

    public string GetServerSpecialAppVersion() => FirstOf(serverSpecialAppVersion, GetClientAppVersion());

    public AssetBundleCRCMapping GetCrcMapping() => crcMapping;

    public int GetAssetBundleSize(string filePath) => crcMapping.GetAssetBundleSize(filePath);

    public uint GetAssetBundleCRC(string assetbundlename) => crcMapping.GetAssetBundleCRC(assetbundlename);

    public ulong GetAssetBundleOffset(string assetbundlename) => crcMapping.GetAssetBundleOffset(assetbundlename);

    private IEnumerator Check(Action<int, List<string>>? complete)
    {
        if (checking)
            yield break;
        ResetUpdater();
        checking = true;
        try
        {
            clientResVersion = GetClientResVersion();
            clientAppVersion = GetClientAppVersion();
            serverResVersion = serverSpecialResVersion = clientResVersion;
            serverSpecialAppVersion = clientAppVersion;
            DownloadServerVersion();
            while (DownloadingServerVersion)
                yield return null;

            needUpdateGame = BuildUtils.CheckIsNewVersion(clientResVersion, serverResVersion);
            if (needUpdateGame)
                yield return StartRoutine(FetchCatalogueAndList());
            try
            {
                complete?.Invoke(needUpdateGame ? 1 : 0, needDownloadList);
            }
            catch (Exception e)
            {
                // The callback belongs to the scripts; its fault must not leave the checker refusing every later check.
                QuartzHaven.Logger.LogError("AssetbundleUpdaterBack: the check's callback failed: " + e.Message);
            }
        }
        finally
        {
            checking = false;
        }
    }

    private IEnumerator FetchCatalogueAndList()
    {
        var assets = KilnBundleManager.Instance;
        var address = LatestResDownloadUrl + CrcListName;
        var request = string.IsNullOrEmpty(LatestResDownloadUrl)
            ? null
            : ResourceUnityWebRequester.Create(CrcListName, address, true, null, assets.UWRRequestCrcManifestTimeOut);
        if (request == null)
        {
            // Without a request there is no catalogue, and a check without one can name no bundle.
            QuartzHaven.Logger.LogError("AssetbundleUpdaterBack: Download failed:  " + CrcListName + "\n from url : " + address + "\n err : no request could be made");
            hasError = true;
        }
        else
        {
            yield return request;
            ReadCatalogue(request);
            request.Dispose();
            if (!hasError)
                yield return StartRoutine(FetchSignedList());
        }
        if (hasError)
        {
            QuartzHaven.Logger.LogError("AssetbundleUpdater: download crc failed, finish");
            needDownloadList.Clear();
            needUpdateGame = false;
            QuartzHaven.Logger.LogError("AssetbundleUpdater: CheckIfNeededUpdate failed, finish");
            yield break;
        }

        foreach (var name in crcMapping.GetInPackageABList())
        {
            var serverCrc = crcMapping.GetAssetBundleCRC(name);
            var staged = AssetBundleUtility.GetPersistentUpdateFilePath(name);
            var goodCopy = false;
            if (File.Exists(staged))
            {
                goodCopy = (serverCrc == 0 || GameUtility.CheckCrc(staged, serverCrc, false)) && IsSignedCopy(name, staged);
                if (!goodCopy)
                    GameUtility.SafeDeleteFile(staged);
            }
            if (assets.GetAssetBundleCRC(name) != serverCrc && !goodCopy)
                needDownloadList.Add(name);
        }
        needDownloadList.RemoveAll(string.IsNullOrEmpty);
    }

    private void ReadCatalogue(ResourceUnityWebRequester request)
    {
        if (!request.Success() || request.bytes == null)
        {
            QuartzHaven.Logger.LogError("AssetbundleUpdaterBack: Download failed:  " + CrcListName + "\n from url : " + request.url + "\n err : " + request.error);
            hasError = true;
            return;
        }
        crcMapping.Initialize(request.text);
        crcMapping.SaveBytes(request.bytes);
        // An empty list (a cut transfer) or one with a bad line (a portal's page, a name leaving its folder) is
        // not the server's catalogue, and a list drawn from it would send the scripts after the wrong files.
        if (crcMapping.assetbundleLookup.Count == 0 || crcMapping.SkippedLineCount > 0)
        {
            QuartzHaven.Logger.LogError("AssetbundleUpdaterBack: the server's " + CrcListName + " from " + request.url
                + " is empty or has " + crcMapping.SkippedLineCount.ToString(CultureInfo.InvariantCulture) + " bad lines");
            crcMapping.Reset();
            crcMapping.fileBytes = null;
            hasError = true;
        }
    }

    private static string FirstOf(string? value, string fallback) => string.IsNullOrEmpty(value) ? fallback ?? "" : value;
}
