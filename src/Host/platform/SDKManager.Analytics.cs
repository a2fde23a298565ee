using QuartzHaven.Services;

namespace QuartzHaven;

public sealed partial class SDKManager
{
    public void TrackSimpleEvent(string eventToken) => ServiceRegistry.Attribution.TrackEvent(new AttributionEvent(eventToken));

    public void TrackRevenueEvent(string eventToken, double amount, string currency, Dictionary<string, string>? keyValuePairs)
    {
        var e = new AttributionEvent(eventToken);
        e.SetRevenue(amount, currency);
        foreach (var (key, value) in keyValuePairs ?? [])
            e.AddCallbackParameter(key, value);
        ServiceRegistry.Attribution.TrackEvent(e);
    }

    public void TrackCallbackEvent(string eventToken, Dictionary<string, string>? keyValuePairs)
    {
        var e = new AttributionEvent(eventToken);
        foreach (var (key, value) in keyValuePairs ?? [])
            e.AddCallbackParameter(key, value);
        ServiceRegistry.Attribution.TrackEvent(e);
    }

    public void TrackPartnerEvent(string eventToken, Dictionary<string, string>? keyValuePairs)
    {
        var e = new AttributionEvent(eventToken);
        foreach (var (key, value) in keyValuePairs ?? [])
            e.AddPartnerParameter(key, value);
        ServiceRegistry.Attribution.TrackEvent(e);
    }

    public AttributionRecord? GetAdjustAttribution() => ServiceRegistry.Attribution.Attribution;

    public string GetAdid() => ServiceRegistry.Attribution.Adid;

    public string GetIdfa() => ServiceRegistry.Attribution.Idfa;

    /// <summary>The SDK may answer on its own thread; the scripts hear it on the main thread.</summary>
    public void GetGoogleAdId(Action<string>? onDeviceIdsRead)
    {
        var runtime = Engine.Runtime.Current;
        ServiceRegistry.Attribution.GetGoogleAdId(id =>
        {
            if (onDeviceIdsRead != null)
                Engine.MainThread.Run(runtime, () => onDeviceIdsRead(id));
        });
    }

    /// <summary>Dropped, not queued, until the mobile SDK is usable.</summary>
    public void FirebaseLogEvent(string name)
    {
        if (isFirebaseInitialized)
            ServiceRegistry.Analytics.LogEvent(name, []);
    }

    public void FirebaseLogRevenueEvent(string name, double value, string currency)
    {
        if (isFirebaseInitialized)
        {
            ServiceRegistry.Analytics.LogEvent(name,
                [AnalyticsParameter.Of(IAnalytics.CurrencyParameter, currency), AnalyticsParameter.Of(IAnalytics.PriceParameter, value)]);
        }
    }

    public void FirebaseMeasurementWithMail(string mail)
    {
    }

    public string GetFirebaseFCMToken() => firebaseFCMToken;

    public void SubscribeToTopic(string topic)
    {
        if (isFirebaseInitialized)
            WatchTopicTask(ServiceRegistry.PushMessaging.SubscribeAsync(topic), "SubscribeToTopic");
    }

    public void UnSubscribeToTopic(string topic)
    {
        if (isFirebaseInitialized)
            WatchTopicTask(ServiceRegistry.PushMessaging.UnsubscribeAsync(topic), "UnsubscribeFromTopic");
    }

    /// <summary>The outcome is only looked at, on a pool thread; it touches no state.</summary>
    private void WatchTopicTask(Task task, string operation) =>
        task.ContinueWith(t => LogTaskCompletion(t, operation), TaskScheduler.Default);
}
