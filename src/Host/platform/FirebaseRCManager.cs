using System.Globalization;
using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven;

/// <summary>
/// Typed remote configuration values for the scripts, with local defaults that they register. A key with a
/// local default shows that default and never the remote value, except "will_pay", which each fetch
/// replaces with the remote value.
/// </summary>
public class FirebaseRCManager
{
    private const string WillPay = "will_pay";

    private sealed class Holder
    {
        public FirebaseRCManager? Instance;
    }

    private static readonly EngineSlot<Holder> holder = new(() => new Holder());

    private readonly Dictionary<string, object> _defaultsConfig = new(StringComparer.Ordinal);
    private bool isFetched;

    internal bool IsFetched => isFetched;

    public static FirebaseRCManager Instance
    {
        get
        {
            var h = holder.Value;
            return h.Instance ??= new FirebaseRCManager();
        }
    }

    public void Init()
    {
    }

    /// <summary>The first registration of a key wins; a value that does not parse as its type throws and stores nothing.</summary>
    public void AddLocalDefaultConfig(string key, string value, string configType)
    {
        if (_defaultsConfig.ContainsKey(key))
            return;
        object? parsed = configType switch
        {
            "string" => value,
            "long" => long.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture),
            "double" => double.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture),
            "bool" => bool.Parse(value),
            _ => null,
        };
        if (parsed != null)
            _defaultsConfig[key] = parsed;
    }

    /// <summary>
    /// Fetches, then activates, then completes, in that order: the completion reads "will_pay" from the active
    /// values, so it must wait for the activation or it would read the previous run's value.
    /// </summary>
    public void FetchDataAsync()
    {
        var runtime = Runtime.Current;
        var config = ServiceRegistry.RemoteConfig;
        _ = FetchThenActivate(config).ContinueWith(_ => runtime.MainThread.Post(FetchComplete), TaskScheduler.Default);
    }

    private static async Task FetchThenActivate(IRemoteConfig config)
    {
        try
        {
            await config.FetchAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A failed fetch still completes: keys then read what the service already holds.
        }
        try
        {
            await config.ActivateAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Nothing new to activate; the values already active stay.
        }
    }

    private void FetchComplete()
    {
        _defaultsConfig.TryAdd(WillPay, false);
        _defaultsConfig[WillPay] = RemoteBool(WillPay);
        isFetched = true;
    }

    private static bool RemoteBool(string key)
    {
        try
        {
            return ServiceRegistry.RemoteConfig.GetValue(key).BooleanValue;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public string GetStringValue(string key) => Get(key, "", v => v.StringValue);

    public long GetLongValue(string key) => Get(key, 0L, v => v.LongValue);

    public double GetDoubleValue(string key) => Get(key, 0.0, v => v.DoubleValue);

    public bool GetBoolValue(string key) => Get(key, false, v => v.BooleanValue);

    private T Get<T>(string key, T empty, Func<RemoteConfigValue, T> convert)
    {
        if (_defaultsConfig.TryGetValue(key, out var local))
        {
            return local is T typed ? typed
                : throw new InvalidCastException($"remote configuration \"{key}\": the local default is a {local.GetType().Name}, not a {typeof(T).Name}");
        }
        if (!isFetched)
            return empty;
        try
        {
            return convert(ServiceRegistry.RemoteConfig.GetValue(key));
        }
        catch (Exception)
        {
            return empty;
        }
    }
}
