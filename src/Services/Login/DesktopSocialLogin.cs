using System.Text.Json.Nodes;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The desktop's social login: a sandbox sheet asks to sign in, and the session is kept in the stored
/// setting "sandbox_social_logged_in". App links come from the settings "sandbox_app_link" and
/// "sandbox_deferred_app_link". Failures: "sandbox_social_init_fail", "sandbox_login_fail", "sandbox_graph_fail".
/// </summary>
public sealed class DesktopSocialLogin : ISocialLogin
{
    public const string SessionSetting = "sandbox_social_logged_in";
    public const string AppLinkSetting = "sandbox_app_link";
    public const string DeferredAppLinkSetting = "sandbox_deferred_app_link";

    private bool initialized;

    public bool IsInitialized => initialized;

    public void Init(Action onInitComplete)
    {
        var fails = Sandbox.Fails("social_init");
        Runtime.Current.MainThread.Post(() =>
        {
            initialized = !fails;
            onInitComplete();
        });
    }

    public void ActivateApp() => ServiceJournal.Write("social", "activate_app");

    public void GetAppLink(Action<AppLinkResult> onResult) => AnswerLink(AppLinkSetting, onResult);

    public void FetchDeferredAppLinkData(Action<AppLinkResult> onResult) => AnswerLink(DeferredAppLinkSetting, onResult);

    public bool IsLoggedIn => Settings.GetInt(SessionSetting, 0) == 1;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult)
    {
        var body = "Sign in as Local Player and share: " + (permissions.Count == 0 ? "nothing" : string.Join(", ", permissions));
        SandboxSheet.Show("login", "social login", body, ["Sign in", "Cancel"], choice =>
        {
            if (Sandbox.Fails("login"))
            {
                onResult(new SocialLoginResult(false, Sandbox.FailureText("login")));
                return;
            }
            // A new login replaces the session, so a cancelled one leaves nobody signed in.
            if (choice == 0)
                Settings.SetInt(SessionSetting, 1);
            else
                Settings.DeleteKey(SessionSetting);
            onResult(new SocialLoginResult(choice != 0, null));
        });
    }

    public void LogOut() => Settings.DeleteKey(SessionSetting);

    public void GraphRequest(string query, SocialHttpMethod method, Action<GraphResult> onResult)
    {
        GraphResult result;
        if (Sandbox.Fails("graph"))
            result = new GraphResult("{}", Sandbox.FailureText("graph"));
        else if (!IsLoggedIn)
            result = new GraphResult("", "sandbox: no user is signed in");
        else if (query.TrimStart('/').StartsWith("me", StringComparison.Ordinal))
            result = new GraphResult(new JsonObject { ["id"] = "local-" + DeviceIdentity.Id, ["name"] = "Local Player" }.ToJsonString(), "");
        else
            result = new GraphResult("{\"data\":[]}", "");
        ServiceJournal.Write("social", "graph_request", ("query", query), ("method", method.ToString()));
        Runtime.Current.MainThread.Post(() => onResult(result));
    }

    private static void AnswerLink(string setting, Action<AppLinkResult> onResult)
    {
        var url = Settings.GetString(setting, "");
        Runtime.Current.MainThread.Post(() => onResult(new AppLinkResult(url, null)));
    }
}
