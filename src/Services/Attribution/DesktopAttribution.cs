using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The desktop's attribution: events go to the journal, the install is "organic", and the advertising ids
/// are made from the stable device id. The Google advertising id is answered from a worker thread.
/// </summary>
public sealed class DesktopAttribution : IAttribution
{
    public void TrackEvent(AttributionEvent e)
    {
        var fields = new List<(string, JsonNode?)> { ("event", e.Token) };
        if (e.Revenue is { } revenue)
        {
            fields.Add(("revenue", revenue));
            fields.Add(("currency", e.Currency));
        }
        fields.Add(("callback_parameters", ServiceJournal.Map(e.CallbackParameters)));
        fields.Add(("partner_parameters", ServiceJournal.Map(e.PartnerParameters)));
        ServiceJournal.Write("attribution", "event", [.. fields]);
    }

    public void TrackAdRevenue(AdRevenue adRevenue) => ServiceJournal.Write("attribution", "ad_revenue",
        ("source", adRevenue.Source), ("revenue", adRevenue.Revenue), ("currency", adRevenue.Currency),
        ("network", adRevenue.AdRevenueNetwork), ("unit", adRevenue.AdRevenueUnit), ("placement", adRevenue.AdRevenuePlacement));

    public AttributionRecord? Attribution => new("", "Organic", "Organic", "", "", "", "", Adid);

    public string Adid => Derived("adid").Replace("-", "", StringComparison.Ordinal);

    public string Idfa => Application.Platform == DevicePlatform.IPhonePlayer ? Derived("idfa").ToUpperInvariant() : "";

    public void GetGoogleAdId(Action<string> onRead)
    {
        var id = Application.Platform == DevicePlatform.Android ? Derived("gaid") : "";
        Sandbox.AnswerFromWorker(() => onRead(id));
    }

    /// <summary>A GUID-shaped id that stays the same for this device and purpose.</summary>
    private static string Derived(string purpose)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(purpose + ":" + DeviceIdentity.Id));
        return new Guid(hash.AsSpan(0, 16)).ToString("D");
    }
}
