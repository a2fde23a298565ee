/*
 * Converts notifications to and from JSON objects and moves lists of those objects to and from
 * disk. The notification manager and the desktop platform each use it with a path of their own;
 * Load and Save handle the file, while Read and Write handle a single entry.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>Reads and writes notifications as a JSON array; a damaged file is reported with its name and read as empty.</summary>
internal static class NotificationStore
{
    public static JsonObject Write(GameNotification n, bool? reschedule = null)
    {
        var o = new JsonObject
        {
            ["id"] = n.Id,
            ["title"] = n.Title,
            ["body"] = n.Body,
            ["delivery"] = n.DeliveryTime?.ToString("O", CultureInfo.InvariantCulture),
            ["badge"] = n.BadgeNumber,
            ["group"] = n.Group,
            ["smallIcon"] = n.SmallIcon,
            ["largeIcon"] = n.LargeIcon,
            ["autoCancel"] = n.ShouldAutoCancel,
            ["timestamp"] = n.ShowTimestamp,
            ["repeatSeconds"] = n.RepeatInterval?.TotalSeconds,
            ["channel"] = n.ChannelId,
        };
        // The key is left out when the caller passes nothing, as the desktop platform does; the
        // manager reads an absent key as false.
        if (reschedule != null)
            o["reschedule"] = reschedule;
        return o;
    }

    /// <summary>
    /// Absent keys become null, or false for the two flags. The round-trip format carries the
    /// offset of a local time, so the instant survives a change of time zone and comes back as
    /// local time there.
    /// </summary>
    public static GameNotification Read(JsonObject o) => new()
    {
        Id = (int?)o["id"],
        Title = (string?)o["title"],
        Body = (string?)o["body"],
        DeliveryTime = o["delivery"] is { } d ? DateTime.Parse((string)d!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToLocalTime() : null,
        BadgeNumber = (int?)o["badge"],
        Group = (string?)o["group"],
        SmallIcon = (string?)o["smallIcon"],
        LargeIcon = (string?)o["largeIcon"],
        ShouldAutoCancel = (bool?)o["autoCancel"] ?? false,
        ShowTimestamp = (bool?)o["timestamp"] ?? false,
        RepeatInterval = o["repeatSeconds"] is { } r ? TimeSpan.FromSeconds((double)r) : null,
        ChannelId = (string?)o["channel"],
    };

    public static List<JsonObject> Load(string path)
    {
        if (!File.Exists(path))
            return new();
        try
        {
            // Valid JSON that is not an array gives an empty list, and array elements that are not
            // objects are dropped.
            return JsonNode.Parse(File.ReadAllText(path)) is JsonArray a ? a.OfType<JsonObject>().ToList() : new();
        }
        catch (Exception e) when (e is JsonException or IOException or FormatException or InvalidOperationException)
        {
            Log.Error(path + ": notifications unreadable, starting without them (" + e.Message + ")");
            return new();
        }
    }

    public static void Save(string path, IEnumerable<JsonObject> entries)
    {
        try
        {
            var array = new JsonArray();
            // A JSON node can have only one parent, so the entries must be freshly made, as Write
            // makes them.
            foreach (var e in entries)
                array.Add(e);
            // The old file stays in place until the new text is fully written; a failed write
            // leaves it as it was.
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, array.ToJsonString());
            File.Move(temporary, path, true);
        }
        catch (IOException e)
        {
            Log.Error(path + ": notifications not kept (" + e.Message + ")");
        }
    }
}
