using System.Globalization;
using System.Text.Json;

namespace QuartzHaven.Engine;

/// <summary>
/// The reason a JSON text was refused, for someone about to open the file. The reader's own message ends with
/// its position counted from zero ("LineNumber: 2" for the third line), which sends an editor to the line above
/// the fault, so the position is given first and counted as editors count it.
/// </summary>
public static class JsonFault
{
    /// <summary>" at line 3, column 32: reason", or ": reason" when the reader gave no position.</summary>
    public static string Describe(JsonException e)
    {
        var reason = e.Message;
        foreach (var tail in (ReadOnlySpan<string>)[" Path: ", " LineNumber: "])
        {
            var at = reason.IndexOf(tail, StringComparison.Ordinal);
            if (at >= 0)
                reason = reason[..at];
        }
        reason = reason.TrimEnd(' ', '|');
        if (e.LineNumber is not { } line)
            return ": " + reason;
        var place = string.Create(CultureInfo.InvariantCulture, $" at line {line + 1}");
        if (e.BytePositionInLine is { } column)
            place += string.Create(CultureInfo.InvariantCulture, $", column {column + 1}");
        if (!string.IsNullOrEmpty(e.Path) && e.Path != "$")
            place += $" ({e.Path})";
        return place + ": " + reason;
    }
}
