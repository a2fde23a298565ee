using System.Collections;

namespace AssetBundles;

public sealed partial class KilnBundleManager
{
    // The bundles of the script folders "GameRes" (base) and "GameRes2" (update), named as the packer names folders.
    private static readonly string LuaBaseBundle = AssetBundleUtility.AssetBundlePathToAssetBundleName("GameRes")!;
    private static readonly string LuaUpdateBundle = AssetBundleUtility.AssetBundlePathToAssetBundleName("GameRes2")!;

    public void LoadLuaAssetsBundle() => StartRoutine(CoLoadLuaAssetsBundle());

    /// <summary>
    /// Loads both script bundles and keeps them resident with no reference until the next clean-up. A bundle
    /// that fails is marked the same way, and the flag is set regardless: the module loader reports what is missing.
    /// </summary>
    public IEnumerator CoLoadLuaAssetsBundle()
    {
        KilnLuaBundleLoaded = false;
        foreach (var name in new[] { LuaBaseBundle, LuaUpdateBundle })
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
