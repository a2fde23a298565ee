using QuartzHaven.Engine;

namespace Promotion;

/// <summary>Every banner of the lobby: the two defaults, the vertical list and four horizontal places.</summary>
public sealed class AllBanner : ConfigAsset
{
    public BannerConfig? SaleDefault;
    public BannerConfig? WelcomeDefault;
    public List<BannerConfig> verticalBanners = new();
    public BannerConfig? horizontalBanners1;
    public BannerConfig? horizontalBanners2;
    public BannerConfig? horizontalBanners3;
    public BannerConfig? horizontalBanners4;

    public BannerConfig? GetSaleDefault() => SaleDefault;

    public BannerConfig? GetWelcomeDefault() => WelcomeDefault;

    public List<BannerConfig> GetAllVerticalBanners() => verticalBanners;

    /// <summary>The four horizontal places in order, empty ones included, so a script can index them by place.</summary>
    public List<BannerConfig?> GetAllHorizontalBanners() => [horizontalBanners1, horizontalBanners2, horizontalBanners3, horizontalBanners4];
}
