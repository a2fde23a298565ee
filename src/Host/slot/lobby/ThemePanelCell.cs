using QuartzHaven.Engine;

namespace Marlspin.Lobby;

/// <summary>
/// One cell of the lobby carousel. Its place on the curve (position, scale, tilt) is the animation state
/// "scroll", scrubbed by the cell's strip position; dividers sit a little further along the curve.
/// </summary>
public sealed class ThemePanelCell : GlideScrollView.GlideScrollViewCell<ThemePanelCellData>
{
    private static readonly int ScrollState = Animator.StringToHash("scroll");

    public int topId;
    public int bottomId;
    public Transform? themeObjTrans;
    public Transform? advertiseObjTrans;
    public Transform? dividerObjTrans;
    public List<Transform> extensions = new();
    public int cellType = -1;
    public ThemeScrollView? themeScrollView;
    public Animator? animator;
    public float currentPosition;

    protected override void OnCreate()
    {
        themeScrollView = GetComponentInParent<ThemeScrollView>();
        animator ??= GetComponent<Animator>();
        if (animator != null)
            animator.speed = 0;
    }

    /// <summary>Shown again, the cell takes its last pose; a divider's stored position already holds its offset, which is not added twice.</summary>
    protected override void OnEnable() => animator?.Play(ScrollState, -1, currentPosition);

    public override void UpdateContent(ThemePanelCellData itemData)
    {
        cellType = itemData.cellType;
        themeScrollView?.mOnUpdateCellContent?.Invoke(itemData, this);
    }

    public override void UpdatePosition(float position)
    {
        if (cellType == 2 && themeScrollView != null)
            position += themeScrollView.dividerOffset;
        currentPosition = position;
        animator?.Play(ScrollState, -1, position);
    }
}
