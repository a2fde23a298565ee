namespace Promotion;

/// <summary>One lobby banner and what a tap on it opens.</summary>
public sealed class BannerConfig
{
    public bool Open;
    public string? PrefabPath;
    public PromotionClickType clickType;
    public string? openViewName;
    public string? openPromotionName;
    public int themeId;
    public string? openURL;
    public int ParamInt;
    public string? ParamString;
    public PromotionConfig? openPromotionConfig;
}
