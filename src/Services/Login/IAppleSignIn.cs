namespace QuartzHaven.Services;

/// <summary>The state of an Apple credential, numbered as the plug-in numbers it.</summary>
public enum AppleCredentialState
{
    Revoked = 0,
    Authorized = 1,
    NotFound = 2,
    Transferred = 3,
}

/// <summary>The plug-in's sign-in options; full name and e-mail together are 3.</summary>
[Flags]
public enum AppleLoginOptions
{
    None = 0,
    IncludeFullName = 1,
    IncludeEmail = 2,
}

/// <summary>A signed-in Apple user as the plug-in reports it.</summary>
public sealed record AppleCredential(string User, string? Email, string? FullName);

/// <summary>
/// The Sign in with Apple plug-in. It supports only Apple's platforms. Its answers are queued and handed out
/// by <see cref="Update"/>, which its owner calls once per frame on the main thread.
/// </summary>
public interface IAppleSignIn
{
    /// <summary>Error codes of a failed authorisation.</summary>
    public const int Unknown = 1000, Canceled = 1001, InvalidResponse = 1002, NotHandled = 1003, Failed = 1004;

    bool IsCurrentPlatformSupported { get; }

    void Update();

    /// <summary>Signs in; success carries the credential and the plug-in's extra text, failure its error code.</summary>
    void LoginWithAppleId(AppleLoginOptions options, string? nonce, string? state, Action<AppleCredential, string> onSuccess, Action<int> onError);

    void GetCredentialState(string userId, Action<AppleCredentialState> onState, Action<int> onError);
}
