namespace QuartzHaven.Services;

/// <summary>One attribution event: its token, an optional revenue, and parameters in the order added.</summary>
public sealed class AttributionEvent
{
    public AttributionEvent(string token) => Token = token;

    public string Token { get; }

    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    public List<KeyValuePair<string, string>> CallbackParameters { get; } = new();

    public List<KeyValuePair<string, string>> PartnerParameters { get; } = new();

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }

    public void AddCallbackParameter(string key, string value) => CallbackParameters.Add(new(key, value));

    public void AddPartnerParameter(string key, string value) => PartnerParameters.Add(new(key, value));
}

/// <summary>Where the attribution service believes the install came from.</summary>
public sealed record AttributionRecord(
    string TrackerToken, string TrackerName, string Network, string Campaign, string Adgroup, string Creative,
    string ClickLabel, string Adid);

/// <summary>The attribution SDK: events, the install's attribution and the device's advertising ids.</summary>
public interface IAttribution
{
    void TrackEvent(AttributionEvent e);

    void TrackAdRevenue(AdRevenue adRevenue);

    AttributionRecord? Attribution { get; }

    string Adid { get; }

    /// <summary>The iOS advertising id; "" elsewhere.</summary>
    string Idfa { get; }

    /// <summary>Reads the Google advertising id; the answer may come on any thread.</summary>
    void GetGoogleAdId(Action<string> onRead);
}
