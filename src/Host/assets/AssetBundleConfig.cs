/*
 * Holds the folder, file and suffix names as compile-time constants, whose values are copied into
 * the assemblies that use them, so a change takes effect there only after a rebuild.
 */
namespace AssetBundles;

/// <summary>The fixed names of bundle folders, files and suffixes.</summary>
public static class AssetBundleConfig
{
    public const string AssetBundlesFolderName = "assetbundles";
    public const string AssetBundlesRangeFolderName = "assetbundles_range";
    /// <summary>
    /// SaveToDiskCahce writes the CRC list into this folder.
    /// </summary>
    public const string InPackageABFolderName = "package";
    public const string DynamicABFolderName = "dynamic";
    public const string UpdateABFolderName = "update";
    public const string AssetBundleSuffix = ".assetbundle";
    public const string EnAssetBundleSuffix = "_e__";
    /// <summary>
    /// Repeats the two suffixes above in one literal, so a change to either must be made here too.
    /// It ends in the plain suffix, so a test for that one matches "a_e__.assetbundle" as well.
    /// </summary>
    public const string EncryptionAssetBundleSuffix = "_e__.assetbundle";
    public const string AssetsFolderName = "AssetsPackage";
    public const string AssetsPathMapFileName = "AssetsMap.bytes";
    public const string AssetsPathMapFileName2 = "AssetsMap2.bytes";
    public const string CommonMapPattren = ",";

    // Names used by the build tools; nothing reads them at run time.
    public const string ChannelFolderName = "Channel";
    public const string AssetBundlesVersionFileName = "ABVersion.asset";
    public const string AssetBundlesIncludeFileName = "ABIncludeIn.asset";
    public const string VariantsMapFileName = "VariantsMap.bytes";
    public const string AssetBundleServerUrlFileName = "assetbundleserverurl.txt";
    public const string AppStoreServerUrlFileName = "appstoreserverurl.txt";
    public const string VariantsFolderName = "Variant";
}
