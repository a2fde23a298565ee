using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The desktop's game service: signs in one local player at once. The setting "sandbox_gameservice_fail"
/// (a whole number, the error code) makes every sign-in and player query fail, so scripts can try their error paths.
/// </summary>
public sealed class DesktopStoreGameService : IStoreGameService
{
    public const string FailSetting = "sandbox_gameservice_fail";

    private static GameServiceAccount Account => new(
        "Local Player", "player@localhost", "Player", "Local", "local-uid", "local-open-id", "local-union-id",
        "sandbox-id-token", "", "sandbox-access-token", "sandbox-auth-code", 0, 0, "US", "US", 0, "");

    private static GameServicePlayer Player => new(
        "Local Player", "", "", "local-player", "0", "", 1, "local-open-id", "local-union-id", "sandbox-access-token", "");

    public void InitApp()
    {
    }

    public void Init(Action onInitSucceeded, Action<int, string> onInitFailed, Action onPlayTimeExit) => onInitSucceeded();

    public void SignIn(Action<GameServiceAccount> onSuccess, Action<int, string> onFailure) => Answer(onSuccess, onFailure, Account);

    public void SilentSignIn(Action<GameServiceAccount> onSuccess, Action<int, string> onFailure) => Answer(onSuccess, onFailure, Account);

    public void GetCurrentPlayer(bool realTime, Action<GameServicePlayer> onSuccess, Action<int, string> onFailure) =>
        Answer(onSuccess, onFailure, Player);

    public void SignOut(Action onSignedOut) => onSignedOut();

    private static void Answer<T>(Action<T> onSuccess, Action<int, string> onFailure, T value)
    {
        var code = Settings.GetInt(FailSetting, 0);
        if (code != 0)
            onFailure(code, "sandbox: failure switched on by " + FailSetting);
        else
            onSuccess(value);
    }
}
