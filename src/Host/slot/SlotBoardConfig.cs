/*
 * Stores the oldest board's settings and can rebuild its reel list from the scene. FillReelButton
 * walks the children under "board/reels", keeps one ReelConfig per row and column, and swaps in
 * the finished list. The other fields are plain data.
 */
using QuartzHaven.Engine;

namespace SlotGameEngine;

/// <summary>The oldest board component: reels, stop grouping and the hold flags.</summary>
public sealed class SlotBoardConfig : Component
{
    public BoardCatergory boardCatergory = BoardCatergory.Main;
    public ReelStopConfig stopType;
    public List<ReelConfig> Reels = new();
    public string? ExtraLuaDataConfigName;
    public bool ScatterHoldEnalbed;
    public bool JackpotHoldEnabled;
    public bool WildHoldEnabled;
    public bool CollectHoldEnabled;

    [ScriptHidden]
    public void FillReelButton()
    {
        var reels = new List<ReelConfig>();
        foreach (var (row, column, child) in BoardAuthoring.ReelChildren(this, "board/reels"))
        {
            // Two children with the same row and column share one entry, and the later child's
            // object and symbols win.
            var known = reels.Find(r => r.row == row && r.column == column) ?? AddNew(reels, row, column);
            known.back = child.SceneObject;
            known.Symbols = BoardAuthoring.ChildrenOf(child);
        }
        // Assigned last, so a failure during the walk leaves the old list in place.
        Reels = reels;
    }

    private static ReelConfig AddNew(List<ReelConfig> reels, int row, int column)
    {
        var reel = new ReelConfig { row = row, column = column };
        reels.Add(reel);
        return reel;
    }
}
