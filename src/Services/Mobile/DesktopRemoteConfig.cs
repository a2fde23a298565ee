using System.Text.Json;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The desktop's remote configuration: the "server" is the file "remote_config.json" of the data folder, an
/// object of keys to strings, numbers or booleans. A missing file means no remote values. The fetch reads it
/// on a worker thread; "sandbox_remote_config_fail" makes the fetch fail. Activated values are kept in
/// "remote_config_active.json", as a device keeps them, so a later run whose fetch fails reads them still.
/// </summary>
public sealed class DesktopRemoteConfig : IRemoteConfig
{
    public const string FileName = "remote_config.json";
    public const string ActiveFileName = "remote_config_active.json";

    private readonly object gate = new();
    private readonly string activePath;
    private Dictionary<string, string>? fetched;
    private Dictionary<string, string> active;

    public DesktopRemoteConfig()
    {
        activePath = Sandbox.DataFile(ActiveFileName);
        active = LoadActive(activePath);
    }

    public Task FetchAsync()
    {
        var path = Sandbox.DataFile(FileName);
        var fails = Sandbox.Fails("remote_config");
        return Task.Run(() =>
        {
            if (fails)
                throw new InvalidOperationException(Sandbox.FailureText("remote_config"));
            var values = Read(path);
            lock (gate)
                fetched = values;
        });
    }

    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            if (fetched == null)
                return Task.FromResult(false);
            active = fetched;
            fetched = null;
            KeepActive(activePath, active);
            return Task.FromResult(true);
        }
    }

    public RemoteConfigValue GetValue(string key)
    {
        lock (gate)
            return active.TryGetValue(key, out var text) ? new(text, RemoteValueSource.Remote) : new("", RemoteValueSource.Static);
    }

    private static Dictionary<string, string> LoadActive(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(path))
                return values;
            var kept = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path));
            foreach (var (key, value) in kept ?? [])
                values[key] = value ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning(path + ": the activated remote values are unreadable and start empty (" + e.Message + ")");
        }
        return values;
    }

    private static void KeepActive(string path, Dictionary<string, string> values)
    {
        try
        {
            // A side file renamed into place: a run killed mid-write keeps the values activated before.
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(values));
            File.Move(temp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(path + ": the activated remote values were not kept (" + e.Message + ")");
        }
    }

    private static Dictionary<string, string> Read(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
            return values;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"{path}: the remote configuration must be a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => p.Value.GetRawText(),
                };
            }
        }
        catch (JsonException e)
        {
            throw new FormatException($"{path}: not valid JSON{JsonFault.Describe(e)}", e);
        }
        return values;
    }
}
