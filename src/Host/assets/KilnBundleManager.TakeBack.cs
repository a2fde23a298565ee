using QuartzHaven;

namespace AssetBundles;

public sealed partial class KilnBundleManager
{
    /// <summary>
    /// Takes back the installed resource version when one of its files, <paramref name="unreadable"/>, cannot be
    /// read. While the installed version equals the server's no update runs, so every launch would fail on the
    /// same file for good. The installed bundles go back to the staging folder, and the manifest, the catalogue
    /// and the version file are removed: the application's own content loads again, and the next update check
    /// installs the server's version from the staged bundles, downloading only those its catalogue refuses.
    /// False when the file is not an installed one or nothing is installed.
    /// </summary>
    internal static bool TakeBackInstalledVersion(string unreadable)
    {
        var package = AssetBundleUtility.GetPersistentDataPath(AssetBundleConfig.InPackageABFolderName);
        var update = AssetBundleUtility.GetPersistentDataPath(AssetBundleConfig.UpdateABFolderName);
        if (!Path.GetFullPath(unreadable).StartsWith(Path.GetFullPath(package) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return false;
        var versionFile = Path.Combine(package, "res_version.bytes");
        var manifest = Path.Combine(package, AssetBundleConfig.AssetBundlesFolderName);
        var catalogue = Path.Combine(package, GameUtility.GetCrcFileName());
        var bundles = Directory.Exists(package)
            ? Directory.GetFiles(package, "*" + AssetBundleConfig.AssetBundleSuffix, SearchOption.AllDirectories)
            : [];
        if (bundles.Length == 0 && !File.Exists(versionFile) && !File.Exists(manifest) && !File.Exists(catalogue))
            return false;
        QuartzHaven.Logger.LogError("InnerError : the installed file " + unreadable + " cannot be read; the installed resources go back to "
            + update + " and the next update installs them again");
        // Catalogue and version first: a launch that stops after them already runs an update, which compares
        // against the application's own catalogue and so sorts out whichever bundles are still in place.
        GameUtility.SafeDeleteFile(catalogue);
        GameUtility.SafeDeleteFile(versionFile);
        GameUtility.SafeDeleteFile(manifest);
        // The signed list goes with its version: left behind, it would judge the application's own bundles.
        GameUtility.SafeDeleteFile(Path.Combine(package, ContentSignature.FileName));
        foreach (var bundle in bundles)
            GameUtility.SafeRenameFile(bundle, Path.Combine(update, Path.GetRelativePath(package, bundle)));
        return true;
    }
}
