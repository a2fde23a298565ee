using QuartzHaven.Engine;

namespace SlotGameEngine;

/// <summary>One effect a theme plays: what it is, where it is drawn and for how long.</summary>
public sealed class EffectConfig
{
    public EffectType type;
    public EffectLayer layer;
    public Template? prefab;

    /// <summary>The animation clip of a <see cref="EffectType.UnityAnimation"/> effect.</summary>
    public Asset? clip;

    public bool loop;

    /// <summary>Seconds.</summary>
    public float duration;

    public bool hideSymbolImage = true;
    public bool activecallback = true;
}

public sealed class PrefabConfig
{
    public Template? prefab;
}
