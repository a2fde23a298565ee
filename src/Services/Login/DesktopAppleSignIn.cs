using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The desktop's Sign in with Apple, supported with the iOS platform only. A sandbox sheet asks to sign in;
/// the user id is made from the stable device id. "sandbox_apple_fail" (an error code such as 1004) makes
/// sign-in fail; "sandbox_apple_credential" ("authorized", "revoked", "notfound", "transferred" or "error")
/// sets what the credential check finds for that user.
/// </summary>
public sealed class DesktopAppleSignIn : IAppleSignIn
{
    public const string CredentialSetting = "sandbox_apple_credential";

    private readonly ConcurrentQueue<Action> answers = new();

    public bool IsCurrentPlatformSupported => Application.Platform == DevicePlatform.IPhonePlayer;

    public static string UserId => "000001." + DeviceIdentity.Id + ".0001";

    public void Update()
    {
        while (answers.TryDequeue(out var answer))
            answer();
    }

    public void LoginWithAppleId(AppleLoginOptions options, string? nonce, string? state, Action<AppleCredential, string> onSuccess, Action<int> onError)
    {
        if (!IsCurrentPlatformSupported)
            throw new PlatformNotSupportedException("Sign in with Apple is not supported on this platform");
        SandboxSheet.Show("apple", "Sign in with Apple", "Sign in as Local Player.", ["Sign in", "Cancel"], choice =>
        {
            var failure = Sandbox.Failure("apple");
            if (failure != 0)
            {
                answers.Enqueue(() => onError(failure));
                return;
            }
            if (choice != 0)
            {
                answers.Enqueue(() => onError(IAppleSignIn.Canceled));
                return;
            }
            var email = options.HasFlag(AppleLoginOptions.IncludeEmail) ? "player@localhost" : null;
            var name = options.HasFlag(AppleLoginOptions.IncludeFullName) ? "Local Player" : null;
            var credential = new AppleCredential(UserId, email, name);
            var extra = new JsonObject { ["user"] = credential.User, ["email"] = email, ["fullName"] = name }.ToJsonString();
            answers.Enqueue(() => onSuccess(credential, extra));
        });
    }

    public void GetCredentialState(string userId, Action<AppleCredentialState> onState, Action<int> onError)
    {
        var stored = Settings.GetString(CredentialSetting, "authorized").ToLowerInvariant();
        if (stored == "error")
        {
            answers.Enqueue(() => onError(IAppleSignIn.Failed));
            return;
        }
        var state = userId != UserId ? AppleCredentialState.NotFound : stored switch
        {
            "revoked" => AppleCredentialState.Revoked,
            "notfound" => AppleCredentialState.NotFound,
            "transferred" => AppleCredentialState.Transferred,
            _ => AppleCredentialState.Authorized,
        };
        answers.Enqueue(() => onState(state));
    }
}
