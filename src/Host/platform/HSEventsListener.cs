using System.Globalization;
using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven;

/// <summary>
/// Hears the support desk. The SDK may call on a thread of its own, so the work is handed to the main
/// thread before it touches the facade or the scripts.
/// </summary>
public class HSEventsListener : ISupportDeskListener
{
    private readonly Runtime runtime = Runtime.Current;

    public void HandleEvent(string eventName, IReadOnlyDictionary<string, object?> eventData)
    {
        if (eventName != ISupportDesk.UnreadCountEvent || !eventData.TryGetValue("count", out var value))
            return;
        var count = value == null ? "" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        MainThread.Run(runtime, () => SDKManager.Instance.HSReceiveUnreadMessagesCount(count));
    }

    public void AuthenticationFailedForUser(SupportAuthFailure reason) =>
        MainThread.Run(runtime, () => Logger.LogError("InnerError: support desk authentication failed: " + reason));
}
