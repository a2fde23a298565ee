/*
 * Checks where table views place their rows, how far they scroll and when they fill cells again.
 * UpdateData hands a view its rows, and its scroll position controller then moves the layout
 * through JumpTo, swipes or onUpdatePosition. A row's position is a fraction of the window, 0 at
 * the top and 1 at the bottom: cellOffset, plus the lengths of the rows before it, plus its own
 * kind's offset, less the scroll position times the base interval. Several tests lay out a second
 * table by another route and compare the two through Layout. Views are configured while inactive
 * and then switched on, before UpdateData.
 */
using System.Numerics;
using Vorn;

namespace QuartzHaven.Host.Tests;

public sealed class TableViewTests
{
    [Fact]
    public void Dragging_a_list_of_mixed_row_lengths_reaches_and_shows_its_last_row()
    {
        using var host = new HostEngine();
        var view = UiScene.Table<UITableView>(sensitivity: 10);
        view.CellIntervalList = [0.1f, 0.25f];
        view.cellOffset = 0.4f;
        view.SceneObject.SetActive(true);
        var rows = UiScene.Rows(Enumerable.Range(0, 30).Select(i => i % 2).ToArray());
        view.UpdateData(rows, 0);
        var controller = view.scrollPositionController!;
        // Fifteen rows 2.5 times the base length: 22.5 base rows more, so the range grows by 23 less a half.
        Assert.Equal(23, controller.dataCountOffset);
        Assert.Equal(0.5f, controller.lastItemOffset, 4);

        // Twelve long swipes are meant to overshoot the range, so the list is stopped by its end
        // and not by the last swipe; the 90 frames after each let it settle.
        for (var i = 0; i < 12; i++)
        {
            UiScene.Swipe(host.Runtime, new Vector2(640, 120), new Vector2(640, 600), 8);
            host.Runtime.StepFrames(90, UiScene.Frame);
        }

        var last = Assert.Single(UiScene.Shown(view), c => c.DataIndex == 29);
        // The list rests where its range ends, with the last row whole inside the window at the focus point.
        Assert.Equal(0.25f, last.currentPosition, 3);
        Assert.InRange(controller.currentScrollPosition, 51.4f, 52f);
        Assert.Equal(controller.currentScrollPosition, view.GetTableViewPosition(), 3);
        // The pose follows the position: top of the view at 0, bottom at 1.
        Assert.Equal(300 - 600 * last.currentPosition, last.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void Rows_are_laid_out_from_the_offset_and_only_refilled_when_forced()
    {
        using var host = new HostEngine();
        var view = UiScene.Table<UITableView>();
        view.cellInterval = 0.2f;
        view.cellOffset = 0.4f;
        // Offsets are looked up by row kind and move just the row itself: row 1 goes from 0.6 to
        // 0.65, while row 2 stays at 0.8. Kinds -1 and 7 have no entry and count as 0.
        view.CellOffsetList = [0, 0.05f];
        view.SceneObject.SetActive(true);
        var filled = new List<int>();
        view.mOnUpdateCellContent = (data, cell) => filled.Add(data.cellIndex);
        var completed = 0;
        view.mOnUpdateDataCompleted = n => completed += n;
        var rows = UiScene.Rows(0, 1, 0, -1, 7, 0);
        view.UpdateData(rows, 0);

        // Item 0 at 0.4 after the hidden index -1 at 0.2; the row of kind 1 takes its offset, kinds without an entry none.
        var shown = UiScene.Shown(view).OrderBy(c => c.DataIndex).Select(c => (c.DataIndex, MathF.Round(c.currentPosition, 3))).ToList();
        // A row that starts exactly at the window's end, 1.0, still counts as shown.
        Assert.Equal([(0, 0.4f), (1, 0.65f), (2, 0.8f), (3, 1.0f)], shown);
        Assert.Equal([0, 1, 2, 3], filled);
        Assert.Equal(1, completed);

        // The same rows again: every visible cell is filled again.
        filled.Clear();
        view.UpdateData(rows, 0);
        Assert.Equal([0, 1, 2, 3], filled);
        // A scroll that keeps a row in the same cell does not refill it.
        filled.Clear();
        // One base row further, everything moves up by 0.2: rows 0 to 3 stay in the window and in
        // their cells, and row 4 comes in at 1.0, so it is the one that needs filling.
        view.scrollPositionController!.JumpTo(1);
        Assert.Equal([4], filled);
        Assert.Equal(0, view.GetCellOffset(-1));
        Assert.Equal(0, view.GetCellOffset(9));

        // A row with an offset, hidden and shown again, keeps its pose: the offset is not added twice.
        var offsetRow = UiScene.Shown(view).Single(c => c.cellType == 1);
        var (pose, position) = (offsetRow.Transform.LocalPosition, offsetRow.currentPosition);
        offsetRow.SceneObject.SetActive(false);
        offsetRow.SceneObject.SetActive(true);
        host.Runtime.Step(UiScene.Frame);
        Assert.Equal((pose, position), (offsetRow.Transform.LocalPosition, offsetRow.currentPosition));
    }

    /// <summary>
    /// The extra length in base rows of 0.2, plus the starting offset, is rounded up for the count,
    /// and the last offset is what the rounding added. Three rows of 0.3 give 3 * 0.1 / 0.2 = 1.5,
    /// so 2 and 0.5; a starting offset of 1.25 gives 2 and 0.75. Kinds without an entry, such as 3
    /// and -1, have the base length and add nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.2f, 0.3f }, new[] { 1, 1, 1 }, 0f, 2f, 0.5f)]
    [InlineData(new[] { 0.2f }, new[] { 0, 0, 3, -1 }, 0f, 0f, 0f)]
    [InlineData(new[] { 0.2f }, new[] { 0, 0 }, 1.25f, 2f, 0.75f)]
    // Whole numbers of base rows whose float sums land a hair above them: the range gains no extra row.
    [InlineData(new[] { 0.2f, 0.3f }, new[] { 1, 1 }, 0f, 1f, 0f)]
    [InlineData(new[] { 0.2f, 0.6f }, new[] { 1 }, 0f, 2f, 0f)]
    [InlineData(new[] { 0.2f, 0.3f }, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, 0f, 10f, 0f)]
    public void The_range_grows_by_the_rows_extra_length_in_base_rows(float[] intervals, int[] types, float start, float countOffset, float lastOffset)
    {
        using var host = new HostEngine();
        var view = UiScene.Table<UITableView>();
        view.cellInterval = 0.2f;
        view.CellIntervalList = intervals.ToList();
        view.StartDataCountOffset = start;
        view.SceneObject.SetActive(true);
        view.UpdateData(UiScene.Rows(types), 0);
        Assert.Equal(countOffset, view.scrollPositionController!.dataCountOffset, 4);
        Assert.Equal(lastOffset, view.scrollPositionController.lastItemOffset, 4);
        // The growth is kept apart from the number of rows, which must stay the real one.
        Assert.Equal(types.Length, view.scrollPositionController.dataCount);
    }

    [Fact]
    public void Row_lengths_from_script_functions_are_relaid_on_request_without_touching_the_range()
    {
        using var host = new HostEngine();
        var view = UiScene.Table<UITableView_DynamicInterval>();
        view.cellInterval = 0.2f;
        view.SceneObject.SetActive(true);
        var length = 0.4f;
        // The function captures the variable, so assigning a new length below changes its answer
        // without registering it again. The view can't notice that by itself, which is why the
        // test calls OnCellIntervalChanged.
        view.SetCellIntervalGetFunction(1, (index, type) => index == 1 ? length : 0.2f);
        view.UpdateData(UiScene.Rows(0, 1, 0, 0), 0);
        // Row 1 is 0.4 long, 0.2 over the base, which makes one extra base row.
        Assert.Equal(1, view.scrollPositionController!.dataCountOffset);
        var before = view.GetCellBySequenceId(2)!.currentPosition;

        length = 0.3f;
        view.OnCellIntervalChanged();
        // Row 2 follows the shortened row and moves up by the 0.1 that row lost. The range keeps
        // its extra base row, since the request lays rows out again without measuring the range.
        Assert.Equal(before - 0.1f, view.GetCellBySequenceId(2)!.currentPosition, 4);
        Assert.Equal(1, view.scrollPositionController.dataCountOffset);
        Assert.Equal(0.2f, view.GetCellInterval(-1));
    }

    /// <summary>
    /// A looping view wraps row numbers around the row count, so a count of 0 has to be handled
    /// before any wrapping; the same view must then work once it gets rows.
    /// </summary>
    [Fact]
    public void A_looping_view_without_rows_shows_nothing_and_a_bad_interval_is_reported_once()
    {
        using var host = new HostEngine();
        var view = UiScene.Table<UITableView>();
        view.loop = true;
        view.SceneObject.SetActive(true);
        view.UpdateData([], 0);
        Assert.Empty(UiScene.Shown(view));
        view.UpdateData(UiScene.Rows(0, 0, 0), 0);
        Assert.NotEmpty(UiScene.Shown(view));

        // Three updates meet a bad length in two ways: a base interval of 0, twice, and then a
        // list entry of -1 for kind 0, which counts even though the base is valid again. A length
        // that isn't above 0 would never carry the layout to the window's end, so nothing is
        // shown, and the log gets a single message for all three.
        view.cellInterval = 0;
        view.UpdateData(UiScene.Rows(0, 0, 0), 0);
        view.UpdateData(UiScene.Rows(0, 0, 0), 2);
        view.CellIntervalList = [-1];
        view.cellInterval = 0.1f;
        view.UpdateData(UiScene.Rows(0, 0, 0), 1);
        Assert.Empty(UiScene.Shown(view));
        Assert.Single(host.Sink.Texts, t => t.Contains("\"table\"") && t.Contains("interval is not above 0"));
    }

    /// <summary>
    /// The scroll takes half a second, so 15 frames bring it about halfway to 10 and 30 more take
    /// it past its end. The controller still reads 0 afterwards, so code that needs the visible
    /// position after a timed scroll has to ask the view.
    /// </summary>
    [Fact]
    public void A_timed_scroll_moves_the_layout_but_not_the_controller()
    {
        using var host = new HostEngine();
        var view = UiScene.Table<UITableView>();
        view.SceneObject.SetActive(true);
        view.UpdateData(UiScene.Rows(new int[40]), 0);
        view.ScrollToPosition(10, 0.5f);
        host.Runtime.StepFrames(15, UiScene.Frame);
        Assert.InRange(view.GetTableViewPosition(), 4, 6);
        host.Runtime.StepFrames(30, UiScene.Frame);
        Assert.Equal(10, view.GetTableViewPosition(), 3);
        Assert.False(view.bAutoScrolling);
        Assert.Equal(0, view.scrollPositionController!.currentScrollPosition);
    }

    /// <summary>
    /// The two views get the same lengths by different means, a list and functions per kind, and
    /// the walked one serves as the reference. A difference at any position means that the first
    /// row was picked wrongly or its start was summed differently.
    /// </summary>
    [Fact]
    public void Finding_the_first_row_by_its_start_lays_out_the_same_rows_as_walking_to_it()
    {
        using var host = new HostEngine();
        var kept = UiScene.Table<UITableView>();
        var walked = UiScene.Table<UITableView_DynamicInterval>();
        float[] lengths = [0.1f, 0.17f, 0.05f];
        foreach (var view in new UITableView[] { kept, walked })
        {
            view.cellOffset = 0.4f;
            view.SceneObject.SetActive(true);
        }
        kept.CellIntervalList = lengths.ToList();
        for (var type = 0; type < lengths.Length; type++)
        {
            var length = lengths[type];
            walked.SetCellIntervalGetFunction(type, (_, _) => length);
        }
        var rows = UiScene.Rows(Enumerable.Range(0, 300).Select(i => i * 7 % 3).ToArray());
        kept.UpdateData(rows, 0);
        walked.UpdateData(rows, 0);
        // Every row starts at a whole hundredth; these positions keep each start half a hundredth from the
        // window's ends, where the walk's single-precision sums and the double row starts could disagree.
        for (var p = -2.95f; p < 340; p += 1)
        {
            // Going back to the start before each probe makes this view find its first row from
            // position 0 every time, and not from the layout of the neighbouring probe.
            kept.scrollPositionController!.JumpTo(0);
            kept.scrollPositionController.onUpdatePosition!(p);
            walked.scrollPositionController!.onUpdatePosition!(p);
            Assert.True(Layout(walked) == Layout(kept), $"{p}: {Layout(walked)} / {Layout(kept)}");
        }

        // New lengths for a kind take effect at the next layout.
        kept.CellIntervalList[1] = 0.3f;
        walked.SetCellIntervalGetFunction(1, (_, _) => 0.3f);
        kept.scrollPositionController!.onUpdatePosition!(50.05f);
        walked.scrollPositionController!.onUpdatePosition!(50.05f);
        Assert.Equal(Layout(walked), Layout(kept));
    }

    [Fact]
    public void A_row_kind_changed_in_place_moves_the_rows_after_it_at_the_next_layout_without_allocating()
    {
        using var host = new HostEngine();
        var changed = ShownTable(cellOffset: 0.4f);
        var fresh = ShownTable(cellOffset: 0.4f);
        using var lua = ListsFromLuaTests.Lua();
        // The rows are a Lua global so that the second function can reach them. Lua tables count
        // from 1, so rows[3] is the row with index 2. The jump to 8 lays the table out with the
        // old kinds first, so starts remembered from then would show up as wrong after the change.
        lua.DoString("""
            function fill(view)
                rows = {}
                for i = 0, 39 do rows[#rows + 1] = Host.Vorn.TableViewCellData(i, 0) end
                view:UpdateData(rows, 0)
                view.scrollPositionController:JumpTo(8)
            end
            function change(view)
                rows[3].cellType = 1
                view.scrollPositionController:JumpTo(5)
            end
            """);
        lua.GetFunction<Action<UITableView>>("fill")!(changed);
        lua.GetFunction<Action<UITableView>>("change")!(changed);
        var rows = UiScene.Rows(new int[40]);
        rows[2].cellType = 1;
        fresh.UpdateData(rows, 0);
        fresh.scrollPositionController!.JumpTo(5);
        Assert.Equal(Layout(fresh), Layout(changed));
        // Row 2 is now 0.3 long, so row 5 starts after 0.7 and stands at 0.4 + 0.7 - 0.5 = 0.6;
        // with the old starts it would be at 0.4.
        Assert.Contains("5@0.600", Layout(changed));

        // Scrolling over frames with a change in place on the way allocates nothing: the row starts are
        // rebuilt in the array they had. The first pass shows every pooled row once, which sets it up.
        var controller = changed.scrollPositionController!;
        void Pass()
        {
            for (var p = 5f; p < 20; p += 0.25f)
            {
                controller.onUpdatePosition!(p);
                host.Runtime.Step(UiScene.Frame);
                // Steps of 0.25 are exact in a float, so p does equal 10 once in each pass. The
                // kind changes between 0 and 1 after that layout, so the next position is the
                // first to see it.
                if (p == 10)
                    changed.cellData[12].cellType = 1 - changed.cellData[12].cellType;
            }
        }
        Pass();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Pass();
        Pass();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three passes switch row 12 from 0 to 1, to 0 and to 1 again, so the reference table gets
        // kind 1 and the position at which a pass ends, 19.75.
        rows[12].cellType = 1;
        fresh.scrollPositionController!.onUpdatePosition!(19.75f);
        Assert.Equal(Layout(fresh), Layout(changed));
    }

    // Rows moved within the same list keep the count and every kind, yet the rows after them start elsewhere.
    [Theory]
    [InlineData("d:Add(d[2]) d:RemoveAt(2)", 39)]
    [InlineData("local a = d[2] d[2] = d[20] d[20] = a", 20)]
    [InlineData("d:Insert(30, d[2]) d:RemoveAt(2)", 29)]
    public void Rows_moved_within_the_list_from_Lua_are_laid_out_where_they_now_stand(string move, int longRow)
    {
        using var host = new HostEngine();
        var moved = ShownTable();
        var fresh = ShownTable();
        using var lua = ListsFromLuaTests.Lua();
        // With two dollar signs, only the doubled braces insert the move, so the empty Lua table
        // keeps its single braces.
        lua.DoString($$"""
            function fill(view)
                local rows = {}
                for i = 0, 39 do rows[#rows + 1] = Host.Vorn.TableViewCellData(i, i == 2 and 1 or 0) end
                view:UpdateData(rows, 0)
                view.scrollPositionController:JumpTo(8)
            end
            function move(view)
                local d = view.cellData
                {{move}}
                view.scrollPositionController:JumpTo(5)
            end
            """);
        lua.GetFunction<Action<UITableView>>("fill")!(moved);
        lua.GetFunction<Action<UITableView>>("move")!(moved);
        // The reference table gets its long row in the final place from the start, so it has no
        // earlier layout that could influence the comparison.
        var kinds = new int[40];
        kinds[longRow] = 1;
        fresh.UpdateData(UiScene.Rows(kinds), 0);
        fresh.scrollPositionController!.JumpTo(5);
        Assert.Equal(Layout(fresh), Layout(moved));
    }

    /// <summary>
    /// Sorting by data index makes the text independent of which pooled cell holds which row, and
    /// three decimals hide rounding noise between the ways of summing lengths.
    /// </summary>
    private static string Layout(UITableView view) =>
        string.Join(" ", UiScene.Shown(view).OrderBy(c => c.DataIndex).Select(c => $"{c.DataIndex}@{c.currentPosition:F3}"));

    /// <summary>An active table of two row kinds, 0.1 and 0.3 long.</summary>
    private static UITableView ShownTable(float cellOffset = 0)
    {
        var view = UiScene.Table<UITableView>();
        view.cellOffset = cellOffset;
        view.CellIntervalList = [0.1f, 0.3f];
        view.SceneObject.SetActive(true);
        return view;
    }
}
