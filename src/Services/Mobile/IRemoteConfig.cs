using System.Globalization;

namespace QuartzHaven.Services;

/// <summary>Where a remote value came from: nothing at all, the SDK's own defaults, or the server.</summary>
public enum RemoteValueSource
{
    Static,
    Default,
    Remote,
}

/// <summary>A remote configuration value as text, converted on request; a conversion that fails throws.</summary>
public readonly record struct RemoteConfigValue(string Text, RemoteValueSource Source)
{
    public string StringValue => Text;

    public long LongValue => long.Parse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public double DoubleValue => double.Parse(Text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The true and false words of the remote service; an empty value is false.</summary>
    public bool BooleanValue => Text.ToLowerInvariant() switch
    {
        "1" or "true" or "t" or "yes" or "y" or "on" => true,
        "" or "0" or "false" or "f" or "no" or "n" or "off" => false,
        _ => throw new FormatException($"remote value \"{Text}\" is not a boolean"),
    };
}

/// <summary>The remote configuration of the mobile SDK: fetch, activate, read.</summary>
public interface IRemoteConfig
{
    /// <summary>Fetches the server's values; they take effect only when activated. May end on any thread.</summary>
    Task FetchAsync();

    /// <summary>Makes the last fetched values the active ones; true when anything changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The active value of a key; a key nobody set is an empty static value.</summary>
    RemoteConfigValue GetValue(string key);
}
