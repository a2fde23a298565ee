namespace QuartzHaven.Services;

/// <summary>Why the support desk refused the user's authentication, numbered as the SDK numbers it.</summary>
public enum SupportAuthFailure
{
    AUTH_TOKEN_NOT_PROVIDED = 0,
    INVALID_AUTH_TOKEN = 1,
    UNKNOWN = 2,
}

/// <summary>What the support desk tells its host; it may call on a thread of its own.</summary>
public interface ISupportDeskListener
{
    void HandleEvent(string eventName, IReadOnlyDictionary<string, object?> eventData);

    void AuthenticationFailedForUser(SupportAuthFailure reason);
}

/// <summary>The support desk SDK: install, user login, FAQ and conversation screens, breadcrumbs, unread count.</summary>
public interface ISupportDesk
{
    /// <summary>The event that carries the unread-message count under "count".</summary>
    public const string UnreadCountEvent = "receivedUnreadMessageCount";

    void Install(string platformId, string domain, IReadOnlyDictionary<string, object> config);

    void SetEventsListener(ISupportDeskListener listener);

    /// <summary>Logs a user in; the data holds "userId", "userEmail", "userName" and "userAuthToken".</summary>
    void Login(IReadOnlyDictionary<string, string> userData);

    /// <summary>Asks the server for the unread count; it arrives as <see cref="UnreadCountEvent"/>.</summary>
    void RequestUnreadMessageCount();

    void ShowFAQs(IReadOnlyDictionary<string, object> config);

    void ShowConversation(IReadOnlyDictionary<string, object> config);

    void LeaveBreadCrumb(string breadCrumb);

    void ClearBreadCrumbs();
}
