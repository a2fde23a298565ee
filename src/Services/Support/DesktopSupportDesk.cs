/*
 * Plays the support desk on the desktop from local settings and sheets. Install must come first:
 * login, the unread count and both screens throw until it has run, while the listener and the
 * breadcrumbs do not need it. Login either stores the user id or reports a refusal, and an unread
 * request reads a setting. Refusals and counts go through Raise, which hands them to a worker, so
 * a listener cannot rely on being called on the caller's thread.
 */
using System.Text;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The desktop's support desk. Its screens are sandbox sheets that list what the game sent; the signed-in
/// user id is kept in "sandbox_support_user". The unread count is the setting "sandbox_support_unread" and is
/// reported from a worker thread, as the SDK does. A login whose token differs from the build's, or with
/// "sandbox_support_auth_fail" set, is refused. The token itself is never kept or written anywhere.
/// </summary>
public sealed class DesktopSupportDesk : ISupportDesk
{
    public const string UserSetting = "sandbox_support_user";
    public const string UnreadSetting = "sandbox_support_unread";
    public const string TokenKey = "support_desk_user_auth_token";

    /// <summary>
    /// BreadCrumbs exposes this very list, so a reader holding it sees later additions and clears.
    /// </summary>
    private readonly List<string> breadCrumbs = new();
    private ISupportDeskListener? listener;
    private bool installed;

    /// <summary>The breadcrumbs left since the last clear, oldest first.</summary>
    public IReadOnlyList<string> BreadCrumbs => breadCrumbs;

    public void Install(string platformId, string domain, IReadOnlyDictionary<string, object> config)
    {
        installed = true;
        ServiceJournal.Write("support_desk", "install", ("platform_id", platformId), ("domain", domain),
            ("in_app_notifications", config.TryGetValue("enableInAppNotification", out var v) ? v?.ToString() : null));
    }

    public void SetEventsListener(ISupportDeskListener listener) => this.listener = listener;

    public void Login(IReadOnlyDictionary<string, string> userData)
    {
        RequireInstalled();
        userData.TryGetValue("userAuthToken", out var token);
        // The order decides the reason: a missing or empty token is AUTH_TOKEN_NOT_PROVIDED even
        // with the forced failure on, and only a token that is present can be INVALID_AUTH_TOKEN.
        SupportAuthFailure? refused = string.IsNullOrEmpty(token) ? SupportAuthFailure.AUTH_TOKEN_NOT_PROVIDED
            : Sandbox.Fails("support_auth") || token != BuildSettings.Current.ServiceKey(TokenKey) ? SupportAuthFailure.INVALID_AUTH_TOKEN
            : null;
        if (refused is { } reason)
        {
            // Returning before the setting is written leaves the user id of an earlier login in
            // place.
            Raise(l => l.AuthenticationFailedForUser(reason));
            return;
        }
        // Without a "userId" the setting becomes empty and the login still succeeds. Success
        // raises no event.
        Settings.SetString(UserSetting, userData.TryGetValue("userId", out var id) ? id : "");
        ServiceJournal.Write("support_desk", "login", ("user_id", id));
    }

    public void RequestUnreadMessageCount()
    {
        RequireInstalled();
        // Read before the hand-over to the worker, so the event carries the count as it stood at
        // the request.
        var count = Settings.GetInt(UnreadSetting, 0);
        Raise(l => l.HandleEvent(ISupportDesk.UnreadCountEvent, new Dictionary<string, object?> { ["count"] = count }));
    }

    public void ShowFAQs(IReadOnlyDictionary<string, object> config) => Show("FAQ", config);

    public void ShowConversation(IReadOnlyDictionary<string, object> config) => Show("conversation", config);

    public void LeaveBreadCrumb(string breadCrumb) => breadCrumbs.Add(breadCrumb);

    public void ClearBreadCrumbs() => breadCrumbs.Clear();

    private void Show(string screen, IReadOnlyDictionary<string, object> config)
    {
        RequireInstalled();
        var body = new StringBuilder("The support desk's ").Append(screen).Append(" screen, with:");
        foreach (var (key, value) in config)
            body.Append('\n').Append(key).Append(": ").Append(Describe(value));
        ServiceJournal.Write("support_desk", "show_" + screen.ToLowerInvariant(), ("config", Describe(config)));
        SandboxSheet.Show("support", "support desk", body.ToString(), ["Close"], _ => { });
    }

    /// <summary>
    /// Strings and dictionaries come before the general sequence because they are sequences too;
    /// otherwise "ab" would print as "[a, b]". Elements recurse, so a list of "x" and null gives
    /// "[x, null]".
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => s,
        System.Collections.IDictionary d => "{" + string.Join(", ", d.Keys.Cast<object>().Select(k => k + ": " + Describe(d[k]))) + "}",
        System.Collections.IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Describe)) + "]",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    private void Raise(Action<ISupportDeskListener> call)
    {
        // Captured at the call, so a listener set afterwards does not get this answer; with none
        // set the answer is dropped.
        var target = listener;
        if (target != null)
            Sandbox.AnswerFromWorker(() => call(target));
    }

    private void RequireInstalled()
    {
        if (!installed)
            throw new InvalidOperationException("the support desk is not installed");
    }
}
