/*
 * Keeps one theme's settings and serves its assets by string key. Most maps come with a pair of
 * methods: one lists the keys, the other turns a key into its value, so a caller can walk
 * GetBoards and pass each name to GetBoardPath. Single lookups can return null, except
 * GetExtendByKey, which falls back to an empty string.
 */
using QuartzHaven.Engine;

namespace SlotGameEngine;

/// <summary>The configuration of one slot theme: where its boards and popups are, its symbols, fonts and effects.</summary>
public sealed class SlotTheme : ConfigAsset
{
    public string? themeName;
    public Sprite? themeIcon;
    public string? mainPrefabPath;
    public string? mainLuaClassName;
    public int themeID;
    public bool debugMode;
    public bool debugRecoverThemeMode;
    public bool Portrait;
    public bool Reel3D;

    /// <summary>Seconds.</summary>
    public float FreeSpinPopupDelay = 0.1f;

    /// <summary>
    /// The two delays are separate settings, by default 3 after a win and 1 without one, so
    /// changing one leaves the other as it was.
    /// </summary>
    public float WinLineToAutoSpinDelayWhenWin = 3;
    public float WinLineToAutoSpinDelayWhenNoWin = 1;
    public string? ExtraLuaDataConfigPath;
    public Dictionary<string, PopupUIConfig> popupsui = new();
    public Dictionary<string, string> boards = new();
    public Dictionary<string, Sprite> symbols = new();
    public Dictionary<string, Font> fonts = new();
    /// <summary>
    /// Keyed by board name, like boards, so renaming a board means changing its key in both maps.
    /// </summary>
    public Dictionary<string, List<string>> attachReleation = new();
    public Dictionary<string, List<EffectConfig>> symbolEffects = new();
    public Dictionary<string, List<EffectConfig>> themeEffects = new();
    public Dictionary<string, List<PrefabConfig>> themePrefabs = new();
    /// <summary>
    /// Starts null, unlike the other maps here, so code that reads it directly must check first;
    /// GetExtendByKey covers that case.
    /// </summary>
    public Dictionary<string, string>? Extends;

    public PopupUIConfig? GetPopupUIPath(string type) => MapLookup.Get(popupsui, type);

    public List<string> GetBoards() => MapLookup.Keys(boards);

    public List<string>? GetAttachmentBoards(string boardName) => MapLookup.Get(attachReleation, boardName);

    public string? GetBoardPath(string type) => MapLookup.Get(boards, type);

    public Sprite? GetSymbolSprite(string name) => MapLookup.Get(symbols, name);

    public List<string> GetSymbolSpriteKeys() => MapLookup.Keys(symbols);

    public Font? GetFont(string name) => MapLookup.Get(fonts, name);

    public List<string> GetFontKeys() => MapLookup.Keys(fonts);

    public List<EffectConfig>? GetSymbolEffect(string name) => MapLookup.Get(symbolEffects, name);

    public List<string> GetSymbolEffectKeys() => MapLookup.Keys(symbolEffects);

    public List<EffectConfig>? GetEffect(string name) => MapLookup.Get(themeEffects, name);

    public List<string> GetEffectKeys() => MapLookup.Keys(themeEffects);

    public List<PrefabConfig>? GetPrefab(string name) => MapLookup.Get(themePrefabs, name);

    public List<string> GetPrefabKeys() => MapLookup.Keys(themePrefabs);

    /// <summary>
    /// Entries can be null, so check each path before loading it.
    /// </summary>
    public List<string?> GetPopupPathLists() => MapLookup.PopupPaths(popupsui);

    /// <summary>The extension value, or "" (never null) when there is none.</summary>
    public string GetExtendByKey(string key) => MapLookup.Get(Extends, key) ?? "";
}
