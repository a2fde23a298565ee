/*
 * Decides at launch whether content from an earlier run can stay. The launch routine calls
 * ClearResourceFolder before it starts the asset manager, so folders are emptied before that
 * manager is set up. Two marker files and the stored install flag lead to one outcome from 1 to 5,
 * or a negative flag carried over, which goes to the logger, the settings and the caller. Step and
 * Trunk report progress along the way.
 */
using AssetBundles;
using QuartzHaven.Engine;
using Vorn;

namespace QuartzHaven;

public sealed partial class GameLaunch
{
    public const string InstallFlagKey = "QH_install_flag";
    private const string MarkerFile = "app_version.bytes";

    /// <summary>
    /// Compares the application version of the last run (kept in a marker file) with the running one, clears
    /// downloaded content that may not fit an upgraded application, records the outcome as the install state
    /// and writes the running version into the marker.
    /// </summary>
    internal static int ClearResourceFolder()
    {
        // Read before the outcome overwrites it below; 0 means that no run has stored a flag yet.
        var storedFlag = Settings.GetInt(InstallFlagKey, 0);
        Trunk("PreSafeClearCacheDir");
        var root = AssetBundleUtility.GetPersistentDataPath();
        var package = AssetBundleUtility.GetPersistentDataPath(AssetBundleConfig.InPackageABFolderName);
        var update = AssetBundleUtility.GetPersistentDataPath(AssetBundleConfig.UpdateABFolderName);
        var marker = Path.Combine(package, MarkerFile);
        var oldLayoutMarker = Path.Combine(root, MarkerFile);

        // A missing, unreadable or empty marker all end as an empty text, which counts as no
        // earlier version.
        var previous = File.Exists(marker) ? GameUtility.SafeReadAllText(marker) ?? "" : "";
        var running = ServerLogger.GetAppVersion();
        var oldLayout = File.Exists(oldLayoutMarker) ? GameUtility.SafeReadAllText(oldLayoutMarker) ?? "" : "";

        int outcome;
        // A non-empty marker directly in the root outranks the version comparison, even when the
        // versions match.
        if (oldLayout.Length > 0)
        {
            Step("SafeClearPersistentDir2");
            GameUtility.SafeClearDir(root);
            outcome = 2;
        }
        else if (previous.Length == 0 || !BuildUtils.CheckIsNewVersion(previous, running))
        {
            // Without an upgrade nothing is deleted: a first run turns 0 into 1, the next turns 1
            // into 3, and a negative flag stays as it is.
            outcome = storedFlag switch
            {
                0 => 1,
                < 0 => storedFlag,
                _ => 3,
            };
        }
        else
        {
            var threshold = ChannelThreshold(Application.Identifier);
            // The earlier version must count as newer than the channel's threshold to keep its
            // downloads; a channel without a threshold loses them all.
            if (threshold == null || !BuildUtils.CheckIsNewVersion(threshold, previous))
            {
                Step("SafeClearPersistentDir4");
                GameUtility.SafeClearDir(root);
                outcome = 4;
            }
            else
            {
                Step("SafeClearPersistentDir5");
                // Copy before clearing, since the clear empties the folder that is copied from.
                GameUtility.SafeCopyDir(package, update, [".assetbundle"]);
                GameUtility.SafeClearDir(package);
                outcome = 5;
            }
        }

        ServerLogger.SetInstallState(outcome);
        Settings.SetInt(InstallFlagKey, outcome);
        Trunk("PrepareSafeWriteAppVersion");
        // Written last because the marker lies in the package folder, which the clearing above may
        // have emptied.
        GameUtility.SafeWriteAllText(marker, running);
        LoggerHelper.Instance.LogToSplunk("4503", "1010", "SafeWriteAppVersion", "", false);
        Trunk("SafeWriteAppVersion");
        return outcome;
    }

    /// <summary>The newest application version whose downloads an upgrade must throw away, per channel.</summary>
    private static string? ChannelThreshold(string identifier) =>
        identifier.Contains("android", StringComparison.Ordinal) ? "6.0.021"
        : identifier.Contains("huawei", StringComparison.Ordinal) ? "6.2.021"
        : identifier.Contains("amazon", StringComparison.Ordinal) ? "6.3.021"
        : null;

    private static void Step(string state)
    {
        Trunk(state);
        LoggerHelper.Instance.LogToSplunk("4503", "1010", state, "", false);
    }

    private static void Trunk(string state) => LoggerHelper.Instance.SetStateIndex("AppLaunchTrunkState", state, true);
}
