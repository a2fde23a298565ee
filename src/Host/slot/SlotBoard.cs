/*
 * Holds one board's settings as public fields whose starting values leave its main lists empty
 * rather than null. The authoring half of the class replaces Reels, UpperLayerReels and WinLines
 * with newly collected lists, but hands over the existing Symbols and SymbolFCs to be filled.
 * Effects and extension values are kept by string key and read through MapLookup. Nothing here
 * generates symbols or moves reels.
 */
using QuartzHaven.Engine;

namespace SlotGameEngine;

/// <summary>
/// The configuration of one slot board, on the board's scene object: its symbols, reels, win lines, stop
/// order, spin timing, symbol generation rules, effects and sounds. The scripts read it and run the board.
/// </summary>
public sealed partial class SlotBoard : Component
{
    /// <summary>
    /// The enum starts at 1, so without this initializer the field would hold 0, which names no
    /// category.
    /// </summary>
    public BoardCatergory boardCatergory = BoardCatergory.Main;
    public bool SortAll;
    public bool TopMostEnabled;
    public SymbolType FirstProirType = SymbolType.JackPot;
    public SymbolType SecondProirType = SymbolType.Scatter;
    public SymbolType ThirdProirType = SymbolType.Wild;
    public Color maskColor = new(0.5f, 0.5f, 0.5f, 1);
    public bool maskEnable;
    public List<Symbol> Symbols = new();
    public List<MultiColumnEffect> MultiColumnEffects = new();
    public List<Symbol> SymbolFCs = new();
    public List<Reel> Reels = new();
    public List<int> ReelSymbolIndiceNoDampingEffect = new();
    public List<Reel> UpperLayerReels = new();
    public List<FCReel> FCReels = new();
    public List<WinLine> WinLines = new();
    public ReelStopType stopType = ReelStopType.EachColumn;
    /// <summary>
    /// Starts without a template: Recalculate throws until one is set, and the construction values
    /// stand until it runs.
    /// </summary>
    public RotateParemeter normal = new();
    /// <summary>
    /// Starts as a separate object from normal, so each needs its own template and its own
    /// Recalculate call.
    /// </summary>
    public RotateParemeter fast = new();
    public SymbolGenerateType SymbolGenType = SymbolGenerateType.Random;
    public string? ExtraLuaDataConfigPath;
    public bool ScatterHoldEnalbed;
    public bool JackpotHoldEnabled;
    public bool WildHoldEnabled;
    public bool CollectHoldEnabled;
    public bool RandomGenSymbolNoScatter;
    public bool RandomGenSymbolNoWild;
    public bool RandomGenSymbolNoJackpot;
    public bool RandomGenSymbolNoCollect;
    public bool RandomGenSymbolNoLongWild;
    public List<string> RandomGenSymbolExcludeID = new();
    public bool customFadeInAnimation;
    public List<EffectConfig> fadeinAnimation = new();
    public bool customFadeOutAnimation;
    public List<EffectConfig> fadeoutAnimation = new();
    public Dictionary<string, List<EffectConfig>> boardEffects = new();
    public string? BackgroundMusic;
    public bool UseWinSoundLevelList;
    public bool UseWinSoundEnd = true;
    public string? WinSound;
    public string? WinSoundEnd;
    /// <summary>
    /// Null until filled, unlike the symbol and reel lists, so check before indexing.
    /// </summary>
    public List<string>? WinSoundLevelList;
    public List<string>? WinSoundEndLevelList;
    public Dictionary<string, string>? Extends;

    /// <summary>
    /// The result can be null, so check it before looping.
    /// </summary>
    public List<EffectConfig>? GetEffect(string name) => MapLookup.Get(boardEffects, name);

    public List<string> GetEffectKeys() => MapLookup.Keys(boardEffects);

    /// <summary>The extension value, or "" (never null) when there is none.</summary>
    public string GetExtendByKey(string key) => MapLookup.Get(Extends, key) ?? "";
}
