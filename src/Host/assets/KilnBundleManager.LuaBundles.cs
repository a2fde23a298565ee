using System.Collections;
using QuartzHaven;

namespace AssetBundles;

public sealed partial class KilnBundleManager
{
    public void LoadLuaAssetsBundle() => StartRoutine(CoLoadLuaAssetsBundle());

    /// <summary>
    /// Loads both script bundles and keeps them resident with no reference until the next clean-up. A bundle
    /// that fails is marked the same way, and the flag is set regardless: the module loader reports what is missing.
    /// </summary>
    public IEnumerator CoLoadLuaAssetsBundle()
    {
        KilnLuaBundleLoaded = false;
        // The Lua host names its two bundles: the base folder "GameRes" and the update folder "GameRes2".
        var lua = XLuaManager.Instance;
        foreach (var name in new[] { lua.BaseAssetbundleName, lua.UpdateAssetbundleName })
        {
            var request = LoadAssetBundleAsync(name);
            if (request == null)
                continue;
            yield return request;
            request.SetResidentState(1);
            request.Release();
        }
        KilnLuaBundleLoaded = true;
    }
}
