using AssetBundles;
using QuartzHaven;
using QuartzHaven.Engine;

namespace kiln;

public sealed partial class Assets
{
    private static readonly string[] WebPrefixes = ["http://", "https://", "file://", "ftp://", "jar:file://"];

    // A bundle file under one of these is downloaded; "jar:file://" is absent on purpose: the streaming copy is read as a file.
    private static readonly string[] WebBundlePrefixes = ["http://", "https://", "file://", "ftp://"];

    public static AssetRequest? LoadAsset(string? path, Type? type) => LoadAsset(path, type, false);

    public static AssetRequest? LoadAssetAsync(string? path, Type? type) => LoadAsset(path, type, true);

    /// <summary>
    /// The shared request for <paramref name="path"/>, retained once for the caller; a synchronous one is done on
    /// return. The request is known by the path asked for, also when the bundle holds the asset under its
    /// ".json" source name.
    /// </summary>
    public static AssetRequest? LoadAsset(string? path, Type? type, bool async)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("LoadAsset: the asset path is empty");
            return null;
        }
        var t = T;
        var isUrl = StartsWithAny(path, WebPrefixes);
        var packed = isUrl ? path : Resolve(path);
        string? bundle = null;
        if (!isUrl)
            GetAssetBundleName(packed, out bundle, out _);
        if (t.ByPath.TryGetValue(path, out var request))
        {
            if (!request.isDone && !async)
                request.LoadImmediate();
            request.Retain();
            if (!request.inLoadingAssets)
            {
                request.inLoadingAssets = true;
                t.LoadingAssets.Add(request);
            }
            return request;
        }
        request = isUrl ? new WebAssetRequest()
            : string.IsNullOrEmpty(bundle) ? new AssetRequest()
            : async ? new BundleAssetAsyncRequest(bundle) { packedPath = packed } : new BundleAssetRequest(bundle) { packedPath = packed };
        request.name = path;
        request.url = path;
        request.assetType = type ?? typeof(Asset);
        AddAssetRequest(request, true);
        request.Retain();
        return request;
    }

    public static void UnloadAsset(AssetRequest request) => request.Release();

    public static void UnloadBundle(BundleRequest request) => request.Release();

    public static void UnloadScene(SceneAssetRequest request) => request.Release();

    /// <summary>The registered request for <paramref name="path"/> once it is done, else null.</summary>
    public static AssetRequest? GetAssetRequest(string? path) =>
        path != null && T.ByPath.TryGetValue(path, out var request) && request.isDone ? request : null;

    /// <summary>Registers a request under its address and puts it among the running ones; a second one under the same address throws.</summary>
    public static void AddAssetRequest(AssetRequest request, bool load)
    {
        var t = T;
        t.ByPath.Add(request.url, request);
        request.inLoadingAssets = true;
        t.LoadingAssets.Add(request);
        if (load)
            request.Load();
    }

    public static BundleRequest? LoadBundle(string? name) => LoadBundle(name, OffsetOf(name), false);

    public static BundleRequest? LoadBundleAsync(string? name) => LoadBundle(name, OffsetOf(name), true);

    /// <summary>The shared request for a bundle, retained once for the caller; null (logged) for an empty or unsafe name.</summary>
    public static BundleRequest? LoadBundle(string? name, ulong offset, bool asyncMode)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("assetBundleName == null");
            return null;
        }
        if (!PathGuard.IsConfined(name))
        {
            Log.Error("LoadBundle: refused the bundle name \"" + name + "\": it would leave the bundle folder");
            return null;
        }
        var t = T;
        if (t.Bundles.TryGetValue(name, out var existing))
        {
            existing.Retain();
            if (!existing.isDone && !asyncMode)
                existing.LoadImmediate();
            return existing;
        }
        var inPackage = !IsBundleFileName(name) || (t.Catalogue?.GetAssetBundleInInstallPackage(name) ?? false);
        var file = AssetBundleUtility.GetAssetBundleFileUrlForLoadFrom(name, inPackage);
        BundleRequest request = StartsWithAny(file, WebBundlePrefixes) ? new WebBundleRequest()
            : asyncMode ? new BundleAsyncRequest()
            : new BundleRequest();
        request.url = file;
        request.name = name;
        request.assetbundleOffset = offset;
        t.Bundles.Add(name, request);
        if (t.MaxBundlesPerFrame > 0 && request is BundleAsyncRequest or WebBundleRequest)
        {
            t.ToLoadBundles.Add(request);
        }
        else
        {
            request.Load();
            t.LoadingBundles.Add(request);
        }
        request.Retain();
        return request;
    }

    public static void ForceUnloadBundle(string? name)
    {
        if (name != null && T.Bundles.TryGetValue(name, out var request))
            request.Release();
    }

    public static void SetBundleResident(string? name, bool resident)
    {
        if (name != null && T.Bundles.TryGetValue(name, out var request))
            request.SetResidentState(resident ? (int)ResidentState.Bundle : (int)ResidentState.None);
        else
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "When set bundle [{0}] resident, bundle not loaded.", name));
    }

    public static bool IsBundleResident(string? name) =>
        name != null && T.Bundles.TryGetValue(name, out var request) && request.GetResidentState() == ResidentState.Bundle;

    /// <summary>Every bundle that <paramref name="bundle"/> needs, directly or not; empty without a manifest.</summary>
    public static string[] GetAllDependencies(string? bundle) =>
        T.Manifest?.assetbundleManifest != null ? T.Manifest.GetAllDependencies(bundle) : [];

    /// <summary>Loads a scene over frames from the bundle of that name; a single-mode scene replaces the running one.</summary>
    public static SceneAssetAsyncRequest LoadSceneAsync(string path, bool additive)
    {
        var t = T;
        var request = new SceneAssetAsyncRequest(path, additive) { assetBundleName = path };
        request.Load();
        request.Retain();
        request.name = path;
        t.LoadingScenes.Add(request);
        if (!additive)
        {
            t.RunningScene?.Release();
            t.RunningScene = request;
        }
        else
        {
            t.RunningScene?.additives.Add(request);
        }
        return request;
    }

    /// <summary>Loads every asset of a bundle that no done request holds yet (those ending in <paramref name="postfix"/> when given) and keeps them.</summary>
    public static void AddAssetbundleAssetsCache(string? bundle, string? postfix)
    {
        if (T.PathMapping == null || bundle == null)
            return;
        foreach (var path in T.PathMapping.GetAllAssetNames(bundle).ToArray())
        {
            if (GetAssetRequest(path) != null)
                continue;
            if (string.IsNullOrEmpty(postfix) || path.EndsWith(postfix, StringComparison.Ordinal))
                LoadAsset(path, typeof(EngineObject));
        }
    }

    private static ulong OffsetOf(string? name) =>
        IsBundleFileName(name) ? T.Catalogue?.GetAssetBundleOffset(name) ?? 0 : 0;

    private static bool IsBundleFileName(string? name) => name?.Contains(Extension, StringComparison.Ordinal) ?? false;

    private static bool StartsWithAny(string text, string[] prefixes)
    {
        foreach (var p in prefixes)
        {
            if (text.StartsWith(p, StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
