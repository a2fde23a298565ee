namespace QuartzHaven.Services;

/// <summary>The signed-in account as the store's game service reports it.</summary>
public sealed record GameServiceAccount(
    string DisplayName, string Email, string FamilyName, string GivenName, string Uid, string OpenId, string UnionId,
    string IdToken, string PhotoUriString, string AccessToken, string ServerAuthCode, int Status, int Gender,
    string CountryCode, string ServiceCountryCode, long ExpirationTimeSecs, string AgeRange);

/// <summary>The current player as the store's game service reports it.</summary>
public sealed record GameServicePlayer(
    string DisplayName, string HiResImageUri, string IconImageUri, string PlayerId, string SignTimestamp,
    string PlayerSign, int Level, string OpenId, string UnionId, string AccessToken, string OpenIdSign);

/// <summary>
/// The store's game service of the Huawei channel: sign-in, silent sign-in, current player and sign-out.
/// Answers arrive through the callbacks, possibly on another thread; a failure carries the service's code and text.
/// </summary>
public interface IStoreGameService
{
    void InitApp();

    void Init(Action onInitSucceeded, Action<int, string> onInitFailed, Action onPlayTimeExit);

    void SignIn(Action<GameServiceAccount> onSuccess, Action<int, string> onFailure);

    void SilentSignIn(Action<GameServiceAccount> onSuccess, Action<int, string> onFailure);

    void GetCurrentPlayer(bool realTime, Action<GameServicePlayer> onSuccess, Action<int, string> onFailure);

    void SignOut(Action onSignedOut);
}
