using System.Collections;
using kiln;
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

public sealed partial class KilnBundleManager
{
    private const string InitBreadcrumb = "InitializedByCoroutine";

    private readonly UnreadableContent unreadableManifest = new(AssetBundleConfig.AssetBundlesFolderName);
    private readonly UnreadableContent unreadablePathMap = new(PathMapBundle);

    public string ManifestBundleName => AssetBundleConfig.AssetBundlesFolderName;

    public Manifest? curManifest => Assets.curManifest;

    /// <summary>The loader is still loading assets, bundles or scenes.</summary>
    public bool IsProsessRunning => Assets.IsProsessRunning();

    public AssetBundleCRCMapping? GetCrcMapping() => crcMapping;

    /// <summary>Creates the persistent scene object "Assets" that carries the loader, unless one exists.</summary>
    public void SetRuntimeMode() => Assets.SetDontDestroy();

    public void InitializedByCoroutine() => StartRoutine(Initialize());

    public Routine? ManualStartCoroutine(IEnumerator? routine) => routine == null ? null : StartRoutine(routine);

    public void ManualStopCoroutine(Routine? handle)
    {
        if (handle != null)
            StopRoutine(handle);
    }

    /// <summary>
    /// Reads the manifest, the catalogue, the path map and the installed versions, a step per frame at least.
    /// A manifest or path map that cannot be read starts another round; a missing catalogue does not.
    /// </summary>
    public IEnumerator Initialize()
    {
        Initialized = false;
        Breadcrumb("StartInitializedByCoroutine");
        // Launch, relaunch and the round after an update all start here, before any content is read.
        TakeBackNotedDamage();
        if (unreadableManifest.Unchanged)
        {
            yield return null;
            Breadcrumb("Assets.InitializeError");
            ReInitialize();
            yield break;
        }
        var manifest = Assets.Initialize();
        // A missing manifest fails at once; without this frame the next round would start inside this one, and so on.
        yield return null;
        yield return manifest;
        if (!string.IsNullOrEmpty(manifest.error))
        {
            Breadcrumb("Assets.InitializeError");
            // Opened but unread: the file's content is at fault, not the loader's state.
            var opened = (manifest as ManifestRequest)?._request?.assetBundle != null;
            manifest.Release();
            // An installed manifest that opens but does not read fails alike in every round; the
            // application's own one is read in the next.
            if (!TakeBackUnreadable(AssetBundleConfig.AssetBundlesFolderName) && unreadableManifest.Failed(opened))
            {
                QuartzHaven.Logger.LogError("Assets.Initialize Error : " + manifest.error + "; the application's own manifest "
                    + unreadableManifest.Path + " cannot be read, and initialisation tries again every frame without saying so again until the file changes");
            }
            ReInitialize();
            yield break;
        }
        unreadableManifest.Read();
        manifest.Release();
        Breadcrumb("ManifestRequestInited");
        crcMapping = new AssetBundleCRCMapping();
        // The loader reads in-package flags and byte offsets from this same object once it is filled below.
        Assets.Catalogue = crcMapping;
        var crcList = RequestAssetFileAsync(GameUtility.GetCrcFileName(), false, null);
        Breadcrumb("AssetBundleCRCMappingStart");
        if (crcList != null)
            yield return crcList;

        Breadcrumb("AssetBundleCRCMappingStartInit");
        crcMapping.Initialize(crcList?.text);
        crcList?.Release();
        Breadcrumb("AssetBundleCRCMappingInitialized");
        var installedCatalogue = AssetBundleUtility.GetPersistentInPackageFilePath(GameUtility.GetCrcFileName());
        if ((crcMapping.assetbundleLookup.Count == 0 || crcMapping.SkippedLineCount > 0) && File.Exists(installedCatalogue)
            && TakeBackInstalledVersion(installedCatalogue))
        {
            ReInitialize();
            yield break;
        }

        if (unreadablePathMap.Unchanged)
        {
            ReInitialize();
            yield break;
        }
        var pathMapRead = Assets.LoadAssetsPathMapping();
        // A map that stopped early counts as read, but an installed one would leave the game's own paths
        // unmapped launch after launch.
        if ((!pathMapRead || !Assets.IsLoadAssetsPathMappingDone()) && TakeBackUnreadable(PathMapBundle))
        {
            ReInitialize();
            yield break;
        }
        if (!pathMapRead)
        {
            if (unreadablePathMap.Failed(opened: false))
            {
                QuartzHaven.Logger.LogError("InnerError : Assets.LoadAssetsPathMapping Error And ReInitialize ; the application's own path map "
                    + unreadablePathMap.Path + " cannot be read, and initialisation tries again every frame without saying so again until the file changes");
            }
            ReInitialize();
            yield break;
        }
        unreadablePathMap.Read();
        Breadcrumb("StartResVersionRequest");
        var resVersion = RequestAssetFileAsync("res_version.bytes", false, null);
        Breadcrumb("StartAppVersionRequest");
        var appVersion = RequestAssetFileAsync("app_version.bytes", true, null);
        Breadcrumb("LoadAssetsPathMappingDone");
        if (resVersion != null)
            yield return resVersion;

        clientResVersion = resVersion?.text;
        resVersion?.Release();
        Breadcrumb("ResVersionRequestDone");
        if (appVersion != null)
            yield return appVersion;

        clientAppVersion = appVersion?.text;
        appVersion?.Release();
        Breadcrumb("AppVersionRequestDone");
        Initialized = true;
    }

    /// <summary>Runs <see cref="Cleanup"/> and then a new <see cref="Initialize"/> round.</summary>
    [ScriptHidden]
    public void ReInitialize() => StartRoutine(CleanupThenInitialize());

    private IEnumerator CleanupThenInitialize()
    {
        yield return Cleanup();
        yield return Initialize();
    }

    /// <summary>Empties the loader and forgets the catalogue, the theme list and the Lua bundles; ends in its first step.</summary>
    public IEnumerator Cleanup()
    {
        Assets.Clear();
        crcMapping = null;
        Assets.Catalogue = null;
        downloaded = null;
        KilnLuaBundleLoaded = false;
        yield break;
    }

    /// <summary>A file of the bundle folders, loaded over frames; its request's <c>text</c> holds the file.</summary>
    public AssetRequest? RequestAssetFileAsync(string filePath, bool streamingAssetsOnly, Type? assetType) =>
        Assets.LoadAssetAsync(BundleFolderAddress(filePath, streamingAssetsOnly), assetType ?? typeof(TextAsset));

    public AssetRequest? RequestAssetFile(string filePath, bool streamingAssetsOnly, Type? assetType) =>
        Assets.LoadAsset(BundleFolderAddress(filePath, streamingAssetsOnly), assetType ?? typeof(TextAsset));

    private static string BundleFolderAddress(string filePath, bool streamingAssetsOnly)
    {
        var address = streamingAssetsOnly
            ? AssetBundleUtility.GetStreamingAssetsFilePath(filePath)
            : AssetBundleUtility.GetAssetBundleFileUrl(filePath, true);
        // The iOS package folder is a plain path; as an address it must read as a file, not as an asset path.
        return address.Contains("://", StringComparison.Ordinal) ? address : "file://" + address;
    }

    private static void Breadcrumb(string step) => LoggerHelper.Instance.SetBranchStateIndex(InitBreadcrumb, step);
}
