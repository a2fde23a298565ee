using System.Text.Json;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// Build settings: identifier, server addresses and service keys, from one JSON file beside the program
/// ("quartz-haven.settings.json"). Every address defaults to loopback, so a fresh checkout talks only to the
/// local server.
/// </summary>
public static class BuildSettings
{
    public const string FileName = "quartz-haven.settings.json";

    private sealed class Values
    {
        public Dictionary<string, string> Map = new(StringComparer.Ordinal);
    }

    private static readonly EngineSlot<Values> values = new(() => Load(Path.Combine(AppContext.BaseDirectory, FileName)));

    public static string Get(string key, string fallback) =>
        values.Value.Map.TryGetValue(key, out var v) && v.Length > 0 ? v : fallback;

    /// <summary>Replaces the values for the running engine; the program calls it with the file it found.</summary>
    public static void Use(IReadOnlyDictionary<string, string> map) =>
        values.Value.Map = new Dictionary<string, string>(map, StringComparer.Ordinal);

    public static string LogCollectorUrl => Get("log_collector_url", "http://127.0.0.1:8080/send_qh_log");

    public static string ContentServerUrl => Get("content_server_url", "http://127.0.0.1:8080/kestrel/VelvetDrift/Android5/");

    public static string StartUpUrl => Get("startup_url", "http://127.0.0.1:8080/startup");

    private static Values Load(string path)
    {
        var v = new Values();
        if (!File.Exists(path))
            return v;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var p in doc.RootElement.EnumerateObject())
                v.Map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            Log.Error($"build settings: {path} cannot be read: {e.Message}; using the built-in defaults");
        }
        return v;
    }
}
