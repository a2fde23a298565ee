/*
 * Answers game-wide lookups by theme id, effect name or popup type from maps held in the asset.
 * The theme getters share one pattern: find the ThemeBasicConfig, then read one field, passing a
 * missing entry on as null.
 */
using QuartzHaven.Engine;

namespace SlotGameEngine;

/// <summary>The game-wide configuration: every theme's scenes, the themes shown first, shared effects and popups.</summary>
public sealed class SlotGlobal : ConfigAsset
{
    public Dictionary<int, ThemeBasicConfig> themes_info = new();
    public List<int> priorityThemes = new();
    public bool priorityDisplayEnabled;
    public Dictionary<string, List<EffectConfig>> globalEffects = new();
    public Dictionary<string, PopupUIConfig> popupsui = new();

    public PopupUIConfig? GetPopupUIPath(string type) => MapLookup.Get(popupsui, type);

    public string? GetThemeName(int id) => MapLookup.Get(themes_info, id)?.path;

    public string? GetThemeHeaderPath(int id) => MapLookup.Get(themes_info, id)?.header_path;

    public string? GetThemeFooterPath(int id) => MapLookup.Get(themes_info, id)?.footer_path;

    /// <summary>
    /// False means either a theme that is not portrait or an id with no entry, so it cannot serve
    /// as an existence check.
    /// </summary>
    public bool GetThemePortrait(int id) => MapLookup.Get(themes_info, id)?.portrait ?? false;

    public List<EffectConfig>? GetEffect(string name) => MapLookup.Get(globalEffects, name);

    public List<string> GetEffectKeys() => MapLookup.Keys(globalEffects);

    /// <summary>
    /// Hands out the stored list itself, whatever priorityDisplayEnabled says; changes by a caller
    /// change the configuration.
    /// </summary>
    public List<int> GetPriorityThemes() => priorityThemes;

    public bool IsPriorityDisplayEnabled() => priorityDisplayEnabled;

    public List<string?> GetPopupPathLists() => MapLookup.PopupPaths(popupsui);
}
