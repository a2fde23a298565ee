/*
 * Drives the UI components from Lua and checks what the scripts report back. Each test builds its
 * objects in C#, loads a block of Lua functions into one environment, then fetches them by name as
 * typed delegates and calls them with the C# objects. Lua globals such as the log keep their
 * values between those calls, so a later call can read what callbacks recorded while frames were
 * stepped in C#. The order matters: some results are due in the same call, before a frame is
 * stepped, and others only after the stepped time has passed.
 */
using System.Numerics;
using Marlspin.Lobby;
using QuartzHaven.Engine;
using Vorn;
using VornUI;

namespace QuartzHaven.Host.Tests;

/// <summary>The UI components driven the way the game drives them: from Lua, through the real binding.</summary>
public sealed class WidgetsFromLuaTests
{
    /// <summary>
    /// Each widget is set up only as far as its script needs, and each script returns its findings
    /// as one string, so a single comparison covers both the values and their order.
    /// </summary>
    [Fact]
    public void Scripts_steer_the_position_controller_the_page_view_the_dots_and_the_lobby_widgets()
    {
        using var host = new HostEngine();
        var canvas = UiScene.Canvas();
        var controller = UiScene.Add<Image>(canvas, "list", 0, 0, 400, 600).SceneObject.AddComponent<GlideScrollView.ScrollPositionController>();
        // Left uninitialised, because the script must set the page count, the prefab name and the
        // callbacks before it calls InitialPageView itself.
        var pages = LobbyAndPageTests.Pages(3, [], initialise: false);
        var dots = new SceneObject("dots").AddComponent<UIDots>();
        var dotTemplate = new SceneObject("dot-template");
        // The template is switched off but its child "dot" stays active in itself; that child is
        // what the check on m_cellObjList looks up by name in each copy.
        dotTemplate.SetActive(false);
        new SceneObject("dot").Transform.SetParent(dotTemplate.Transform, false);
        var dot = new SceneObject("page-dot").AddComponent<DotUI>();
        dot.m_smallUI = new SceneObject("small");
        dot.m_largeUI = new SceneObject("large");
        var item = new SceneObject("item").AddComponent<ListItemUI>();
        item.m_buttonUI = item.SceneObject.AddComponent<Button>();
        using var lua = ListsFromLuaTests.Lua();
        lua.DoString("""
            function steer(c)
                local seen = {}
                c:OnItemSelected(function(i) seen[#seen + 1] = "item " .. i end)
                c:OnUpdatePosition(function(p) seen[#seen + 1] = string.format("at %.1f", p) end)
                c:SetDataCount(8)
                c:SetDataCountOffset(0)
                c:SetLastItemOffset(0)
                c:JumpTo(20)
                c:ScrollTo(3, 0.25)
                return table.concat(seen, ",")
            end
            function pages(view)
                local filled = {}
                view.PageCount = 3
                view.PrefabName = "page"
                view.mOnUpdateCellContent = function(page, index) filled[#filled + 1] = index end
                view.mOnSnapNearestChanged = function(index) nearest = index end
                view:InitialPageView()
                view:InitialPageView()
                return tostring(view:IsInitialized()) .. "|" .. table.concat(filled, ",")
            end
            function nextPage(view)
                view:MoveToNext()
                return view:GetCurNearestItemIndex()
            end
            function nearestPage(view) return view:GetCurNearestItemIndex() .. "|" .. tostring(nearest) end
            function dots(d, template)
                d.CellPrefab = template
                d.MaxCellWithoutAdjust = 2
                d:UpdateDotCount(4)
                d:UpdateIndex(1)
                d:UpdateIndex(4)
                return d.m_currentIndex .. "|" .. string.format("%g", d.Transform.LocalScale.X)
            end
            function widgets(dot, item)
                dot:SetDisp(true)
                local clicks = {}
                item:SetButtonClick(function() clicks[#clicks + 1] = "first" end)
                item:SetButtonClick(function() clicks[#clicks + 1] = "second" end)
                item.m_buttonUI.onClick:Invoke()
                item:SetDisp(4, nil)
                return tostring(dot.m_largeUI.ActiveSelf) .. "," .. tostring(dot.m_smallUI.ActiveSelf) .. "|" .. table.concat(clicks, ",") .. "|" .. item.Index
            end
            """);

        // The jump is clamped to the last item and reported with its move; the scroll reports its item before it moves.
        Assert.Equal("item 7,at 7.0,item 3", lua.GetFunction<Func<GlideScrollView.ScrollPositionController, string>>("steer")!(controller));
        // 30 frames of 1/60 s are half a second, twice the 0.25 s the script gave ScrollTo, so the
        // scroll has ended at item 3.
        host.Runtime.StepFrames(30, UiScene.Frame);
        Assert.Equal(3, controller.currentScrollPosition, 3);

        // Initialised once, so the second call provides no pages again.
        Assert.Equal("true|0,1", lua.GetFunction<Func<UIPageView, string>>("pages")!(pages));
        // MoveToNext only starts the move: read in the same call, the nearest page is still 0. The
        // 120 frames after it, two seconds, let the page arrive, and then the getter and the index
        // stored by the snap callback both give 1.
        host.Runtime.StepFrames(2, UiScene.Frame);
        Assert.Equal(0, lua.GetFunction<Func<UIPageView, int>>("nextPage")!(pages));
        host.Runtime.StepFrames(120, UiScene.Frame);
        Assert.Equal("1|1", lua.GetFunction<Func<UIPageView, string>>("nearestPage")!(pages));

        // Four dots against a limit of two without adjustment give a scale of 0.5. UpdateIndex(4)
        // lies outside the indices 0 to 3 and leaves the current index at 1, so only the second
        // dot is lit below.
        Assert.Equal("1|0.5", lua.GetFunction<Func<UIDots, SceneObject, string>>("dots")!(dots, dotTemplate));
        Assert.Equal([false, true, false, false], dots.m_cellObjList.Select(d => d.Transform.Find("dot")!.SceneObject.ActiveSelf));
        // SetDisp(true) shows the large object and hides the small one. The second SetButtonClick
        // replaces the first handler, so one click logs "second" alone; the 4 is the index given
        // to the item's SetDisp.
        Assert.Equal("true,false|second|4", lua.GetFunction<Func<DotUI, ListItemUI, string>>("widgets")!(dot, item));
    }

    /// <summary>
    /// Covers two ways a script changes a scroll view: stepping through pages with ScrollRectSnap,
    /// and writing tuning values through the text fields of AdaptValue.
    /// </summary>
    [Fact]
    public void Scripts_step_a_snapping_row_and_tune_a_swipe_view()
    {
        using var host = new HostEngine();
        var (snap, view, toggles) = ScrollViewTests.Pages(4);
        var (tuned, _) = ScrollViewTests.Tuned();
        var panel = new SceneObject("panel").AddComponent<AdaptValue>();
        panel.scrollRect = tuned;
        // Makes a separate input field for each of the panel's nine settings, so that an edit to
        // one cannot show up in another.
        InputField Field() => new SceneObject("field").AddComponent<InputField>();
        (panel.inputDecelerationRate, panel.inputElasticity, panel.inputFastSwipeFactor, panel.inputFastSwipeMaxOnDragCount, panel.inputVelocityFactor,
            panel.inputVelocityChangeFactor, panel.inputVelocityDampFactor, panel.inputFastSwipeThrehold, panel.inputStopDelayInFrame) =
            (Field(), Field(), Field(), Field(), Field(), Field(), Field(), Field(), Field());
        // These frames let the panel fill its fields from the view before the script edits two of
        // them. OnAdaptValue writes the fields back, so they must hold real values by then.
        host.Runtime.StepFrames(5, UiScene.Frame);
        using var lua = ListsFromLuaTests.Lua();
        lua.DoString("""
            function snap(s)
                local steps = {}
                s.wrapAround = true
                s.mOnSnap = function(page, direction) steps[#steps + 1] = page .. ":" .. direction end
                s.CurrentShowIndex = 2
                s:SnapToNext()
                s:SnapToPrevious()
                return table.concat(steps, ",") .. "|" .. s.CurrentShowIndex .. "|" .. string.format("%g", s.targetH)
            end
            function tune(view, panel)
                panel.inputFastSwipeFactor.text = "25"
                panel.inputStopDelayInFrame.text = "4"
                panel:OnAdaptValue()
                view.maxOffset = 500
                view.fastSwipeThreshold = 12
                return string.format("%g|%g|%g|%d", view.m_MaxOffset, view.m_fastSwipeThreshold, view.fastSwipeFactor, view.m_stopDelayInFrame)
            end
            """);

        // From the first page, previous wraps to the last page's point; the reported pages follow the steps.
        Assert.Equal("3:1,2:-1|2|1", lua.GetFunction<Func<ScrollRectSnap, string>>("snap")!(snap));
        Assert.True(toggles[2].isOn);
        // Five seconds of frames let the view settle at its target; the shown index then follows
        // the real position and becomes 3, the last of the four pages.
        host.Runtime.StepFrames(300, UiScene.Frame);
        Assert.Equal(1, view.horizontalNormalizedPosition, 0.002f);
        Assert.Equal(3, snap.CurrentShowIndex);

        // The panel writes back what it showed, with the two edited fields.
        Assert.Equal("500|12|25|4", lua.GetFunction<Func<VornScrollRect, AdaptValue, string>>("tune")!(tuned, panel));
        Assert.Equal(0.135f, tuned.decelerationRate);
    }

    /// <summary>
    /// Checks the switch between landscape and portrait on a wide screen, then the callbacks of an
    /// animator popup, a clip popup and an event listener, which share one Lua log so that their
    /// order can be compared.
    /// </summary>
    [Fact]
    public void Scripts_fit_the_screen_and_hear_popups_open_and_close()
    {
        using var host = new HostEngine();
        host.Runtime.Screen.SetSize(2400, 1080);
        var canvas = UiScene.Canvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        var adapter = canvas.SceneObject.AddComponent<ResolutionAdapter>();
        // Kept inactive until the animator has its controller and the popup component is attached,
        // then activated with everything in place.
        var window = UiScene.Rect(canvas, "window", 0, 0, 300, 200, active: false);
        window.SceneObject.AddComponent<Animator>().runtimeAnimatorController = RelayAndPopupTests.Popup(0.5f, false);
        var popup = window.SceneObject.AddComponent<OpenCloseAnimator>();
        window.SceneObject.SetActive(true);
        // This object gets no animation clips, which is what lets its close complete at once and
        // makes the clip time lookup below find nothing.
        var bare = new SceneObject("bare");
        var clips = bare.AddComponent<OpenCloseAnimation>();
        var events = bare.AddComponent<UIAnimationEventListener>();
        host.Runtime.Step(UiScene.Frame);
        using var lua = ListsFromLuaTests.Lua();
        lua.DoString("""
            log = {}
            function portrait(a)
                local wide = string.format("%.2f", a:GetDeviceScaleCoef())
                a:SwitchToPortrait()
                a:EnterLowerResolution()
                return wide .. "|" .. tostring(a:IsLandscape()) .. "|" .. tostring(a.lowerResolutionMode) .. "|" .. string.format("%g", a:GetSafeScreenWidth())
            end
            function landscape(a)
                a:SwitchToLandscape()
                return tostring(a:IsLandscape())
            end
            function open(p, clips, events)
                p:UpdateParameters("Open", -2, 0, nil, "Close", -1, 0, { "whoosh" })
                p.OnOpenCompleted = function() log[#log + 1] = "opened" end
                p.OnCloseCompleted = function() log[#log + 1] = "closed" end
                p:PlayOpenAnimation()
                clips.OnCloseCompleted = function() log[#log + 1] = "clips closed" end
                clips:PlayCloseAnimation()
                events:AddListener("hit", function() log[#log + 1] = "hit" end)
                events:ExecuteEvent("hit")
                events:RemoveAllListeners()
                events:ExecuteEvent("hit")
                return p.mAnimatorOpenLayer .. "|" .. p.mCloseAudioNameList[0] .. "|" .. string.format("%g", events:GetClipTime("none"))
            end
            function close(p) p:PlayCloseAnimation() end
            function heard() return table.concat(log, ",") end
            """);

        // The coefficient compares the screen's aspect with the reference's: 2400/1080 is 2.222,
        // 1280/720 is 1.778, and their quotient is 1.25. In portrait the safe width is the short
        // side, 1080, and EnterLowerResolution leaves lowerResolutionMode false.
        Assert.Equal("1.25|false|false|1080", lua.GetFunction<Func<ResolutionAdapter, string>>("portrait")!(adapter));
        host.Runtime.Step(UiScene.Frame);
        Assert.Equal(new Vector2(720, 1280), scaler.ReferenceResolution);
        // Turned upright, 1080/2400 is 0.45 and 720/1280 is 0.5625, which gives 0.8.
        Assert.Equal(0.8f, adapter.GetDeviceScaleCoef(), 4);
        Assert.Equal("true", lua.GetFunction<Func<ResolutionAdapter, string>>("landscape")!(adapter));
        host.Runtime.Step(UiScene.Frame);
        Assert.Equal((new Vector2(1280, 720), 1.25f), (scaler.ReferenceResolution, adapter.GetDeviceScaleCoef()));

        // Without a close clip the clip popup closes in the same call; the animator's open takes its state's length.
        Assert.Equal("-1|whoosh|-1", lua.GetFunction<Func<OpenCloseAnimator, OpenCloseAnimation, UIAnimationEventListener, string>>("open")!(popup, clips, events));
        var heard = lua.GetFunction<Func<string>>("heard")!;
        // "hit" is logged once, as the listeners were removed before the second event. "opened" is
        // still missing, because no frame has run since the animator was told to open.
        Assert.Equal("clips closed,hit", heard());
        host.Runtime.StepFrames(30, UiScene.Frame);
        lua.GetFunction<Action<OpenCloseAnimator>>("close")!(popup);
        host.Runtime.StepFrames(60, UiScene.Frame);
        Assert.Equal("clips closed,hit,opened,closed", heard());
    }

    /// <summary>
    /// Covers the event and lookup components: pointer events, a physics contact, and sprites found
    /// by name or by position.
    /// </summary>
    [Fact]
    public void Scripts_hear_clicks_and_collisions_and_look_up_texts_and_assets()
    {
        using var host = new HostEngine();
        var canvas = UiScene.Canvas();
        var receiver = UiScene.Add<Image>(canvas, "button", 0, 0, 200, 100).SceneObject.AddComponent<UIEventTriggerReciever>();
        var ball = new SceneObject("ball");
        // Both circles have radius 10, so they touch when their centres are 20 apart. Starting 100
        // above the peg at 300 units a second, the ball covers those 80 units in under 0.27 s,
        // well within the 30 frames stepped below.
        ball.Transform.LocalPosition = new Vector3(0, 100, 0);
        ball.AddComponent<CircleCollider2D>().Radius = 10;
        ball.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Dynamic;
        var collision = ball.AddComponent<UICollision>();
        var peg = new SceneObject("peg");
        peg.AddComponent<CircleCollider2D>().Radius = 10;
        var label = UiScene.Add<TextBestFitEx>(canvas, "label", 0, -200, 100, 40);
        // Set to false first, so that the "true" expected from the script shows that assigning a
        // text switches it back on.
        label.canUpFontSize = false;
        var texture = new Texture2D("t", 4, 4);
        var gold = new Sprite("gold", texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var silver = new Sprite("silver", texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var images = new SceneObject("images").AddComponent<UIMultiImage>();
        images.spriteList["gold"] = gold;
        // GetSprite counts sets and sprites from one: (1, 2) is silver, the second sprite of the
        // first set, and (0, 1) finds nothing and gives nil.
        var sets = new ImageAssets { mulImageList = [[gold, silver]] };
        using var lua = ListsFromLuaTests.Lua();
        lua.DoString("""
            log = {}
            function wire(receiver, piece, peg)
                receiver.onClick:AddListener(function() log[#log + 1] = "click" end)
                receiver.onPointerDown:AddListener(function() log[#log + 1] = "down" end)
                piece.OnColliderEnter = function(id) log[#log + 1] = tostring(id == piece:GetColliderInstanceId(peg.Transform)) end
                piece:SetVelocity(0, -300)
                local v = piece:GetVelocity()
                return string.format("%g,%g", v.X, v.Y)
            end
            function heard() return table.concat(log, ",") end
            function look(label, images, sets)
                label.text = "short"
                local missing = images:GetSpriteByName("bronze")
                return tostring(label.canUpFontSize) .. "|" .. images:GetSpriteByName("gold").Name .. "|" .. tostring(missing)
                    .. "|" .. sets:GetSprite(1, 2).Name .. "|" .. tostring(sets:GetSprite(0, 1))
            end
            """);

        Assert.Equal("0,-300", lua.GetFunction<Func<UIEventTriggerReciever, UICollision, SceneObject, string>>("wire")!(receiver, collision, peg));
        // The point (640, 360) is the middle of a 1280 x 720 screen, where the button lies. The
        // press and release are handled in one frame, ahead of the contact, so the log must read
        // down, click, then the peg's id match.
        UiScene.Click(host.Runtime, 640, 360);
        host.Runtime.StepFrames(30, UiScene.Frame);
        Assert.Equal("down,click,true", lua.GetFunction<Func<string>>("heard")!());

        Assert.Equal("true|gold|nil|silver|nil", lua.GetFunction<Func<TextBestFitEx, UIMultiImage, ImageAssets, string>>("look")!(label, images, sets));
    }
}
