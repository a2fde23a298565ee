namespace QuartzHaven.Engine;

/// <summary>
/// A single line of editable text. A click focuses it; while focused it takes typed text and the editing keys
/// (Backspace, Delete, Left, Right, Home, End; Return ends the edit) from the frame's input, keeps a caret and a
/// selection, and lets only what its <see cref="contentType"/> allows through, up to <see cref="characterLimit"/>
/// characters. <see cref="placeholder"/> shows while the text is empty.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    public enum ContentType
    {
        Standard = 0,
        Alphanumeric = 1,
        IntegerNumber = 2,
        DecimalNumber = 3,
    }

    private string value = "";
    private int caret;
    private int anchor;
    private Text? textComponent;

    public WiredEvent<string> onValueChanged { get; } = new();

    public WiredEvent<string> onEndEdit { get; } = new();

    public Text? textComponentView
    {
        get => textComponent;
        set
        {
            textComponent = value;
            Show();
        }
    }

    public Graphic? placeholder { get; set; }

    public ContentType contentType { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public bool interactable { get; set; } = true;

    public bool isFocused { get; private set; }

    public string text
    {
        get => value;
        set => Replace(Filter(value ?? "", 0, ""), true);
    }

    public int caretPosition
    {
        get => caret;
        set => caret = anchor = Math.Clamp(value, 0, this.value.Length);
    }

    public void SetTextWithoutNotify(string input) => Replace(Filter(input ?? "", 0, ""), false);

    public void ActivateInputField()
    {
        if (!interactable || !IsActiveAndEnabled)
            return;
        isFocused = true;
        anchor = 0;
        caret = value.Length;
    }

    public void DeactivateInputField()
    {
        if (!isFocused)
            return;
        isFocused = false;
        onEndEdit.Invoke(value);
    }

    /// <summary>Types the clipboard's text at the caret, filtered like typing.</summary>
    public void Paste()
    {
        if (isFocused)
            Insert(Clipboard.Text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && CanvasGroup.AllowsInteraction(SceneObject))
            ActivateInputField();
    }

    protected override void OnDisable() => DeactivateInputField();

    protected override void OnUpdate()
    {
        if (!isFocused)
            return;
        var events = Runtime.Current.Input.FrameEvents;
        for (var i = 0; i < events.Count && isFocused; i++)
        {
            var e = events[i];
            if (e.Kind == InputEventKind.Text && e.Text != null)
                Insert(e.Text);
            else if (e.Kind == InputEventKind.KeyDown)
                Press(e.Key);
            else if (e.Kind == InputEventKind.PointerDown && !((UiTransform)Transform).ContainsScreenPoint(e.Position))
                DeactivateInputField();
        }
    }

    private void Press(Key key)
    {
        var (start, end) = Selection();
        switch (key)
        {
            case Key.Backspace:
                if (start != end)
                    Remove(start, end);
                else if (caret > 0)
                    Remove(caret - 1, caret);
                break;
            case Key.Delete:
                if (start != end)
                    Remove(start, end);
                else if (caret < value.Length)
                    Remove(caret, caret + 1);
                break;
            case Key.Left:
                caret = anchor = start != end ? start : Math.Max(0, caret - 1);
                break;
            case Key.Right:
                caret = anchor = start != end ? end : Math.Min(value.Length, caret + 1);
                break;
            case Key.Home:
                caret = anchor = 0;
                break;
            case Key.End:
                caret = anchor = value.Length;
                break;
            case Key.Return:
                DeactivateInputField();
                break;
        }
    }

    private (int Start, int End) Selection() => (Math.Min(anchor, caret), Math.Max(anchor, caret));

    private void Insert(string typed)
    {
        var (start, end) = Selection();
        var kept = value.Remove(start, end - start);
        var accepted = Filter(typed, start, kept);
        if (accepted.Length == 0 && start == end)
            return;
        var next = kept.Insert(start, accepted);
        Replace(next, true);
        caret = anchor = start + accepted.Length;
    }

    private void Remove(int start, int end)
    {
        Replace(value.Remove(start, end - start), true);
        caret = anchor = start;
    }

    /// <summary>The part of <paramref name="typed"/> that may go into <paramref name="around"/> at <paramref name="at"/>, judged character by character.</summary>
    private string Filter(string typed, int at, string around)
    {
        var room = characterLimit > 0 ? characterLimit - around.Length : int.MaxValue;
        var result = new System.Text.StringBuilder();
        var head = around[..Math.Min(at, around.Length)];
        var tail = around[Math.Min(at, around.Length)..];
        foreach (var c in typed)
        {
            if (result.Length >= room)
                break;
            if (Allows(c, head.Length + result.Length, head + result + tail))
                result.Append(c);
        }
        return result.ToString();
    }

    private bool Allows(char c, int position, string whole)
    {
        if (char.IsControl(c))
            return false;
        var sign = c == '-' && position == 0 && !whole.Contains('-');
        return contentType switch
        {
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || sign,
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || sign || (c == '.' && !whole.Contains('.')),
            _ => true,
        };
    }

    private void Replace(string next, bool notify)
    {
        if (next == value)
            return;
        value = next;
        caret = Math.Min(caret, value.Length);
        anchor = Math.Min(anchor, value.Length);
        Show();
        if (notify)
            onValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (textComponent != null)
            textComponent.text = value;
        if (placeholder is { IsDestroyed: false } p && p.SceneObject != SceneObject)
            p.SceneObject.SetActive(value.Length == 0);
    }
}
