/*
 * Checks how ScrollPositionController turns drags, timed scrolls and jumps into a position
 * measured in items, first on its own and then under the table and carousel views. Controller and
 * Pointer build the scene and the input for the direct tests; the view tests fill their lists from
 * Lua and record selections there. Time passes only when a test steps the host runtime, so an
 * assertion between two steps sees the state after an exact number of frames. Tests that build a
 * scene create their HostEngine first.
 */
using System.Numerics;
using GlideScrollView;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

public sealed class PositionControllerTests
{
    /// <summary>A 600-high controller in the middle of the screen over ten items, reporting positions and selections.</summary>
    private static ScrollPositionController Controller(List<float> positions, List<int> selected,
        ScrollPositionController.MovementType movement = ScrollPositionController.MovementType.Elastic)
    {
        var canvas = UiScene.Canvas();
        var c = UiScene.Add<Image>(canvas, "list", 0, 0, 400, 600).SceneObject.AddComponent<ScrollPositionController>();
        c.movementType = movement;
        c.dataCount = 10;
        // Both callbacks append to the caller's lists, so a test can check the order and timing of
        // the reports.
        c.OnUpdatePosition(positions.Add);
        c.OnItemSelected(selected.Add);
        return c;
    }

    /// <summary>
    /// The drags on a bare controller are vertical, so x stays at 640 and y alone varies. In its
    /// viewport 600 high, 600 pixels of drag amount to one item.
    /// </summary>
    private static PointerEventData Pointer(float y, PointerButton button = PointerButton.Left) =>
        new() { Position = new Vector2(640, y), Button = button };

    [Fact]
    public void A_scroll_reports_its_item_at_once_and_a_jump_reports_and_moves_in_one_call()
    {
        using var host = new HostEngine();
        var positions = new List<float>();
        var selected = new List<int>();
        var c = Controller(positions, selected);
        // The selection arrives inside the call, before any frame, while positions are reported
        // from the frames that follow.
        c.ScrollTo(4, 0.5f);
        Assert.Equal([4], selected);
        Assert.Empty(positions);
        host.Runtime.StepFrames(15, UiScene.Frame);
        Assert.InRange(c.currentScrollPosition, 1, 3);
        host.Runtime.StepFrames(30, UiScene.Frame);
        Assert.Equal(4, c.currentScrollPosition, 3);
        Assert.False(c.autoScrollState.Enable);

        selected.Clear();
        // Index 20 is past the ten items and is held to the last one, 9. Selection and position
        // are both reported before another frame runs.
        c.JumpTo(20);
        Assert.Equal([9], selected);
        Assert.Equal(9, positions[^1]);
    }

    [Fact]
    public void Pulled_past_the_start_the_list_gives_way_less_and_settles_back_unrounded()
    {
        using var host = new HostEngine();
        var positions = new List<float>();
        var c = Controller(positions, []);
        // With snapping on, the list would be drawn to a whole item; with it off, the return to 0
        // comes from the elastic pull alone.
        c.snap = c.snap with { Enable = false };
        c.OnBeginDrag(Pointer(360));
        c.OnDrag(Pointer(60));
        // Half a viewport down is -0.5 items, held back by the rubber to a small overshoot.
        Assert.InRange(c.currentScrollPosition, -0.3f, -0.05f);
        c.OnEndDrag(Pointer(60));
        host.Runtime.StepFrames(120, UiScene.Frame);
        Assert.InRange(c.currentScrollPosition, 0, 0.01f);
        Assert.Equal(0, c.velocity);
    }

    [Fact]
    public void Other_buttons_change_nothing_and_a_clamped_drag_stays_in_its_range()
    {
        using var host = new HostEngine();
        var positions = new List<float>();
        var c = Controller(positions, [], ScrollPositionController.MovementType.Clamped);
        // The end of the range is the last index less this offset: 10 - 1 - 0.5 = 8.5.
        c.lastItemOffset = 0.5f;
        c.OnBeginDrag(Pointer(360, PointerButton.Right));
        c.OnDrag(Pointer(900, PointerButton.Right));
        Assert.False(c.dragging);
        Assert.Empty(positions);

        c.OnBeginDrag(Pointer(0));
        // 12000 pixels are 20 viewport heights, far over the range, so the clamp decides the
        // result. The drag to -6000 does the same at the start of the list.
        c.OnDrag(Pointer(600 * 20));
        Assert.Equal(8.5f, c.currentScrollPosition, 4);
        c.OnDrag(Pointer(-6000));
        Assert.Equal(0, c.currentScrollPosition);
    }

    [Fact]
    public void A_frame_of_no_time_leaves_the_drag_velocity_as_it_was()
    {
        using var host = new HostEngine();
        var c = Controller([], []);
        c.OnBeginDrag(Pointer(100));
        c.OnDrag(Pointer(160));
        host.Runtime.Step(UiScene.Frame);
        c.OnDrag(Pointer(220));
        host.Runtime.Step(UiScene.Frame);
        var v = c.velocity;
        Assert.True(v > 0);
        // The pointer moves but the next step lasts no time, so a velocity taken as distance over
        // time would have no finite value. The previous one must stand.
        c.OnDrag(Pointer(280));
        host.Runtime.Step(0);
        Assert.Equal(v, c.velocity);
    }

    // The table and the carousel with nothing or almost nothing to scroll: the range is the one place 0.
    [Theory]
    [InlineData("table", 0)]
    [InlineData("table", 2)]
    [InlineData("carousel", 0)]
    [InlineData("carousel", 1)]
    [InlineData("carousel", 2)]
    public void An_empty_or_short_list_rests_at_its_start_and_a_pull_settles_back_there(string kind, int rows)
    {
        using var host = new HostEngine();
        Component view;
        ScrollPositionController controller;
        Vector2 from, to;
        if (kind == "table")
        {
            var table = UiScene.Table<Vorn.UITableView>();
            table.StartDataCountOffset = -3;
            table.SceneObject.SetActive(true);
            (view, controller) = (table, table.scrollPositionController!);
            (from, to) = (new Vector2(640, 200), new Vector2(640, 500));
        }
        else
        {
            view = ListsFromLuaTests.Carousel(out controller);
            (from, to) = (new Vector2(400, 360), new Vector2(900, 360));
        }
        using var lua = ListsFromLuaTests.Lua();
        // Inside fill the parameter named table hides Lua's table library, so rows are appended by
        // index. The function chosen lies outside that scope and can call table.concat.
        lua.DoString("""
            function fill(view, controller, n, table)
                selected = {}
                controller:OnItemSelected(function(i) selected[#selected + 1] = i end)
                local rows = {}
                for i = 0, n - 1 do
                    rows[#rows + 1] = table and Host.Vorn.TableViewCellData(i, 0) or Host.Marlspin.Lobby.ThemePanelCellData(i, 0)
                end
                view:UpdateData(rows, 0)
            end
            function chosen() return table.concat(selected, ",") end
            """);
        lua.GetFunction<Action<Component, ScrollPositionController, int, bool>>("fill")!(view, controller, rows, kind == "table");
        var chosen = lua.GetFunction<Func<string>>("chosen")!;
        // Ninety frames without input must neither move the list nor select anything; the position
        // is compared exactly in each frame.
        for (var i = 0; i < 90; i++)
        {
            host.Runtime.Step(UiScene.Frame);
            Assert.Equal(0, controller.currentScrollPosition);
        }
        Assert.Equal("", chosen());

        UiScene.Swipe(host.Runtime, from, to, 6);
        // The pull has to move the list first, or the return to 0 below would prove nothing.
        Assert.NotEqual(0, controller.currentScrollPosition);
        host.Runtime.StepFrames(120, UiScene.Frame);
        Assert.Equal(0, controller.currentScrollPosition);
        // An empty list has no item 0 to select.
        Assert.Equal(rows == 0 ? "" : "0", chosen());
        // Looks in the log too, since an exception that is only written there would not fail the
        // test by itself.
        Assert.DoesNotContain(host.Sink.Texts, t => t.Contains("Exception"));
    }

    /// <summary>
    /// Whole laps are added or taken off until the index fits: -6 + 2 × 5 = 4 and 7 - 5 = 2. Size 0
    /// gives 0 rather than a division by zero.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(7, 5, 2)]
    [InlineData(-6, 5, 4)]
    [InlineData(3, 0, 0)]
    public void Circular_indices_wrap_both_ways(int index, int size, int expected) =>
        Assert.Equal(expected, Probe.Circular(index, size));

    /// <summary>
    /// Derives from the list base to reach its inherited GetCircularIndex; no instance is made.
    /// </summary>
    private sealed class Probe : GlideScrollView<int>
    {
        public static int Circular(int index, int size) => GetCircularIndex(index, size);
    }
    // A looping list scrolled laps away from its start: the item a jump reports is one of its rows, the
    // same one a timed scroll to that row reports, not the row's number on the current lap.
    [Theory]
    [InlineData(200, 600)]
    [InlineData(600, 200)]
    public void A_jump_in_a_looping_list_laps_from_its_start_reports_a_row_of_the_list(float fromY, float toY)
    {
        using var host = new HostEngine();
        var view = UiScene.Table<Vorn.UITableView>();
        view.loop = true;
        view.SceneObject.SetActive(true);
        var controller = view.scrollPositionController!;
        // Without limits and with a high sensitivity, a short swipe can carry the list past a full
        // lap. The two data rows swipe in opposite directions, so positions on both sides of 0 are
        // covered.
        controller.movementType = ScrollPositionController.MovementType.Unrestricted;
        controller.scrollSensitivity = 30;
        using var lua = ListsFromLuaTests.Lua();
        lua.DoString("""
            function fill(view, controller)
                selected = {}
                controller:OnItemSelected(function(i) selected[#selected + 1] = i end)
                local rows = {}
                for i = 0, 11 do rows[#rows + 1] = Host.Vorn.TableViewCellData(i, 0) end
                view:UpdateData(rows, 0)
            end
            function go(controller)
                selected = {}
                controller:JumpTo(3)
                controller:ScrollTo(5, 0.2)
                controller:JumpTo(11)
                controller:JumpTo(0)
                return table.concat(selected, ",")
            end
            """);
        lua.GetFunction<Action<Component, Component>>("fill")!(view, controller);
        UiScene.Swipe(host.Runtime, new Vector2(640, fromY), new Vector2(640, toY), 3);
        // The fling has to die down first, so that the jumps start from a resting list.
        host.Runtime.StepFrames(400, UiScene.Frame);
        // One lap is 12 rows, so beyond 12 either way the position and the row number differ,
        // which is the case under test.
        Assert.True(MathF.Abs(controller.currentScrollPosition) > 12, $"the fling ended at {controller.currentScrollPosition}, inside the first lap");

        // JumpTo and ScrollTo both report inside the call, so go collects its four rows without a
        // frame in between.
        Assert.Equal("3,5,11,0", lua.GetFunction<Func<Component, string>>("go")!(controller));
        // The jump stays on the lap it is on; the row it shows is the one reported.
        Assert.True(MathF.Abs(controller.currentScrollPosition) > 6);
        // The remainder in C# keeps the sign, so 12 is added before taking it again: a position of
        // -13 would give -1 and then 11. A whole number of laps gives 0, the row of the last jump.
        Assert.Equal(0, ((controller.currentScrollPosition % 12) + 12) % 12);
    }
}
