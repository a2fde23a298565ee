/*
 * Drives toggles, input fields and stencil masks through queued input events and engine steps,
 * then reads back state, drawn quads and batches. The helpers queue a whole gesture or key
 * sequence and step once, so its events are handled in order within one frame. Controls are placed
 * relative to the canvas centre, which is 640, 360 on the default screen, and taps and rays use
 * those screen positions.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class ControlTests
{
    private const float Frame = 1 / 60f;

    /// <summary>
    /// Press and release fall in the same frame and at the same point, which makes a click and not
    /// a drag.
    /// </summary>
    private static void Tap(Runtime engine, float x, float y)
    {
        engine.Input.Enqueue(InputEvent.Down(x, y));
        engine.Input.Enqueue(InputEvent.Up(x, y));
        engine.Step(Frame);
    }

    [Fact]
    public void A_toggle_group_keeps_exactly_one_on_whatever_is_clicked()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var t = Ui.Add<Image>(canvas, "toggle" + i, -200 + 200 * i, 0, 100, 100).SceneObject.AddComponent<Toggle>();
            t.graphic = Ui.Add<Image>(t, "check", 0, 0, 50, 50);
            // The state is set before the group and the listener are attached, so the starting
            // values leave no entry in the list of changes.
            t.isOn = i == 0;
            t.group = group;
            var name = t.Name;
            t.onValueChanged.AddListener(on => changes.Add(name + (on ? " on" : " off")));
            toggles[i] = t;
        }
        engine.Step(Frame);
        // The third toggle sits 200 right of the centre: 640 + 200 = 840.
        Tap(engine, 840, 360);
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));
        // The group switches the old toggle off before the new one reports that it is on.
        Assert.Equal(["toggle0 off", "toggle2 on"], changes);
        Assert.False(toggles[0].graphic!.SceneObject.ActiveSelf);
        Assert.True(toggles[2].graphic!.SceneObject.ActiveSelf);

        // Clicking the one that is on leaves it on.
        Tap(engine, 840, 360);
        Assert.True(toggles[2].isOn);
        Assert.Same(toggles[2], group.ActiveToggle());

        // With this set, a click on the active toggle turns it off and the group may be left with
        // none on.
        group.allowSwitchOff = true;
        Tap(engine, 840, 360);
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// The field lies at the centre of the canvas, so a tap at 640, 360 focuses it. The step at the
    /// end lays it out before a test sends input.
    /// </summary>
    private static InputField Field(Runtime engine, InputField.ContentType type = InputField.ContentType.Standard, int limit = 0)
    {
        var canvas = Ui.Canvas();
        var field = Ui.Add<Image>(canvas, "field", 0, 0, 300, 60).SceneObject.AddComponent<InputField>();
        field.textComponentView = Ui.Add<Text>(field, "text", 0, 0, 280, 50);
        field.placeholder = Ui.Add<Text>(field, "placeholder", 0, 0, 280, 50);
        field.contentType = type;
        field.characterLimit = limit;
        engine.Step(Frame);
        return field;
    }

    /// <summary>
    /// Takes keys and strings in any mix; any other type fails at the cast. A string goes in as one
    /// text event, and an empty text event fills the place that a release has after a key.
    /// </summary>
    private static void Type(Runtime engine, params object[] inputs)
    {
        foreach (var input in inputs)
        {
            engine.Input.Enqueue(input is Key k ? InputEvent.KeyPress(k) : new InputEvent(InputEventKind.Text, Text: (string)input));
            engine.Input.Enqueue(input is Key r ? InputEvent.KeyRelease(r) : new InputEvent(InputEventKind.Text, Text: ""));
        }
        engine.Step(Frame);
    }

    [Fact]
    public void Typing_into_a_focused_field_edits_its_text_at_the_caret_and_return_ends_the_edit()
    {
        using var engine = Ui.Engine();
        var field = Field(engine);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        // Nothing is focused yet, so this text must be dropped.
        Type(engine, "ignored");
        Assert.Equal("", field.text);

        Tap(engine, 640, 360);
        Assert.True(field.isFocused);
        // Step by step: "helo", caret back one, "l" gives "hello", "!" at the end gives "hello!",
        // Delete at the start gives "ello!", "H" gives "Hello!", and Backspace at the end leaves
        // "Hello".
        Type(engine, "helo", Key.Left, "l", Key.End, "!", Key.Home, Key.Delete, "H", Key.End, Key.Backspace);
        Assert.Equal("Hello", field.text);
        Assert.Equal("Hello", field.textComponentView!.text);
        Assert.False(field.placeholder!.SceneObject.ActiveSelf);

        Clipboard.Text = " world";
        // The caret is still at the end after the Backspace, so the pasted text is appended.
        field.Paste();
        Type(engine, Key.Return);
        Assert.Equal("Hello world", field.text);
        Assert.Equal(["Hello world"], ended);
        Assert.False(field.isFocused);
    }

    /// <summary>
    /// The modifiers go with the press alone. All keys are handled in one step, so two Lefts in one
    /// call move the caret twice before anything is checked.
    /// </summary>
    private static void Chord(Runtime engine, KeyModifiers modifiers, params Key[] keys)
    {
        foreach (var key in keys)
        {
            engine.Input.Enqueue(InputEvent.KeyPress(key, modifiers));
            engine.Input.Enqueue(InputEvent.KeyRelease(key));
        }
        engine.Step(Frame);
    }

    /// <summary>The quads of the field's caret and selection, drawn just before its text, as (left, right) in the text's space.</summary>
    private static (float Left, float Right)[] Marks(InputField field)
    {
        var text = field.textComponentView!.Transform;
        var parent = text.Parent!;
        // The caret object is the sibling just before the text, as earlier siblings are drawn
        // first. The text therefore can't be the first child here, or the index below would be -1.
        var index = Enumerable.Range(0, parent.ChildCount).First(i => parent.GetChild(i) == text);
        var marks = parent.GetChild(index - 1).SceneObject;
        // An inactive object means that neither caret nor selection is shown, as in the dark half
        // of a blink.
        if (!marks.ActiveSelf)
            return [];
        var vertices = marks.GetComponent<InputFieldCaret>()!.Mesh.Vertices.ToArray();
        // Each quad has four vertices in a row, so every group of four yields one left and one
        // right edge.
        return vertices.Chunk(4).Select(q => (q.Min(v => v.Position.X), q.Max(v => v.Position.X))).ToArray();
    }

    [Fact]
    public void Shift_selects_the_chords_copy_cut_and_paste_through_the_clipboard_and_caret_and_selection_are_drawn_under_the_text()
    {
        using var engine = Ui.Engine();
        var field = Field(engine);
        Tap(engine, 640, 360);
        Type(engine, "hello");
        var text = field.textComponentView!;
        var textLeft = text.UiTransform.Rect.X;
        var caret = Assert.Single(Marks(field));
        // The caret stands after the last letter, which is the text's left edge plus the width of
        // "hello".
        Assert.Equal(textLeft + text.PreferredWidth, (caret.Left + caret.Right) / 2, 0.5f);

        // The caret blinks: dark for the second half of each period, lit again after a key.
        engine.Step(0.7f);
        Assert.Empty(Marks(field));
        Chord(engine, KeyModifiers.Shift, Key.Left, Key.Left);
        // Two characters highlighted, then the caret, lit again, at the selection's moving end.
        var selected = Marks(field);
        // One quad for each selected character and one for the caret, which comes last.
        Assert.Equal(3, selected.Length);
        Assert.True(selected[0].Left > textLeft && selected[1].Right <= caret.Right, "the highlight covers \"lo\" only");
        Assert.Equal(selected[0].Left, (selected[2].Left + selected[2].Right) / 2, 0.5f);

        Chord(engine, KeyModifiers.Control, Key.C);
        Assert.Equal(("hello", "lo"), (field.text, Clipboard.Text));
        Chord(engine, KeyModifiers.Control, Key.X);
        // Cutting the last two of five characters leaves the caret at 3, where the selection
        // began.
        Assert.Equal(("hel", "lo", 3), (field.text, Clipboard.Text, field.caretPosition));
        Chord(engine, KeyModifiers.Control, Key.V, Key.V);
        Assert.Equal("hellolo", field.text);
        Chord(engine, KeyModifiers.Control, Key.A);
        // All seven characters of "hellolo" are highlighted, plus the caret.
        Assert.Equal(7 + 1, Marks(field).Length);
        Chord(engine, KeyModifiers.Control, Key.V);
        // Pasting replaces the whole selection, and the caret ends behind the two new characters.
        Assert.Equal(("lo", 2), (field.text, field.caretPosition));

        // A plain key without the chord modifier is only a key; the marks go with the focus.
        Chord(engine, KeyModifiers.None, Key.V);
        Type(engine, Key.Return);
        Assert.Equal("lo", field.text);
        Assert.Empty(Marks(field));
    }

    /// <summary>
    /// The integer row keeps the leading minus but drops the second one, the letter and the point.
    /// The decimal row keeps the first point alone. In the last row the line break is dropped
    /// without using up any of the four characters allowed.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-12-a3.4", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, 0, "-1.5.2x", "-1.52")]
    [InlineData(InputField.ContentType.Alphanumeric, 0, "ab c_9!", "abc9")]
    [InlineData(InputField.ContentType.Standard, 4, "a\nbcdef", "abcd")]
    public void A_field_lets_through_only_what_its_content_type_and_limit_allow(InputField.ContentType type, int limit, string typed, string expected)
    {
        using var engine = Ui.Engine();
        var field = Field(engine, type, limit);
        field.ActivateInputField();
        Type(engine, typed);
        Assert.Equal(expected, field.text);
        Assert.Equal(expected.Length, field.caretPosition);
    }

    [Fact]
    public void A_stencil_mask_clips_its_children_nested_masks_go_one_level_deeper_and_rays_outside_it_miss()
    {
        using var engine = Ui.Engine();
        var canvas = Ui.Canvas();
        var outer = Ui.Add<Image>(canvas, "outer", 0, 0, 200, 200);
        outer.SceneObject.AddComponent<Mask>().showMaskGraphic = false;
        var inner = Ui.Add<Image>(outer, "inner", 0, 0, 100, 100);
        inner.SceneObject.AddComponent<Mask>();
        // The child is larger than both masks, so there are points on it that a mask must hide
        // from rays.
        var child = Ui.Add<Image>(inner, "child", 0, 0, 400, 400);
        var after = Ui.Add<Image>(canvas, "after", 400, 0, 50, 50);
        engine.Step(Frame);

        var batches = DrawSystem.Of(engine).List.Batches
            .Select(b => (b.StencilRef, b.WritesStencil, b.ClearsStencil)).ToList();
        Assert.Equal(
        [
            (1, true, false),   // outer raises 0 to 1; its graphic is not shown
            (2, true, false),   // inner raises 1 to 2
            (2, false, false),  // inner's graphic, then the child, drawn where the stencil is 2
            (2, false, true),   // inner lowers back to 1
            (1, false, true),   // outer lowers back to 0
            (0, false, false),  // a sibling after the masks draws everywhere
        ], batches);

        var hits = new List<RaycastResult>();
        // 150 right of the centre is inside the child, which reaches 200, but outside the outer
        // mask, which reaches 100.
        DrawSystem.Of(engine).Raycast(new Vector2(640 + 150, 360), hits);
        Assert.DoesNotContain(hits, h => h.SceneObject == child.SceneObject);
        hits.Clear();
        // 20 from the centre lies within both masks, and the child, drawn last there, must be the
        // first hit.
        DrawSystem.Of(engine).Raycast(new Vector2(640 + 20, 360), hits);
        Assert.Equal(child.SceneObject, hits[0].SceneObject);
        Assert.NotNull(after);
    }
}
