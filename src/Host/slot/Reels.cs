/*
 * Plain data records for reels, win lines and multi-column effects, with no behaviour of their
 * own. BoardAuthoring creates Reel and WinLine objects from a board's hierarchy.
 */
using QuartzHaven.Engine;

namespace SlotGameEngine;

// The reel records of the three board kinds, as the boards' authoring helpers fill them.

public sealed class Reel
{
    /// <summary>
    /// CollectReels treats row and column as the reel's key; a name with one digit gives row 0.
    /// </summary>
    public int row;
    public int column;
    public List<SceneObject> Symbols = new();
    public int UpperSymbolCount = 1;
    public int BelowSymbolCount = 1;
    public SceneObject? back;
    /// <summary>
    /// Whole units, cut down from the last symbol's height; 0 when CollectReels couldn't measure
    /// one.
    /// </summary>
    public int SymbolSizePlusMargin;
    public float Width;
    public SymbolGenerateFCType FCType;
    public bool hide;
}

public sealed class FCReel
{
    public int LeftBottomRow;
    public int LeftBottomColumn;
    public List<SceneObject> Symbols = new();
    public SceneObject? back;
    public int SymbolSizePlusMargin;
    public SymbolGenerateFCType FCType;
    public int FCMapReelWidth;
    public int FCMapReelHeight;
    public int FCMapSymbolWidth;
    public int FCMapSymbolHeight;
}

/// <summary>
/// Refers to a Parent object where Reel carries a symbol list.
/// </summary>
public sealed class ReelNew
{
    public int row;
    public int column;
    public int UpperSymbolCount = 1;
    public int BelowSymbolCount = 1;
    public SceneObject? Parent;
    public int SymbolSizePlusMargin;
    public float Width;
}

public sealed class ReelConfig
{
    public int row;
    public int column;
    public SceneObject? back;
    public List<SceneObject> Symbols = new();
}

public sealed class WinLine
{
    /// <summary>
    /// Parsed from the object's name; CollectLines doesn't check that it is unique.
    /// </summary>
    public int lineID;
    public SceneObject? lineObj;
}

public sealed class MultiColumnEffect
{
    public int MultiColumnReelWidth;
    public int MultiColumnReelHeight;
    public int MultiColumSymbolWidth;
    public int MultiColumSymbolHeight;
    /// <summary>
    /// Both effect lists start empty rather than null, so they can be looped over before being
    /// filled.
    /// </summary>
    public List<EffectConfig> SwitchEffect = new();
    public List<EffectConfig> effect = new();
    public string? symbol_id;
    public string? ChildBoard;
}
