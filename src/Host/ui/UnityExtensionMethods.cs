using System.Globalization;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Tweens that the scripts call as methods of the objects they move.</summary>
public static class UnityExtensionMethods
{
    /// <summary>Counts the text from its current number up (or down) to <paramref name="to"/>, shown as "{0}%".</summary>
    public static void DOValue(this Text uiText, int to, float duration)
    {
        ArgumentNullException.ThrowIfNull(uiText);
        var from = int.TryParse(uiText.text.TrimEnd('%'), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        var value = (float)from;
        var tween = Tweens.To(() => value, v =>
        {
            value = v;
            uiText.text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Round(v));
        }, to, duration);
        tween.SetTarget(uiText);
    }
}
