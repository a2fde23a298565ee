using System.Collections;
using System.Globalization;
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// At every launch and relaunch, decides between a forced store update, a resource update and neither, carries
/// the choice out, and starts the game: Lua bundles, a fresh Lua state, the scripts' entry. The launch polls
/// its two public flags. The stages of the resource update live in the other files of this class.
/// </summary>
public sealed partial class AssetbundleUpdater : MonoSingleton<AssetbundleUpdater>
{
    public const string updateAppConfirmPrefabPath = "UI/system_interface/prefab/UIUpdate.prefab";
    public const string UpdateNodePath = "UIRoot/Layers/LaunchLayer/update_node";
    public const string FailedKey = "update_resource_failed";

    public bool CanHideSplash;
    public bool LuaLoaded;

    private string resVersionPath = "";
    private string clientAppVersion = "";
    private string clientResVersion = "";
    private string serverAppVersion = "";
    private string serverResVersion = "";
    private string serverSpecialAppVersion = "";
    private string serverSpecialResVersion = "";
    private bool needDownloadGame;
    private bool needUpdateGame;
    private double timeStamp;
    private bool hasError;
    private bool checking;
    // From the start of a check to the game start or the forced-update dialog: removing the updater in between
    // would leave the loading screen up for good.
    private bool runInProgress;
    private readonly AssetBundleCRCMapping crcMapping = new();

    /// <summary>A check is running; a second one is refused.</summary>
    public bool IsChecking => checking;

    protected override void OnStart() => FillPathAndTimeStamp();

    protected override void OnUpdate() => UpdateDownload();

    protected override void OnDestroy()
    {
        if (runInProgress)
            QuartzHaven.Logger.LogError("AssetbundleUpdater: removed before the game started; the launch stops on the loading screen");
    }

    public void StartCheckGengxin()
    {
        Trunk("StartCheckGengxin");
        LoggerHelper.Instance.SetBranchStateIndex("StartCheckGengxin", "StartCheckGengxin");
        FillPathAndTimeStamp();
        StartRoutine(CheckGengxinOrDownloadGame());
    }

    // Also taken by the check itself: a relaunch checks on a fresh updater before its first frame, and with the
    // server's versions known the manifest request goes out at once, which must not carry a stamp of 0.
    private void FillPathAndTimeStamp()
    {
        if (resVersionPath.Length == 0)
            resVersionPath = AssetBundleUtility.GetPersistentDataPath(AssetBundleConfig.InPackageABFolderName) + "/res_version.bytes";
        if (timeStamp == 0)
            timeStamp = (Clock.LocalNow - DateTime.UnixEpoch).TotalMilliseconds;
    }

    private IEnumerator CheckGengxinOrDownloadGame()
    {
        if (checking)
            yield break;
        Branch("StartCheckGengxin", "CheckGengxinOrDownloadGame");
        // A relaunch soon after a game start finds this updater before its removal is due; the new run keeps it.
        CancelCallsLater();
        ResetUpdater();
        checking = true;
        runInProgress = true;

        var assets = KilnBundleManager.Instance;
        clientResVersion = assets.GetClientResVersion();
        clientAppVersion = assets.GetClientAppVersion();
        LaunchUI.instance.SetProgress(0.06f);
        LaunchUI.instance.SetGameAbnormalStatus(0);
        serverAppVersion = serverSpecialAppVersion = clientAppVersion;
        serverResVersion = serverSpecialResVersion = clientResVersion;
        Branch("StartCheckGengxin", "StartCheckGengxinWaitDownloadingServerVersion");
        while (assets.DownloadingServerVersion)
            yield return null;

        serverResVersion = assets.GetServerResVersion();
        serverAppVersion = assets.GetServerAppVersion();
        needDownloadGame = BuildUtils.CheckIsNewVersion(clientAppVersion, serverAppVersion);
        // A damaged version file would compare as never older and block every later update; the full
        // comparison of catalogues that follows finds what is really installed.
        var installedRes = VersionText.IsVersion(clientResVersion) ? clientResVersion : "0.0.0";
        if (installedRes != clientResVersion)
            QuartzHaven.Logger.LogError("AssetbundleUpdater: the installed res_version.bytes holds no version (\"" + clientResVersion + "\"); updating over it");
        needUpdateGame = BuildUtils.CheckIsNewVersion(installedRes, serverResVersion);
        Branch("StartCheckGengxin", "CheckServerVersion");
        Record("CheckServerVersion", string.Format(CultureInfo.InvariantCulture,
            ",c_res_v={0},c_app_v={1},s_res_v={2}, s_app_v={3}, need_update={4}",
            clientResVersion, clientAppVersion, serverResVersion, serverAppVersion, needUpdateGame ? "True" : "False"));
        LaunchUI.instance.SetProgress(0.1f);

        if (needDownloadGame)
        {
            CanHideSplash = true;
            Record("ForceUpdateApp", "");
            Branch("StartCheckGengxin", "ForceUpdateApp");
            runInProgress = false;
            yield return StartRoutine(LoadUpdateAppConfirm());
            yield break;
        }
        if (needUpdateGame)
        {
            Branch("StartCheckGengxin", "CheckGameUpdate");
            CanHideSplash = true;
            yield return StartRoutine(CheckGameUpdate());
            LaunchUI.instance.SetProgress(0.7f);
            Settings.SetInt(FailedKey, hasError ? 1 : 0);
            Settings.Save();
        }
        else
        {
            Branch("StartCheckGengxin", "DontNeedCheckGameUpdate");
        }
        Branch("StartCheckGengxin", "StartGame");
        yield return StartRoutine(StartGame());
    }

    private IEnumerator StartGame()
    {
        checking = false;
        GameChannel.ChannelManager.instance.resVersion = serverResVersion;
        Trunk("KilnBundleManagerLoadLuaAssetsBundle");
        var assets = KilnBundleManager.Instance;
        assets.LoadLuaAssetsBundle();
        while (!assets.KilnLuaBundleLoaded)
            yield return null;
        XLuaManager.Instance.Restart();
        yield return null;
        Trunk("XLuaManagerStartGame");
        Record("XLuaManagerStartGame", "");
        yield return null;
        XLuaManager.Instance.StartGame();
        // At once when due: an object doomed to the end of the frame still counts as the singleton until then.
        CallLater(0.5f, () => EngineObject.DestroyImmediate(SceneObject));
        yield return null;
        CanHideSplash = true;
        LuaLoaded = true;
        runInProgress = false;
        LaunchUI.instance.SetProgress(0.75f);
    }

    private IEnumerator LoadUpdateAppConfirm()
    {
        var assets = KilnBundleManager.Instance;
        var path = updateAppConfirmPrefabPath;
        var request = assets.LoadAssetAsync(path, typeof(Template));
        if (request != null)
            yield return request;
        if (request?.asset is not Template template)
        {
            request?.Release();
            QuartzHaven.Logger.LogError("AssetbundleUpdater: LoadAssetAsync UpdateAppConfirm err : " + updateAppConfirmPrefabPath);
            yield break;
        }
        var parent = LaunchScene.FindNode(UpdateNodePath)?.Transform;
        var dialog = template.Instantiate(parent);
        if (dialog.Transform is UiTransform rect)
        {
            rect.AnchorMin = System.Numerics.Vector2.Zero;
            rect.AnchorMax = System.Numerics.Vector2.One;
            rect.OffsetMin = System.Numerics.Vector2.Zero;
            rect.OffsetMax = System.Numerics.Vector2.Zero;
        }
        dialog.Transform.LocalScale = System.Numerics.Vector3.One;
        dialog.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        UIUpdateAppConfirm.Instance.UIGameObject = dialog;
        request.Require(dialog);
    }

    private void ResetUpdater()
    {
        crcMapping.Reset();
        crcMapping.fileBytes = null;
        signedList = new SignedListFetch("AssetbundleUpdater");
        needDownloadGame = false;
        needUpdateGame = false;
        isDownloading = false;
        hasError = false;
        localManifest = null;
        hostManifest = null;
        needDownloadList.Clear();
        downloadingRequest.Clear();
        failedDownloadList.Clear();
        downloadFailedCountDict.Clear();
        needCopyList.Clear();
        deltaDownloadTime = 0;
        totalDownloadTime = 0;
        CanHideSplash = false;
        LuaLoaded = false;
        totalDownloadCount = 0;
        finishedDownloadCount = 0;
        failedDownloadCount = 0;
        checking = false;
    }

    // Neither has a caller: an address in the system browser and a size as text, for a dialog that may want them.
    private static void OpenURL(string url) => Application.OpenURL(url);

    private static string KBSizeToString(int kbSize) =>
        kbSize < 1024 ? kbSize.ToString(CultureInfo.InvariantCulture) + "K"
        : (kbSize / 1024f).ToString("0.0", CultureInfo.InvariantCulture) + "M";

    private static void Trunk(string state) => LoggerHelper.Instance.SetStateIndex("AppLaunchTrunkState", state, true);

    private static void Branch(string key, string step) => LoggerHelper.Instance.SetBranchStateIndex(key, step);

    private static void Record(string state, string info) => LoggerHelper.Instance.LogToSplunk("4503", "1010", state, info, false);
}
