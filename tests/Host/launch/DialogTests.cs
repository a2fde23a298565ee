/*
 * Drives the notice dialog and the app-update dialog by clicking the buttons of hand-built scene
 * trees, from C# and from Lua. Notice and UpdateDialog build the trees with the object names the
 * dialogs look up. A test hands a tree over through UIGameObject, shows or clicks, and then reads
 * the public state: IsShowing, isDone and LastClickIndex. The dialogs are singletons, so each test
 * opens its own HostEngine first, and failures are read from HostErrors.
 */
using GameChannel;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;

namespace QuartzHaven.Host.Tests;

public sealed class DialogTests
{
    /// <summary>
    /// Names and nesting matter here, because parts are found by path, for example
    /// "ContentRoot/ButtonOne/Button/text". Renaming or leaving out a node can make the dialog
    /// refuse the tree.
    /// </summary>
    private static SceneObject Notice()
    {
        var root = new SceneObject("notice");
        SceneObject Add(SceneObject parent, string name, params Type[] types)
        {
            var o = new SceneObject(name, types);
            o.Transform.SetParent(parent.Transform, false);
            return o;
        }
        Add(Add(Add(root, "BgRoot"), "BgParent"), "WinTitle", typeof(Text));
        var content = Add(root, "ContentRoot");
        Add(content, "NoticeInfo", typeof(Text));
        foreach (var n in new[] { "ButtonOne", "ButtonTwo", "ButtonThree" })
            Add(Add(Add(content, n), "Button", typeof(Button)), "text", typeof(Text));
        return root;
    }

    /// <summary>
    /// Returns the download object as well, so that a test can click it without searching for it.
    /// </summary>
    private static (SceneObject Dialog, SceneObject Download) UpdateDialog()
    {
        var dialog = new SceneObject("update");
        var board = new SceneObject("board");
        board.Transform.SetParent(dialog.Transform, false);
        new SceneObject("btn_close").Transform.SetParent(board.Transform, false);
        var download = new SceneObject("btn_download", typeof(Button));
        download.Transform.SetParent(board.Transform, false);
        return (dialog, download);
    }

    /// <summary>
    /// Invokes the listeners directly, so callbacks have finished or failed by the time this
    /// returns. It does not check that the button is visible.
    /// </summary>
    private static void Click(SceneObject dialog, string group) => dialog.Transform.Find("ContentRoot/" + group + "/Button")!.SceneObject.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void AnAnswerHidesTheDialogAndNamesTheButton()
    {
        using var host = new HostEngine();
        var tip = UINoticeTip.Instance;
        var dialog = Notice();
        tip.UIGameObject = dialog;
        var calls = new List<int>();
        // Two answers use the outer buttons, ButtonOne as index 0 and ButtonThree as index 1, and
        // hide ButtonTwo. A single answer uses ButtonTwo and reports index 0.
        tip.ShowTwoButtonTip("t", "m", "a", "b", () => calls.Add(0), () => calls.Add(1));
        Assert.False(tip.isDone);
        Assert.False(dialog.Transform.Find("ContentRoot/ButtonTwo")!.SceneObject.ActiveSelf);
        Click(dialog, "ButtonThree");
        Assert.Equal([1], calls);
        Assert.Equal(1, UINoticeTip.LastClickIndex);
        Assert.True(tip.isDone);
        Assert.False(tip.IsShowing);
        Assert.False(dialog.ActiveSelf);

        tip.ShowOneButtonTip("t", "m", "ok", null);
        // HideTip doesn't close a question that is still unanswered: the dialog stays up and
        // isDone stays false until a button is clicked.
        tip.HideTip();
        Assert.True(tip.IsShowing);
        Assert.False(tip.isDone);
        Click(dialog, "ButtonTwo");
        Assert.Equal(0, UINoticeTip.LastClickIndex);
        // The single button had a null callback, so the click is recorded in LastClickIndex while
        // the list stays as it was.
        Assert.Equal([1], calls);
    }

    [Fact]
    public void AShowWithoutADialogIsRefused()
    {
        using var host = new HostEngine();
        UINoticeTip.Instance.ShowOneButtonTip("t", "m", "ok", null);
        Assert.False(UINoticeTip.Instance.IsShowing);
        Assert.Contains("You should set UIGameObject first!", HostErrors.Drain());
    }

    [Theory]
    [InlineData("Test", UIUpdateAppConfirm.GooglePlayStorePage)]
    [InlineData("Huawei", UIUpdateAppConfirm.HuaweiStorePage)]
    [InlineData("Amazon", UIUpdateAppConfirm.AmazonStorePage)]
    public void TheDownloadButtonOpensTheChannelsStorePageOnce(string channel, string page)
    {
        using var host = new HostEngine();
        var opened = new List<string>();
        // Captures the address in a list in place of opening it.
        Application.SetUrlOpener(opened.Add);
        ChannelManager.instance.Init(channel);
        var (dialog, download) = UpdateDialog();
        UIUpdateAppConfirm.Instance.UIGameObject = dialog;
        // Assigning the same dialog a second time must not add a second listener; if it did, one
        // click would put the page in the list twice.
        UIUpdateAppConfirm.Instance.UIGameObject = dialog;
        download.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal([page], opened);
        Assert.False(dialog.Transform.Find("board/btn_close")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The third assembly is the one that holds UINoticeTip, which the scripts reach as
    /// Host.UINoticeTip.
    /// </summary>
    private static LuaEnv Lua() => new(new LuaOptions
    {
        Assemblies = [typeof(Runtime).Assembly, typeof(Services.ServiceRegistry).Assembly, typeof(UINoticeTip).Assembly],
    });

    private static Text Label(SceneObject dialog, string group) => dialog.Transform.Find("ContentRoot/" + group + "/Button/text")!.SceneObject.GetComponent<Text>()!;

    [Fact]
    public void A_notice_shown_from_an_answer_s_callback_stays_up_and_a_failing_callback_still_answers()
    {
        using var host = new HostEngine();
        using var lua = Lua();
        var dialog = Notice();
        lua.SetGlobal("dialog", dialog);
        // tip and answers are Lua globals because later chunks in this test use them again. The
        // retry callback opens a second notice while the first click is still being handled.
        lua.DoString("""
            tip = Host.UINoticeTip.Instance
            tip.UIGameObject = dialog
            answers = {}
            local function note(a) answers[#answers + 1] = a end
            tip:ShowTwoButtonTip("Connection lost", "Try again?", "Retry", "Quit",
              function()
                note("retry")
                tip:ShowOneButtonTip("Still offline", "Check the network", "OK", function() note("ok") end)
              end, nil)
            """);
        Click(dialog, "ButtonOne");
        Assert.True(dialog.ActiveSelf);
        // The second notice's fresh state must survive the end of the first click: still showing,
        // index back at -1, not done. If hiding or recording the answer came after the callback,
        // it would close or mark the new notice.
        Assert.Equal((true, -1, false), (UINoticeTip.Instance.IsShowing, UINoticeTip.LastClickIndex, UINoticeTip.Instance.isDone));
        Assert.Equal("OK", Label(dialog, "ButtonTwo").text);
        Click(dialog, "ButtonTwo");
        Assert.Equal((false, 0, false), (UINoticeTip.Instance.IsShowing, UINoticeTip.LastClickIndex, dialog.ActiveSelf));

        lua.DoString("""tip:ShowTwoButtonTip("Leave?", "", "Stay", "Quit", nil, function() error("quit broke") end)""");
        // The logger takes the engine's own reports of a failed listener into its queue.
        LoggerHelper.Instance.Startup();
        // Empties the queue so that the assertion after the click sees errors from that click
        // alone.
        HostErrors.Drain();
        Click(dialog, "ButtonThree");
        Assert.Contains(HostErrors.Drain(), e => e.Contains("quit broke", StringComparison.Ordinal));
        // The callback failed, yet the dialog is hidden, index 1 is recorded and isDone is true,
        // so code waiting for an answer isn't left hanging.
        Assert.Equal((false, 1, true), (UINoticeTip.Instance.IsShowing, UINoticeTip.LastClickIndex, UINoticeTip.Instance.isDone));
        Assert.Equal("retry|ok", lua.DoString("return table.concat(answers, '|')")[0]);
    }

    [Fact]
    public void A_dialog_template_missing_a_part_is_refused_whole_so_a_good_one_handed_over_later_works()
    {
        using var host = new HostEngine();
        using var lua = Lua();
        var opened = new List<string>();
        Application.SetUrlOpener(opened.Add);
        ChannelManager.instance.Init("Huawei");
        var (update, download) = UpdateDialog();
        lua.SetGlobal("notice", Notice());
        lua.SetGlobal("update", update);
        // pcall returns false when the setter throws, so "not pcall" is true for a refusal. A
        // refused tree must leave UIGameObject nil; a half-accepted one would let the next show
        // run against missing parts. The same instances then take complete trees, with no reset
        // between.
        var results = lua.DoString("""
            local tip, confirm = Host.UINoticeTip.Instance, Host.UIUpdateAppConfirm.Instance
            local bare = Host.Engine.SceneObject("bare")
            local tipRefused = not pcall(function() tip.UIGameObject = bare end)
            local confirmRefused = not pcall(function() confirm.UIGameObject = bare end)
            local emptyAfter = tip.UIGameObject == nil and confirm.UIGameObject == nil
            tip:ShowOneButtonTip("t", "m", "ok", nil)
            local refusedShow = tip.IsShowing
            tip.UIGameObject = notice
            tip:ShowOneButtonTip("t", "m", "ok", nil)
            confirm.UIGameObject = update
            return tipRefused, confirmRefused, emptyAfter, refusedShow, tip.IsShowing
            """);
        // The fourth value is false because a show without a dialog is refused, and the last is
        // true once the good tree is in place.
        Assert.Equal(new object?[] { true, true, true, false, true }, results);
        Assert.Contains("You should set UIGameObject first!", HostErrors.Drain());
        download.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal([UIUpdateAppConfirm.HuaweiStorePage], opened);

        lua.DoString("Host.UIUpdateAppConfirm.Instance:Dispose() Host.UINoticeTip.Instance:Dispose()");
        // The destruction is checked after a frame has run, not straight after Dispose.
        host.Frames();
        Assert.True(update.IsDestroyed);
        Assert.Null(UIUpdateAppConfirm.Instance.UIGameObject);
    }
}
