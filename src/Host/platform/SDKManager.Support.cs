using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven;

public sealed partial class SDKManager
{
    /// <summary>The build's one user-auth token for the support desk; it never reaches a log.</summary>
    private static string SupportDeskAuthToken => BuildSettings.Current.ServiceKey("support_desk_user_auth_token");

    /// <summary>Logs the user in and asks for the unread count, which arrives later at <paramref name="callback"/>.</summary>
    public void HelpShiftLogin(string identifier, string name, string email, Action<string>? callback)
    {
        var userData = new Dictionary<string, string>
        {
            ["userId"] = identifier,
            ["userEmail"] = email,
            ["userName"] = name,
            ["userAuthToken"] = SupportDeskAuthToken,
        };
        ServiceRegistry.SupportDesk.Login(userData);
        hsUnreadCountCallback = callback;
        HSRefreshUnreadMessagesCount();
    }

    public void HSRefreshUnreadMessagesCount() => ServiceRegistry.SupportDesk.RequestUnreadMessageCount();

    public void HSReceiveUnreadMessagesCount(string count)
    {
        hsUnreadCount = count;
        hsUnreadCountCallback?.Invoke(count);
    }

    public void HSShowFAQs(Dictionary<string, string>? customConfig) =>
        ServiceRegistry.SupportDesk.ShowFAQs(ScreenConfig(customConfig, null));

    public void HSShowConversation(Dictionary<string, string>? customConfig, List<string>? tags) =>
        ServiceRegistry.SupportDesk.ShowConversation(ScreenConfig(customConfig, tags));

    public void HSLeaveBreadCrumb(string breadCrumb) => ServiceRegistry.SupportDesk.LeaveBreadCrumb(breadCrumb);

    public void HSClearBreadCrumbs() => ServiceRegistry.SupportDesk.ClearBreadCrumbs();

    /// <summary>The caller's pairs under "customMetadata", and "tags" only when there is at least one.</summary>
    internal static Dictionary<string, object> ScreenConfig(Dictionary<string, string>? customConfig, List<string>? tags)
    {
        var metadata = new Dictionary<string, object>();
        foreach (var (key, value) in customConfig ?? [])
            metadata[key] = value;
        var config = new Dictionary<string, object> { ["customMetadata"] = metadata };
        if (tags is { Count: > 0 })
            config["tags"] = tags.ToArray();
        return config;
    }
}
