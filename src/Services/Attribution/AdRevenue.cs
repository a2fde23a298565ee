namespace QuartzHaven.Services;

/// <summary>The revenue of one ad impression, reported to the attribution service with its source.</summary>
public sealed class AdRevenue
{
    /// <summary>The source name the attribution service uses for impressions of the ad mediation SDK.</summary>
    public const string SourceAdMediation = "ad_mediation_sdk";

    public AdRevenue(string source) => Source = source;

    public string Source { get; }

    public double Revenue { get; private set; }

    public string Currency { get; private set; } = "";

    public string? AdRevenueNetwork { get; set; }

    public string? AdRevenueUnit { get; set; }

    public string? AdRevenuePlacement { get; set; }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}
