namespace Marlspin.Lobby;

/// <summary>One entry of the lobby carousel; <see cref="cellType"/> 0 is a theme, 1 an advertisement, 2 a divider.</summary>
public sealed class ThemePanelCellData
{
    public int cellIndex;
    public int cellType;

    public ThemePanelCellData()
    {
    }

    public ThemePanelCellData(int cellIndex, int cellType)
    {
        this.cellIndex = cellIndex;
        this.cellType = cellType;
    }
}
