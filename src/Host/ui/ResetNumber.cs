using QuartzHaven.Engine;

namespace Vorn;

/// <summary>Puts a reused number text back to a given value.</summary>
public sealed class ResetNumber : Component
{
    public Text? number;

    protected override void OnCreate() => number = GetComponentInChildren<Text>(true);

    public void ResetNumberText(string numberText)
    {
        if (number != null)
            number.text = numberText;
    }
}
