using QuartzHaven.Engine;

namespace SlotGameEngine;

// Authoring: rebuilds the board's lists from its scene hierarchy by the naming rules of a board.
public sealed partial class SlotBoard
{
    [ScriptHidden]
    public void FillReelButton() => Reels = BoardAuthoring.CollectReels(this, "board/reels");

    [ScriptHidden]
    public void FillUpperLayerReelButton() => UpperLayerReels = BoardAuthoring.CollectReels(this, "board/upperlayer_reels");

    [ScriptHidden]
    public void FillSymbolsComponents() => BoardAuthoring.FillSymbols(Symbols);

    [ScriptHidden]
    public void FillSymbolsComponentsFC() => BoardAuthoring.FillSymbols(SymbolFCs);

    [ScriptHidden]
    public void FillLinesButton() => WinLines = BoardAuthoring.CollectLines(this);
}
