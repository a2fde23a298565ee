/*
 * Describes one symbol as plain data that a board keeps in its Symbols or SymbolFCs list. Art
 * references and texts may be null, while the effect lists start empty and can be looped over
 * without a check. IsWild is the only logic, and it depends on type alone.
 */
using System.Numerics;
using QuartzHaven.Engine;

namespace SlotGameEngine;

/// <summary>One symbol of a board: its art, its kind and the effects it plays in each situation.</summary>
public sealed class Symbol
{
    public string? symbolID;
    public Template? prefab;
    public Vector2 sizeDelta;
    public Sprite? sprite;
    public Sprite? childImageSprite;
    public Sprite? childImageSprite2;
    public Vector2 childImageSprite2_sizeDelta;
    public bool hasDynamicText;
    public Font? specialDynamicTextFont;
    public string? staticText;
    public Sprite? spriteAfterCollect;
    public bool mask;
    public bool upperlayer;
    public bool isPlayLoopEffectAfterResult;
    public Template? moveChildImage;
    /// <summary>
    /// Left unset, this is Normal, the enum's 0 value.
    /// </summary>
    public SymbolType type;
    public bool isLongSymbol;
    public int subType;
    /// <summary>
    /// Starts at 0, not 1, so a product with an unset value comes out as 0.
    /// </summary>
    public float multiple;
    public List<EffectConfig> effectWinLine = new();
    public List<EffectConfig> effectWinPosList = new();
    public List<EffectConfig> effectWhenReelDamp = new();
    public List<EffectConfig> effectWhenReelStop = new();
    public List<EffectConfig> effectCollectFly = new();
    public List<EffectConfig> effectShow = new();
    public List<EffectConfig> effectLoopOnSymbol = new();
    public List<EffectConfig> effectCustom1 = new();
    public List<EffectConfig> effectCustom2 = new();
    public List<EffectConfig> effectCustom3 = new();

    /// <summary>
    /// Ignores isLongSymbol and subType, so a long symbol counts as wild only if its type says so.
    /// </summary>
    public bool IsWild() => type == SymbolType.Wild;
}
