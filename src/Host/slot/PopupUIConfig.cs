namespace SlotGameEngine;

/// <summary>One popup of a theme or of the game.</summary>
public sealed class PopupUIConfig
{
    public PopUIType type;
    public PopupLayer layer = PopupLayer.AboveAllBoardLayer;
    public string? path;
    public float duration;
    public bool playTextAnimation = true;
    public float textAnimationTime = 1;
    public bool playCollectCoinsEffect;
    public bool NotifyWhenDestroy;
    public float delayDurationAfterDestroy;
    public int kbmLimit = 11;
}

/// <summary>Where one theme's scenes live, as the global asset lists them.</summary>
public sealed class ThemeBasicConfig
{
    public string? path;
    public string? header_path;
    public string? footer_path;
    public bool portrait;
}
