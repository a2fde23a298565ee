using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// The older asset facade, kept for scripts written against it. It holds its own manifest, path map, catalogue
/// and tables; loads local bundle files through pooled loaders with reference counts; keeps every bundle that
/// another one depends on resident; caches loaded assets by name so that bundles can go soon after use; and
/// unloads a bundle 0.1 s after its last reference goes. Loading, requests and on-demand bundles live in their
/// own files.
/// </summary>
public sealed partial class AssetBundleManager : MonoSingleton<AssetBundleManager>
{
    public const int MAX_ASSETBUNDLE_CREATE_NUM = 15;

    // A bundle that loses its last reference lingers this long, so a load right behind it finds it still cached.
    private const float UnloadDelaySeconds = 0.1f;

    public Manifest manifest = new();
    public AssetsPathMapping assetsPathMapping = new();
    public AssetBundleCRCMapping crcMapping = new();
    public AssetBundleDynamicDownloadedInfo? downloaded;

    public readonly HashSet<string> assetbundleResident = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AssetBundle?> assetbundlesCaching = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> assetbundleRefCount = new(StringComparer.Ordinal);
    public readonly Dictionary<string, EngineObject?> assetsCaching = new(StringComparer.Ordinal);

    public readonly Dictionary<string, ResourceWebRequester> webRequesting = new(StringComparer.Ordinal);
    public readonly Queue<ResourceWebRequester> webRequesterQueue = new();
    public readonly List<ResourceWebRequester> prosessingWebRequester = new();
    public readonly Dictionary<string, ABRealResourceWebRequester> webRequestingAB = new(StringComparer.Ordinal);
    public readonly Queue<ABRealResourceWebRequester> webRequesterQueueAB = new();
    public readonly List<ABRealResourceWebRequester> prosessingWebRequesterAB = new();
    public readonly List<AssetBundleAsyncLoader> prosessingAssetBundleAsyncLoader = new();
    public readonly List<AssetAsyncLoader> prosessingAssetAsyncLoader = new();
    public readonly List<string> tmpStringList = new(8);
    private readonly UnlistedBundleNote unlisted = new(nameof(AssetBundleManager));

    public string clientAppVersion = "";
    public string clientResVersion = "";

    public static string ManifestBundleName => AssetBundleConfig.AssetBundlesFolderName;

    public Manifest curManifest => manifest;

    public string? DownloadUrl => URLSetting.SERVER_RESOURCE_URL;

    public string DynamicResDownloadUrl => URLSetting.SERVER_RESOURCE_URL + AssetBundleConfig.DynamicABFolderName + "/";

    /// <summary>The newest resource version's folder on the content server; the scripts set it.</summary>
    public string? LatestResDownloadUrl { get; set; }

    /// <summary>True while a web request or a loader is at work; local bundle-file loads are not counted.</summary>
    public bool IsProsessRunning =>
        webRequesting.Count > 0 || prosessingAssetBundleAsyncLoader.Count > 0 || prosessingAssetAsyncLoader.Count > 0;

    public string GetClientResVersion() => clientResVersion;

    public string GetClientAppVersion() => clientAppVersion;

    protected override void OnUpdate()
    {
        UpdateWebRequests();
        UpdateLocalLoads();
        UpdateBundleLoaders();
        UpdateAssetLoaders();
    }

    private void UpdateWebRequests()
    {
        for (var i = prosessingWebRequester.Count - 1; i >= 0; i--)
        {
            var request = prosessingWebRequester[i];
            request.Update();
            if (!request.IsDone())
                continue;
            prosessingWebRequester.RemoveAt(i);
            webRequesting.Remove(request.assetbundleName);
            if (request.noCache)
                continue;
            Arrived(request.assetbundleName, request.assetbundle);
            request.Dispose();
        }
        while (prosessingWebRequester.Count < MAX_ASSETBUNDLE_CREATE_NUM && webRequesterQueue.TryDequeue(out var next))
        {
            next.Start();
            prosessingWebRequester.Add(next);
        }
    }

    private void UpdateLocalLoads()
    {
        for (var i = prosessingWebRequesterAB.Count - 1; i >= 0; i--)
        {
            var request = prosessingWebRequesterAB[i];
            request.Update();
            if (!request.IsDone())
                continue;
            prosessingWebRequesterAB.RemoveAt(i);
            webRequestingAB.Remove(request.assetbundleName);
            if (request.noCache)
                continue;
            Arrived(request.assetbundleName, request.assetbundle);
            request.Dispose();
        }
        while (prosessingWebRequesterAB.Count < MAX_ASSETBUNDLE_CREATE_NUM && webRequesterQueueAB.TryDequeue(out var next))
        {
            next.Start();
            prosessingWebRequesterAB.Add(next);
        }
    }

    // A finished load caches its bundle (an empty entry when it failed) and gives up the reference it held.
    private void Arrived(string name, AssetBundle? bundle)
    {
        AddAssetBundleCache(name, bundle);
        if (DecreaseReferenceCount(name) <= 0)
            UnloadAssetBundle(name, false, false, true, false);
    }

    private void UpdateBundleLoaders()
    {
        for (var i = prosessingAssetBundleAsyncLoader.Count - 1; i >= 0; i--)
        {
            var loader = prosessingAssetBundleAsyncLoader[i];
            loader.Update();
            if (!loader.IsDone())
                continue;
            prosessingAssetBundleAsyncLoader.RemoveAt(i);
            GiveBack(loader.assetbundleName!);
        }
    }

    // A bundle loader's own reference on its bundle; the bundle lingers a moment once nothing else holds it.
    private void GiveBack(string name)
    {
        if (DecreaseReferenceCount(name) <= 0)
            StartRoutine(UnloadLater(name));
    }

    /// <summary>
    /// Takes a loader disposed before it was done out of the lists and gives back the reference it held. Left
    /// there, it would be updated without a name, and handed out again from the pool it would sit there twice.
    /// </summary>
    internal void Forget(AssetBundleAsyncLoader loader)
    {
        if (prosessingAssetBundleAsyncLoader.Remove(loader) && loader.assetbundleName != null)
            GiveBack(loader.assetbundleName);
    }

    internal void Forget(AssetAsyncLoader loader) => prosessingAssetAsyncLoader.Remove(loader);

    private System.Collections.IEnumerator UnloadLater(string name)
    {
        yield return new WaitSeconds(UnloadDelaySeconds);
        UnloadAssetBundle(name, false, false, true, false);
    }

    private void UpdateAssetLoaders()
    {
        for (var i = prosessingAssetAsyncLoader.Count - 1; i >= 0; i--)
        {
            var loader = prosessingAssetAsyncLoader[i];
            loader.Update();
            if (loader.IsDone())
                prosessingAssetAsyncLoader.RemoveAt(i);
        }
    }
}
