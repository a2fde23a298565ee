using GameChannel;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// Wires the forced-update dialog: its close button is hidden and its download button opens the store page of
/// the build's channel, so the only way on is a newer application.
/// </summary>
public sealed class UIUpdateAppConfirm : MonoSingleton<UIUpdateAppConfirm>
{
    public const string HuaweiStorePage = "appmarket://details?id=slots.qvt.casino.games.free.huawei";
    public const string AmazonStorePage = "amzn://apps/android?p=slots.qvt.casino.games.free.amazon";
    public const string GooglePlayStorePage = "https://play.google.com/store/apps/details?id=slots.qvt.casino.games.free.android";

    private SceneObject? go;
    private SceneObject? buttonCloseGo;
    private SceneObject? buttonDownloadGo;
    private Button? buttonDownload;

    public SceneObject? UIGameObject
    {
        get => go;
        set
        {
            if (value == go)
                return;
            go = value;
            try
            {
                Wire();
            }
            catch
            {
                // A template without its buttons is refused, so handing over a good one later wires that one.
                go = null;
                throw;
            }
        }
    }

    /// <summary>The page the download button opens for a channel name.</summary>
    public static string StorePage(string channelName) => channelName switch
    {
        "Huawei" => HuaweiStorePage,
        "Amazon" => AmazonStorePage,
        _ => GooglePlayStorePage,
    };

    public override void Dispose()
    {
        if (go != null)
            EngineObject.Destroy(go);
        go = null;
    }

    private void Wire()
    {
        if (go == null)
            return;
        buttonCloseGo = Require("board/btn_close");
        buttonDownloadGo = Require("board/btn_download");
        buttonDownload = buttonDownloadGo.GetComponent<Button>();
        buttonCloseGo.SetActive(false);
        buttonDownload?.onClick.AddListener(static () => Application.OpenURL(StorePage(ChannelManager.instance.channelName)));
    }

    private SceneObject Require(string path) =>
        go!.Transform.Find(path)?.SceneObject
        ?? throw new InvalidOperationException("UIUpdateAppConfirm: the dialog " + go.Name + " has no child " + path);
}
