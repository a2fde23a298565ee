namespace QuartzHaven.Engine;

/// <summary>
/// A single line of editable text. A click focuses it; while focused it takes typed text and the editing keys
/// (Backspace, Delete, Left, Right, Home, End, with Shift to select; Return ends the edit) and the chords
/// Ctrl+A, Ctrl+C, Ctrl+X and Ctrl+V through the device's clipboard from the frame's input, draws its blinking
/// caret and its selection, and lets only what its <see cref="contentType"/> allows through, up to
/// <see cref="characterLimit"/> characters. <see cref="placeholder"/> shows while the text is empty.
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
    private InputFieldCaret? marks;
    private double blinkStart;
    private (int Caret, int Anchor, bool Shown, string Text) drawn = (-1, -1, false, "");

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

    public Color caretColor { get; set; } = new(50 / 255f, 50 / 255f, 50 / 255f);

    public Color selectionColor { get; set; } = new(168 / 255f, 206 / 255f, 1f, 192 / 255f);

    /// <summary>The caret's width in canvas units.</summary>
    public int caretWidth { get; set; } = 1;

    /// <summary>Blinks per second; 0 keeps the caret on.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    /// <summary>Where the selection starts; the caret is its other end.</summary>
    public int selectionAnchorPosition
    {
        get => anchor;
        set => anchor = Math.Clamp(value, 0, this.value.Length);
    }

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
        blinkStart = Runtime.Current.Time.UnscaledTime;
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

    /// <summary>Puts the selection on the clipboard; nothing is copied when nothing is selected.</summary>
    public void Copy()
    {
        var (start, end) = Selection();
        if (isFocused && start != end)
            Clipboard.Text = value[start..end];
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        ShowMarks(false);
    }

    protected override void OnDestroy()
    {
        if (marks is { IsDestroyed: false })
            Destroy(marks.SceneObject);
        marks = null;
    }

    protected override void OnLateUpdate()
    {
        if (!isFocused || textComponent is not { IsDestroyed: false })
        {
            ShowMarks(false);
            return;
        }
        var mark = Marks();
        Follow(mark.UiTransform, textComponent.UiTransform);
        ShowMarks(true);
        var blinking = caretBlinkRate > 0 ? (Runtime.Current.Time.UnscaledTime - blinkStart) * caretBlinkRate % 1 : 0;
        var state = (caret, anchor, blinking < 0.5, value);
        if (state != drawn)
        {
            drawn = state;
            mark.SetMeshDirty();
        }
    }

    /// <summary>Fills the marks' mesh: the selection, then the caret at its moving end while it is in the lit half of its blink.</summary>
    internal void BuildMarks(UiMesh mesh, Rect rect)
    {
        if (textComponent is not { IsDestroyed: false } t)
            return;
        var (start, end) = Selection();
        if (start != end)
            t.AddSelection(mesh, rect, start, end, selectionColor);
        if (drawn.Shown)
            t.AddCaret(mesh, rect, caret, Math.Max(1, caretWidth), caretColor);
    }

    // Made on first focus, just before the text among its siblings so the highlight lies under the characters.
    private InputFieldCaret Marks()
    {
        if (marks is { IsDestroyed: false })
            return marks;
        var text = textComponent!.Transform;
        var o = new SceneObject(SceneObject.Name + " Caret");
        marks = o.AddComponent<InputFieldCaret>();
        marks.Field = this;
        if (text.Parent is { } parent)
        {
            o.Transform.SetParent(parent, false);
            var index = 0;
            while (parent.GetChild(index) != text)
                index++;
            o.Transform.SetSiblingIndex(index);
        }
        else
        {
            o.Transform.SetParent(text, false);
        }
        return marks;
    }

    private void ShowMarks(bool shown)
    {
        if (marks is { IsDestroyed: false } m && m.SceneObject.ActiveSelf != shown)
            m.SceneObject.SetActive(shown);
    }

    /// <summary>Gives the marks the text's rectangle; a text that is the marks' parent is matched by stretching over it.</summary>
    private static void Follow(UiTransform mark, UiTransform text)
    {
        if (mark.Parent == text)
        {
            if (mark.AnchorMin != System.Numerics.Vector2.Zero || mark.AnchorMax != System.Numerics.Vector2.One || mark.SizeDelta != System.Numerics.Vector2.Zero)
                mark.Stretch();
            return;
        }
        mark.AnchorMin = text.AnchorMin;
        mark.AnchorMax = text.AnchorMax;
        mark.Pivot = text.Pivot;
        mark.SizeDelta = text.SizeDelta;
        if (mark.LocalPosition != text.LocalPosition)
            mark.LocalPosition = text.LocalPosition;
        if (mark.LocalRotation != text.LocalRotation)
            mark.LocalRotation = text.LocalRotation;
        if (mark.LocalScale != text.LocalScale)
            mark.LocalScale = text.LocalScale;
    }

    protected override void OnUpdate()
    {
        if (!isFocused)
            return;
        var events = Runtime.Current.Input.FrameEvents;
        for (var i = 0; i < events.Count && isFocused; i++)
        {
            var e = events[i];
            if (e.Kind == InputEventKind.Text && e.Text != null)
            {
                blinkStart = Runtime.Current.Time.UnscaledTime;
                Insert(e.Text);
            }
            else if (e.Kind == InputEventKind.KeyDown)
                Press(e.Key, e.Modifiers);
            else if (e.Kind == InputEventKind.PointerDown && !((UiTransform)Transform).ContainsScreenPoint(e.Position))
                DeactivateInputField();
        }
    }

    private void Press(Key key, KeyModifiers modifiers)
    {
        blinkStart = Runtime.Current.Time.UnscaledTime;
        var (start, end) = Selection();
        if ((modifiers & KeyModifiers.Control) != 0)
        {
            Chord(key, start, end);
            return;
        }
        if ((modifiers & KeyModifiers.Shift) != 0 && key is Key.Left or Key.Right or Key.Home or Key.End)
        {
            // The anchor stays; the caret moves and the selection runs between them.
            caret = key switch
            {
                Key.Left => Math.Max(0, caret - 1),
                Key.Right => Math.Min(value.Length, caret + 1),
                Key.Home => 0,
                _ => value.Length,
            };
            return;
        }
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

    private void Chord(Key key, int start, int end)
    {
        switch (key)
        {
            case Key.A:
                anchor = 0;
                caret = value.Length;
                break;
            case Key.C:
                Copy();
                break;
            case Key.X:
                Copy();
                if (start != end)
                    Remove(start, end);
                break;
            case Key.V:
                Paste();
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
