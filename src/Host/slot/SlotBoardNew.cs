/*
 * Stores the slimmer board's settings, looks up its effects by name, and can rebuild its reels
 * from the scene. FillReelButton creates new ReelNew objects, so values set by hand on the old
 * ones are lost when it runs. Effect lookups go through MapLookup and can return null.
 */
using QuartzHaven.Engine;

namespace SlotGameEngine;

/// <summary>The slimmer board component: reels, symbol generation rules and effects, read as in <see cref="SlotBoard"/>.</summary>
public sealed class SlotBoardNew : Component
{
    public BoardCatergory boardCatergory = BoardCatergory.Main;
    public List<ReelNew> Reels = new();
    public List<int> ReelSymbolIndiceNoDampingEffect = new();
    public SymbolGenerateType SymbolGenType;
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
    public Dictionary<string, List<EffectConfig>> boardEffects = new();

    public List<EffectConfig>? GetEffect(string name) => MapLookup.Get(boardEffects, name);

    public List<string> GetEffectKeys() => MapLookup.Keys(boardEffects);

    [ScriptHidden]
    public void FillReelButton()
    {
        var reels = new List<ReelNew>();
        foreach (var (row, column, child) in BoardAuthoring.ReelChildren(this, "board/reels"))
        {
            var known = reels.Find(r => r.row == row && r.column == column);
            // A repeated row and column only moves Parent to the later child. With two children at
            // row 0, column 1, the entry keeps the first one's size and width.
            if (known != null)
            {
                known.Parent = child.SceneObject;
                continue;
            }
            var (size, width) = BoardAuthoring.CellOf(child);
            reels.Add(new ReelNew { row = row, column = column, Parent = child.SceneObject, SymbolSizePlusMargin = size, Width = width });
        }
        // Replaces the list object, so code that held the earlier Reels still sees the old
        // entries.
        Reels = reels;
    }
}
