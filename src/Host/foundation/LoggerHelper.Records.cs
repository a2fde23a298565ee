using System.Text.Json;
using System.Text.Json.Nodes;

namespace QuartzHaven;

public sealed partial class LoggerHelper
{
    // Builders share one record map; the lock keeps two of them from filling it at once.
    private static readonly object logLock = new();
    private readonly JsonObject logDataDict = new();
    private Action? delayedFunc;

    private void InitRecords()
    {
    }

    public void LogToSplunk(string pid, string bid, string state, string info, bool needResetSid)
    {
        string json;
        lock (logLock)
        {
            logDataDict.Clear();
            logDataDict["pid"] = pid;
            logDataDict["bid"] = bid;
            if (!string.IsNullOrEmpty(state))
                logDataDict["state"] = state;
            if (!string.IsNullOrEmpty(info))
                logDataDict["info"] = info;
            json = logDataDict.ToJsonString(RecordJson.Options);
        }
        Vorn.ServerLogger.SendRecord(json, needResetSid);
    }

    /// <summary>Cancels every pending delayed call of the logger and calls <paramref name="delayFunc"/> later; one is pending at most.</summary>
    public void DelayInvokeFunc(float sec, Action delayFunc)
    {
        CancelCallsLater();
        delayedFunc = delayFunc;
        CallLater(sec, RunDelayed);
    }

    private void RunDelayed()
    {
        var f = delayedFunc;
        delayedFunc = null;
        f?.Invoke();
    }
}

/// <summary>Records are compact JSON; non-ASCII text stays readable rather than escaped.</summary>
internal static class RecordJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };
}
