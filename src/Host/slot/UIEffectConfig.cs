/*
 * Maps each name to one EffectConfig, not a list as in SlotGlobal, and GetEffect can return null.
 */
using QuartzHaven.Engine;

namespace SlotGameEngine;

/// <summary>Named single effects for the UI.</summary>
public sealed class UIEffectConfig : ConfigAsset
{
    public Dictionary<string, EffectConfig> globalEffects = new();

    public EffectConfig? GetEffect(string name) => MapLookup.Get(globalEffects, name);

    public List<string> GetEffectKeys() => MapLookup.Keys(globalEffects);
}
