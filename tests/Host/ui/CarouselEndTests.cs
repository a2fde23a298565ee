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
}
