using AssetBundles;
using QuartzHaven.Engine;

namespace kiln;

/// <summary>
/// The loader: one process-wide set of tables of shared, reference-counted requests, and the component that
/// drives them once per frame. A load by path or bundle name returns the registered request for that key
/// (retained once for the caller) or a new one; bundles are shared by every asset that needs them. Each frame
/// the running requests advance and every request that is done, unreferenced and not resident is unloaded.
/// </summary>
public sealed partial class Assets : Component
{
    private sealed class Tables
    {
        public Manifest? Manifest;
        public AssetsPathMapping? PathMapping;
        public AssetBundleCRCMapping? Catalogue;
        public Action<string>? OnAssetLoaded;
        public Action<string>? OnAssetUnloaded;
        public bool UnusedImmediate = true;
        public bool UnusedNow;
        public int MaxBundlesPerFrame;
        public SceneAssetRequest? RunningScene;
        public readonly Dictionary<string, AssetRequest> ByPath = new(StringComparer.Ordinal);
        public readonly List<AssetRequest> LoadingAssets = new();
        public readonly List<AssetRequest> LoadedAssets = new();
        public readonly List<AssetRequest> UnusedAssets = new();
        public readonly List<SceneAssetRequest> Scenes = new();
        public readonly List<SceneAssetRequest> LoadingScenes = new();
        public readonly Dictionary<string, BundleRequest> Bundles = new(StringComparer.Ordinal);
        public readonly List<BundleRequest> LoadingBundles = new();
        public readonly List<BundleRequest> UnusedBundles = new();
        public readonly List<BundleRequest> ToLoadBundles = new();
    }

    private static readonly EngineSlot<Tables> tables = new(() => new Tables());

    public static readonly string ManifestAsset = Manifest.AssetName;
    public static readonly string ManifestBundle = AssetBundleConfig.AssetBundlesFolderName;
    public static readonly string Extension = AssetBundleConfig.AssetBundleSuffix;

    private static Tables T => tables.Value;

    /// <summary>Told the address of every asset or scene request that finishes loading.</summary>
    public static Action<string>? onAssetLoaded
    {
        get => T.OnAssetLoaded;
        set => T.OnAssetLoaded = value;
    }

    public static Action<string>? onAssetUnloaded
    {
        get => T.OnAssetUnloaded;
        set => T.OnAssetUnloaded = value;
    }

    /// <summary>Look for unused assets every frame; with it on, a released asset goes on the next frame.</summary>
    public static bool updateUnusedAssetsImmediate
    {
        get => T.UnusedImmediate;
        set => T.UnusedImmediate = value;
    }

    public static bool updateUnusedAssetsNow
    {
        get => T.UnusedNow;
        set => T.UnusedNow = value;
    }

    /// <summary>At most this many bundles load over frames at once; 0 or less means no limit.</summary>
    public static int MAX_BUNDLES_PERFRAME
    {
        get => T.MaxBundlesPerFrame;
        set => T.MaxBundlesPerFrame = value;
    }

    /// <summary>The installed catalogue, which gives bundles their folder and byte offset; the asset manager sets it.</summary>
    internal static AssetBundleCRCMapping? Catalogue
    {
        get => T.Catalogue;
        set => T.Catalogue = value;
    }

    internal static IReadOnlyDictionary<string, BundleRequest> RegisteredBundles => T.Bundles;

    internal static IReadOnlyList<BundleRequest> QueuedBundles => T.ToLoadBundles;

    internal static IReadOnlyList<BundleRequest> LoadingBundles => T.LoadingBundles;

    public static Manifest? curManifest => T.Manifest;

    public static void OnLoadManifest(Manifest? manifest) => T.Manifest = manifest;

    /// <summary>Creates the persistent scene object "Assets" with the loader unless one exists.</summary>
    public static void SetDontDestroy()
    {
        if (SceneObject.FindAnyOfType<Assets>(includeInactive: true) != null)
            return;
        var holder = new SceneObject("Assets");
        holder.AddComponent<Assets>();
        holder.KeepAcrossSceneLoads();
    }

    /// <summary>Empties the tables and starts loading the manifest; the request is retained for the caller.</summary>
    public static ManifestRequest Initialize()
    {
        Clear();
        var request = new ManifestRequest { url = ManifestAsset, name = ManifestAsset };
        AddAssetRequest(request, true);
        request.Retain();
        return request;
    }

    /// <summary>
    /// Unloads everything that nobody references, residents included; requests still referenced stay
    /// registered. The manifest and the path map are forgotten.
    /// </summary>
    public static void Clear()
    {
        var t = T;
        if (t.RunningScene != null)
        {
            t.RunningScene.Release();
            t.RunningScene = null;
        }
        foreach (var request in t.ByPath.Values)
            request.SetResidentState(0);
        foreach (var request in t.Bundles.Values)
            request.SetResidentState(0);
        t.UnusedNow = true;
        UpdateAssets();
        UpdateBundles();
        t.Manifest = null;
        t.PathMapping = null;
    }

    public static void SetMaxBundlesPerframe(int size) => T.MaxBundlesPerFrame = size;

    public static void RemoveUnusedAssets() => T.UnusedNow = true;

    public static void ApplicationOnLowMemory() => RemoveUnusedAssets();

    public static bool IsProsessRunning()
    {
        var t = T;
        return t.LoadingAssets.Count > 0 || t.LoadingBundles.Count > 0 || t.LoadingScenes.Count > 0;
    }

    protected override void OnUpdate()
    {
        UpdateAssets();
        UpdateBundles();
    }
}
