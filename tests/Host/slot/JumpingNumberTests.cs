/*
 * Checks how a jumping number lays out a string over two rows of text slots and rolls changed
 * characters from one row to the other. Make builds the component from a JSON template, with a0,
 * a1 and so on as the shown row and b0, b1 and so on as the spare row; Slot, X and Y read back the
 * result. The number tests create the HostEngine first, call SetNumber and then step the runtime,
 * because texts and positions are asserted after layout. Text runs from a high slot index down, so
 * a higher index lies further left.
 */
using System.Text;
using System.Text.Json.Nodes;
using QuartzHaven.Engine;
using Vorn;

namespace QuartzHaven.Host.Tests;

public sealed class JumpingNumberTests
{
    /// <summary>The component as a scene has it: two rows of text slots, wired to it by the content serialiser.</summary>
    private static JumpingNumberTextComponent Make(int shown = 6, int hidden = 6, AlignMode align = AlignMode.Left, bool effects = false)
    {
        var children = new JsonArray();
        // Besides returning references to the slots, this appends the slot objects to children, so
        // the two calls below also fill the child list that root takes.
        JsonArray Refs(string prefix, int n)
        {
            var list = new JsonArray();
            for (var i = 0; i < n; i++)
            {
                var parts = new JsonArray(new JsonObject { ["$type"] = "Text" });
                if (effects)
                    parts.Add(new JsonObject { ["$type"] = "UIEffect" });
                children.Add(new JsonObject { ["name"] = prefix + i, ["components"] = parts });
                list.Add(new JsonObject { ["$ref"] = prefix + i + "#Text" });
            }
            return list;
        }
        var component = new JsonObject
        {
            ["$type"] = "JumpingNumberTextComponent",
            ["_numbers"] = Refs("a", shown),
            ["_unactiveNumbers"] = Refs("b", hidden),
            ["alignMode"] = align.ToString(),
        };
        var root = new JsonObject { ["name"] = "number", ["components"] = new JsonArray(new JsonObject { ["$type"] = "UiTransform" }, component), ["children"] = children };
        var template = Template.Parse("number.prefab", Encoding.UTF8.GetBytes(root.ToJsonString()), new ContentContext("number.prefab"));
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        return template.Instantiate(canvas.Transform).GetComponent<JumpingNumberTextComponent>()!;
    }

    /// <summary>
    /// Finds the slot by its object name, not through the component's lists, so it gives the same
    /// Text whichever row is showing at the moment.
    /// </summary>
    private static Text Slot(JumpingNumberTextComponent c, string prefix, int i) =>
        c.Transform.Find(prefix + i)!.SceneObject.GetComponent<Text>()!;

    private static float X(Text t) => ((UiTransform)t.Transform).AnchoredPosition.X;

    private static float Y(Text t) => ((UiTransform)t.Transform).AnchoredPosition.Y;

    [Fact]
    public void LeftAlign_PutsTheFirstCharacterInTheLastSlotAndReadsLeftToRight()
    {
        using var host = new HostEngine();
        var n = Make();
        n.SetNumber("1,234", false);
        host.Runtime.Step(1.0 / 60);
        Assert.Equal(["1", ",", "2", "3", "4", ""], Enumerable.Range(0, 6).Select(i => Slot(n, "a", 5 - i).text).ToArray());
        Assert.Equal(0, X(Slot(n, "a", 5)));
        // Neighbouring centres lie half of each width apart, so the characters touch without gap
        // or overlap: widths of 10 and 20 put them 15 apart.
        for (var i = 4; i >= 1; i--)
            Assert.Equal(X(Slot(n, "a", i + 1)) + (Slot(n, "a", i).PreferredWidth + Slot(n, "a", i + 1).PreferredWidth) / 2, X(Slot(n, "a", i)), 3);
    }

    [Fact]
    public void RightAlign_EndsTheTextAtSlotZeroWhichKeepsItsPlace()
    {
        using var host = new HostEngine();
        var n = Make(align: AlignMode.Right);
        ((UiTransform)Slot(n, "a", 0).Transform).AnchoredPosition = new(40, 0);
        n.SetNumber("1,234", false);
        host.Runtime.Step(1.0 / 60);
        Assert.Equal(["1", ",", "2", "3", "4"], Enumerable.Range(0, 5).Select(i => Slot(n, "a", 4 - i).text).ToArray());
        Assert.Equal("", Slot(n, "a", 5).text);
        // Five characters fill slots 4 to 0, and slot 0 keeps the 40 it was given before the set,
        // so the others have to be laid out to its left.
        Assert.Equal(40, X(Slot(n, "a", 0)));
        Assert.True(X(Slot(n, "a", 4)) < X(Slot(n, "a", 1)) && X(Slot(n, "a", 1)) < X(Slot(n, "a", 0)));
    }

    [Fact]
    public void CentreAlign_CentresTheRunOnZeroWhateverTheWidths()
    {
        using var host = new HostEngine();
        var n = Make(align: AlignMode.Center);
        n.SetNumber("W8", false);
        host.Runtime.Step(1.0 / 60);
        var (a, b) = (Slot(n, "a", 5), Slot(n, "a", 4));
        // The left edge of the first character and the right edge of the last must average to 0.
        // With unequal widths, centring the slot positions instead of the edges would fail here.
        Assert.Equal(0, (X(a) - a.PreferredWidth / 2 + X(b) + b.PreferredWidth / 2) / 2, 3);
    }

    [Fact]
    public void Tween_RollsOnlyTheChangedCharactersRightmostFirst()
    {
        using var host = new HostEngine();
        var n = Make();
        n.SetNumber("1,234", false);
        host.Runtime.Step(1.0 / 60);
        var before = Enumerable.Range(0, 6).Select(i => Slot(n, "a", i)).ToArray();
        n.SetNumber("1,299", true);
        // This step lays out the change, so the roll exists before the 0.05 s step moves it on.
        host.Runtime.Step(1.0 / 60);
        host.Runtime.Step(0.05);
        // The new rightmost "9" (0.05 s, no delay) has arrived; the next (0.1 s, 0.008 s later) is on its way.
        var rightmost = Slot(n, "b", 1);
        var next = Slot(n, "b", 2);
        Assert.Equal(("9", "9"), (rightmost.text, next.text));
        Assert.Equal(0, Y(rightmost), 3);
        Assert.InRange(Y(next), -99, -1);
        // The old "4" in a1 has left by the top, at 100, while its replacement came from below,
        // where Y is negative.
        Assert.Equal(100, Y(Slot(n, "a", 1)), 3);
        host.Runtime.StepFrames(12);
        Assert.Equal(0, Y(next), 3);
        Assert.Equal(100, Y(Slot(n, "a", 2)), 3);
        // Unchanged characters never moved.
        foreach (var i in new[] { 0, 3, 4, 5 })
            Assert.Equal(0, Y(before[i]));
    }

    [Theory]
    [InlineData(AlignMode.Left)]
    [InlineData(AlignMode.Right)]
    [InlineData(AlignMode.Center)]
    public void After_a_roll_only_the_shown_text_sits_on_the_row_even_when_the_spare_slots_start_there(AlignMode align)
    {
        using var host = new HostEngine();
        // Every slot of both sets starts on the row, as a template may place them.
        var n = Make(align: align);
        n.SetNumber("1,234", false);
        host.Runtime.Step(1.0 / 60);
        n.SetNumber("1,299", true);
        host.Runtime.StepFrames(30);
        n.SetNumber("0", false);
        host.Runtime.StepFrames(2);
        // Inactive objects are included, so leftovers hidden in the tree are caught too. A slot
        // counts as on the row if it has text and lies less than 100 from it, so a spare slot
        // passes by being empty or by being parked 100 or more away.
        var onRow = n.SceneObject.GetComponentsInChildren<Text>(true)
            .Where(t => t.text.Length > 0 && MathF.Abs(Y(t)) < 100)
            .Select(t => t.text);
        Assert.Equal(["0"], onRow);
    }

    [Theory]
    [InlineData("same frame")]
    [InlineData("while inactive")]
    public void A_roll_that_never_ran_leaves_no_characters_on_the_row_after_a_plain_set(string how)
    {
        using var host = new HostEngine();
        // Every slot of both sets starts on the row, as a template may place them.
        var n = Make();
        n.SetNumber("1,234", false);
        host.Runtime.Step(1.0 / 60);
        if (how == "same frame")
        {
            // The plain set replaces the roll before it is laid out: the spare set keeps its text, unrolled.
            n.SetNumber("1,299", true);
            n.SetNumber("0", false);
        }
        else
        {
            // With the object inactive the roll is requested but gets no frame, and the plain set
            // comes right after reactivation, again with no step between.
            n.SceneObject.SetActive(false);
            n.SetNumber("1,299", true);
            n.SceneObject.SetActive(true);
            n.SetNumber("0", false);
        }
        host.Runtime.StepFrames(30);
        var onRow = n.SceneObject.GetComponentsInChildren<Text>(true)
            .Where(t => t.text.Length > 0 && MathF.Abs(Y(t)) < 100)
            .Select(t => t.text);
        Assert.Equal(["0"], onRow);
    }

    [Fact]
    public void A_roll_cut_short_by_the_next_change_leaves_its_slot_beside_the_new_neighbour()
    {
        using var host = new HostEngine();
        var n = Make();
        n.SetNumber("11", false);
        host.Runtime.Step(1.0 / 60);
        n.SetNumber("12", true);
        host.Runtime.Step(1.0 / 60);
        // Slot 4 is still rolling when its left neighbour becomes a much wider character.
        n.SetNumber("W3", true);
        host.Runtime.Step(1.0 / 60);
        host.Runtime.StepFrames(20);
        // A position swaps between its own two slots. Position 5 changed once, so "W" is in b5;
        // position 4 changed twice, to "2" in b4 and then to "3" back in a4.
        var (left, right) = (Slot(n, "b", 5), Slot(n, "a", 4));
        Assert.Equal(("W", "3"), (left.text, right.text));
        Assert.Equal(X(left) + (left.PreferredWidth + right.PreferredWidth) / 2, X(right), 3);
    }

    [Fact]
    public void SlotListsOfDifferentLengths_AreReportedOnceAndTheShorterIsUsed()
    {
        using var host = new HostEngine();
        var n = Make(shown: 6, hidden: 4);
        // Six characters exceed the four usable positions, so this also covers a text too long for
        // the slots.
        n.SetNumber("123456", false);
        n.SetNumber("99", true);
        host.Runtime.StepFrames(30);
        // Two sets ran, yet one report is expected, so the mismatch must not be logged again on a
        // later set.
        Assert.Single(host.Sink.Texts, t => t.Contains("6 and 4 entries; using 4", StringComparison.Ordinal));
        Assert.Equal("", Slot(n, "a", 5).text);
    }

    [Fact]
    public void SetGrey_SetsBothFactorsOfEveryEffectInBothSets()
    {
        using var host = new HostEngine();
        var n = Make(effects: true);
        var all = n.SceneObject.GetComponentsInChildren<UIEffect>(true);
        // Six shown and six spare slots carry one effect each. The spares must change as well, or
        // a digit rolling in later would have the wrong colouring.
        Assert.Equal(12, all.Length);
        n.SetGrey(true);
        Assert.All(all, e => Assert.Equal((0f, 0f), (e.EffectFactor, e.ColorFactor)));
        n.SetGrey(false);
        Assert.All(all, e => Assert.Equal((1f, 1f), (e.EffectFactor, e.ColorFactor)));
    }
}
