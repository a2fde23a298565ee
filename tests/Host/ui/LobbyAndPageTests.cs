/*
 * Exercises the lobby carousel, small lobby widgets, page dots and the swipeable page view against
 * a running `HostEngine`. Tests change a component, step frames so that animators, snapping and
 * refills can act, then read positions or recorded callbacks. The carousel comes from
 * `ListsFromLuaTests.Carousel` and page views from `Pages`, whose fill callback writes page
 * numbers into a list owned by the test. A page view has to be given its settings before
 * `InitialPageView`, so tests that alter them ask `Pages` not to initialise it.
 */
using System.Numerics;
using Marlspin.Lobby;
using QuartzHaven.Engine;
using Vorn;

namespace QuartzHaven.Host.Tests;

public sealed class LobbyAndPageTests
{
    /// <summary>
    /// With no dividers the offsets are -1 and 0.5. Each entry of type 2 adds 0.75 to the second,
    /// and whole items are carried into the first: one divider makes 1.25, so -2 and 0.25; two make
    /// 2.0, so -3 and 0. Type 1 adds nothing, as the last case shows.
    /// </summary>
    [Theory]
    [InlineData(new int[0], -1f, 0.5f)]
    [InlineData(new[] { 0, 2, 0 }, -2f, 0.25f)]
    [InlineData(new[] { 2, 1, 2 }, -3f, 0f)]
    public void Dividers_push_the_end_of_the_carousel_range(int[] kinds, float countOffset, float lastOffset)
    {
        using var host = new HostEngine();
        var view = ListsFromLuaTests.Carousel(out var controller);
        view.UpdateData(kinds.Select((k, i) => new ThemePanelCellData(i, k)).ToList(), 0);
        Assert.Equal((kinds.Length, countOffset, lastOffset), (controller.dataCount, controller.dataCountOffset, controller.lastItemOffset));
        // An index just outside the data, on either side, falls back to the ordinary theme
        // interval instead of throwing. With the empty list even index 0 is outside.
        Assert.Equal(view.themeInterval, view.GetCellInterval(-1));
        Assert.Equal(view.themeInterval, view.GetCellInterval(kinds.Length));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_carousel_cell_shown_again_takes_the_pose_of_its_last_position_and_dividers_sit_further_on(bool animatorFirst)
    {
        using var host = new HostEngine();
        var view = ListsFromLuaTests.Carousel(out var controller, animatorFirst: animatorFirst);
        // Eight entries with a single divider at index 1, next to the first cell, so that its
        // extra offset can be checked against one plain interval.
        view.UpdateData(Enumerable.Range(0, 8).Select(i => new ThemePanelCellData(i, i == 1 ? 2 : 0)).ToList(), 0);
        var divider = view.GetThemeCellByThemeSequenceId(1)!;
        // The 0.215 is the `cellInterval` set in `Carousel`. The divider stands one such interval
        // past 0.4, and `dividerOffset` further on.
        Assert.Equal(0.4f + 0.215f + view.dividerOffset, divider.currentPosition, 4);

        controller.JumpTo(2);
        host.Runtime.StepFrames(30, UiScene.Frame);
        // The list is copied here because the loop below switches cells off and on; a lazy query
        // would be evaluated again against the changed active flags.
        var shown = view.cells.OfType<ThemePanelCell>().Where(c => c.SceneObject.ActiveSelf).ToList();
        foreach (var cell in new[] { shown.First(c => c.cellType == 0), shown.Single(c => c.cellType == 2) })
        {
            var pose = cell.Transform.LocalPosition;
            var position = cell.currentPosition;
            cell.SceneObject.SetActive(false);
            // Overwrites the pose while the cell is off. If showing the cell did not bring back
            // its place on the curve, it would still be at zero after the step.
            cell.Transform.LocalPosition = Vector3.Zero;
            cell.SceneObject.SetActive(true);
            // The pose is read after one frame so that the animator has had a chance to apply the
            // curve again.
            host.Runtime.Step(UiScene.Frame);
            Assert.Equal(pose, cell.Transform.LocalPosition);
            Assert.Equal(position, cell.currentPosition);
        }

        // The lobby hidden and shown by a script: every cell keeps its own place on the curve.
        var poses = shown.Select(c => c.Transform.LocalPosition).ToList();
        using var lua = ListsFromLuaTests.Lua();
        lua.DoString("function flip(o) o:SetActive(false) o:SetActive(true) end");
        lua.GetFunction<Action<SceneObject>>("flip")!(view.SceneObject);
        host.Runtime.Step(UiScene.Frame);
        Assert.Equal(poses, shown.Select(c => c.Transform.LocalPosition));
        // Equal poses before and after would also hold if all the cells had collapsed onto one
        // spot, so the poses must differ from each other as well.
        Assert.Equal(shown.Count, poses.Distinct().Count());
    }

    /// <summary>
    /// Position 0 passed to `UpdateData` on a list already showing keeps the current place. View
    /// and controller must agree on it, because a drag starts from the controller's value.
    /// </summary>
    [Fact]
    public void Refreshed_at_position_zero_the_carousel_stays_put_and_its_next_drag_starts_there()
    {
        using var host = new HostEngine();
        var view = ListsFromLuaTests.Carousel(out var controller);
        var entries = Enumerable.Range(0, 12).Select(i => new ThemePanelCellData(i, 0)).ToList();
        view.UpdateData(entries, 0);
        controller.JumpTo(5);
        // The same entries are given again with position 0 while the carousel stands at 5; both
        // readings below must still be 5.
        view.UpdateData(entries, 0);
        Assert.Equal(5, view.GetScrollViewPosition());
        Assert.Equal(5, controller.currentScrollPosition);

        // A drag of a tenth of the strip moves a tenth of an item on from there, not from the start.
        var pointer = new PointerEventData { Position = new Vector2(640, 360), Button = PointerButton.Left };
        controller.OnBeginDrag(pointer);
        // The pointer goes 120 to the left on a strip 1200 wide, a tenth of it, so the position
        // goes from 5 to 5.1. Had the controller restarted at 0, the result would be near 0.1.
        controller.OnDrag(new PointerEventData { Position = new Vector2(520, 360), Button = PointerButton.Left });
        Assert.Equal(5.1f, view.GetScrollViewPosition(), 3);
    }

    [Fact]
    public void The_lobby_widgets_show_what_they_are_given()
    {
        using var host = new HostEngine();
        var dot = new SceneObject("dot").AddComponent<DotUI>();
        dot.m_smallUI = new SceneObject("small");
        dot.m_largeUI = new SceneObject("large");
        // While `hideSmall` has its initial value, showing the large dot hides the small one. Once
        // it is cleared, the same call leaves both showing.
        dot.SetDisp(true);
        Assert.Equal((false, true), (dot.m_smallUI.ActiveSelf, dot.m_largeUI.ActiveSelf));
        dot.hideSmall = false;
        dot.SetDisp(true);
        Assert.True(dot.m_smallUI.ActiveSelf);

        var item = new SceneObject("item").AddComponent<ListItemUI>();
        item.m_buttonUI = item.SceneObject.AddComponent<Button>();
        item.m_image = new SceneObject("picture").AddComponent<RawImage>();
        var picture = new Texture2D("p", 2, 2);
        item.SetDisp(3, new ListItemData(picture));
        Assert.Equal((3, picture), (item.Index, item.m_image.Texture));
        var calls = new List<string>();
        item.SetButtonClick(() => calls.Add("first"));
        // Setting a click handler replaces the one before, so the click below runs "second" alone.
        // This matters for list items that are filled again and again, which would otherwise pile
        // up handlers.
        item.SetButtonClick(() => calls.Add("second"));
        item.m_buttonUI.onClick.Invoke();
        Assert.Equal(["second"], calls);

        var circle = new SceneObject("circle").AddComponent<RotateLoadingCircle>();
        circle.rotateSpeed = 90;
        host.Runtime.StepFrames(31, UiScene.Frame);
        // The angle is checked as a band and not an exact value, so one frame more or less of
        // turning does not decide the result.
        Assert.InRange(circle.Transform.LocalEulerAngles.Z, 40, 50);
    }

    [Fact]
    public void Dots_grow_never_shrink_highlight_the_current_page_and_scale_a_long_row()
    {
        using var host = new HostEngine();
        var template = new SceneObject("dot-template");
        template.SetActive(false);
        // The child named "dot" is the highlight: it is switched on for the current page, while
        // the cell around it shows whether the page exists. The name matters, because the
        // assertion below finds the child by it.
        new SceneObject("dot").Transform.SetParent(template.Transform, false);
        var dots = new SceneObject("dots").AddComponent<UIDots>();
        dots.CellPrefab = template;
        dots.MaxCellWithoutAdjust = 5;
        dots.UpdateDotCount(5);
        dots.UpdateIndex(2);
        // Going from five dots to three keeps all five objects and switches the last two off, so a
        // later larger count can use them again.
        dots.UpdateDotCount(3);
        Assert.Equal([true, true, true, false, false], dots.m_cellObjList.Select(d => d.ActiveSelf));
        Assert.Equal([false, false, true, false, false], dots.m_cellObjList.Select(d => d.Transform.Find("dot")!.SceneObject.ActiveSelf));
        // Index 3 is past the three dots in use, although five objects exist, so the call is
        // ignored and the index stays 2.
        dots.UpdateIndex(3);
        Assert.Equal(2, dots.m_currentIndex);
        dots.UpdateDotCount(10);
        Assert.Equal(10, dots.m_cellObjList.Count);
        // Ten dots where five fit without adjusting gives a scale of 5 / 10 = 0.5 in x and y; z is
        // left at 1.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), dots.Transform.LocalScale);
    }

    /// <summary>A 400-wide page view of pages 400 wide with snapping, filled from the template "page"; initialised unless asked not to be.</summary>
    internal static UIPageView Pages(int count, List<int> filled, bool initialise = true)
    {
        var canvas = UiScene.Canvas();
        var rect = UiScene.Rect(canvas, "pages", 0, 0, 400, 300, active: false);
        rect.SceneObject.AddComponent<Image>();
        var scroll = rect.SceneObject.AddComponent<ScrollView>();
        scroll.content = UiScene.Rect(rect, "content", 0, 0, 400, 300);
        var list = rect.SceneObject.AddComponent<UILoopListView>();
        list.arrangement = ListView.Arrangement.Horizontal;
        list.Snap = true;
        // Matches the page width, so the list's guess for pages it has not made yet is already
        // right.
        list.DefaultItemSize = 400;
        var template = UiScene.Rect(canvas, "page", 0, 0, 400, 300, active: false);
        list.Templates.Add(new ListItemTemplate("page", template.SceneObject));
        var pages = rect.SceneObject.AddComponent<UIPageView>();
        pages.PageCount = count;
        pages.PrefabName = "page";
        // Records every fill, repeats included, so tests can see which pages were asked for and
        // not just which are showing.
        pages.mOnUpdateCellContent = (_, index) => filled.Add(index);
        rect.SceneObject.SetActive(true);
        if (initialise)
            pages.InitialPageView();
        return pages;
    }

    [Fact]
    public void A_swipe_ends_on_the_page_it_was_thrown_to_and_a_slow_one_snaps_back()
    {
        using var host = new HostEngine();
        var filled = new List<int>();
        var pages = Pages(5, filled);
        var nearest = new List<int>();
        pages.mOnSnapNearestChanged = nearest.Add;
        host.Runtime.StepFrames(2, UiScene.Frame);
        Assert.Contains(0, filled);

        // The pointer travels 140, less than half of a 400-wide page, so distance alone would snap
        // back to page 0. Arriving at page 1 shows that the speed of the throw counts.
        UiScene.Swipe(host.Runtime, new Vector2(760, 360), new Vector2(620, 360), 4);
        host.Runtime.StepFrames(120, UiScene.Frame);
        Assert.Equal(1, pages.GetCurNearestItemIndex());
        Assert.Equal(1, nearest[^1]);

        // Here the pointer moves 40 over a far longer swipe, which is too slow to throw the page,
        // so the view returns to page 1.
        UiScene.Swipe(host.Runtime, new Vector2(700, 360), new Vector2(660, 360), 80);
        host.Runtime.StepFrames(120, UiScene.Frame);
        Assert.Equal(1, pages.GetCurNearestItemIndex());

        pages.MoveToNext();
        host.Runtime.StepFrames(120, UiScene.Frame);
        Assert.Equal(2, pages.GetCurNearestItemIndex());
    }

    /// <summary>
    /// Both mistakes must leave the script running, with one message in the log instead of an
    /// exception or a repeat on each frame. They differ in the outcome: a wrong template name still
    /// initialises the view, missing content does not.
    /// </summary>
    [Theory]
    [InlineData("template")]
    [InlineData("content")]
    public void A_page_view_missing_its_template_or_content_says_so_once_and_shows_nothing(string missing)
    {
        using var host = new HostEngine();
        var filled = new List<int>();
        var pages = Pages(3, filled, initialise: false);
        if (missing == "content")
            pages.GetComponent<ScrollView>()!.content = null;
        using var lua = ListsFromLuaTests.Lua();
        // Initialises twice under `pcall`, so that an exception would come back as "false" and a
        // message written per call would appear twice.
        lua.DoString("""
            function start(view, name)
                view.PrefabName = name
                local ok, err = pcall(function() view:InitialPageView() view:InitialPageView() end)
                return tostring(ok) .. "|" .. tostring(view:IsInitialized())
            end
            """);
        var started = lua.GetFunction<Func<UIPageView, string, string>>("start")!(pages, missing == "template" ? "pgae" : "page");
        host.Runtime.StepFrames(30, UiScene.Frame);
        Assert.Equal(missing == "template" ? "true|true" : "true|false", started);
        // `Assert.Single` with a filter fails on none as well as on two, so it also covers the 30
        // frames stepped above.
        var said = Assert.Single(host.Sink.Texts, t => t.Contains("page view \"pages\""));
        Assert.Contains(missing == "template" ? "no item template named \"pgae\"" : "has no content", said);
        Assert.DoesNotContain(host.Sink.Texts, t => t.Contains("Exception"));
        Assert.Empty(filled);
        Assert.Empty(pages.m_loopListView!.ShownItems);

        if (missing != "template")
            return;
        // Told the right name, the same list makes its pages.
        pages.PrefabName = "page";
        pages.RefreshAllShownItem();
        host.Runtime.Step(UiScene.Frame);
        Assert.Contains(0, filled);
    }

    [Fact]
    public void An_unbounded_page_view_goes_back_from_page_zero_by_swipe_and_by_call()
    {
        using var host = new HostEngine();
        var filled = new List<int>();
        // A page count of -1 means no limit in either direction, so page 0 has neighbours on both
        // sides.
        var pages = Pages(-1, filled, initialise: false);
        using var lua = ListsFromLuaTests.Lua();
        // The length guess of 100 is a quarter of the real page width. Page 0 must still be placed
        // exactly, and no more than its direct neighbours filled. `nearest` is a global so that
        // `heard` can read it in later calls.
        lua.DoString("""
            function start(view)
                nearest = {}
                -- The script leaves the list's length guess as it is; the pages are 400 wide.
                view.m_loopListView.DefaultItemSize = 100
                view.mOnSnapNearestChanged = function(i) nearest[#nearest + 1] = i end
                view:InitialPageView()
            end
            function page(view) return view:GetCurNearestItemIndex() end
            function back(view) view:MoveToPrevious() end
            function clear(view) view:ClearPageView() end
            function heard() return table.concat(nearest, ",") end
            """);
        var page = lua.GetFunction<Func<UIPageView, int>>("page")!;
        lua.GetFunction<Action<UIPageView>>("start")!(pages);
        // The page number must be right straight after initialising, before any frame has laid out
        // the list.
        Assert.Equal(0, page(pages));
        host.Runtime.StepFrames(2, UiScene.Frame);
        Assert.Equal(0, page(pages));
        Assert.Equal("0", lua.GetFunction<Func<string>>("heard")!());
        Assert.All(filled, i => Assert.InRange(i, -1, 1));
        var list = pages.m_loopListView!;
        // The list's own index for page 0 is `UnboundedReach`, which leaves room for negative
        // pages before it. An X of 0 means the page is flush with the left edge of the viewport.
        Assert.Equal(0, list.ItemTopLeftInViewport(list.GetShownItem(UIPageView.UnboundedReach)!).X, 2);

        UiScene.Swipe(host.Runtime, new Vector2(520, 360), new Vector2(660, 360), 4);
        host.Runtime.StepFrames(120, UiScene.Frame);
        Assert.Equal(-1, page(pages));
        lua.GetFunction<Action<UIPageView>>("back")!(pages);
        host.Runtime.StepFrames(120, UiScene.Frame);
        Assert.Equal(-2, page(pages));
        // Page -3 is never the current page; it is filled as the neighbour of -2.
        Assert.Contains(-3, filled);
        Assert.Equal("0,-1,-2", lua.GetFunction<Func<string>>("heard")!());

        // Emptied so that the last check sees just the fills made by clearing, which must start
        // again around page 0.
        filled.Clear();
        lua.GetFunction<Action<UIPageView>>("clear")!(pages);
        host.Runtime.StepFrames(2, UiScene.Frame);
        Assert.Equal(0, page(pages));
        Assert.All(filled, i => Assert.InRange(i, -1, 1));
    }

    [Fact]
    public void An_unbounded_page_view_provides_any_page_and_a_bounded_one_only_its_own()
    {
        using var host = new HostEngine();
        var filled = new List<int>();
        var pages = Pages(-1, filled);
        var list = pages.m_loopListView!;
        Assert.NotNull(pages.ProvidePage(list, -3));
        Assert.NotNull(pages.ProvidePage(list, 50_000));
        // The limit is read at the time of the call: after this change the valid pages are 0 and
        // 1, so 2 and -1 both give null.
        pages.PageCount = 2;
        Assert.Null(pages.ProvidePage(list, 2));
        Assert.Null(pages.ProvidePage(list, -1));

        var cleared = 0;
        pages.mOnClearCellContent = _ => cleared++;
        pages.ClearPageView();
        Assert.True(cleared > 0);
        Assert.True(pages.IsInitialized());
        // A page view that was never initialised has no list to ask and answers 0.
        Assert.Equal(0, new SceneObject("bare").AddComponent<UIPageView>().GetCurNearestItemIndex());
    }
}
