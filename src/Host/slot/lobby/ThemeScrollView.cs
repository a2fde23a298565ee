using GlideScrollView;
using QuartzHaven.Engine;

namespace Marlspin.Lobby;

/// <summary>
/// The lobby's curved carousel of slot themes, advertisements and dividers. Each kind takes its own distance
/// on the strip; dividers also push the end of the scroll range, so the last theme can still come to rest.
/// The scripts pass the entries and fill each cell as it comes into view.
/// </summary>
public sealed class ThemeScrollView : GlideScrollView<ThemePanelCellData>
{
    [Serialized("scrollPositionController")]
    private ScrollPositionController? positionController;

    /// <summary>The controller that drives this view; the view follows it from the moment it is given.</summary>
    public ScrollPositionController? scrollPositionController
    {
        get => positionController;
        set
        {
            positionController = value;
            FollowController(value);
        }
    }
    public float themeInterval = 0.215f;
    public float advertiseInterval = 0.215f;
    public float dividerInterval = 0.215f;
    public float dividerOffset = 0.275f;
    public float startDataCountOffset = -1;
    public float startLastItemOffset = 0.5f;
    public float startAddItemOffset = 0.75f;
    public Action<ThemePanelCellData, ThemePanelCell>? mOnUpdateCellContent;
    public Action<int>? mOnUpdateDataCompleted;

    // Content fills the field before the view is created; a script goes through the property.
    protected override void OnCreate() => FollowController(positionController);

    public void UpdateData(List<ThemePanelCellData> data, float position)
    {
        cellData = data ?? new List<ThemePanelCellData>();
        var countOffset = startDataCountOffset;
        var lastOffset = startLastItemOffset;
        foreach (var entry in cellData)
        {
            if (entry is not { cellType: 2 })
                continue;
            lastOffset += startAddItemOffset;
            if (lastOffset >= 1)
            {
                countOffset -= 1;
                lastOffset -= 1;
            }
        }
        if (scrollPositionController is { } controller)
        {
            controller.SetDataCount(cellData.Count);
            controller.SetDataCountOffset(countOffset);
            controller.SetLastItemOffset(lastOffset);
        }
        UpdateContents(position);
        // A position of 0 or less keeps the layout where it was, so the controller is told where the cells
        // actually are; told the asked position, its next drag would start from a place the list is not.
        if (scrollPositionController != null)
            scrollPositionController.currentScrollPosition = currentPosition;
        mOnUpdateDataCompleted?.Invoke(1);
    }

    public override float GetCellInterval(int index)
    {
        if (index < 0 || index >= cellData.Count || cellData[index] is not { } entry)
            return themeInterval;
        return entry.cellType switch
        {
            1 => advertiseInterval,
            2 => dividerInterval,
            _ => themeInterval,
        };
    }

    public ThemePanelCell? GetThemeCellByThemeSequenceId(int dataIndex) => GetCellByDataIndex(dataIndex) as ThemePanelCell;

    public float GetScrollViewPosition() => currentPosition;
}
