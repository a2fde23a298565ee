using System.Collections;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// A notice dialog with a title, a message and one, two or three buttons. The scripts hand over the dialog
/// object, show it, and learn the answer through a callback or by polling <see cref="isDone"/> and
/// <see cref="LastClickIndex"/>.
/// </summary>
public sealed class UINoticeTip : MonoSingleton<UINoticeTip>
{
    private sealed class Answer
    {
        public int LastClickIndex;
    }

    // The last answer outlives the dialog object, as scripts poll it after the dialog is gone.
    private static readonly EngineSlot<Answer> answer = new(() => new Answer());

    private SceneObject? go;
    private int shows;
    private Text? titleText;
    private Text? noticeText;
    private SceneObject? buttonOneGo;
    private SceneObject? buttonTwoGo;
    private SceneObject? buttonThreeGo;
    private Button? buttonOne;
    private Button? buttonTwo;
    private Button? buttonThree;
    private Text? buttonOneText;
    private Text? buttonTwoText;
    private Text? buttonThreeText;

    public bool IsShowing { get; private set; }

    public static int LastClickIndex
    {
        get => answer.Value.LastClickIndex;
        private set => answer.Value.LastClickIndex = value;
    }

    public bool isDone => go != null && LastClickIndex != -1;

    public float progress => 0;

    public SceneObject? UIGameObject
    {
        get => go;
        set
        {
            if (value == go)
                return;
            go = value;
            if (go == null)
                return;
            try
            {
                FindMembers(go);
            }
            catch
            {
                // A template that lacks a part is refused whole; a half-wired dialog would fail at its next show.
                go = null;
                throw;
            }
        }
    }

    public void ShowOneButtonTip(string title, string content, string btnText, Action? callback)
    {
        if (!ResetForShow(title, content))
            return;
        Bind(buttonTwoGo!, buttonTwo!, buttonTwoText!, btnText, callback, 0);
    }

    public void ShowTwoButtonTip(string title, string content, string btnText1, string btnText2, Action? callback1, Action? callback2)
    {
        if (!ResetForShow(title, content))
            return;
        Bind(buttonOneGo!, buttonOne!, buttonOneText!, btnText1, callback1, 0);
        Bind(buttonThreeGo!, buttonThree!, buttonThreeText!, btnText2, callback2, 1);
    }

    public void ShowThreeButtonTip(string title, string content, string btnText1, string btnText2, string btnText3,
        Action? callback1, Action? callback2, Action? callback3)
    {
        if (!ResetForShow(title, content))
            return;
        Bind(buttonOneGo!, buttonOne!, buttonOneText!, btnText1, callback1, 0);
        Bind(buttonTwoGo!, buttonTwo!, buttonTwoText!, btnText2, callback2, 1);
        Bind(buttonThreeGo!, buttonThree!, buttonThreeText!, btnText3, callback3, 2);
    }

    public void HideTip() => go?.SetActive(false);

    /// <summary>Ends once the shown dialog has been answered.</summary>
    [ScriptHidden]
    public IEnumerator WaitForResponse()
    {
        while (LastClickIndex == -1)
            yield return null;
    }

    public override void Dispose()
    {
        if (go != null)
            EngineObject.Destroy(go);
        go = null;
    }

    private void FindMembers(SceneObject dialog)
    {
        titleText = Find<Text>(dialog, "BgRoot/BgParent/WinTitle");
        noticeText = Find<Text>(dialog, "ContentRoot/NoticeInfo");
        buttonOneGo = Find(dialog, "ContentRoot/ButtonOne");
        buttonTwoGo = Find(dialog, "ContentRoot/ButtonTwo");
        buttonThreeGo = Find(dialog, "ContentRoot/ButtonThree");
        buttonOne = Find<Button>(dialog, "ContentRoot/ButtonOne/Button");
        buttonTwo = Find<Button>(dialog, "ContentRoot/ButtonTwo/Button");
        buttonThree = Find<Button>(dialog, "ContentRoot/ButtonThree/Button");
        buttonOneText = Find<Text>(dialog, "ContentRoot/ButtonOne/Button/text");
        buttonTwoText = Find<Text>(dialog, "ContentRoot/ButtonTwo/Button/text");
        buttonThreeText = Find<Text>(dialog, "ContentRoot/ButtonThree/Button/text");
    }

    private bool ResetForShow(string title, string content)
    {
        if (go == null)
        {
            Logger.LogError("You should set UIGameObject first!");
            return false;
        }
        shows++;
        IsShowing = true;
        LastClickIndex = -1;
        go.SetActive(true);
        HideButtons();
        titleText!.text = title;
        noticeText!.text = content;
        return true;
    }

    private void Bind(SceneObject group, Button button, Text label, string text, Action? callback, int index)
    {
        group.SetActive(true);
        label.text = text;
        button.onClick.AddListener(() =>
        {
            var shown = shows;
            try
            {
                callback?.Invoke();
            }
            finally
            {
                // A failing callback still answers the dialog, or every later click would fail the same way; a
                // callback that shows the next notice keeps that one on screen, waiting for its own answer.
                if (shows == shown)
                {
                    IsShowing = false;
                    go?.SetActive(false);
                    HideButtons();
                    LastClickIndex = index;
                }
            }
        });
    }

    private void HideButtons()
    {
        foreach (var group in new[] { buttonOneGo, buttonTwoGo, buttonThreeGo })
            group?.SetActive(false);
        foreach (var button in new[] { buttonOne, buttonTwo, buttonThree })
            button?.onClick.RemoveAllListeners();
    }

    private static SceneObject Find(SceneObject dialog, string path) =>
        dialog.Transform.Find(path)?.SceneObject
        ?? throw new InvalidOperationException("UINoticeTip: the dialog " + dialog.Name + " has no child " + path);

    private static T Find<T>(SceneObject dialog, string path) where T : Component =>
        Find(dialog, path).GetComponent<T>()
        ?? throw new InvalidOperationException("UINoticeTip: " + path + " in the dialog " + dialog.Name + " has no " + typeof(T).Name);
}
