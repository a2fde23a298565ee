/*
 * Handles login for one store channel through callbacks. Each request gives the game service the
 * methods of a listener, which turns the answer into a text and passes it to the callback it holds
 * at that moment. Init reads the stored login flag and, when it is set, starts a silent sign-in
 * that leads through OnRestored and GetPlayerMsg to OnPlayer, where the player id is filled in.
 * SignIn and Logout keep the field _isLogined and the stored setting in step.
 */
using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace GameChannel;

/// <summary>The Huawei build: login through the store's game service, with the login flag kept across runs.</summary>
public class HuaweiChannel : BaseChannel
{
    private const string _loginState = "IsLogin";
    private readonly FmsLoginListener _loginListener = new();
    private readonly FmsGetPlayerListener _getPlayerListener = new();
    private readonly HGSInitListener _initListener = new();
    private readonly HGSAntiAddictionListener _antiAddictionListener = new();
    /// <summary>
    /// False after every start, even when the stored flag says True; only a sign-in answer can set
    /// it.
    /// </summary>
    private bool _isLogined;
    private string _channelPlayId = "";

    private static IStoreGameService Service => ServiceRegistry.GameService;

    public override void Init()
    {
        Service.InitApp();
        Service.Init(_initListener.OnSuccess, _initListener.OnFailure, _antiAddictionListener.OnExit);
        if (Settings.GetString(_loginState).ToLowerInvariant() == "true")
            SilentSignIn(OnRestored);
    }

    private void OnRestored(string result)
    {
        if (Succeeded(result))
        {
            GetPlayerMsg(OnPlayer);
            return;
        }
        Settings.SetString(_loginState, "False");
        _channelPlayId = "";
    }

    private void OnPlayer(string result)
    {
        // A logout may come between the request and its answer. _isLogined is false by then, so
        // the late answer cannot bring the old player id back.
        if (!Succeeded(result) || !_isLogined)
            return;
        try
        {
            // The JSON starts after the first bar: in "true|{...}" the bar is at index 4, so the
            // slice begins at 5.
            var player = System.Text.Json.JsonSerializer.Deserialize<GameServicePlayer>(result[(result.IndexOf('|') + 1)..]);
            if (player != null)
                _channelPlayId = player.PlayerId;
        }
        catch (System.Text.Json.JsonException e)
        {
            QuartzHaven.Logger.LogError("InnerError : player answer unreadable: " + e.Message);
        }
    }

    public override string GetBundleID() => "slots.qvt.casino.games.free.huawei";

    public override string GetProductName() => "Quartz Haven";

    public override bool IsInternalChannel() => true;

    public override void DownloadGame(object[] paramList)
    {
    }

    public override void InstallApk()
    {
    }

    public override void Login(Action<string>? onLogin) => SignIn(onLogin, silent: false);

    public override void SilentSignIn(Action<string>? onLogin) => SignIn(onLogin, silent: true);

    private void SignIn(Action<string>? onLogin, bool silent)
    {
        // The listener holds a single callback, so a second sign-in replaces that of a first one
        // still waiting. The flag and the setting are written before onLogin runs, so a callback
        // that asks IsLogin sees the new state.
        _loginListener.DoFinish = result =>
        {
            _isLogined = Succeeded(result);
            Settings.SetString(_loginState, _isLogined ? "True" : "False");
            onLogin?.Invoke(result);
        };
        if (silent)
            Service.SilentSignIn(_loginListener.OnSuccess, _loginListener.OnFailure);
        else
            Service.SignIn(_loginListener.OnSuccess, _loginListener.OnFailure);
    }

    public override void GetPlayerMsg(Action<string>? onGetPlayerFinish)
    {
        // A null callback is allowed: the service is still asked, but Deliver drops the answer.
        _getPlayerListener.DoFinish = onGetPlayerFinish;
        Service.GetCurrentPlayer(true, _getPlayerListener.OnSuccess, _getPlayerListener.OnFailure);
    }

    public override void Logout(Action? onSignOut)
    {
        _loginListener.DoSignOut = () => onSignOut?.Invoke();
        // Signed out before the service is asked: a service that answers at once must not show the
        // scripts' handler a player who is still signed in.
        _isLogined = false;
        _channelPlayId = "";
        Settings.SetString(_loginState, "False");
        Service.SignOut(_loginListener.OnSignOut);
    }

    /// <summary>
    /// Reads the stored flag and not _isLogined, so after a restart it keeps the last run's answer
    /// until the silent sign-in reports.
    /// </summary>
    public override bool IsLogin() => Settings.GetString(_loginState).ToLowerInvariant() == "true";

    public override void Pay(object[] paramList)
    {
    }

    public override string GetChannelPlayerId() => _channelPlayId;

    public override void SetChannelPlayerId(string id) => _channelPlayId = id;

    /// <summary>
    /// Compares only the text before the first bar: "false|7,denied" has it at index 5 and yields
    /// "false". A text without a bar is compared whole.
    /// </summary>
    private static bool Succeeded(string result)
    {
        var bar = result.IndexOf('|');
        return (bar < 0 ? result : result[..bar]) == "true";
    }
}
