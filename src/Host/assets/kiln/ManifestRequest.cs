/*
 * Brings the bundle dependency data into the loader. Load puts an empty manifest in the shared
 * slot and requests the manifest bundle; OnBundleLoaded, called on completion or directly when the
 * bundle is already done, fills that manifest and passes it to Assets. Each failure on the way is
 * recorded as an error and still ends the request. The bundle request stays referenced until
 * Unload releases it.
 */
using AssetBundles;
using QuartzHaven.Engine;

namespace kiln;

/// <summary>
/// Loads the manifest bundle "assetbundles", reads its manifest object and makes it the loader's current
/// manifest. The bundle itself is unloaded once read; the manifest object stays.
/// </summary>
public class ManifestRequest : AssetRequest
{
    private sealed class Shared
    {
        public Manifest? Manifest;
    }

    private static readonly EngineSlot<Shared> shared = new(() => new Shared());

    public BundleRequest? _request;

    public static Manifest? manifest
    {
        get => shared.Value.Manifest;
        set => shared.Value.Manifest = value;
    }

    public static Manifest? curManifest => manifest;

    /// <summary>
    /// An error counts as done in whatever state the request is, so a waiter does not depend on
    /// Loaded being reached.
    /// </summary>
    public override bool isDone => HasError || base.isDone;

    public override float progress => _loadState switch
    {
        LoadState.Init => 0,
        LoadState.Loaded => 1,
        _ => HasError ? 0 : 1,
    };

    public override void Load()
    {
        // The shared manifest is replaced before anything has been read, whereas the one in Assets
        // changes only after a successful read.
        manifest = new Manifest();
        url = Manifest.AssetName;
        _request = Assets.LoadBundleAsync(Assets.ManifestBundle);
        if (_request == null)
        {
            EndLoad("assetBundle == null");
            return;
        }
        _request.completed = OnBundleLoaded;
        loadState = LoadState.Loading;
        // A bundle request that was already done will not complete again.
        if (_request.isDone)
            OnBundleLoaded(_request);
    }

    private void OnBundleLoaded(AssetRequest request)
    {
        request.completed = null;
        var bundle = (request as BundleRequest)?.assetBundle;
        if (bundle == null)
        {
            error = "assetBundle == null";
        }
        else if (manifest == null)
        {
            error = "manifest == null";
        }
        else
        {
            manifest.LoadFromAssetbundle(bundle);
            if (manifest.assetbundleManifest == null)
            {
                error = "manifest.assetbundleManifest == null";
            }
            else
            {
                Assets.OnLoadManifest(manifest);
                bundle.Unload(false);
                // The bundle was just unloaded with its objects kept. Clearing the reference makes
                // BundleRequest.Unload find no bundle and return, so it is not unloaded a second
                // time.
                request.asset = null;
            }
        }
        loadState = LoadState.Loaded;
    }

    public override void Unload()
    {
        _request?.Release();
        _request = null;
        _loadState = LoadState.Unload;
    }
}
