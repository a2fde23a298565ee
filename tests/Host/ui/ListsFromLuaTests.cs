/*
 * Checks that Lua scripts can fill the table view and the carousel and steer them through a
 * `ScrollPositionController`. A test starts a `HostEngine`, builds a view in C# or lets the script
 * assemble one on the node from `ListScene`, then defines a global Lua function, fetches it as a
 * typed delegate and calls it. Scripts hand rows to `UpdateData`, move the list with the
 * controller's `JumpTo`, and return what they saw as one string to compare. `Lua` and `Carousel`
 * are internal because other test classes build on them too.
 */
using Marlspin.Lobby;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;
using Vorn;

namespace QuartzHaven.Host.Tests;

public sealed class ListsFromLuaTests
{
    // A list's node on a canvas and an inactive row template with the cell component the view class wants.
    private static (SceneObject Node, SceneObject Template, bool IsTable) ListScene(string viewClass)
    {
        var canvas = UiScene.Canvas();
        var node = UiScene.Add<Image>(canvas, "list", 0, 0, 400, 600).SceneObject;
        var template = UiScene.Rect(canvas, "row", 0, 0, 380, 40, active: false).SceneObject;
        // The cell component has to match the view: "Vorn.UITableView" ends in the table's name
        // and gets a `UITableViewCell`, while the carousel's name falls through to
        // `ThemePanelCell`.
        var isTable = viewClass.EndsWith("UITableView", StringComparison.Ordinal);
        template.AddComponent(isTable ? typeof(UITableViewCell) : typeof(ThemePanelCell));
        return (node, template, isTable);
    }

    /// <summary>
    /// Scripts can name types from these three assemblies under `Host`, as in
    /// `Host.Vorn.TableViewCellData`. A type from an assembly not listed here would need adding
    /// before a script could build it.
    /// </summary>
    internal static LuaEnv Lua() => new(new LuaOptions
    {
        Assemblies = [typeof(Runtime).Assembly, typeof(Services.ServiceRegistry).Assembly, typeof(UITableView).Assembly],
    });

    [Fact]
    public void Scripts_fill_a_table_view_and_the_carousel_through_their_delegates()
    {
        using var host = new HostEngine();
        var table = UiScene.Table<UITableView>();
        table.SceneObject.SetActive(true);
        var carousel = Carousel(out var controller);
        // Declared after the host, so it is disposed first and the engine is still alive while the
        // Lua state shuts down.
        using var lua = Lua();
        lua.DoString("""
            function fill(view)
                view.mOnUpdateCellContent = function(data, cell)
                    cell.IntData1 = data.cellIndex * 10
                    cell.StringData1 = "row " .. data.cellIndex
                end
                local rows = {}
                for i = 0, 19 do rows[#rows + 1] = Host.Vorn.TableViewCellData(i, i % 2) end
                view.CellIntervalList = { 0.1, 0.2 }
                view:UpdateData(rows, 0)
                -- The layout-only scroll is for the host; scripts move the list through its controller.
                assert(not pcall(function() return view.ScrollToPosition end))
                return view:GetCellBySequenceId(2).StringData1 .. string.format("|%.2f", view:GetTableViewPosition())
            end
            function lobby(view)
                local kinds = {}
                view.mOnUpdateCellContent = function(data, cell) kinds[#kinds + 1] = data.cellType .. ":" .. cell.cellType end
                view.mOnUpdateDataCompleted = function(n) kinds[#kinds + 1] = "done " .. n end
                local entries = {}
                for i, t in ipairs({ 0, 1, 2, 0, 0 }) do entries[#entries + 1] = Host.Marlspin.Lobby.ThemePanelCellData(i, t) end
                view:UpdateData(entries, 0)
                return table.concat(kinds, ",") .. string.format("|%.2f", view:GetCellInterval(2))
            end
            """);
        // Looking the function up by a typed delegate converts the view going in and the string
        // coming out, so a wrong return type shows up here and not in the comparison.
        var fillTable = lua.GetFunction<Func<UITableView, string>>("fill")!;
        Assert.Equal("row 2|0.00", fillTable(table));
        // The callback stores ten times the cell index, so the cell for row 2 holds 20. Reading it
        // from C# shows that the script wrote to the real cell and not to a Lua copy.
        Assert.Equal(20, table.GetCellBySequenceId(2)!.IntData1);

        var fillLobby = lua.GetFunction<Func<ThemeScrollView, string>>("lobby")!;
        // The three filled cells report the type of their data beside their own type, and the
        // pairs must agree. Index 2 counts from zero and so lands on the entry of type 2, the
        // divider, whose interval is the 0.3 that `Carousel` uses by default.
        Assert.Equal("0:0,1:1,2:2,done 1|0.30", fillLobby(carousel));
        // One divider: the last-item offset grows by 0.75 past 1, so the range loses a whole item.
        Assert.Equal((-2f, 0.25f), (controller.dataCountOffset, controller.lastItemOffset));
    }

    /// <summary>
    /// Guards against `UpdateData` replacing the controller's callbacks with the view's own. It
    /// runs for both view classes, since the controller is shared by the two.
    /// </summary>
    [Theory]
    [InlineData("Vorn.UITableView")]
    [InlineData("Marlspin.Lobby.ThemeScrollView")]
    public void A_position_callback_a_script_sets_on_the_controller_outlives_the_next_data_update(string viewClass)
    {
        using var host = new HostEngine();
        var (node, template, isTable) = ListScene(viewClass);
        using var lua = Lua();
        // In a string opened with two dollar signs, only doubled braces are filled in by C#, so
        // the single braces of Lua tables pass through untouched and `{{viewClass}}` becomes the
        // type name.
        lua.DoString($$"""
            function build(node, template, isTable)
                -- Built the way the game builds its lists: the controller is given after the view exists.
                local controller = node:AddComponent(typeof(Host.GlideScrollView.ScrollPositionController))
                view = node:AddComponent(typeof(Host.{{viewClass}}))
                view.scrollPositionController = controller
                view.cellInterval = 0.2
                view.cellBase = template
                local rows = {}
                for i = 0, 9 do
                    rows[#rows + 1] = isTable and Host.Vorn.TableViewCellData(i, 0) or Host.Marlspin.Lobby.ThemePanelCellData(i, 0)
                end
                view:UpdateData(rows, 0)
                controller:JumpTo(2)
                local followed = string.format("%.1f", view.currentPosition)
                local heard = {}
                controller:OnUpdatePosition(function(p) heard[#heard + 1] = string.format("%.1f", p) end)
                view:UpdateData(rows, 0)
                controller:JumpTo(4)
                return followed .. "|" .. table.concat(heard, ",")
            end
            """);
        // "2.0" is the view following the first jump. The script's callback is added after that
        // jump, so it hears just the 4.0; had the second `UpdateData` dropped it, nothing would
        // follow the bar, and had the update itself reported a position, there would be two
        // entries.
        Assert.Equal("2.0|4.0", lua.GetFunction<Func<SceneObject, SceneObject, bool, string>>("build")!(node, template, isTable));
    }

    /// <summary>
    /// Covers the opposite order to the test above: the callback is already on the controller when
    /// the view gets its first data.
    /// </summary>
    [Theory]
    [InlineData("Vorn.UITableView")]
    [InlineData("Marlspin.Lobby.ThemeScrollView")]
    public void A_position_callback_set_before_the_first_data_update_is_kept(string viewClass)
    {
        using var host = new HostEngine();
        var (node, template, isTable) = ListScene(viewClass);
        using var lua = Lua();
        // `rows` must stay a global in this script. The callback is written before the table is
        // assigned, so if `rows` were made local at the assignment, the callback would still look
        // up the global and pass nil to `UpdateData`.
        lua.DoString($$"""
            function build(node, template, isTable)
                local controller = node:AddComponent(typeof(Host.GlideScrollView.ScrollPositionController))
                local view = node:AddComponent(typeof(Host.{{viewClass}}))
                view.scrollPositionController = controller
                view.cellInterval = 0.2
                view.cellBase = template
                -- The script's own callback moves the view itself, after noting where it went.
                local heard = {}
                controller:OnUpdatePosition(function(p)
                    heard[#heard + 1] = string.format("%.1f", p)
                    view:UpdateData(rows, p)
                end)
                rows = {}
                for i = 0, 9 do
                    rows[#rows + 1] = isTable and Host.Vorn.TableViewCellData(i, 0) or Host.Marlspin.Lobby.ThemePanelCellData(i, 0)
                end
                view:UpdateData(rows, 0)
                controller:JumpTo(3)
                return table.concat(heard, ",") .. "|" .. string.format("%.1f", view.currentPosition)
            end
            """);
        // One entry before the bar means that the `UpdateData(rows, p)` made inside the callback
        // does not report a position again; otherwise the callback would call itself. The view
        // ends at 3.0, where the jump sent it.
        Assert.Equal("3.0|3.0", lua.GetFunction<Func<SceneObject, SceneObject, bool, string>>("build")!(node, template, isTable));
    }

    /// <summary>
    /// A view follows the controller it holds now, and swapping must detach it from the old one
    /// without touching callbacks that the script added itself.
    /// </summary>
    [Theory]
    [InlineData("Vorn.UITableView")]
    [InlineData("Marlspin.Lobby.ThemeScrollView")]
    public void A_controller_given_up_for_another_no_longer_moves_the_view(string viewClass)
    {
        using var host = new HostEngine();
        var (node, template, isTable) = ListScene(viewClass);
        using var lua = Lua();
        // Both controllers sit on the same node as the view, so being on that node cannot be what
        // ties a controller to the view; the assignment to `scrollPositionController` is. The
        // later swaps are not followed by `UpdateData`, so they have to take effect at once.
        lua.DoString($$"""
            function build(node, template, isTable)
                local Controller = typeof(Host.GlideScrollView.ScrollPositionController)
                local first = node:AddComponent(Controller)
                local second = node:AddComponent(Controller)
                local view = node:AddComponent(typeof(Host.{{viewClass}}))
                view.cellInterval = 0.2
                view.cellBase = template
                local rows = {}
                for i = 0, 9 do
                    rows[#rows + 1] = isTable and Host.Vorn.TableViewCellData(i, 0) or Host.Marlspin.Lobby.ThemePanelCellData(i, 0)
                end
                local function at() return string.format("%.1f", view.currentPosition) end
                local seen = {}
                view.scrollPositionController = first
                view:UpdateData(rows, 0)
                view.scrollPositionController = second
                view:UpdateData(rows, 0)
                first:JumpTo(5)
                seen[#seen + 1] = at()
                second:JumpTo(3)
                seen[#seen + 1] = at()
                -- Given back, the first drives it again; given none, neither does.
                view.scrollPositionController = first
                second:JumpTo(6)
                first:JumpTo(7)
                seen[#seen + 1] = at()
                view.scrollPositionController = nil
                first:JumpTo(1)
                seen[#seen + 1] = at()
                -- A callback of the script's own on a controller given up stays.
                local heard = ""
                view.scrollPositionController = second
                second:OnUpdatePosition(function(p) heard = string.format("%.1f", p) end)
                view.scrollPositionController = first
                second:JumpTo(2)
                return table.concat(seen, ",") .. "|" .. heard .. "|" .. at()
            end
            """);
        // Traced in order: the replaced first controller leaves the view at 0.0, the second moves
        // it to 3.0, and the first, given back, moves it to 7.0. With no controller the jump to 1
        // changes nothing, hence the second 7.0. Finally the second controller, given up again,
        // still calls the script's callback with 2.0 while the view stays at 7.0.
        Assert.Equal("0.0,3.0,7.0,7.0|2.0|7.0", lua.GetFunction<Func<SceneObject, SceneObject, bool, string>>("build")!(node, template, isTable));
    }

    /// <summary>
    /// A carousel whose cells scrub a curve: across the strip they move right, rise toward the middle and tilt.
    /// The cell template holds its animator before or after the cell component, as <paramref name="animatorFirst"/> says.
    /// </summary>
    internal static ThemeScrollView Carousel(out GlideScrollView.ScrollPositionController controller, float interval = 0.3f, bool animatorFirst = true)
    {
        var canvas = UiScene.Canvas();
        // The strip stays inactive until everything is assigned, so its components first become
        // active with their controller, template and container in place.
        var rect = UiScene.Rect(canvas, "carousel", 0, 0, 1200, 500, active: false);
        rect.SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.2f, 1);
        controller = rect.SceneObject.AddComponent<GlideScrollView.ScrollPositionController>();
        // The strip scrolls sideways, so pointer movement along x is what a drag test has to
        // supply.
        controller.directionOfRecognize = GlideScrollView.ScrollPositionController.ScrollDirection.Horizontal;
        var view = rect.SceneObject.AddComponent<ThemeScrollView>();
        view.scrollPositionController = controller;
        view.cellInterval = 0.215f;
        // Dividers get an interval of their own, so a test can tell the two spacings apart: 0.215
        // for a theme cell against 0.3 by default for a divider.
        view.dividerInterval = interval;
        var template = UiScene.Rect(canvas, "theme", 0, 0, 220, 300, active: false);
        template.SceneObject.AddComponent<Image>().Color = new Color(0.9f, 0.6f, 0.2f, 1);
        // The clip is one second long and holds its end poses, so a cell's position from 0 to 1
        // reads directly as a time on the curves, and a position outside that range keeps the
        // nearest end pose.
        var clip = new AnimationClip("curve") { WrapMode = ClipWrapMode.ClampForever };
        clip.Length = 1;
        // Moves in a straight line from -600 to 600 across the 1200-wide strip. At 0.25 a cell is
        // at -300 and at 0.5 in the centre, where it is also highest (40), upright and at full
        // scale.
        clip.SetCurve("", typeof(UiTransform), "AnchoredPosition.x", Curve.Linear(0, -600, 1, 600));
        clip.SetCurve("", typeof(UiTransform), "AnchoredPosition.y", new Curve(new Keyframe(0, -120), new Keyframe(0.5f, 40), new Keyframe(1, -120)));
        clip.SetCurve("", typeof(Transform), "LocalEulerAngles.z", Curve.Linear(0, 25, 1, -25));
        clip.SetCurve("", typeof(Transform), "LocalScale.x", new Curve(new Keyframe(0, 0.6f), new Keyframe(0.5f, 1), new Keyframe(1, 0.6f)));
        clip.SetCurve("", typeof(Transform), "LocalScale.y", new Curve(new Keyframe(0, 0.6f), new Keyframe(0.5f, 1), new Keyframe(1, 0.6f)));
        var layer = new AnimatorLayer { Name = "Base" };
        layer.States.Add(new AnimatorState { Name = "scroll", Clip = clip });
        var animatorController = new AnimatorController();
        animatorController.Layers.Add(layer);
        // Only the order of the two components differs between the branches. Tests pass both
        // values of `animatorFirst` to show that a cell finds its pose whichever component is
        // woken first.
        if (!animatorFirst)
            template.SceneObject.AddComponent<ThemePanelCell>();
        template.SceneObject.AddComponent<Animator>().runtimeAnimatorController = animatorController;
        if (animatorFirst)
            template.SceneObject.AddComponent<ThemePanelCell>();
        view.cellBase = template.SceneObject;
        view.cellContainer = rect;
        // Must come last; see the inactive strip above.
        rect.SceneObject.SetActive(true);
        return view;
    }
}
