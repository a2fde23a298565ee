namespace QuartzHaven.Services;

/// <summary>A channel that notifications are posted to.</summary>
public sealed record GameNotificationChannel(string Id, string Name, string Description);

/// <summary>One local notification, as built before it is scheduled. The delivery time is local time.</summary>
public sealed class GameNotification
{
    public int? Id { get; set; }

    public string? Title { get; set; }

    public string? Body { get; set; }

    public DateTime? DeliveryTime { get; set; }

    public int? BadgeNumber { get; set; }

    public string? Group { get; set; }

    public string? SmallIcon { get; set; }

    public string? LargeIcon { get; set; }

    public bool ShouldAutoCancel { get; set; }

    public bool ShowTimestamp { get; set; }

    public TimeSpan? RepeatInterval { get; set; }

    public string? ChannelId { get; set; }
}

/// <summary>A scheduled notification in the manager's books.</summary>
public sealed class PendingNotification
{
    public PendingNotification(GameNotification notification) => Notification = notification;

    public GameNotification Notification { get; }

    /// <summary>Schedule it again when the application starts, since the device forgets it on a restart.</summary>
    public bool Reschedule { get; set; }
}

/// <summary>
/// The device's local notifications: channels, scheduling and cancelling by id. The device delivers a
/// notification at its time; <see cref="Update"/> lets a device without a scheduler of its own deliver.
/// </summary>
public interface INotificationPlatform
{
    void RegisterChannels(IReadOnlyList<GameNotificationChannel> channels);

    void Schedule(GameNotification notification);

    void Cancel(int id);

    /// <summary>Called each frame with the local time.</summary>
    void Update(DateTime localNow);
}
