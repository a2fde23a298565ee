/*
 * Keeps launch progress as text settings, one key per step, and sends them to the remote log as
 * one record. Until Vorn.ServerLogger.hasSendAppLaunch is set, new progress goes to keys ending in
 * "_tmp" and is also held in memory, so the plain keys keep what they held before.
 * ClearAppLaunchStateRecord then empties the plain keys and moves the held values into them. Once
 * the flag is set, the setters write the plain keys directly, after flushing anything still held.
 * The timings at the end are separate and live only in memory.
 */
using System.Globalization;
using QuartzHaven.Engine;

namespace QuartzHaven;

public sealed partial class LoggerHelper
{
    /// <summary>The sixteen launch breadcrumb keys, in the order the launch and pause records carry them.</summary>
    private static readonly string[] LaunchKeys =
    [
        "AppLaunchTrunkState", "InitializedByCoroutine", "DownloadServerVersion", "StartCheckGengxin",
        "CheckIfNeededUpdate", "CheckGameUpdate", "UpdateFinish", "ConnectServer", "LastAppLaunchTs",
        "LastAppPauseState", "LoadAssetsPathMapping", "XLuaManagerStartGame", "DebugString1", "DebugString2",
        "DebugString3", "DebugString4",
    ];

    /// <summary>
    /// These must equal the first eight launch keys plus the "Relaunch" suffix the setters append,
    /// or the relaunch record reports "empty" for that step.
    /// </summary>
    private static readonly string[] RelaunchKeys =
    [
        "AppLaunchTrunkStateRelaunch", "InitializedByCoroutineRelaunch", "DownloadServerVersionRelaunch",
        "StartCheckGengxinRelaunch", "CheckIfNeededUpdateRelaunch", "CheckGameUpdateRelaunch",
        "UpdateFinishRelaunch", "ConnectServerRelaunch",
    ];

    private bool isRelaunch;
    private string logTrunkTmpDataState = "";
    private readonly Dictionary<string, string> logBranchTmpDataDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTime> timeDict = new(StringComparer.Ordinal);

    public void SetStateIndex(string state, string index, bool autoSave)
    {
        // A failed connection is filed under "ConnectServer" whatever state the caller names.
        // Suffixes follow in a fixed order, giving for example "ConnectServerRelaunch_tmp".
        var key = index == "OnConnectServerFailed" ? "ConnectServer" : state;
        if (isRelaunch)
            key += "Relaunch";
        if (!Vorn.ServerLogger.hasSendAppLaunch)
        {
            // Only the latest trunk index is held; branches keep one value per key.
            logTrunkTmpDataState = index;
            key += "_tmp";
        }
        else if (logTrunkTmpDataState.Length > 0)
        {
            // The held index is written before the new one below, so when both use the same key
            // the newer one stays.
            Settings.SetString("AppLaunchTrunkState", logTrunkTmpDataState);
            logTrunkTmpDataState = "";
        }
        Settings.SetString(key, index);
    }

    public void SetBranchStateIndex(string branchName, string index)
    {
        var key = isRelaunch ? branchName + "Relaunch" : branchName;
        if (!Vorn.ServerLogger.hasSendAppLaunch)
        {
            logBranchTmpDataDict[key] = index;
            key += "_tmp";
        }
        else if (logBranchTmpDataDict.Count > 0)
        {
            // Flushing first lets the value written below win over an older held one for the same
            // branch.
            FlushPendingBranches();
        }
        Settings.SetString(key, index);
    }

    public string GetStateIndex(string state, bool relaunch) =>
        Settings.GetString(relaunch ? state + "Relaunch" : state, "empty");

    public void ClearStateIndex(string state) => Settings.DeleteKey(state);

    public void SetRelaunchState(bool relaunch) => isRelaunch = relaunch;

    /// <summary>On delivery of the launch record: the plain keys now take this run's progress.</summary>
    public void ClearAppLaunchStateRecord()
    {
        // Deleting must come before the flush, otherwise this run's held values would be wiped
        // along with the old ones.
        foreach (var key in LaunchKeys)
            Settings.DeleteKey(key);
        FlushPendingBranches();
        if (logTrunkTmpDataState.Length > 0)
        {
            Settings.SetString("AppLaunchTrunkState", logTrunkTmpDataState);
            logTrunkTmpDataState = "";
        }
    }

    private void FlushPendingBranches()
    {
        foreach (var (key, value) in logBranchTmpDataDict)
            Settings.SetString(key, value);
        logBranchTmpDataDict.Clear();
    }

    public void LogAppLaunchToSplunk() => SendBreadcrumbRecord("4503", "1010", "AppLaunch", LaunchKeys);

    public void LogAppReLaunchToSplunk() => SendBreadcrumbRecord("4503", "1010", "AppReLaunch", RelaunchKeys);

    public void LogAppLaunchToSplunkWhenPause() => SendBreadcrumbRecord(null, null, "DebugOnApplicationPause", LaunchKeys);

    private void SendBreadcrumbRecord(string? pid, string? bid, string state, string[] keys)
    {
        // The map is shared with LogToSplunk, so without clearing it a pause record, which passes
        // no pid or bid, would carry those of the previous record.
        logDataDict.Clear();
        if (pid != null)
            logDataDict["pid"] = pid;
        if (bid != null)
            logDataDict["bid"] = bid;
        logDataDict["state"] = state;
        foreach (var key in keys)
            logDataDict[key] = Settings.GetString(key, "empty");
        Vorn.ServerLogger.SendRecord(logDataDict.ToJsonString(RecordJson.Options), true);
    }

    /// <summary>
    /// Starting a key again overwrites its earlier start time.
    /// </summary>
    public void StartTiming(string key) => timeDict[key] = Clock.LocalNow;

    /// <summary>Elapsed whole seconds, a point and three digits of milliseconds; "0" for a timing never started.</summary>
    public string StopTiming(string key)
    {
        // Removing the entry makes a timing good for one stop; a second stop of the same key
        // returns "0".
        if (!timeDict.Remove(key, out var start))
            return "0";
        var elapsed = Clock.LocalNow - start;
        // Fractions of a millisecond are cut off: 1234.9 ms gives 1234 and then "1.234", while 50
        // ms gives "0.050".
        var ms = (long)elapsed.TotalMilliseconds;
        return (ms / 1000).ToString(CultureInfo.InvariantCulture) + "." + (ms % 1000).ToString("000", CultureInfo.InvariantCulture);
    }

}
