using System.Text.Json;
using System.Text.Json.Nodes;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// Where the desktop's stand-in services write what a real one would have sent away: one JSON object per
/// line in "journal.jsonl" of the data folder, so a script developer can watch events arrive with any tail.
/// Any thread may write; nothing secret is ever passed in.
/// </summary>
public static class ServiceJournal
{
    public const string FileName = "journal.jsonl";

    private sealed class Writer
    {
        public readonly object Gate = new();
    }

    private static readonly EngineSlot<Writer> writer = new(() => new Writer());

    public static string PathOf(Runtime runtime) => Path.Combine(runtime.Paths.DataFolder, FileName);

    /// <summary>Appends one entry: the service, what happened, and its fields.</summary>
    public static void Write(string service, string action, params (string Name, JsonNode? Value)[] fields)
    {
        if (!Runtime.TryGetCurrent(out var runtime))
            return;
        var entry = new JsonObject
        {
            ["time"] = runtime.Clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["service"] = service,
            ["action"] = action,
        };
        foreach (var (name, value) in fields)
            entry[name] = value;
        var line = entry.ToJsonString(new JsonSerializerOptions { WriteIndented = false }) + "\n";
        var w = writer.Of(runtime);
        lock (w.Gate)
        {
            try
            {
                Append(PathOf(runtime), line);
            }
            catch (Exception e)
            {
                // The journal only watches; a file it cannot write (a folder in its place, no permission, a
                // damaged path) must never fail the service call that wrote to it.
                Log.Warning("service journal " + PathOf(runtime) + ": " + e.Message);
            }
        }
    }

    /// <summary>
    /// Adds the line at the end of the file. A file whose last line was torn (a write cut short by a crash or
    /// a full disk) gets a line break first, so the new entry is a line of its own and still parses.
    /// </summary>
    private static void Append(string path, string line)
    {
        using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        var torn = false;
        if (file.Length > 0)
        {
            file.Seek(-1, SeekOrigin.End);
            torn = file.ReadByte() != '\n';
        }
        file.Seek(0, SeekOrigin.End);
        var bytes = System.Text.Encoding.UTF8.GetBytes(torn ? "\n" + line : line);
        file.Write(bytes);
    }

    /// <summary>A text map as a JSON object, in the map's order.</summary>
    public static JsonObject Map(IEnumerable<KeyValuePair<string, string>>? pairs)
    {
        var o = new JsonObject();
        if (pairs != null)
        {
            foreach (var (k, v) in pairs)
                o[k] = v;
        }
        return o;
    }
}
