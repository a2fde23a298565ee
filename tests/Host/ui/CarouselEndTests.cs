using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

public sealed class CarouselEndTests
{
    // A return pulled to an end short of the last item (the last-item offset) must settle there once: a
    // settle on the last item itself leaves a sliver past the end that starts the return again.
    [Theory]
    // The selection is the last item (or the first), even where the range ends short of it.
    [InlineData(12, 0.5f, "fling", 9.5f, "10")]
    [InlineData(12, 0f, "fling", 10f, "10")]
    [InlineData(12, 0.5f, "set", 9.5f, "10")]
    [InlineData(12, 0f, "set", 10f, "10")]
    [InlineData(3, 0.5f, "set", 0.5f, "1")]
    [InlineData(12, 0.5f, "start", 0f, "0")]
    public void A_carousel_past_its_end_comes_to_rest_at_the_end_and_selects_once(int themes, float lastOffset, string how, float end, string selects)
    {
        using var host = new HostEngine();
        var carousel = ListsFromLuaTests.Carousel(out var controller);
        using var lua = ListsFromLuaTests.Lua();
        lua.DoString("""
            function fill(view, controller, n, lastOffset)
                selected = {}
                controller.scrollSensitivity = 12
                controller:OnItemSelected(function(i) selected[#selected + 1] = i end)
                view.startLastItemOffset = lastOffset
                local entries = {}
                for i = 0, n - 1 do entries[#entries + 1] = Host.Marlspin.Lobby.ThemePanelCellData(i, 0) end
                view:UpdateData(entries, 0)
            end
            function push(controller, p) controller.currentScrollPosition = p end
            function chosen() local s = table.concat(selected, ",") selected = {} return s end
            """);
        lua.GetFunction<Action<Component, Component, int, float>>("fill")!(carousel, controller, themes, lastOffset);
        var chosen = lua.GetFunction<Func<string>>("chosen")!;
        var push = lua.GetFunction<Action<Component, float>>("push")!;
        switch (how)
        {
            case "fling":
                UiScene.Swipe(host.Runtime, new Vector2(1100, 360), new Vector2(300, 360), 3);
                break;
            case "set":
                push(controller, themes + 3);
                break;
            default:
                push(controller, -2);
                break;
        }
        host.Runtime.StepFrames(300, UiScene.Frame);
        var rested = controller.currentScrollPosition;
        Assert.Equal(end, rested);
        Assert.Equal(selects, chosen());

        for (var i = 0; i < 600; i++)
        {
            host.Runtime.Step(UiScene.Frame);
            Assert.Equal(rested, controller.currentScrollPosition);
        }
        Assert.Equal("", chosen());
        Assert.False(controller.autoScrollState.Enable);
    }
    // A lobby that centres on the theme it selects: a scroll or jump to the last item must end inside the
    // range, or the controller pulls it back and selects again; and the selection it reports at once must
    // not call the script again for the item it is already handling.
    [Theory]
    [InlineData("scroll", 0.5f, 9.5f)]
    [InlineData("scroll", 0f, 10f)]
    [InlineData("jump", 0.5f, 9.5f)]
    [InlineData("jump", 0f, 10f)]
    public void A_carousel_that_centres_on_what_it_selects_comes_to_rest_at_its_end(string how, float lastOffset, float end)
    {
        using var host = new HostEngine();
        var carousel = ListsFromLuaTests.Carousel(out var controller);
        using var lua = ListsFromLuaTests.Lua();
        lua.DoString("""
            function fill(view, controller, lastOffset, how)
                selected = {}
                controller.scrollSensitivity = 12
                controller:OnItemSelected(function(i)
                    selected[#selected + 1] = i
                    if how == "scroll" then controller:ScrollTo(i, 0.2) else controller:JumpTo(i) end
                end)
                view.startLastItemOffset = lastOffset
                local entries = {}
                for i = 0, 11 do entries[#entries + 1] = Host.Marlspin.Lobby.ThemePanelCellData(i, 0) end
                view:UpdateData(entries, 0)
            end
            function chosen() local s = table.concat(selected, ",") selected = {} return s end
            """);
        lua.GetFunction<Action<Component, Component, float, string>>("fill")!(carousel, controller, lastOffset, how);
        var chosen = lua.GetFunction<Func<string>>("chosen")!;

        UiScene.Swipe(host.Runtime, new Vector2(1100, 360), new Vector2(300, 360), 3);
        host.Runtime.StepFrames(300, UiScene.Frame);
        Assert.Equal(end, controller.currentScrollPosition);
        Assert.Equal("10", chosen());
        host.Runtime.StepFrames(600, UiScene.Frame);
        Assert.Equal(end, controller.currentScrollPosition);
        Assert.Equal("", chosen());
        Assert.Empty(host.Sink.Texts);

        // Asked for from outside, the last item is reached inside the range too, and told once.
        lua.DoString("selected = {}");
        controller.JumpTo(0);
        Assert.Equal("0", chosen());
        controller.ScrollTo(11, 0.2f);
        host.Runtime.StepFrames(120, UiScene.Frame);
        Assert.Equal((end, "10"), (controller.currentScrollPosition, chosen()));
    }
    // A lobby whose filter leaves nothing has no item to choose: told "item 0", a script that looks its
    // entry up finds none. The list still comes to rest at 0.
    [Theory]
    [InlineData("fling then empty")]
    [InlineData("empty then fling")]
    [InlineData("return then empty")]
    [InlineData("jump and scroll")]
    public void An_empty_carousel_selects_nothing_even_when_emptied_mid_fling(string how)
    {
        using var host = new HostEngine();
        var carousel = ListsFromLuaTests.Carousel(out var controller);
        using var lua = ListsFromLuaTests.Lua();
        lua.DoString("""
            function fill(view, controller, n)
                entries = {}
                for i = 0, n - 1 do entries[#entries + 1] = Host.Marlspin.Lobby.ThemePanelCellData(i, 0) end
                view:UpdateData(entries, 0)
            end
            function wire(controller)
                selected = {}
                controller.scrollSensitivity = 12
                controller:OnItemSelected(function(i)
                    -- what a lobby does with the item it is told of
                    selected[#selected + 1] = i .. ":" .. tostring(entries[i + 1] ~= nil)
                end)
            end
            function chosen() local s = table.concat(selected, ",") selected = {} return s end
            """);
        var fill = lua.GetFunction<Action<Component, Component, int>>("fill")!;
        lua.GetFunction<Action<Component>>("wire")!(controller);
        var chosen = lua.GetFunction<Func<string>>("chosen")!;
        void Fling() => UiScene.Swipe(host.Runtime, new Vector2(1100, 360), new Vector2(300, 360), 3);

        fill(carousel, controller, how == "fling then empty" || how == "return then empty" ? 12 : 0);
        switch (how)
        {
            case "fling then empty":
                Fling();
                host.Runtime.StepFrames(5, UiScene.Frame);
                Assert.True(controller.velocity > 1);
                fill(carousel, controller, 0);
                break;
            case "return then empty":
                Fling();
                host.Runtime.StepFrames(40, UiScene.Frame);
                Assert.Equal("10:true", chosen());
                controller.currentScrollPosition = -3;
                host.Runtime.StepFrames(3, UiScene.Frame);
                Assert.True(controller.autoScrollState.Elastic);
                Assert.Equal("0:true", chosen());
                fill(carousel, controller, 0);
                break;
            case "empty then fling":
                Fling();
                break;
            default:
                controller.JumpTo(3);
                controller.ScrollTo(5, 0.2f);
                break;
        }
        host.Runtime.StepFrames(300, UiScene.Frame);
        Assert.Equal(0, controller.currentScrollPosition);
        Assert.Equal("", chosen());
        Assert.Empty(host.Sink.Texts);
    }
}
