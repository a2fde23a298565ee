/*
 * Init picks and starts the channel object, and most store calls are then forwarded to it. Long
 * actions run in two halves: a start method stores the caller's callbacks, and a later On... call
 * from the native listener fires and clears them. Downloading and installing share one set of
 * callbacks, so only one of the two can be waited for at a time. The file listing methods stand
 * apart and use none of this state.
 */
using QuartzHaven;

namespace GameChannel;

/// <summary>
/// Names the store this build belongs to and holds the channel object that answers the store's questions,
/// plus a few version texts shared by the update code and the scripts.
/// </summary>
public class ChannelManager : Singleton<ChannelManager>
{
    /// <summary>The product name before a channel exists; a configuration value.</summary>
    private const string FallbackProductName = "Quartz Haven";

    /// <summary>
    /// Null until Init has run. Some questions have an answer for that case; calls that go through
    /// the Channel property throw instead.
    /// </summary>
    private BaseChannel? channel;
    private Action? onInitCompleted;
    /// <summary>
    /// These three belong to the download or install now running and are emptied when it finishes.
    /// </summary>
    private Action? onActionSucceed;
    private Action? onActionFailed;
    private Action<int>? onActionProgressValueChange;

    public string channelName { get; protected set; } = "";

    public string noticeVersion { get; set; } = "";

    public string resVersion { get; set; } = "";

    public string appVersion { get; set; } = "";

    public string svnVersion { get; set; } = "";

    /// <summary>
    /// Gives an early call a message that names the missing step.
    /// </summary>
    private BaseChannel Channel => channel ?? throw new NullReferenceException("ChannelManager.Init has not run: there is no channel yet");

    /// <summary>
    /// Must run before login, download or install. A second call replaces the channel object.
    /// </summary>
    public void Init(string channelName)
    {
        this.channelName = channelName;
        // An unknown name throws here, after channelName has already been changed but with the
        // previous channel still in place.
        channel = CreateChannel(channelName);
        InitSDK(null);
    }

    /// <summary>Builds the channel for an exact <see cref="ChannelType"/> name; Test and Xiaomi both build the test channel.</summary>
    public BaseChannel CreateChannel(string channelName)
    {
        // Enum parsing also accepts numbers. "99" parses but is not a defined value, and a number
        // that is defined, such as "0" for a first member, is stopped by the letter check. Null
        // and empty text already fail to parse.
        if (!Enum.TryParse<ChannelType>(channelName, ignoreCase: false, out var type) || !Enum.IsDefined(type)
            || !char.IsLetter(channelName.FirstOrDefault()))
            throw new ArgumentException($"\"{channelName}\" is not a channel name (Test, Huawei, Amazon or Xiaomi)", nameof(channelName));
        return type switch
        {
            ChannelType.Amazon => new AmazonChannel(),
            ChannelType.Huawei => new HuaweiChannel(),
            _ => new TestChannel(),
        };
    }

    private void InitSDK(Action? callback)
    {
        // Stored before the channel starts, so a channel that reports completion from inside its
        // Init still finds it.
        onInitCompleted = callback;
        Channel.Init();
        Channel.DataTrackInit();
    }

    /// <summary>
    /// The message text is not read; its arrival alone counts as completion.
    /// </summary>
    public void OnInitSDKCompleted(string msg)
    {
        Logger.platChannel = channelName;
        // Taken and cleared before the call, so a repeated completion message does not run it
        // again.
        var callback = onInitCompleted;
        onInitCompleted = null;
        callback?.Invoke();
    }

    /// <summary>
    /// Before Init the build counts as internal and, in IsGooglePlay, as not from Google Play.
    /// </summary>
    public bool IsInternalVersion() => channel?.IsInternalChannel() ?? true;

    public string GetProductName() => channel?.GetProductName() ?? FallbackProductName;

    public bool IsGooglePlay() => channel?.IsGooglePlay() ?? false;

    /// <summary>
    /// Replaces callbacks still waiting from an earlier download or install; those are then never
    /// called. The callbacks are stored before the channel starts, in case it answers at once.
    /// </summary>
    public void StartDownloadGame(string url, Action? succeed, Action? fail, Action<int>? progress, string saveName)
    {
        onActionSucceed = succeed;
        onActionFailed = fail;
        onActionProgressValueChange = progress;
        Channel.DownloadGame([url, saveName]);
    }

    public void OnDownloadGameProgressValueChange(int progress) => OnActionProgressValueChange(progress);

    public void OnDownloadGameFinished(bool succeed) => OnActionFinshed(succeed);

    /// <summary>
    /// Reports through the same two callbacks as a download, so it should begin only after the
    /// download has finished.
    /// </summary>
    public void InstallGame(Action? succeed, Action? fail)
    {
        onActionSucceed = succeed;
        onActionFailed = fail;
        Channel.InstallApk();
    }

    public void OnInstallGameFinished(bool succeed) => OnActionFinshed(succeed);

    private void OnActionProgressValueChange(int progress) => onActionProgressValueChange?.Invoke(progress);

    private void OnActionFinshed(bool succeed)
    {
        // The callback is picked first and the fields are emptied before it runs. A success
        // callback can therefore call InstallGame directly, and its new callbacks are not wiped
        // afterwards. Progress that arrives after the finish finds null and is ignored.
        var callback = succeed ? onActionSucceed : onActionFailed;
        onActionSucceed = null;
        onActionFailed = null;
        onActionProgressValueChange = null;
        callback?.Invoke();
    }

    /// <summary>
    /// Lists the files of a folder and everything below it; a missing folder or empty path gives an
    /// empty list, not an exception.
    /// </summary>
    public List<string> GetAllFile(string sSourcePath, string extraName, bool hasExtraName)
    {
        var result = new List<string>();
        if (string.IsNullOrEmpty(sSourcePath) || !Directory.Exists(sSourcePath))
            return result;
        var folder = new DirectoryInfo(sSourcePath);
        // The folder's own files come first, then each direct subfolder with its whole tree, so no
        // file is listed twice.
        result.AddRange(GetFileInDir(folder.GetFiles(), extraName, hasExtraName));
        foreach (var sub in folder.GetDirectories())
            result.AddRange(GetFileInDir(sub.GetFiles("*", SearchOption.AllDirectories), extraName, hasExtraName));
        return result;
    }

    /// <summary>
    /// With hasExtraName false the last extension is cut off: a file data.tar.gz in /a comes back
    /// as /a/data.tar.
    /// </summary>
    public List<string> GetFileInDir(FileInfo[] fileInfo, string extraName, bool hasExtraName)
    {
        var result = new List<string>();
        foreach (var file in fileInfo)
        {
            var full = file.FullName;
            // The test looks at the full path, so a folder whose name contains ".meta" hides its
            // files too.
            if (full.Contains(".DS_Store", StringComparison.Ordinal) || full.Contains(".meta", StringComparison.Ordinal))
                continue;
            // extraName may appear anywhere in the full path, not just at the end; null or empty
            // lets every remaining file through.
            if (!string.IsNullOrEmpty(extraName) && !full.Contains(extraName, StringComparison.Ordinal))
                continue;
            result.Add(hasExtraName ? full : Path.Combine(file.DirectoryName ?? "", Path.GetFileNameWithoutExtension(file.Name)));
        }
        return result;
    }

    /// <summary>
    /// This and the player calls below need Init first and throw without a channel.
    /// </summary>
    public void Login(Action<string>? onLoginFinish) => Channel.Login(onLoginFinish);

    public void GetCurrentPlayer(Action<string>? onGetPlayerFinish) => Channel.GetPlayerMsg(onGetPlayerFinish);

    public void SignOut(Action? onSignOut) => Channel.Logout(onSignOut);

    public bool IsLogin() => Channel.IsLogin();

    public string? GetChannelPlayerId() => Channel.GetChannelPlayerId();

    public void SetChannelPlayerId(string id) => Channel.SetChannelPlayerId(id);

    public void OnLogin(string msg)
    {
    }

    public void OnLoginOut(string msg)
    {
    }

    public void OnSDKPay(string msg)
    {
    }

    public override void Dispose()
    {
    }
}
