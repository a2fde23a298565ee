/*
 * Turns a notification's JSON text into typed optional fields and copies them onto a
 * GameNotification. Parse walks the object once and sends each known key through a small reader
 * that checks its JSON type or throws by way of Wrong. ApplyTo then writes only the fields that
 * were given, so the target keeps its own values for the others.
 */
using System.Text.Json;

namespace QuartzHaven;

/// <summary>
/// One notification's JSON, read whole into typed values. Numbers are read as the key's type; a whole
/// number is a valid "DeliveryTime", a fraction is not a valid id, badge or interval.
/// </summary>
internal sealed class NotificationConfig
{
    /// <summary>
    /// In these fields null means the key was not given; for the text fields it can also mean an
    /// explicit JSON null.
    /// </summary>
    public int? Id;
    public string? Title;
    public string? Body;
    public DateTime? DeliveryTime;
    public int? BadgeNumber;
    public string? Group;
    public string? SmallIcon;
    public string? LargeIcon;
    public bool? ShouldAutoCancel;
    public bool? ShowTimestamp;
    public TimeSpan? RepeatInterval;
    /// <summary>
    /// ApplyTo does not copy this one; it is there for the caller to read.
    /// </summary>
    public bool? Reschedule;

    /// <summary>Throws a message that names the key when a value has the wrong type or the text is not a JSON object.</summary>
    public static NotificationConfig Parse(string json, DateTime localNow)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new ArgumentException("notification: not JSON (" + e.Message + ")", e);
        }
        // The elements are readable only until the document is disposed, so each value is
        // converted inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ArgumentException("notification: the JSON must be an object");
            var c = new NotificationConfig();
            // Names match by exact case and unknown names are skipped. When a key appears twice,
            // the later value replaces the earlier one.
            foreach (var p in root.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    case "Id": c.Id = Int(p.Name, v); break;
                    case "Title": c.Title = Text(p.Name, v); break;
                    case "Body": c.Body = Text(p.Name, v); break;
                    // The number is an offset in seconds from localNow, not a point in time: 90
                    // means a minute and a half later, and 0.5 is accepted.
                    case "DeliveryTime": c.DeliveryTime = localNow.AddSeconds(Number(p.Name, v)); break;
                    case "BadgeNumber": c.BadgeNumber = Int(p.Name, v); break;
                    case "Group": c.Group = Text(p.Name, v); break;
                    case "SmallIcon": c.SmallIcon = Text(p.Name, v); break;
                    case "LargeIcon": c.LargeIcon = Text(p.Name, v); break;
                    case "ShouldAutoCancel": c.ShouldAutoCancel = Bool(p.Name, v); break;
                    case "ShowTimestamp": c.ShowTimestamp = Bool(p.Name, v); break;
                    case "RepeatInterval": c.RepeatInterval = Interval(Int(p.Name, v)); break;
                    case "Reschedule": c.Reschedule = Bool(p.Name, v); break;
                }
            }
            return c;
        }
    }

    /// <summary>Hours, minutes and seconds by whole division, as the interval is specified.</summary>
    public static TimeSpan Interval(int seconds)
    {
        // For 3725 seconds: hours 3725 / 3600 = 1, minutes 62 - 60 = 2, seconds 3725 % 60 = 5,
        // giving 01:02:05.
        var hours = seconds / 3600;
        var minutes = seconds / 60 - hours * 60;
        return new TimeSpan(hours, minutes, seconds % 60);
    }

    /// <summary>
    /// A text key given as null counts as absent here, so it cannot clear a value the notification
    /// already has.
    /// </summary>
    public void ApplyTo(Services.GameNotification n)
    {
        if (Id != null) n.Id = Id;
        if (Title != null) n.Title = Title;
        if (Body != null) n.Body = Body;
        if (DeliveryTime != null) n.DeliveryTime = DeliveryTime;
        if (BadgeNumber != null) n.BadgeNumber = BadgeNumber;
        if (Group != null) n.Group = Group;
        if (SmallIcon != null) n.SmallIcon = SmallIcon;
        if (LargeIcon != null) n.LargeIcon = LargeIcon;
        // Tests for presence, not truth, so an explicit false is applied too.
        if (ShouldAutoCancel is { } autoCancel) n.ShouldAutoCancel = autoCancel;
        if (ShowTimestamp is { } timestamp) n.ShowTimestamp = timestamp;
        if (RepeatInterval != null) n.RepeatInterval = RepeatInterval;
    }

    /// <summary>
    /// The kind is checked first because TryGetInt32 throws its own exception, without the key, on
    /// a value that is not a number. 1.5 and 3000000000 pass that check but do not fit, so they end
    /// in Wrong.
    /// </summary>
    private static int Int(string key, JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Wrong(key, "a 32-bit whole number", v);

    private static double Number(string key, JsonElement v) =>
        v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Wrong(key, "a number of seconds", v);

    /// <summary>
    /// Only text accepts a JSON null; the other readers reject it as a wrong type.
    /// </summary>
    private static string? Text(string key, JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Null => null,
        _ => throw Wrong(key, "a string", v),
    };

    private static bool Bool(string key, JsonElement v) =>
        v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Wrong(key, "true or false", v);

    /// <summary>
    /// Returns the exception for the caller to throw, which lets the readers use it in a throw
    /// expression. The raw text shows the value as written, quotes included.
    /// </summary>
    private static ArgumentException Wrong(string key, string expected, JsonElement v) =>
        new($"notification: \"{key}\" must be {expected}, not {v.GetRawText()}");
}
