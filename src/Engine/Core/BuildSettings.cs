using System.Text.Json;

namespace QuartzHaven.Engine;

/// <summary>
/// What a build is configured with before it starts: its identifier, the servers it talks to and the keys of
/// outside services. A desktop build reads them from one JSON file beside the program; every address
/// defaults to this machine, so a build that finds no file talks to nothing outside.
/// </summary>
public sealed record BuildSettings
{
    public const string FileName = "quartz-haven.settings.json";

    /// <summary>The running engine's build settings.</summary>
    public static BuildSettings Current => Runtime.Current.Options.Build;

    public static readonly BuildSettings Defaults = new();

    public string Identifier { get; init; } = "com.quartzhaven.slots.android";

    /// <summary>Base address of the content server, ending in "/".</summary>
    public string ContentServer { get; init; } = "http://127.0.0.1:8080/";

    /// <summary>The game server as "host:port".</summary>
    public string GameServer { get; init; } = "127.0.0.1:9090";

    public string LogCollector { get; init; } = "http://127.0.0.1:8080/send_qh_log";

    /// <summary>The start-up service; scripts may read it, nothing in the host does.</summary>
    public string StartUp { get; init; } = "http://127.0.0.1:8080/startup";

    /// <summary>Keys of outside services by service name; empty until a service needs one.</summary>
    public IReadOnlyDictionary<string, string> ServiceKeys { get; init; } = new Dictionary<string, string>(StringComparer.Ordinal);

    private static readonly JsonSerializerOptions json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads the file; a missing file gives the defaults, a damaged one an error that names it.</summary>
    public static BuildSettings Load(string path)
    {
        if (!File.Exists(path))
            return Defaults;
        BuildSettings? read;
        try
        {
            read = JsonSerializer.Deserialize<BuildSettings>(File.ReadAllBytes(path), json);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{path}: not valid build settings ({e.Message})", e);
        }
        if (read == null)
            throw new FormatException($"{path}: not valid build settings (the top level is null)");
        // Members the file leaves out keep their defaults; one set to null would leave a hole.
        return read with
        {
            Identifier = read.Identifier ?? Defaults.Identifier,
            ContentServer = read.ContentServer ?? Defaults.ContentServer,
            GameServer = read.GameServer ?? Defaults.GameServer,
            LogCollector = read.LogCollector ?? Defaults.LogCollector,
            StartUp = read.StartUp ?? Defaults.StartUp,
            ServiceKeys = read.ServiceKeys ?? Defaults.ServiceKeys,
        };
    }
}
