/*
 * Checks a list that makes cells for the rows near its view and reuses them as it scrolls. List
 * builds a 400 by 400 view at the canvas centre with one row template, and Rows is the provider
 * the list calls for each row it needs, noting the index. Tests move the list by velocity, jump,
 * drag or snap, step the engine, and then look at the shown items, the indices asked for and the
 * number of cells.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class ListViewTests
{
    private const float Frame = 1 / 60f;

    /// <summary>Counts what the provider was asked for, so tests see which indices were made.</summary>
    private sealed class Rows
    {
        public readonly List<int> Made = new();
        public Func<int, float> Height = _ => 40;
        public string Template = "row";

        /// <summary>
        /// Called by the list when it needs the row at an index. The list of indices keeps the
        /// order of the calls, and a repeated index is noted again.
        /// </summary>
        public ListViewItem? Provide(ListView list, int index)
        {
            var item = list.CreateItem(Template);
            Made.Add(index);
            var h = Height(index);
            // A reused cell may still have the height of the row it showed before, so it is
            // resized when that differs and left untouched otherwise.
            if (item.UiTransform.SizeDelta.Y != h)
                item.UiTransform.SizeDelta = new Vector2(300, h);
            return item;
        }
    }

    private static ListView List(Runtime engine, int count, Rows rows, ListView.Arrangement arrangement = ListView.Arrangement.Vertical)
    {
        var canvas = Ui.Canvas();
        var viewObject = Ui.Add<Image>(canvas, "list", 0, 0, 400, 400).SceneObject;
        var scroll = viewObject.AddComponent<ScrollView>();
        scroll.content = Ui.Rect(scroll, "content", 0, 0, 0, 0);
        var list = viewObject.AddComponent<ListView>();
        list.arrangement = arrangement;
        list.DefaultItemSize = 40;
        var template = new SceneObject("row template");
        template.AddComponent<UiTransform>().SizeDelta = new Vector2(300, 40);
        template.AddComponent<Image>();
        template.SetActive(false);
        list.Templates.Add(new ListItemTemplate("row", template));
        // The list gets its content, arrangement and template first, because the provider creates
        // its items from the template by name.
        list.Initialize(count, rows.Provide);
        engine.Step(Frame);
        return list;
    }

    /// <summary>
    /// Counts the cells that exist, shown or waiting for reuse, so it can exceed the number of
    /// shown items.
    /// </summary>
    private static int Cells(ListView list) => list.ScrollView.content!.ChildCount;

    [Fact]
    public void A_list_of_a_hundred_thousand_rows_keeps_only_the_rows_in_view_and_allocates_nothing_once_its_pool_has_grown()
    {
        using var engine = Ui.Engine();
        var rows = new Rows();
        var list = List(engine, 100_000, rows);
        // 400 of view and 50 of margin at each end, in rows of 40.
        Assert.InRange(list.ShownItems.Count, 10, 14);
        Assert.Equal(list.ShownItems.Count, Cells(list));
        Assert.Equal(4_000_000, list.ScrollView.content!.Size.Y, 1f);

        // Setting the velocity anew in each frame keeps it from dying down. At 3000 a second the
        // list moves 50 a frame, more than one row.
        void Scroll(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                list.ScrollView.velocity = new Vector2(0, 3000);
                engine.Step(Frame);
            }
        }
        // These frames let the pool reach its full size before allocations are counted.
        Scroll(120);
        var pool = Cells(list);
        Assert.InRange(pool, 10, 16);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rows.Made.Clear();
        // Room is reserved up front so that noting the indices doesn't itself allocate while the
        // count runs; the baseline is read again below because this reservation allocates.
        rows.Made.Capacity = 4096;
        before = GC.GetAllocatedBytesForCurrentThread();
        Scroll(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 240 frames of 50 are 12,000, about 300 rows, so the loop really did make rows and didn't
        // just stand still.
        Assert.True(rows.Made.Count > 200, $"only {rows.Made.Count} rows were made while scrolling");
        Assert.Equal(0, allocated);
        Assert.Equal(pool, Cells(list));
        var first = list.ShownItems[0].ItemIndex;
        for (var k = 0; k < list.ShownItems.Count; k++)
            Assert.Equal(first + k, list.ShownItems[k].ItemIndex);
    }

    [Fact]
    public void Jumping_to_an_index_shows_it_at_the_top_and_rows_of_mixed_heights_sit_end_to_end()
    {
        using var engine = Ui.Engine();
        // Two of three rows match the default size of 40 and the third is 80, so positions can't
        // be worked out from the index times one size.
        var rows = new Rows { Height = i => i % 3 == 0 ? 80 : 40 };
        var list = List(engine, 100_000, rows);
        // The ten rows from here to the end are 4 * 80 + 6 * 40 = 560 high, more than the view, so
        // this row can reach the top.
        list.JumpTo(99_990);
        engine.Step(Frame);
        var top = list.GetShownItem(99_990)!;
        Assert.Equal(0, list.ItemTopLeftInViewport(top).Y, 0.5f);
        for (var k = 1; k < list.ShownItems.Count; k++)
        {
            var above = list.ShownItems[k - 1].UiTransform;
            var below = list.ShownItems[k].UiTransform;
            // Y falls going down the list: the bottom of one row is the top of the next.
            Assert.Equal(above.AnchoredPosition.Y - above.Size.Y, below.AnchoredPosition.Y, 0.01f);
        }
        // Past the end the view stops at the last row.
        list.JumpTo(100_500);
        engine.Step(Frame);
        Assert.NotNull(list.GetShownItem(99_999));
        // A normalized position of 0 is the bottom of the content.
        Assert.Equal(0, list.ScrollView.verticalNormalizedPosition, 0.001f);
        Assert.Null(list.GetShownItem(0));
    }

    [Fact]
    public void A_released_swipe_glides_to_the_nearest_row_and_reports_it()
    {
        using var engine = Ui.Engine();
        var rows = new Rows();
        var list = List(engine, 50, rows, ListView.Arrangement.Horizontal);
        // Without inertia, movement after the release comes from snapping.
        list.ScrollView.inertia = false;
        list.Snap = true;
        list.SnapAnchor = new Vector2(0, 0);
        var nearest = new List<int>();
        list.OnSnapNearestChanged = (_, i) => nearest.Add(i);
        // Rows are 300 wide here: drag left by 170, a little over half a row.
        engine.Input.Enqueue(InputEvent.Down(640, 360));
        engine.Step(Frame);
        // The pointer ends 200 left of where it went down, past half of a row's 300, so row 1 is
        // nearer than row 0.
        for (var x = 620; x >= 440; x -= 20)
        {
            engine.Input.Enqueue(InputEvent.Move(x, 360));
            engine.Step(Frame);
        }
        engine.Input.Enqueue(InputEvent.Up(440, 360));
        engine.StepFrames(90, Frame);
        // Row 1 at the left edge means that the content has moved by one row width.
        Assert.Equal(-300, list.ScrollView.content!.AnchoredPosition.X, 0.01f);
        Assert.Equal(1, list.NearestSnappedIndex);
        // Row 1 is reported once, not again in each frame of the glide.
        Assert.Equal([1], nearest);

        list.SnapTo(4);
        engine.StepFrames(90, Frame);
        // Four rows of 300 lie before row 4.
        Assert.Equal(-1200, list.ScrollView.content!.AnchoredPosition.X, 0.01f);
        Assert.Equal(0, list.ItemTopLeftInViewport(list.GetShownItem(4)!).X, 0.5f);
    }

    [Fact]
    public void Templates_are_taken_by_name_and_an_unknown_name_is_an_error_naming_the_list()
    {
        using var engine = Ui.Engine();
        var rows = new Rows();
        var list = List(engine, 3, rows);
        Assert.Equal(3, list.ShownItems.Count);
        Assert.All(list.ShownItems, i => Assert.Equal("row", i.TemplateName));
        // The message must carry both the name of the list's object and the name that was asked
        // for.
        var error = Assert.Throws<ArgumentException>(() => list.CreateItem("missing"));
        Assert.Contains("\"list\"", error.Message);
        Assert.Contains("\"missing\"", error.Message);

        rows.Made.Clear();
        // A refresh asks the provider again for each shown row, in order, even though nothing has
        // moved.
        list.RefreshShownItems();
        Assert.Equal([0, 1, 2], rows.Made);
        list.SetItemCount(1);
        Assert.Single(list.ShownItems);
        // The two rows no longer shown stay as children of the content, ready for reuse, so the
        // cell count doesn't drop.
        Assert.Equal(3, Cells(list));
    }
}
