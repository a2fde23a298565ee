namespace Promotion;

/// <summary>One promotion: its script model, view and controller, its view's template and what a tap opens.</summary>
public sealed class PromotionConfig
{
    public string? Name;
    public string? Model;
    public string? View;
    public string? Ctrl;
    public string? PrefabPath;
    public PromotionClickType clickType;
    public string? openViewName;
    public string? openPromotionName;
    public int themeId;
    public int dealStrength;
    public string? openURL;
    public int ParamInt;
    public string? ParamString;
}
