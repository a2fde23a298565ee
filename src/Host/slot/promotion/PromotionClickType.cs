namespace Promotion;

/// <summary>What tapping a banner or promotion does.</summary>
public enum PromotionClickType
{
    None = 0,
    OpenView = 1,
    OpenPromotion = 2,
    OpenCustomPromotion = 3,
    BuyItem = 4,
    EnterTheme = 5,
    OpenURL = 6,
    ParamInt = 7,
    ParamString = 8,
}
