using System.Collections;
using System.Numerics;
using QuartzHaven.Engine;

namespace Vorn;

public enum AlignMode
{
    Center = 0,
    Left = 1,
    Right = 2,
}

/// <summary>
/// Shows a short text one character per slot and rolls the characters that change: the old one slides out
/// while the new one slides in, one after another with a small stagger. It keeps two equal sets of slots;
/// a change is written into the hidden set, laid out, rolled in, and the two slots of each changed place
/// then trade sets. For left and centre alignment the last slot is the leftmost; for right, slot 0 is the rightmost.
/// </summary>
public sealed class JumpingNumberTextComponent : Component
{
#pragma warning disable IDE0044 // The content serialiser fills these by reflection.
    [Serialized]
    private List<Text> _numbers = new();

    [Serialized]
    private List<Text> _unactiveNumbers = new();

    private readonly List<UIEffect> _numbersUIEffects = new();
    private readonly List<UIEffect> _unactiveNumbersUIEffects = new();

    [Serialized]
    private float _rollingDuration = 0.05f;

    [Serialized]
    private float _rollingDurationSecondText = 0.1f;

    [Serialized]
    private int _speed = 1;

    [Serialized]
    private float _delay = 0.008f;

#pragma warning restore IDE0044

    private Vector2 _numberSize;
    private readonly Dictionary<int, Tween> _tweenerfadeout = new();
    private readonly Dictionary<int, Tween> _tweenerfadein = new();
    private Routine? layout;
    private int count;

    /// <summary>Never raised; scripts may still set it.</summary>
    public Action? OnComplete;

    public AlignMode alignMode = AlignMode.Left;

    public float rollingDuration
    {
        get => _rollingDuration;
        set => _rollingDuration = value;
    }

    protected override void OnCreate()
    {
        count = Math.Min(_numbers.Count, _unactiveNumbers.Count);
        if (_numbers.Count != _unactiveNumbers.Count)
            Log.Error($"JumpingNumberTextComponent on \"{Name}\": the shown and hidden slot lists have {_numbers.Count} and {_unactiveNumbers.Count} entries; using {count}");
        if (_numbers.Count == 0 || _unactiveNumbers.Count == 0)
            return;
        _numberSize = (Transform as UiTransform)?.Size ?? Vector2.Zero;
        Collect(_numbers, _numbersUIEffects);
        Collect(_unactiveNumbers, _unactiveNumbersUIEffects);
    }

    private static void Collect(List<Text> slots, List<UIEffect> effects)
    {
        foreach (var slot in slots)
        {
            if (slot?.GetComponent<UIEffect>() is { } effect)
                effects.Add(effect);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var t in _tweenerfadeout.Values)
            t.Complete();
        foreach (var t in _tweenerfadein.Values)
            t.Complete();
        _tweenerfadeout.Clear();
        _tweenerfadein.Clear();
    }

    public void SetNumber(string v, bool isTween)
    {
        switch (alignMode)
        {
            case AlignMode.Right:
                SetNumberRightAlign(v, isTween);
                break;
            case AlignMode.Center:
                SetNumberCenterAlign(v, isTween);
                break;
            default:
                SetNumberLeftAlign(v, isTween);
                break;
        }
    }

    public void SetNumberLeftAlign(string v, bool isTween) => Set(v, isTween, AlignMode.Left);

    public void SetNumberCenterAlign(string v, bool isTween) => Set(v, isTween, AlignMode.Center);

    public void SetNumberRightAlign(string v, bool isTween) => Set(v, isTween, AlignMode.Right);

    public void SetGrey(bool flag)
    {
        var factor = flag ? 0f : 1f;
        foreach (var e in _numbersUIEffects)
            Grey(e, factor);
        foreach (var e in _unactiveNumbersUIEffects)
            Grey(e, factor);
    }

    private static void Grey(UIEffect e, float factor)
    {
        if (e.IsDestroyed)
            return;
        e.EffectFactor = factor;
        e.ColorFactor = factor;
    }

    private void Set(string? v, bool isTween, AlignMode mode)
    {
        v ??= "";
        var set = isTween ? _unactiveNumbers : _numbers;
        var c = v.Length;
        for (var i = 0; i < count; i++)
        {
            string text;
            if (mode == AlignMode.Right)
                text = i < c ? v[c - 1 - i].ToString() : "";
            else
                text = i < count - c ? "" : v[count - 1 - i].ToString();
            set[i].text = text;
        }
        StopRoutine(layout);
        layout = null;
        if (IsActiveAndEnabled)
            layout = StartRoutine(Layout(mode, isTween));
    }

    private IEnumerator Layout(AlignMode mode, bool isTween)
    {
        // Preferred widths are right only once this frame's text changes are in.
        yield return WaitEndOfFrame.Instance;
        layout = null;
        var h = _numberSize.Y;
        var enter = _speed >= 1 ? -h : h;
        if (!isTween)
        {
            Place(_numbers, mode, stopAtEmpty: true);
            // A roll replaced before it ran (or asked for while inactive) left its text in the spare set,
            // wherever the template put those slots; a set without a roll shows only its own text.
            for (var i = 0; i < count; i++)
                ParkSpare(i, enter);
            yield break;
        }
        // A roll still running ends first: finishing it moves its slots, so it must not undo the new places.
        foreach (var i in LayoutOrder(mode))
        {
            if (_unactiveNumbers[i].text != _numbers[i].text)
            {
                Finish(_tweenerfadeout, i);
                Finish(_tweenerfadein, i);
            }
        }
        Place(_unactiveNumbers, mode, stopAtEmpty: false);
        foreach (var i in LayoutOrder(mode))
        {
            var hidden = Ui(_unactiveNumbers[i]);
            var shown = Ui(_numbers[i]);
            if (_unactiveNumbers[i].text == _numbers[i].text)
            {
                // An unchanged character still follows its neighbours when their widths move the run.
                if (_numbers[i].text.Length > 0)
                    shown.AnchoredPosition = shown.AnchoredPosition with { X = hidden.AnchoredPosition.X };
                // Its spare copy waits off the row, or a later set without a roll, which writes only the
                // shown slots, leaves it drawn beside or over the new text.
                ParkSpare(i, enter);
                continue;
            }
            hidden.AnchoredPosition = hidden.AnchoredPosition with { Y = enter };
            shown.AnchoredPosition = new Vector2(hidden.AnchoredPosition.X, 0);
        }
        var k = 0;
        foreach (var i in RollOrder(mode))
        {
            if (_unactiveNumbers[i].text == _numbers[i].text)
                continue;
            var d = k == 0 ? _rollingDuration : _rollingDurationSecondText;
            var shown = Ui(_numbers[i]);
            var hidden = Ui(_unactiveNumbers[i]);
            var leave = new Vector2(shown.AnchoredPosition.X, _speed >= 1 ? h : -h);
            _tweenerfadeout[i] = Slide(shown, leave, d, _delay * k);
            _tweenerfadein[i] = Slide(hidden, new Vector2(hidden.AnchoredPosition.X, 0), d, _delay * k);
            (_numbers[i], _unactiveNumbers[i]) = (_unactiveNumbers[i], _numbers[i]);
            k++;
        }
    }

    private static Tween Slide(UiTransform t, Vector2 to, float duration, float delay) =>
        Tweens.To(() => t.AnchoredPosition, p => t.AnchoredPosition = p, to, duration)
            .SetEase(Ease.Linear).SetDelay(delay).SetTarget(t);

    private static void Finish(Dictionary<int, Tween> map, int i)
    {
        if (map.Remove(i, out var tween))
            tween.Complete();
    }

    /// <summary>
    /// Puts the spare copy of slot <paramref name="i"/> off the row at <paramref name="y"/>, unless it is still
    /// rolling out: that one is on its way off already, and moved now its roll would start again from the far side.
    /// </summary>
    private void ParkSpare(int i, float y)
    {
        if (_tweenerfadeout.TryGetValue(i, out var tween) && tween.IsActive)
            return;
        var spare = Ui(_unactiveNumbers[i]);
        spare.AnchoredPosition = spare.AnchoredPosition with { Y = y };
    }

    private static UiTransform Ui(Text t) => (UiTransform)t.Transform;

    /// <summary>Slot indices in layout order: from the last slot down for left and centre, from 0 up for right.</summary>
    private IEnumerable<int> LayoutOrder(AlignMode mode)
    {
        if (mode == AlignMode.Right)
        {
            for (var i = 0; i < count; i++)
                yield return i;
        }
        else
        {
            for (var i = count - 1; i >= 0; i--)
                yield return i;
        }
    }

    /// <summary>Rolling order: from the last slot down for centre, from 0 up (the right end first) otherwise.</summary>
    private IEnumerable<int> RollOrder(AlignMode mode)
    {
        if (mode == AlignMode.Center)
        {
            for (var i = count - 1; i >= 0; i--)
                yield return i;
        }
        else
        {
            for (var i = 0; i < count; i++)
                yield return i;
        }
    }

    private void Place(List<Text> set, AlignMode mode, bool stopAtEmpty)
    {
        if (count == 0)
            return;
        if (mode == AlignMode.Right)
        {
            for (var i = 1; i < count; i++)
            {
                if (set[i].text.Length == 0)
                {
                    if (stopAtEmpty)
                        return;
                    continue;
                }
                After(set, i, i - 1, -1);
            }
            return;
        }
        var last = count - 1;
        if (mode == AlignMode.Center && set[last].text.Length > 0)
        {
            var run = 0f;
            for (var i = last; i >= 0 && set[i].text.Length > 0; i--)
                run += set[i].PreferredWidth;
            var t = Ui(set[last]);
            t.AnchoredPosition = t.AnchoredPosition with { X = set[last].PreferredWidth / 2 - run / 2 };
        }
        for (var i = last - 1; i >= 0; i--)
        {
            if (set[i].text.Length == 0)
            {
                if (stopAtEmpty)
                    return;
                continue;
            }
            After(set, i, i + 1, 1);
        }
    }

    /// <summary>Puts slot i beside slot j: after it (<paramref name="side"/> 1, to its right) or before it (−1).</summary>
    private static void After(List<Text> set, int i, int j, int side)
    {
        var ti = Ui(set[i]);
        var xj = Ui(set[j]).AnchoredPosition.X;
        var x = xj + side * (set[i].PreferredWidth + set[j].PreferredWidth) / 2;
        ti.AnchoredPosition = ti.AnchoredPosition with { X = x };
    }
}
