namespace SlotGameEngine;

// The numbers are part of the theme data and of the scripts: they never change, and some types start at 1.

public enum StopType
{
    Normal = 0,
    DownTease = 1,
    RandomTease = 2,
}

public enum SymbolType
{
    Normal = 0,
    Wild = 1,
    Scatter = 2,
    Bonus = 3,
    JackPot = 4,
    Collect = 5,
}

public enum ScatterType
{
    ScatterNormal = 0,
    Scatter123 = 1,
    Scatter234 = 2,
}

public enum JackpotType
{
    Normal = 0,
    Mini = 1,
    Minor = 2,
    Major = 3,
    Grand = 4,
}

public enum SymbolGenerateType
{
    Random = 0,
    RandomByFrequency = 1,
    RandomByPerReelFrequency = 2,
    ReelsSymbolTable = 3,
}

public enum ReelStopType
{
    EachColumn = 0,
    EachReel = 1,
    CustomGroup = 2,
}

/// <summary>The oldest board's stop grouping; a type of its own with the values of <see cref="ReelStopType"/>.</summary>
public enum ReelStopConfig
{
    EachColumn = 0,
    EachReel = 1,
    CustomGroup = 2,
}

public enum SymbolGenerateFCType
{
    NoFC = 0,
    RandomContainFC = 1,
    OnlyFC = 2,
}

public enum EffectType
{
    /// <summary>A skeletal animation.</summary>
    SpineAnimation = 0,

    /// <summary>A particle or other effect object.</summary>
    UnityEffect = 1,

    /// <summary>An animation clip.</summary>
    UnityAnimation = 2,
}

/// <summary>Where an effect is drawn. The values were given as layers were added, so they do not follow the order below.</summary>
public enum EffectLayer
{
    Board_Top_Layer = 11,
    OnSymbol_Layer = 4,
    Upper_Reels_Layer = 2,
    Above_All_Board_Layer = 12,
    Just_Above_All_Board_Layer = 13,
    TopMost_Layer = 3,
    Board_Layer = 0,
    Below_Reels_Layer = 1,
    Respin_Stay_Below_Layer = 5,
    Respin_Stay_Upper_Layer = 6,
    OnSymbol_RespinLayer = 10,
    UI_BackGround_Layer = 7,
    UI_Normal_Layer = 8,
    UI_Top_Layer = 9,
    UI_Footer_Layer = 18,
    UI_Header_Layer = 19,
    Symbol_Effect_Layer1 = 14,
    Symbol_Effect_Layer2 = 15,
    Symbol_Effect_Layer3 = 16,
    Symbol_Effect_Layer4 = 17,
}

public enum BoardCatergory
{
    Main = 1,
    Respin = 2,
    Free = 3,
    Other = 4,
}

public enum BoardCategory
{
    Main = 1,
    Respin = 2,
    Free = 3,
    RespinFree = 4,
    Other = 5,
}

public enum PopUIType
{
    ConfirmUI = 0,
    GetCoinTip = 1,
    TwoButtonChoice = 2,
    FourButtonChoice = 3,
}

public enum PopupLayer
{
    UI_BackGround_Layer = 1,
    JustAboveAllBoardLayer = 2,
    AboveAllBoardLayer = 3,
    UI_Normal_Layer = 4,
    UI_Top_Layer = 5,
    FooterLayer = 6,
    HeaderLayer = 7,
}
