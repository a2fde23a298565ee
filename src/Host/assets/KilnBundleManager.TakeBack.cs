using kiln;
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

public sealed partial class KilnBundleManager
{
    /// <summary>Installed files found damaged while a session ran; the next initialisation repairs the install.</summary>
    internal const string DamagedListFileName = "damaged_files.list";

    private static string PackageFolder => AssetBundleUtility.GetPersistentDataPath(AssetBundleConfig.InPackageABFolderName);

    private static string DamagedList => Path.Combine(PackageFolder, DamagedListFileName);

    /// <summary>
    /// Looks at the file of a bundle load that gave no bundle. An installed file shown to be damaged is noted
    /// for the next initialisation: taking the version back now would leave this session reading the
    /// application's older bundles under the newer manifest and scripts it has already loaded.
    /// </summary>
    internal static void NoteFailedLoad(string file, string bundleName, ulong offset)
    {
        // A script that retries a damaged bundle every frame would otherwise read the whole file, log and note
        // it again each time.
        if (!IsInstalled(file) || IsNoted(file))
            return;
        var damage = InstalledDamage.Of(file, Assets.Catalogue?.GetAssetBundleCRC(bundleName) ?? 0, offset);
        if (damage == null)
            return;
        // While the manager initialises, its next round repairs the install before any content is read.
        var when = Registered is { Initialized: false }
            ? "the asset manager's next initialisation round"
            : "the next launch or relaunch";
        QuartzHaven.Logger.LogError("InnerError : the installed file " + file + " is damaged: " + damage
            + ". This session keeps the resources it has; " + when + " takes the installed version back, and its update installs it again");
        try
        {
            Directory.CreateDirectory(PackageFolder);
            // Opening a pipe to append would wait for a reader; an empty file loses nothing.
            if (File.Exists(DamagedList) && RegularFile.Problem(DamagedList) != null)
                File.Delete(DamagedList);
            File.AppendAllLines(DamagedList, [file]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            QuartzHaven.Logger.LogError("InnerError : the damaged file " + file + " could not be noted in " + DamagedList + ": " + e.Message);
        }
    }

    /// <summary>
    /// Repairs what an earlier session noted, before this round reads any content. A noted file that is sound
    /// by now (an update replaced it) is left alone.
    /// </summary>
    private static void TakeBackNotedDamage()
    {
        if (!File.Exists(DamagedList))
            return;
        var noted = NotedFiles();
        var catalogueFile = Path.Combine(PackageFolder, GameUtility.GetCrcFileName());
        var catalogue = new AssetBundleCRCMapping();
        try
        {
            if (File.Exists(catalogueFile))
                catalogue.Initialize(File.ReadAllText(catalogueFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without it a noted file must at least read as a bundle; the round goes on to find the catalogue unreadable.
        }
        foreach (var file in noted)
        {
            // A write lost with the power leaves an empty line or zeros, which name no file.
            if (file.Length == 0 || file.Contains('\0', StringComparison.Ordinal))
                continue;
            var name = Path.GetRelativePath(PackageFolder, file).Replace('\\', '/');
            if (IsInstalled(file) && InstalledDamage.Of(file, catalogue.GetAssetBundleCRC(name), catalogue.GetAssetBundleOffset(name)) != null
                && TakeBackInstalledVersion(file))
            {
                break;
            }
        }
        GameUtility.SafeDeleteFile(DamagedList);
    }

    private static bool IsNoted(string file) => NotedFiles().Contains(file, StringComparer.Ordinal);

    private static string[] NotedFiles()
    {
        // A pipe in its place would hold the main thread until something wrote to it.
        if (!File.Exists(DamagedList) || RegularFile.Problem(DamagedList) != null)
            return [];
        try
        {
            return File.ReadAllLines(DamagedList);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static string PathMapBundle =>
        AssetBundleUtility.AssetBundlePathToAssetBundleName(AssetBundleUtility.PackagePathToAssetsPath(AssetBundleConfig.AssetsPathMapFileName2))!;

    /// <summary>
    /// Takes the installed version back for an installed file of that name that initialisation could not
    /// read; false when no such file is installed, so the application's own copy was the one that failed.
    /// </summary>
    private static bool TakeBackUnreadable(string fileName)
    {
        var installed = AssetBundleUtility.GetPersistentInPackageFilePath(fileName);
        return File.Exists(installed) && TakeBackInstalledVersion(installed);
    }

    private static bool IsInstalled(string file) =>
        Path.GetFullPath(file).StartsWith(Path.GetFullPath(PackageFolder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// Takes back the installed resource version when one of its files, <paramref name="unreadable"/>, cannot be
    /// read. While the installed version equals the server's no update runs, so every launch would fail on the
    /// same file for good. The installed bundles go back to the staging folder, and the manifest, the catalogue
    /// and the version file are removed: the application's own content loads again, and the next update check
    /// installs the server's version from the staged bundles, downloading only those its catalogue refuses.
    /// Only initialisation calls this, before it reads content, so no session mixes two versions.
    /// False when the file is not an installed one or nothing is installed.
    /// </summary>
    internal static bool TakeBackInstalledVersion(string unreadable)
    {
        var package = PackageFolder;
        var update = AssetBundleUtility.GetPersistentDataPath(AssetBundleConfig.UpdateABFolderName);
        if (!IsInstalled(unreadable))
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
