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

    // Declared before the defaults, which read it while the type is being initialised.
    public static readonly IReadOnlyDictionary<string, string> DefaultServiceKeys = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["support_desk_user_auth_token"] = "placeholder-mock-sign-in-proof-word",
        ["support_desk_platform_id"] = "quartzhaven_platform_desktop",
        ["support_desk_domain"] = "localhost",
        ["ads_app_key_android"] = "638270914",
        ["ads_app_key_huawei"] = "e4c07fb83",
        ["ads_app_key_other"] = "7e2fa90b4",
        ["quit_helper_class"] = "com.quartzhaven.quithelper.AN_QuitHelper",
    };

    public static readonly BuildSettings Defaults = new();

    public string Identifier { get; init; } = "com.quartzhaven.slots.android";

    /// <summary>Base address of the content server, ending in "/".</summary>
    public string ContentServer { get; init; } = "http://127.0.0.1:8080/";

    /// <summary>The game server as "host:port".</summary>
    public string GameServer { get; init; } = "127.0.0.1:9090";

    public string LogCollector { get; init; } = "http://127.0.0.1:8080/send_qh_log";

    /// <summary>The start-up service; scripts may read it, nothing in the host does.</summary>
    public string StartUp { get; init; } = "http://127.0.0.1:8080/startup";

    /// <summary>
    /// Keys and account values of outside services by name. A file names only the ones it changes; the
    /// others keep these defaults.
    /// </summary>
    public IReadOnlyDictionary<string, string> ServiceKeys { get; init; } = DefaultServiceKeys;

    /// <summary>
    /// The public key that downloaded content must be signed with: an ECDSA P-256 key as base64
    /// SubjectPublicKeyInfo. Empty means none is configured, and downloaded content is refused.
    /// </summary>
    public string ContentSigningKey { get; init; } = "";

    /// <summary>
    /// The longest response body, in bytes, that a request keeps in memory; a longer one ends the request failed.
    /// Bodies written to a file as they arrive are not limited by it.
    /// </summary>
    public long MaxBodyBytes { get; init; } = DefaultMaxBodyBytes;

    public const long DefaultMaxBodyBytes = 256L * 1024 * 1024;

    /// <summary>The value of a service key; "" when the build has none.</summary>
    public string ServiceKey(string name) => ServiceKeys.TryGetValue(name, out var value) ? value ?? "" : "";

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
            throw new FormatException($"{path}: not valid build settings{JsonFault.Describe(e)}", e);
        }
        if (read == null)
            throw new FormatException($"{path}: not valid build settings (the top level is null)");
        if (read.MaxBodyBytes <= 0)
            throw new FormatException($"{path}: not valid build settings (maxBodyBytes must be a positive number of bytes)");
        // Members the file leaves out keep their defaults; one set to null would leave a hole.
        return read with
        {
            Identifier = read.Identifier ?? Defaults.Identifier,
            ContentServer = read.ContentServer ?? Defaults.ContentServer,
            GameServer = read.GameServer ?? Defaults.GameServer,
            LogCollector = read.LogCollector ?? Defaults.LogCollector,
            StartUp = read.StartUp ?? Defaults.StartUp,
            ServiceKeys = MergeKeys(read.ServiceKeys),
            ContentSigningKey = read.ContentSigningKey ?? "",
        };
    }

    private static IReadOnlyDictionary<string, string> MergeKeys(IReadOnlyDictionary<string, string>? fromFile)
    {
        var merged = new Dictionary<string, string>(DefaultServiceKeys, StringComparer.Ordinal);
        if (fromFile != null)
        {
            foreach (var (name, value) in fromFile)
                merged[name] = value ?? "";
        }
        return merged;
    }
}
