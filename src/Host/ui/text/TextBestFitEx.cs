using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// Best fit for bitmap-font texts, which the toolkit's own best fit leaves at their size: the text's width
/// (kept at its preferred width by the fitter beside it) is brought under <see cref="limit"/> one point per
/// frame, and grows back one point per frame until the next point would overflow.
/// </summary>
public sealed class TextBestFitEx : Text
{
    public float limit = 300;
    public ContentSizeFitter? contentSizeFitter;
    public bool canUpFontSize = true;

    /// <summary>Setting a new text lets it grow again.</summary>
    public override string text
    {
        get => base.text;
        set
        {
            base.text = value;
            canUpFontSize = true;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        contentSizeFitter = GetComponent<ContentSizeFitter>();
        if (contentSizeFitter != null)
            contentSizeFitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        if (Transform.Parent is UiTransform parent)
            limit = parent.SizeDelta.X;
    }

    protected override void OnLateUpdate()
    {
        if (Font is not { dynamic: false } || !resizeTextForBestFit)
            return;
        var width = UiTransform.SizeDelta.X;
        if (width > limit)
        {
            if (FontSize > resizeTextMinSize)
                FontSize--;
            return;
        }
        if (FontSize >= resizeTextMaxSize || !canUpFontSize)
            return;
        FontSize++;
        contentSizeFitter?.SetLayoutHorizontal();
        if (UiTransform.SizeDelta.X > limit)
        {
            FontSize--;
            canUpFontSize = false;
        }
    }
}
