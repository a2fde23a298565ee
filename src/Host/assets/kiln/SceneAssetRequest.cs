/*
 * Loads a scene within a single call and keeps hold of what it needs until Unload. With a bundle
 * name, Load takes the bundle and its dependencies before asking the engine for the scene by name;
 * without one it asks directly. Unload gives back the bundles and the additive scene requests
 * listed in `additives`.
 */
using QuartzHaven.Engine;

namespace kiln;

/// <summary>A scene loaded at once, from a bundle (with its dependencies) when it names one.</summary>
public class SceneAssetRequest : AssetRequest
{
    public SceneLoadMode loadSceneMode;
    public string sceneName;
    public string? assetBundleName;
    public List<SceneAssetRequest> additives = new();
    public BundleRequest? bundle;
    public List<BundleRequest> children = new();

    public SceneAssetRequest(string path, bool addictive)
    {
        url = path;
        // The engine is asked by bare name, so a path such as "Scenes/Main.unity" loads "Main".
        sceneName = Path.GetFileNameWithoutExtension(path);
        loadSceneMode = addictive ? SceneLoadMode.Additive : SceneLoadMode.Single;
    }

    public override void Load()
    {
        try
        {
            if (string.IsNullOrEmpty(assetBundleName))
            {
                LoadScene();
            }
            else
            {
                bundle = Assets.LoadBundle(assetBundleName);
                if (bundle != null)
                {
                    BundleChain.LoadDependencies(assetBundleName, children, async: false);
                    LoadScene();
                }
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
            // The exception becomes the request's error, so the state below is still set to Loaded
            // and the request does not hang.
            error = e.Message;
        }
        loadState = LoadState.Loaded;
    }

    protected void LoadScene()
    {
        if (Runtime.Current.Scenes.Load(sceneName, loadSceneMode) == null)
            error = "the scene " + sceneName + " could not be loaded";
    }

    public override void Unload()
    {
        BundleChain.Release(bundle, children);
        bundle = null;
        foreach (var additive in additives)
        {
            // Reference counts are not clamped, so a request already at 0 is skipped rather than
            // pushed to -1.
            if (additive.refCount >= 1)
                additive.Release();
        }
        additives.Clear();
        // Only an additive scene that is still loaded is unloaded here; one loaded in Single mode
        // is left in place.
        if (loadSceneMode == SceneLoadMode.Additive && Runtime.Current.Scenes.GetByName(sceneName) is { IsLoaded: true } scene)
            Runtime.Current.Scenes.Unload(scene);
        _loadState = LoadState.Unload;
    }
}
