using QuartzHaven.Engine;

namespace QuartzHaven;

public static partial class GameUtility
{
    private sealed class KilnFlag
    {
        public bool IsUseKiln;
    }

    private static readonly EngineSlot<KilnFlag> kilnFlag = new(() => new KilnFlag());

    public static string GetCrcFileName() => "assetbundles_obfuscate_crc.list";

    /// <summary>The content server's name for a bundle stored at a byte offset: "_e__" before ".assetbundle".</summary>
    public static string GetEncryptedAssetBundleName(string assetbundleName)
    {
        if (!assetbundleName.Contains(".assetbundle", StringComparison.Ordinal) || assetbundleName.Contains("_e__", StringComparison.Ordinal))
            return assetbundleName;
        return assetbundleName.Replace(".assetbundle", "_e__.assetbundle", StringComparison.Ordinal);
    }

    public static string GetDecryptedAssetBundleName(string assetbundleName) =>
        assetbundleName.Replace("_e__", "", StringComparison.Ordinal);

    /// <summary>Always true: the live asset loader is the one in use, whatever <see cref="SetUseKiln"/> stored.</summary>
    public static bool IsUseKiln() => true;

    public static void SetUseKiln(bool isUse) => kilnFlag.Value.IsUseKiln = isUse;
}
