using QuartzHaven.Engine;

namespace Promotion;

/// <summary>The promotions shown at login and the others.</summary>
public sealed class AllPromotion : ConfigAsset
{
    public List<PromotionConfig> loginPromotions = new();
    public List<PromotionConfig> otherPromotions = new();

    public List<PromotionConfig> GetPromotions() => loginPromotions;

    /// <summary>A login promotion of that exact name first, then another one; null when none has it.</summary>
    public PromotionConfig? GetPromotionByName(string name) =>
        loginPromotions.Find(p => string.Equals(p?.Name, name, StringComparison.Ordinal))
        ?? otherPromotions.Find(p => string.Equals(p?.Name, name, StringComparison.Ordinal));
}
