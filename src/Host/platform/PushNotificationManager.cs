using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven;

/// <summary>
/// Local notifications for the scripts: channels once, then one JSON object per notification to schedule,
/// replace or repeat it. The whole text is read and checked before anything changes, so a bad value
/// neither cancels the notification it would have replaced nor schedules a half-built one.
/// </summary>
public class PushNotificationManager : GameNotificationsManager
{
    public const string DefaultChannelName = "Default Game Channel";
    public const string DefaultChannelDescription = "Generic notifications";

    private sealed class Holder
    {
        public PushNotificationManager? Instance;
    }

    private static readonly EngineSlot<Holder> holder = new(() => new Holder());

    public static PushNotificationManager? Instance
    {
        get => holder.Value.Instance;
        set => holder.Value.Instance = value;
    }

    public Action<PendingNotification>? LocalNotificationExpiredCallback;

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
        if (Transform.Parent == null)
            SceneObject.KeepAcrossSceneLoads();
        Log.Info("PushNotificationManager package: " + Application.Identifier);
    }

    public void InitializeNotification(List<string>? channelIds, List<string>? channelNames, List<string>? channelDescs)
    {
        if (channelIds == null || Initialized)
            return;
        var channels = new List<GameNotificationChannel>();
        for (var i = 0; i < channelIds.Count; i++)
        {
            var name = At(channelNames, i);
            var description = At(channelDescs, i);
            channels.Add(new GameNotificationChannel(channelIds[i],
                name.Length == 0 ? DefaultChannelName : name,
                description.Length == 0 ? DefaultChannelDescription : description));
        }
        if (channels.Count > 0)
            Initialize([.. channels]);
    }

    private static string At(List<string>? list, int index) => list != null && index < list.Count ? list[index] ?? "" : "";

    public void SendNotification(string? notification_config_value)
    {
        if (notification_config_value == null || !Initialized)
            return;
        var config = NotificationConfig.Parse(notification_config_value, Clock.LocalNow);
        var notification = CreateNotification();
        if (notification == null)
            return;
        config.ApplyTo(notification);
        if (config.Id is { } id)
            CancelNotification(id);
        var pending = ScheduleNotification(notification);
        if (pending != null && config.Reschedule is { } reschedule)
            pending.Reschedule = reschedule;
    }

    public void UpdateLocalNotificationExpiredEvent(Action<PendingNotification>? callback, bool add)
    {
        if (add)
        {
            LocalNotificationExpiredCallback = callback;
            if (callback != null)
                LocalNotificationExpired += callback;
        }
        else if (LocalNotificationExpiredCallback != null)
        {
            LocalNotificationExpired -= LocalNotificationExpiredCallback;
            LocalNotificationExpiredCallback = null;
        }
    }
}
