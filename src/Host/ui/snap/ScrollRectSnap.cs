/*
 * Drags, step buttons and page dots only pick a target in targetH or targetV and raise LerpH or
 * LerpV; OnUpdate then moves the scroll view there and, on arrival, derives the current page from
 * the position reached. OnCreate has to run first, since it finds the scroll view and fills the
 * page positions that the other methods search. The current page, the targets and the two flags
 * are shared state, and a new drag clears the flags so that the pointer and a glide do not
 * compete.
 */
using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// Turns the scroll view on its object into a row of equally spaced pages: after a swipe the view glides to
/// a page, page dots (toggles) and previous/next buttons follow the current page, the row may wrap from its
/// last page to its first, and button or script steps are reported through <see cref="mOnSnap"/>. Positions
/// are the scroll view's normalised ones, page i at i / (pages - 1).
/// </summary>
public sealed class ScrollRectSnap : Component, IBeginDragHandler, IEndDragHandler
{
    public float[] points = [];
    public int screens = 1;
    public float snapSpeed = 10;
    public float inertiaCutoffMagnitude = 100;
    public float stepSize = 1;
    public ScrollView? scroll;
    public bool LerpH;
    public float targetH;
    public bool snapInH = true;
    public bool LerpV;
    public float targetV;
    public bool snapInV = true;
    public bool dragEnabled = true;
    public bool wrapAround;
    /// <summary>
    /// Share of a step by which a button step must overshoot an end before it counts as leaving the
    /// row; see SnapToNext.
    /// </summary>
    public float stepSizeTolerance = 0.99f;
    public bool resetPosOnEnable = true;
    /// <summary>
    /// True while the next OnBeginDrag may record its start page and pointer position; OnEndDrag
    /// rearms it once the drag is finished.
    /// </summary>
    public bool dragInit = true;
    public int dragStartNearest;
    public int currentShowIndex;
    public Toggle[]? toggles;
    public bool snapWrongDirection;
    public Button? PreviousButton;
    public Button? NextButton;
    public Action<int, int>? mOnSnap;
    public Vector2 pointerStartPosition;

    /// <summary>The current page; setting it checks its dot without moving the view.</summary>
    public int CurrentShowIndex
    {
        get => currentShowIndex;
        set
        {
            currentShowIndex = value;
            RecheckToggle();
        }
    }

    /// <summary>
    /// The dots work only when there is exactly one per page; with any other count they are neither
    /// wired nor checked.
    /// </summary>
    private bool HasToggles => toggles != null && toggles.Length == screens;

    protected override void OnCreate()
    {
        scroll = GetComponent<ScrollView>();
        if (scroll != null)
            scroll.inertia = true;
        if (screens >= 1)
        {
            // A row of one page has no step to take; its single page sits at 0.
            stepSize = screens > 1 ? 1f / (screens - 1) : 0;
            points = new float[screens];
            for (var i = 0; i < screens; i++)
                points[i] = stepSize * i;
        }
        if (HasToggles)
        {
            for (var i = 0; i < toggles!.Length; i++)
            {
                // Each handler needs its own copy: the loop variable is shared by the lambdas, so
                // capturing it would leave them all with the final count.
                var page = i;
                toggles[i]?.onValueChanged.AddListener(on =>
                {
                    if (on)
                        ChoosePage(page);
                });
            }
        }
        LerpH = snapInH;
        LerpV = snapInV;
        targetH = 0;
        targetV = 0;
        PreviousButton?.onClick.AddListener(SnapToPrevious);
        NextButton?.onClick.AddListener(SnapToNext);
    }

    protected override void OnEnable()
    {
        if (!resetPosOnEnable || scroll == null)
            return;
        if (snapInH)
            ResetAxis(0);
        if (snapInV)
            ResetAxis(1);
        UpdateButtons();
    }

    private void ResetAxis(int axis)
    {
        currentShowIndex = 0;
        RecheckToggle();
        var first = points.Length > 0 ? points[0] : 0;
        if (axis == 0)
            scroll!.horizontalNormalizedPosition = first;
        else
            scroll!.verticalNormalizedPosition = first;
        if (HasToggles && toggles![0] != null)
            toggles[0].isOn = true;
    }

    protected override void OnUpdate()
    {
        if (scroll == null)
            return;
        var dt = Time.DeltaTime;
        if (LerpH)
        {
            var p = scroll.horizontalNormalizedPosition;
            // Covers a share of the remaining distance, 20% at speed 10 and a 0.02 s frame. The
            // clamp keeps a long frame from overshooting the target.
            p += (targetH - p) * Math.Clamp(snapSpeed * dt, 0, 1);
            scroll.horizontalNormalizedPosition = p;
            // A shrinking step only creeps towards the target, so a small remaining distance has
            // to count as arrival. Until then the buttons keep their old state.
            if (MathF.Abs(p - targetH) <= 0.0001f)
            {
                LerpH = false;
                currentShowIndex = FindNearest(scroll.horizontalNormalizedPosition);
                RecheckToggle();
                UpdateButtons();
            }
        }
        if (LerpV)
        {
            var p = scroll.verticalNormalizedPosition;
            p += (targetV - p) * Math.Clamp(snapSpeed * dt, 0, 1);
            scroll.verticalNormalizedPosition = p;
            if (Approximately(p, targetV))
            {
                LerpV = false;
                currentShowIndex = FindNearest(scroll.verticalNormalizedPosition);
                RecheckToggle();
                UpdateButtons();
            }
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var d = eventData.Delta;
        var mostlyHorizontal = MathF.Abs(d.X) > MathF.Abs(d.Y);
        var mostlyVertical = MathF.Abs(d.X) < MathF.Abs(d.Y);
        // A drag along an axis that does not snap is ignored through to its end, leaving any
        // running glide alone. A perfect diagonal is neither mostly horizontal nor mostly
        // vertical, so it is accepted.
        if ((!snapInH && mostlyHorizontal) || (!snapInV && mostlyVertical))
        {
            snapWrongDirection = true;
            return;
        }
        snapWrongDirection = false;
        if (dragInit && scroll != null)
        {
            pointerStartPosition = eventData.Position;
            dragStartNearest = currentShowIndex = FindNearest(scroll.horizontalNormalizedPosition);
            RecheckToggle();
            dragInit = false;
        }
        LerpH = false;
        LerpV = false;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (snapWrongDirection)
        {
            snapWrongDirection = false;
            return;
        }
        if (scroll == null)
            return;
        if (dragEnabled)
        {
            var n = FindNearest(scroll.horizontalNormalizedPosition);
            currentShowIndex = n;
            RecheckToggle();
            var target = n;
            var v = scroll.velocity;
            // A quick flick that has not reached another page still turns one. With five pages, a
            // drag from page 1 released at 0.3 is nearest to page 1; a velocity of -500 along X
            // makes page 2 the target, at 0.5. A slower release glides back to 0.25.
            if (n == dragStartNearest && v.Length() > inertiaCutoffMagnitude)
            {
                if (v.X < 0)
                    target = n + 1;
                else if (v.X > 1)
                    target = n - 1;
                target = Math.Clamp(target, 0, Math.Max(0, points.Length - 1));
            }
            var point = points.Length > 0 ? points[target] : 0;
            var h = scroll.horizontalNormalizedPosition;
            // At or beyond either end no glide is started, so the position is left to the scroll
            // view itself.
            if (scroll.horizontal && snapInH && h > 0 && h < 1)
            {
                targetH = point;
                LerpH = true;
            }
            var vertical = scroll.verticalNormalizedPosition;
            if (scroll.vertical && snapInV && vertical > 0 && vertical < 1)
            {
                targetV = point;
                LerpV = true;
            }
        }
        else
        {
            // With free dragging off, only the sign of the pointer's travel matters: leftwards is
            // one page on, rightwards one page back, and no travel does nothing.
            var dx = eventData.Position.X - pointerStartPosition.X;
            if (dx < 0)
                SnapToNext();
            else if (dx > 0)
                SnapToPrevious();
        }
        dragInit = true;
    }

    public void SnapToNext()
    {
        if (scroll == null)
            return;
        var t = scroll.horizontalNormalizedPosition + stepSize;
        // With five pages the limit is 1.2475. From the last page t is 1.25, which wraps to 0 or
        // stays at 1; from 0.75 it is 1, simply the last page. Values between 1 and the limit also
        // resolve to the last page, as the nearest one.
        targetH = t > 1 + stepSize * stepSizeTolerance ? (wrapAround ? 0 : 1) : PointOf(FindNearest(t));
        LerpH = true;
        Step(1);
    }

    public void SnapToPrevious()
    {
        if (scroll == null)
            return;
        var t = scroll.horizontalNormalizedPosition - stepSize;
        targetH = t < -(stepSize * stepSizeTolerance) ? (wrapAround ? 1 : 0) : PointOf(FindNearest(t));
        LerpH = true;
        Step(-1);
    }

    // Without a listener the page changes only when the glide ends.
    private void Step(int direction)
    {
        // The glide is already set up when the listener is called, so a listener that picks
        // another target overrides it.
        if (mOnSnap == null)
            return;
        currentShowIndex = Math.Clamp(currentShowIndex + direction, 0, Math.Max(0, screens - 1));
        RecheckToggle();
        mOnSnap(currentShowIndex, direction);
    }

    private void ChoosePage(int page)
    {
        // Checking a dot from code can raise its handler too. Callers set currentShowIndex before
        // RecheckToggle, so that echo ends here instead of starting a glide.
        if (page == currentShowIndex)
            return;
        currentShowIndex = page;
        RecheckToggle();
        targetH = PointOf(page);
        LerpH = true;
    }

    private float PointOf(int page) => page >= 0 && page < points.Length ? points[page] : 0;

    /// <summary>
    /// A tie goes to the lower page, so 0.125 among five pages gives 0. Positions outside the row
    /// give the page at that end, and an empty row gives 0.
    /// </summary>
    private int FindNearest(float f)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < points.Length; i++)
        {
            var distance = MathF.Abs(points[i] - f);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// Only switches the current dot on; it does not switch the others off.
    /// </summary>
    private void RecheckToggle()
    {
        if (!HasToggles || currentShowIndex < 0 || currentShowIndex >= toggles!.Length)
            return;
        if (toggles[currentShowIndex] is { isOn: false } toggle)
            toggle.isOn = true;
    }

    private void UpdateButtons()
    {
        if (PreviousButton != null)
            PreviousButton.interactable = currentShowIndex > 0;
        if (NextButton != null)
            NextButton.interactable = currentShowIndex < screens - 1;
    }

    /// <summary>
    /// The tolerance scales with the values, about 0.0000005 around 0.5, with a tiny floor for
    /// values close to 0.
    /// </summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
