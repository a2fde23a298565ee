/*
 * Builds the paths of bundle files and converts asset paths to bundle names. Each root gets the
 * bundles folder and then the file's path through Join; the Check methods test such paths on disk.
 * The two GetAssetBundleFileUrl methods share PersistentCopy and prefer that file to the streaming
 * one. The class keeps no state and creates no files or folders.
 */
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// Where bundle files live (streaming, persistent and temporary-cache roots), which copy of a bundle is loaded,
/// and how an asset path becomes a bundle name.
/// </summary>
public static class AssetBundleUtility
{
    private const string PackagePrefix = "Assets/AssetsPackage/";

    private static string StreamingRoot => Application.StreamingAssetsPath;

    private static string PersistentRoot => Application.PersistentDataPath;

    private static string CacheRoot => Application.TemporaryCachePath;

    public static string? GetPlatformName(DevicePlatform platform) => platform switch
    {
        DevicePlatform.IPhonePlayer => "iOS",
        DevicePlatform.Android => "Android",
        _ => PlatformError(),
    };

    /// <summary>
    /// A method of its own because a switch arm must be an expression, and this one has to log
    /// before giving null.
    /// </summary>
    private static string? PlatformError()
    {
        Logger.LogError("Error platform!!!");
        return null;
    }

    public static string GetStreamingAssetsFilePath(string path = "") => Join(Join(StreamingRoot, AssetBundleConfig.AssetBundlesFolderName), path);

    public static string GetStreamingAssetsDataPath(string path = "") => GetStreamingAssetsFilePath(path);

    public static string GetPersistentDataPath(string path = "") => Join(Join(PersistentRoot, AssetBundleConfig.AssetBundlesFolderName), path);

    public static string GetPersistentFilePath(string path = "") => "file://" + GetPersistentDataPath(path);

    public static string GetPersistentPath() => PersistentRoot;

    public static string GetCacheDataPath(string path = "") =>
        GameUtility.FormatToSysFilePath(Join(Join(CacheRoot, AssetBundleConfig.AssetBundlesFolderName), path));

    public static string GetCacheRangeDataPath(string path = "") =>
        GameUtility.FormatToSysFilePath(Join(Join(CacheRoot, AssetBundleConfig.AssetBundlesRangeFolderName), path));

    /// <summary>
    /// The slash is added here, not by Join, so an empty file name leaves a trailing slash.
    /// </summary>
    public static string GetPersistentUpdateFilePath(string file) => GetPersistentDataPath(AssetBundleConfig.UpdateABFolderName) + "/" + file;

    public static string GetPersistentDynamicFilePath(string file) => GetPersistentDataPath(AssetBundleConfig.DynamicABFolderName) + "/" + file;

    public static string GetPersistentInPackageFilePath(string file) => GetPersistentDataPath(AssetBundleConfig.InPackageABFolderName) + "/" + file;

    public static bool CheckGengxinPersistentFileExsits(string file) => File.Exists(GetPersistentUpdateFilePath(file));

    public static bool CheckDynamicPersistentFileExsits(string file) => File.Exists(GetPersistentDynamicFilePath(file));

    public static bool CheckInPackagePersistentFileExsits(string file) => File.Exists(GetPersistentInPackageFilePath(file));

    /// <summary>
    /// Looks directly under the bundles folder, not in the update, dynamic or in-package folders,
    /// unless the path names one.
    /// </summary>
    public static bool CheckPersistentFileExsits(string path) => File.Exists(GetPersistentDataPath(path));

    public static bool CheckTempCacheFileExsits(string path) => File.Exists(GetCacheDataPath(path));

    public static bool CheckTempRangeDownloadCacheFileExists(string path) => File.Exists(GetCacheRangeDataPath(path));

    public static bool CheckFileExist(string path) => File.Exists(GetFileUrl(path));

    public static string GetFileUrl(string path) => PersistentRoot + "/" + path;

    /// <summary>The copy to load, as an address: the persistent one when it exists, else the streaming one.</summary>
    public static string GetAssetBundleFileUrl(string file, bool inPackage)
    {
        var persistent = PersistentCopy(file, inPackage);
        // The test needs the plain path, so the prefix is added only afterwards. The streaming
        // copy is returned untested, as File.Exists cannot look inside a "jar:" address; a file
        // missing there shows up only on loading.
        return File.Exists(persistent) ? "file://" + persistent : GetStreamingAssetsFilePath(file);
    }

    /// <summary>The copy to load, as a plain path (the streaming one keeps its "jar:file://" form, which loaders read as a file).</summary>
    public static string GetAssetBundleFileUrlForLoadFrom(string file, bool inPackage)
    {
        var persistent = PersistentCopy(file, inPackage);
        return File.Exists(persistent) ? persistent : GetStreamingAssetsFilePath(file);
    }

    /// <summary>
    /// The flag picks one folder and the other is not tried: a dynamic bundle lying in the
    /// in-package folder is not found.
    /// </summary>
    private static string PersistentCopy(string file, bool inPackage) =>
        GetPersistentDataPath((inPackage ? AssetBundleConfig.InPackageABFolderName : AssetBundleConfig.DynamicABFolderName) + "/" + file);

    /// <summary>
    /// "UI/Main.prefab" becomes "Assets/AssetsPackage/UI/Main.prefab"; a path already under
    /// "Assets/" stays as it is, even outside the package folder.
    /// </summary>
    public static string PackagePathToAssetsPath(string path) =>
        path.StartsWith("Assets/", StringComparison.Ordinal) ? path : PackagePrefix + path;

    /// <summary>
    /// Reverses PackagePathToAssetsPath for package paths; others are logged and come back
    /// unchanged.
    /// </summary>
    public static string AssetsPathToPackagePath(string path)
    {
        if (path.StartsWith(PackagePrefix, StringComparison.Ordinal))
            return path[PackagePrefix.Length..];
        Log.Error("Asset path is not a package path!");
        return path;
    }

    public static bool IsPackagePath(string path) => path.StartsWith(PackagePrefix, StringComparison.Ordinal);

    /// <summary>Package path, blanks removed, "." to "_", ".assetbundle" appended, lower case.</summary>
    public static string? AssetBundlePathToAssetBundleName(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        // A path that is already package-relative skips this step, which would log an error for
        // it.
        if (path.StartsWith("Assets/", StringComparison.Ordinal))
            path = AssetsPathToPackagePath(path);
        // Dots are replaced before the suffix is added, so the suffix keeps its own.
        // "Assets/AssetsPackage/UI/Main Menu.prefab" arrives as "UI/Main Menu.prefab" and ends as
        // "ui/mainmenu_prefab.assetbundle". Paths that differ only in blanks or case share one
        // name.
        return (path.Replace(" ", "", StringComparison.Ordinal).Replace('.', '_') + AssetBundleConfig.AssetBundleSuffix).ToLowerInvariant();
    }

    /// <summary>
    /// An empty path gives the folder without a trailing slash, which the default arguments above
    /// rely on.
    /// </summary>
    private static string Join(string folder, string path) => path.Length == 0 ? folder : folder + "/" + path;
}
