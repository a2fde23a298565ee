using AssetBundles;
using QuartzHaven.Engine;

namespace QuartzHaven;

public sealed partial class XLuaManager
{
    /// <summary>
    /// The module loader: "a.b" is the text asset "GameRes2/a/b.lua.bytes", else "GameRes/a/b.lua.bytes".
    /// <paramref name="filepath"/> comes in as the module name and goes back as the module path, which names the
    /// chunk. Null lets the other searchers try; the loader keeps no cache, since Lua's own table is one.
    /// </summary>
    public static byte[]? CustomLoader(ref string filepath)
    {
        filepath = filepath.Replace('.', '/') + ".lua";
        var assets = KilnBundleManager.Instance;
        var assetPath = ModuleAssetPath(UpdateLuaAssetName, filepath);
        if (!assets.MapAssetPath(assetPath, out _, out _))
        {
            assetPath = ModuleAssetPath(BaseLuaAssetName, filepath);
            if (!assets.MapAssetPath(assetPath, out _, out _))
            {
                Logger.LogError("MapAssetPath failed : " + assetPath);
                return null;
            }
        }
        var request = assets.LoadAsset(assetPath, typeof(TextAsset));
        var text = request?.asset as TextAsset;
        request?.Release();
        if (text == null)
        {
            Logger.LogError("Load lua script failed : " + assetPath + ", You should preload lua assetbundle first!!!");
            return null;
        }
        return (byte[])text.bytes.Clone();
    }

    private static string ModuleAssetPath(string folder, string modulePath) => folder + "/" + modulePath + ".bytes";
}
