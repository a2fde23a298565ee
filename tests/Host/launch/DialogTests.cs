using GameChannel;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

public sealed class DialogTests
{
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

    private static void Click(SceneObject dialog, string group) => dialog.Transform.Find("ContentRoot/" + group + "/Button")!.SceneObject.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void AnAnswerHidesTheDialogAndNamesTheButton()
    {
        using var host = new HostEngine();
        var tip = UINoticeTip.Instance;
        var dialog = Notice();
        tip.UIGameObject = dialog;
        var calls = new List<int>();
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
        tip.HideTip();
        Assert.True(tip.IsShowing);
        Assert.False(tip.isDone);
        Click(dialog, "ButtonTwo");
        Assert.Equal(0, UINoticeTip.LastClickIndex);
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
        Application.SetUrlOpener(opened.Add);
        ChannelManager.instance.Init(channel);
        var dialog = new SceneObject("update");
        var board = new SceneObject("board");
        board.Transform.SetParent(dialog.Transform, false);
        new SceneObject("btn_close").Transform.SetParent(board.Transform, false);
        var download = new SceneObject("btn_download", typeof(Button));
        download.Transform.SetParent(board.Transform, false);
        UIUpdateAppConfirm.Instance.UIGameObject = dialog;
        UIUpdateAppConfirm.Instance.UIGameObject = dialog;
        download.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal([page], opened);
        Assert.False(board.Transform.Find("btn_close")!.SceneObject.ActiveSelf);
    }
}
