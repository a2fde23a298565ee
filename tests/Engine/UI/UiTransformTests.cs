/*
 * Places rectangles on a 1280 x 720 canvas and compares the screen bounds they report with figures
 * worked out by hand. Each test starts an engine before it makes any scene object, then builds its
 * parent and child. Bounds are read right after a property is set, with no frame stepped in
 * between, so a layout change must show at once. The last test covers swapping a plain transform
 * for a UiTransform inside a hierarchy.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class UiTransformTests
{
    // Parent: a 400 x 200 rectangle whose lower-left corner is at (100, 50) on a 1280 x 720 canvas.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen bounds
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40, 20), new Rect(280, 140, 40, 20) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 5), new(40, 20), new Rect(110, 55, 40, 20) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -5), new(40, 20), new Rect(450, 225, 40, 20) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(100, 50, 400, 200) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new Rect(110, 70, 380, 160) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 8), new(0, 30), new Rect(100, 58, 400, 30) },
        { new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(50, 50), new Rect(100, 125, 50, 50) },
        { new(0.25f, 0), new(0.75f, 1), new(1, 1), Vector2.Zero, new(10, 0), new Rect(190, 50, 210, 200) },
    };

    /// <summary>
    /// In the last row the anchors span x 200 to 400 on screen (100 + 0.25 × 400 and 100 + 0.75 ×
    /// 400). The size delta adds 10 to that width, and the pivot on the right edge sends all of it
    /// left, giving x 190 and width 210.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var parent = Ui.Rect(canvas, "parent", 0, 0, 400, 200);
        // With both anchors and the pivot at zero, the anchored position is the distance between
        // the lower-left corners of canvas and parent.
        parent.AnchorMin = parent.AnchorMax = Vector2.Zero;
        parent.Pivot = Vector2.Zero;
        parent.AnchoredPosition = new Vector2(100, 50);
        var child = Ui.Rect(parent, "child", 0, 0, 0, 0);
        child.AnchorMin = min;
        child.AnchorMax = max;
        child.Pivot = pivot;
        child.AnchoredPosition = position;
        child.SizeDelta = size;

        AssertRect(expected, child.WorldBounds());
        Assert.Equal(expected.Size, child.Rect.Size);
    }

    [Fact]
    public void A_stretched_child_follows_its_parent_when_the_parent_is_resized_later()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var parent = Ui.Rect(canvas, "parent", 0, 0, 200, 100);
        var child = Ui.Rect(parent, "child", 0, 0, 0, 0);
        child.Stretch();
        // The centred parent starts at (540, 310), so moving only the lower-left offset by 10
        // gives (550, 320) and takes 10 off each side length.
        child.OffsetMin = new Vector2(10, 10);
        AssertRect(new Rect(550, 320, 190, 90), child.WorldBounds());

        // The parent grows about its centre, so its lower-left corner moves to (440, 210) while
        // the child keeps its 10-unit inset.
        parent.SizeDelta = new Vector2(400, 300);
        AssertRect(new Rect(450, 220, 390, 290), child.WorldBounds());

        // Corner 0 is the lower left and corner 2 the upper right: 450 + 390 = 840 and 220 + 290 =
        // 510.
        var corners = child.GetWorldCorners();
        Assert.Equal(new Vector3(450, 220, 0), corners[0]);
        Assert.Equal(new Vector3(840, 510, 0), corners[2]);
    }

    [Fact]
    public void Adding_a_rectangle_keeps_the_parent_and_children_of_the_plain_transform()
    {
        using var engine = Ui.Engine();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        var o = new SceneObject("middle");
        o.Transform.SetParent(parent.Transform);
        child.Transform.SetParent(o.Transform);
        // The new component takes the place of the object's transform, so the links must be
        // renewed in both directions: the parent's child list and the child's parent.
        var ui = o.AddComponent<UiTransform>();
        Assert.Same(ui, o.Transform);
        Assert.Same(parent.Transform, ui.Parent);
        Assert.Same(ui, child.Transform.Parent);
        Assert.Same(ui, parent.Transform.GetChild(0));
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
