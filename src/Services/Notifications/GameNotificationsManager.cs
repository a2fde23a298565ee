/*
 * Keeps the game's own record of pending local notifications beside the platform's schedule, so
 * that passed ones can be reported and marked ones handed over again after a restart. OnCreate
 * loads the record, Initialize registers the channels and unlocks creating and scheduling, and
 * OnUpdate drives the platform before it looks for due entries. The desktop platform keeps the
 * very GameNotification object it is given, so a delivery time moved there is seen here too.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The local-notifications manager component: channels, building and scheduling notifications, and the books
/// of what is pending, kept in "pending_notifications.json" of the data folder. A pending notification whose
/// time has passed is expired: it leaves the books and <see cref="LocalNotificationExpired"/> is raised.
/// Pending notifications marked for rescheduling are handed to the device again when the manager starts.
/// </summary>
public class GameNotificationsManager : Component
{
    public const string PendingFileName = "pending_notifications.json";

    private readonly List<PendingNotification> pending = new();
    private IReadOnlyList<GameNotificationChannel> channels = [];
    private string pendingPath = "";
    private int nextId = 1;

    public bool Initialized { get; private set; }

    public IReadOnlyList<PendingNotification> PendingNotifications => pending;

    public event Action<PendingNotification>? LocalNotificationExpired;

    private static INotificationPlatform Platform => ServiceRegistry.Notifications;

    protected override void OnCreate()
    {
        pendingPath = Sandbox.DataFile(PendingFileName);
        foreach (var entry in NotificationStore.Load(pendingPath))
        {
            var item = new PendingNotification(NotificationStore.Read(entry)) { Reschedule = (bool?)entry["reschedule"] ?? false };
            pending.Add(item);
            // Keeps nextId above the ids in the books: loaded ids 3 and 7 leave it at 8, and an
            // entry without an id counts as 0.
            nextId = Math.Max(nextId, (item.Notification.Id ?? 0) + 1);
            // A missing or past delivery time fails this comparison; a past one-time entry then
            // expires in the first OnUpdate.
            if (item.Reschedule && item.Notification.DeliveryTime > Clock.LocalNow)
                Platform.Schedule(item.Notification);
        }
    }

    public void Initialize(params GameNotificationChannel[] channels)
    {
        if (Initialized)
            return;
        this.channels = channels;
        Platform.RegisterChannels(channels);
        Initialized = true;
    }

    /// <summary>A new notification on the first channel; none before initialisation.</summary>
    public GameNotification? CreateNotification() =>
        Initialized ? new GameNotification { ChannelId = channels.Count > 0 ? channels[0].Id : null } : null;

    public PendingNotification? ScheduleNotification(GameNotification notification)
    {
        if (!Initialized)
            return null;
        // The id is written into the caller's object. An explicit id of 10 lifts nextId to at
        // least 11, and an id already in the books replaces its entry.
        notification.Id ??= nextId;
        nextId = Math.Max(nextId, notification.Id.Value + 1);
        pending.RemoveAll(p => p.Notification.Id == notification.Id);
        Platform.Schedule(notification);
        var item = new PendingNotification(notification);
        pending.Add(item);
        Save();
        return item;
    }

    public void CancelNotification(int id)
    {
        Platform.Cancel(id);
        if (pending.RemoveAll(p => p.Notification.Id == id) > 0)
            Save();
    }

    protected override void OnUpdate()
    {
        var now = Clock.LocalNow;
        // Runs even when the books are empty, since the platform may hold notifications that are
        // not in them.
        Platform.Update(now);
        if (pending.Count == 0)
            return;
        for (var i = 0; i < pending.Count; i++)
        {
            var item = pending[i];
            var n = item.Notification;
            if (n.DeliveryTime is not { } due || due > now)
                continue;
            if (n.RepeatInterval is { TotalSeconds: > 0 } every)
            {
                // Missed intervals are skipped in one go: due 10:00, hourly, seen at 12:30 gives
                // 13:00.
                while (due <= now)
                    due += every;
                n.DeliveryTime = due;
                continue;
            }
            // Stepping back keeps the entry that slides into this slot from being skipped. The
            // books are saved before the handlers run.
            pending.RemoveAt(i--);
            Save();
            LocalNotificationExpired?.Invoke(item);
        }
    }

    /// <summary>
    /// Also keeps a Reschedule mark set on the returned item after ScheduleNotification saved it.
    /// </summary>
    protected override void OnPause(bool paused)
    {
        if (paused)
            Save();
    }

    protected override void OnDestroy() => Save();

    private void Save() =>
        NotificationStore.Save(pendingPath, pending.Select(p => NotificationStore.Write(p.Notification, p.Reschedule)));
}
