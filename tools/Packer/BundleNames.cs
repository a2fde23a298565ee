namespace QuartzHaven.Packer;

/// <summary>Names of the content set's files, as the asset loader expects them.</summary>
public static class BundleNames
{
    public const string Manifest = "assetbundles";
    public const string CrcList = "assetbundles_obfuscate_crc.list";
    public const string PathMapFile = "AssetsMap2.bytes";
    public const string LuaBase = "GameRes";
    public const string LuaUpdate = "GameRes2";

    /// <summary>A package path's bundle: spaces removed, "." turned into "_", ".assetbundle" added, lower case.</summary>
    public static string ForPath(string packagePath) =>
        (packagePath.Replace(" ", "", StringComparison.Ordinal).Replace('.', '_') + ".assetbundle").ToLowerInvariant();

    public static string PathMapBundle => ForPath(PathMapFile);

    public static readonly string[] Channels = ["", "_huawei", "_amazon"];
}
