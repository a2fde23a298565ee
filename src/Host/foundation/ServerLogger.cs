using System.Globalization;
using System.Text.Json.Nodes;
using QuartzHaven;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>
/// The remote log sender: enriches each record with session, device and application fields, queues it and posts
/// the queue one record at a time, through the engine's web request or the streaming client. When the launch
/// record has been delivered it releases the launch breadcrumbs.
/// </summary>
public static partial class ServerLogger
{
    /// <summary>Records waiting beyond this are dropped, newest first, and that is said once.</summary>
    public const int MaxQueuedRecords = 500;

    private sealed class State
    {
        public readonly Queue<string> msgPool = new();
        public string currentMsg = "";
        public bool isSending;
        public int sendCount;
        public int maxSendCount = 3;
        public int sendTimeout = 5;
        public string? serverUrl;
        public string? sourceType;
        public int recordMode = -1;
        public int testMode = -1;
        public int bestHttpMode = -1;
        public int installState;
        public readonly Dictionary<string, string> currentSidDict = new();
        public string uuid = "";
        public string? platform;
        public string platformName = "";
        public string appVersion = "";
        public string lastStatus = "Unknown";
        public bool hasSendAppLaunch;
        public bool overflowReported;
        // Each attempt has a number; an answer that arrives after its attempt was ended by the watchdog is ignored.
        public int attempt;
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    private static State S => state.Value;

    /// <summary>Where the device identifier comes from: the SDK facade's, unless replaced.</summary>
    public static Func<string>? DeviceIdSource
    {
        get => deviceId.Value.Source;
        set => deviceId.Value.Source = value;
    }

    private sealed class DeviceIdHolder
    {
        // The facade's device id; asking for it brings the facade into being, as the first record should.
        public Func<string>? Source = static () => SDKManager.Instance.GetUUID();
    }

    private static readonly EngineSlot<DeviceIdHolder> deviceId = new(() => new DeviceIdHolder());

    public static bool hasSendAppLaunch
    {
        get => S.hasSendAppLaunch;
        set => S.hasSendAppLaunch = value;
    }

    public static void SendRecord(string jsonData, bool needResetSid)
    {
        var s = S;
        try
        {
            if (TestMode == 1)
                return;
            var record = JsonNode.Parse(jsonData) as JsonObject
                ?? throw new FormatException("the record is not a JSON object");
            Enrich(record, needResetSid);
            if (s.msgPool.Count >= MaxQueuedRecords)
            {
                if (!s.overflowReported)
                    Runtime.Current.LogSink.Write(LogKind.Error, $"remote log: {MaxQueuedRecords} records are waiting; newer ones are dropped until the collector answers");
                s.overflowReported = true;
                return;
            }
            s.msgPool.Enqueue(record.ToJsonString(RecordJson.Options));
            SendNext();
        }
        catch (Exception e)
        {
            s.currentMsg = "";
            s.isSending = false;
            s.sendCount = 0;
            Logger.LogError("SendRecord: Exception  " + e.Message);
            SendNextEngine();
        }
    }

    private static void Enrich(JsonObject record, bool needResetSid)
    {
        var s = S;
        if (!record.ContainsKey("sid"))
        {
            var pid = record["pid"]?.ToString() ?? "0";
            record["sid"] = SessionId(pid, needResetSid);
        }
        AddIfAbsent(record, "uuid", DeviceId());
        AddIfAbsent(record, "queue_num", s.msgPool.Count.ToString(CultureInfo.InvariantCulture));
        AddIfAbsent(record, "last_status", s.lastStatus);
        FillChannelValues();
        AddIfAbsent(record, "platform", s.platform ?? "");
        AddIfAbsent(record, "platform_name", s.platformName);
        AddIfAbsent(record, "version", s.appVersion);
        AddIfAbsent(record, "c_ts", GetTimeStamp());
        AddIfAbsent(record, "install_flag", s.installState.ToString(CultureInfo.InvariantCulture));
        AddIfAbsent(record, "network", LoggerHelper.Registered?.CurNetState ?? GameUtility.GetNetworkReachabilityState());
    }

    private static void AddIfAbsent(JsonObject record, string key, string value)
    {
        if (!record.ContainsKey(key))
            record[key] = value;
    }

    private static string SessionId(string pid, bool reset)
    {
        var sids = S.currentSidDict;
        var key = reset || sids.ContainsKey(pid) ? pid : "Default";
        if (reset || !sids.ContainsKey(key))
            sids[key] = GetTimeStamp();
        return sids[key];
    }

    private static string DeviceId()
    {
        var s = S;
        if (s.uuid.Length == 0)
        {
            try
            {
                s.uuid = DeviceIdSource?.Invoke() ?? "";
            }
            catch (Exception e)
            {
                Logger.LogError("InnerError : device id " + e.Message);
            }
        }
        return s.uuid;
    }

    /// <summary>The channel table, tested on the application identifier in order; no match leaves the values empty.</summary>
    private static void FillChannelValues()
    {
        var s = S;
        if (s.platform != null)
            return;
        var id = Application.Identifier;
        (s.platform, s.platformName, s.appVersion) =
            id.Contains("android", StringComparison.Ordinal) ? ("1", "GooglePlay", "6.0.181")
            : id.Contains("huawei", StringComparison.Ordinal) ? ("3", "Huawei", "6.2.181")
            : id.Contains("amazon", StringComparison.Ordinal) ? ("4", "Amazon", "6.3.181")
            : ("", "", "");
    }

    public static string GetAppVersion()
    {
        FillChannelValues();
        return S.appVersion;
    }

    public static string GetTimeStamp() => Clock.UnixSeconds.ToString(CultureInfo.InvariantCulture);

    public static void ClearMsgPool() => S.msgPool.Clear();

    public static void SetInstallState(int value) => S.installState = value;

    public static void SetMaxSendFailedCount(int value) => S.maxSendCount = value;

    public static void SetSendTimeout(int value) => S.sendTimeout = value;

    public static int GetSendTimeout() => S.sendTimeout;

    public static void SetRecordUrl(string url)
    {
        if (ServerUrl == url)
            return;
        S.serverUrl = url;
        Settings.SetString("server_logger_url", url);
    }

    public static void SetRecordSourceType(string sourceType)
    {
        if (SourceType == sourceType)
            return;
        S.sourceType = sourceType;
        Settings.SetString("server_logger_sourcetype", sourceType);
    }

    public static void SetRecordMode(int mode)
    {
        if (RecordMode == mode)
            return;
        S.recordMode = mode;
        Settings.SetInt("server_logger_mode", mode);
    }

    public static void SetTestMode(int mode)
    {
        if (TestMode == mode)
            return;
        S.testMode = mode;
        Settings.SetInt("server_logger_testmode", mode);
    }

    /// <summary>The collector's address; a build setting, read once from the stored settings.</summary>
    internal static string ServerUrl => S.serverUrl ??= Settings.GetString("server_logger_url", BuildSettings.Current.LogCollector);

    internal static string SourceType => S.sourceType ??= Settings.GetString("server_logger_sourcetype", "dr_client");

    internal static int RecordMode => S.recordMode >= 0 ? S.recordMode : S.recordMode = Settings.GetInt("server_logger_mode", 0);

    internal static int TestMode => S.testMode >= 0 ? S.testMode : S.testMode = Settings.GetInt("server_logger_testmode", 0);

    internal static int BestHttpMode => S.bestHttpMode >= 0 ? S.bestHttpMode : S.bestHttpMode = Settings.GetInt("server_logger_best_http_mode", 0);

    private static void SendNext()
    {
        if (BestHttpMode == 1)
            SendNextStreaming();
        else
            SendNextEngine();
    }

    /// <summary>Takes the next record as current when none is; true when there is one to send.</summary>
    private static bool TakeNext()
    {
        var s = S;
        if (s.isSending)
            return false;
        if (s.currentMsg.Length == 0 && s.msgPool.Count > 0)
            s.currentMsg = s.msgPool.Dequeue();
        return s.currentMsg.Length > 0;
    }

    private static JsonObject Envelope(string record) => new()
    {
        ["sourcetype"] = SourceType,
        ["msg"] = JsonNode.Parse(record),
        ["mode"] = RecordMode,
    };

    private static void Delivered()
    {
        var s = S;
        if (!s.hasSendAppLaunch && s.currentMsg.Contains("\"state\":\"AppLaunch\"", StringComparison.Ordinal))
        {
            s.hasSendAppLaunch = true;
            LoggerHelper.Instance.ClearAppLaunchStateRecord();
        }
        s.currentMsg = "";
        s.isSending = false;
        s.sendCount = 0;
        // A slot freed by a dropped record is no answer: the queue is said to be full again only once the collector
        // has taken a record, else it would be said again with every drop.
        s.overflowReported = false;
    }
}
