using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven;

public sealed partial class SDKManager
{
    public bool IsFBLogin => ServiceRegistry.SocialLogin.IsLoggedIn;

    /// <summary>Answers 0 when signed in; otherwise 1, and a half-finished login is cleared.</summary>
    public void FBLogin(Action<int>? callback, List<string> permissions)
    {
        try
        {
            ServiceRegistry.SocialLogin.LogInWithReadPermissions(permissions ?? [], _ =>
            {
                if (IsFBLogin)
                {
                    callback?.Invoke(0);
                    return;
                }
                callback?.Invoke(1);
                FBLogout();
            });
        }
        catch (Exception e)
        {
            Logger.LogError("InnerError : " + e.Message);
            callback?.Invoke(1);
        }
    }

    public void FBLogout() => ServiceRegistry.SocialLogin.LogOut();

    /// <summary>An answer with an error text is a failure, whatever else it carries.</summary>
    public void FBRequest(string query, SocialHttpMethod method, Action<int, string>? requestBack)
    {
        try
        {
            ServiceRegistry.SocialLogin.GraphRequest(query, method, result =>
            {
                if (requestBack == null)
                    return;
                if (string.IsNullOrEmpty(result.Error))
                    requestBack(0, result.RawResult ?? "");
                else
                    requestBack(1, result.Error);
            });
        }
        catch (Exception e)
        {
            Logger.LogError("InnerError : " + e.Message);
            requestBack?.Invoke(1, e.Message);
        }
    }

    public bool IsPlatformSupportedAppleLogin() => ServiceRegistry.AppleSignIn.IsCurrentPlatformSupported;

    public bool IsAppleLogin() => isAppleLogined;

    public void AppleLogin(Action<int, string>? callback)
    {
        if (!IsPlatformSupportedAppleLogin())
            return;
        try
        {
            var manager = _appleAuthManager ??= ServiceRegistry.AppleSignIn;
            manager.LoginWithAppleId(AppleLoginOptions.IncludeFullName | AppleLoginOptions.IncludeEmail, null, null,
                (credential, extra) =>
                {
                    Settings.SetString(AppleUserIdKey, credential.User);
                    isAppleLogined = true;
                    callback?.Invoke(0, extra);
                },
                code => callback?.Invoke(code, ""));
        }
        catch (Exception e)
        {
            callback?.Invoke(999, "");
            Logger.LogError("InnerError : AppleLogin Exception " + e.Message);
        }
    }

    /// <summary>Signs out here only; the plug-in keeps its own session.</summary>
    public void AppleLogout()
    {
        if (!IsPlatformSupportedAppleLogin())
            return;
        isAppleLogined = false;
        if (Settings.HasKey(AppleUserIdKey))
            Settings.DeleteKey(AppleUserIdKey);
    }

    private void CheckCredentialStatusForUserId(string appleUserId)
    {
        _appleAuthManager?.GetCredentialState(appleUserId, state =>
        {
            if (state == AppleCredentialState.Authorized)
                isAppleLogined = true;
            else
                Settings.DeleteKey(AppleUserIdKey);
        }, _ => { });
    }
}
