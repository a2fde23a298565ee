using QuartzHaven.Engine;

namespace Vorn;

/// <summary>
/// One row of a <see cref="UITableView"/>. Its look along the list (movement, scale, fading) is the animation
/// state "scroll", which the row's position scrubs: the animator never runs by itself. The data slots are
/// free for the scripts, which fill them in the table view's content callback.
/// </summary>
public class UITableViewCell : GlideScrollView.GlideScrollViewCell<TableViewCellData>
{
    private static readonly int ScrollState = Animator.StringToHash("scroll");

    public int IntData1;
    public int IntData2;
    public string? StringData1;
    public string? StringData2;
    public float FloatData1;
    public float FloatData2;
    public List<Transform> ItemList = new();
    public int cellType = -1;
    public UITableView? tableView;
    public Animator? animator;
    public float currentPosition;

    protected override void OnCreate()
    {
        tableView = GetComponentInParent<UITableView>();
        animator ??= GetComponent<Animator>();
        if (animator != null)
            animator.speed = 0;
    }

    /// <summary>Shown again, the row takes its last pose; the stored position already holds its offset, which is not added twice.</summary>
    protected override void OnEnable()
    {
        if (tableView != null)
            animator?.Play(ScrollState, -1, currentPosition);
    }

    public override void UpdateContent(TableViewCellData itemData)
    {
        if (tableView == null)
            return;
        cellType = itemData.cellType;
        tableView.mOnUpdateCellContent?.Invoke(itemData, this);
    }

    public override void UpdatePosition(float position)
    {
        if (tableView == null)
            return;
        var offset = tableView.GetCellOffset(cellType);
        currentPosition = offset + position;
        animator?.Play(ScrollState, -1, currentPosition);
    }
}
