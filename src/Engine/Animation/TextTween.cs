namespace QuartzHaven.Engine;

/// <summary>
/// A text that turns into another from the left, as if typed over: at progress p the first p × (target
/// length) characters are the target's and the start text's characters behind them stay until they are
/// overwritten; whatever the start text has beyond the target's length shrinks away as p grows. It writes
/// only when the shown text changes, so the frames in between allocate nothing.
/// </summary>
public sealed class TextTween : Tween
{
    private readonly Func<string> getter;
    private readonly Action<string> setter;
    private string from = "";
    private int shownHead = -1;
    private int shownEnd = -1;

    public TextTween(Func<string> getter, Action<string> setter, string to, float duration)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        To = to ?? throw new ArgumentNullException(nameof(to));
    }

    public string To { get; }

    protected override void Begin()
    {
        from = getter() ?? "";
        shownHead = shownEnd = -1;
    }

    protected override void Set(float eased)
    {
        // Overshooting eases would index past either text; the characters stop at the ends.
        var p = Math.Clamp(eased, 0, 1);
        var head = (int)MathF.Round(p * To.Length, MidpointRounding.AwayFromZero);
        var end = from.Length - (int)MathF.Round(p * Math.Max(0, from.Length - To.Length), MidpointRounding.AwayFromZero);
        if (head == shownHead && end == shownEnd)
            return;
        shownHead = head;
        shownEnd = end;
        setter(end > head ? string.Concat(To.AsSpan(0, head), from.AsSpan(head, end - head)) : To[..head]);
    }
}
