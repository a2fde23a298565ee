using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The desktop's notification scheduler: what is scheduled is kept in "notifications.json" of the data
/// folder, so it survives a restart as on a phone. A notification that falls due while the application
/// runs is shown as a banner at the top of the window (headless, only in the log) and raised as
/// <see cref="Shown"/>; a repeating one is then moved on by its interval.
/// </summary>
public sealed class DesktopNotificationPlatform : INotificationPlatform
{
    public const string FileName = "notifications.json";

    private readonly List<GameNotification> scheduled;
    private readonly string path;

    public DesktopNotificationPlatform()
    {
        path = Sandbox.DataFile(FileName);
        scheduled = NotificationStore.Load(path).Select(NotificationStore.Read).ToList();
    }

    /// <summary>Raised on the main thread for each notification shown.</summary>
    public event Action<GameNotification>? Shown;

    public IReadOnlyList<GameNotification> Scheduled => scheduled;

    public IReadOnlyList<GameNotificationChannel> Channels { get; private set; } = [];

    public void RegisterChannels(IReadOnlyList<GameNotificationChannel> channels) => Channels = channels;

    public void Schedule(GameNotification notification)
    {
        if (notification.Id is { } id)
            scheduled.RemoveAll(n => n.Id == id);
        scheduled.Add(notification);
        Save();
    }

    public void Cancel(int id)
    {
        if (scheduled.RemoveAll(n => n.Id == id) > 0)
            Save();
    }

    public void Update(DateTime localNow)
    {
        var changed = false;
        for (var i = 0; i < scheduled.Count; i++)
        {
            var n = scheduled[i];
            if (n.DeliveryTime is not { } due || due > localNow)
                continue;
            changed = true;
            if (n.RepeatInterval is { TotalSeconds: > 0 } every)
            {
                while (due <= localNow)
                    due += every;
                n.DeliveryTime = due;
            }
            else
            {
                scheduled.RemoveAt(i--);
            }
            Show(n);
        }
        if (changed)
            Save();
    }

    private void Show(GameNotification n)
    {
        Log.Info("notification: " + n.Title + " - " + n.Body);
        if (!Runtime.Current.Options.Headless)
            NotificationBanner.Show(n.Title ?? "", n.Body ?? "");
        Shown?.Invoke(n);
    }

    private void Save() => NotificationStore.Save(path, scheduled.Select(n => NotificationStore.Write(n)));
}
