/*
 * Holds each bundle's content hash and direct dependencies and works out which bundles a given one
 * needs in turn. FromJson parses stored JSON and passes each entry to Add, which fills the name
 * list and the lookup together; ToJson writes the same shape back in the order of adding.
 * GetAllDependencies walks the direct lists on the first request and keeps its answer until the
 * next Add. There is no lock, and even that query writes to the cache, so callers must not overlap
 * on several threads.
 */
using System.Text.Json;

namespace QuartzHaven.Engine;

/// <summary>
/// The list of a content set's bundles: names, 128-bit content hashes and dependencies. It is stored as the
/// asset "AssetBundleManifest" in the bundle "assetbundles".
/// <code>{"bundles": [{"name": "ui.assetbundle", "hash": "32 hex digits", "dependencies": ["shader.assetbundle"]}]}</code>
/// </summary>
public sealed class AssetBundleManifest : Asset
{
    public const string AssetName = "AssetBundleManifest";

    /// <summary>
    /// Keeps the order of adding, which the dictionary does not promise; ToJson and the name
    /// queries follow it.
    /// </summary>
    private readonly List<string> names = new();
    private readonly Dictionary<string, (ContentHash Hash, string[] Direct)> bundles = new(StringComparer.Ordinal);
    /// <summary>
    /// Finished GetAllDependencies answers. Callers get copies, so changing a returned array cannot
    /// alter a later answer.
    /// </summary>
    private readonly Dictionary<string, string[]> allCache = new(StringComparer.Ordinal);

    public AssetBundleManifest()
        : base(AssetName)
    {
    }

    public void Add(string bundle, ContentHash hash, IEnumerable<string> directDependencies)
    {
        // Runs before the name is listed, so a refused duplicate leaves the list and the
        // dictionary in step.
        if (!bundles.TryAdd(bundle, (hash, directDependencies.ToArray())))
            throw new ArgumentException($"the manifest lists {bundle} twice", nameof(bundle));
        names.Add(bundle);
        // A new bundle can lengthen answers already cached, when one of them names it as a
        // dependency that was not listed until now.
        allCache.Clear();
    }

    public int Count => names.Count;

    public string[] GetAllAssetBundles() => names.ToArray();

    /// <summary>No variants are built; the list is that of every bundle.</summary>
    public string[] GetAllAssetBundlesWithVariant() => names.ToArray();

    public ContentHash GetAssetBundleHash(string bundle) => bundles.TryGetValue(bundle, out var b) ? b.Hash : ContentHash.Zero;

    public string[] GetDirectDependencies(string bundle) => bundles.TryGetValue(bundle, out var b) ? b.Direct.ToArray() : [];

    /// <summary>Every bundle that <paramref name="bundle"/> needs, directly or through others, each once, nearest first.</summary>
    public string[] GetAllDependencies(string bundle)
    {
        if (allCache.TryGetValue(bundle, out var cached))
            return cached.ToArray();
        var result = new List<string>();
        // Seeding with the bundle itself ends cycles and keeps it out of its own answer: with a
        // needing b and b needing a, asking for a gives just b.
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        var queue = new Queue<string>();
        queue.Enqueue(bundle);
        // Breadth first, hence nearest first: if a needs b and c, and b needs d, the answer is b,
        // c, d.
        while (queue.Count > 0)
        {
            // A dependency the manifest does not list stays in the answer but leads no further; an
            // unknown starting name gives an empty array.
            if (!bundles.TryGetValue(queue.Dequeue(), out var b))
                continue;
            foreach (var d in b.Direct)
            {
                if (seen.Add(d))
                {
                    result.Add(d);
                    queue.Enqueue(d);
                }
            }
        }
        var all = result.ToArray();
        allCache[bundle] = all;
        return all.ToArray();
    }

    public byte[] ToJson()
    {
        var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("bundles");
            foreach (var name in names)
            {
                var (hash, direct) = bundles[name];
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteString("hash", hash.ToString());
                w.WriteStartArray("dependencies");
                foreach (var d in direct)
                    w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Disposing the writer has flushed it and left the stream open, so the newline lands after
        // the JSON.
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    public static AssetBundleManifest FromJson(string file, byte[] json)
    {
        var manifest = new AssetBundleManifest();
        try
        {
            using var doc = JsonDocument.Parse(json);
            var i = 0;
            foreach (var b in doc.RootElement.GetProperty("bundles").EnumerateArray())
            {
                var name = b.GetProperty("name").GetString() ?? throw new FormatException($"{file}: bundles[{i}].name: expected a text");
                if (!ContentHash.TryParse(b.GetProperty("hash").GetString(), out var hash))
                    throw new FormatException($"{file}: bundles[{i}].hash: expected 32 hexadecimal digits");
                // A missing list means no dependencies; one that is not an array throws and is
                // wrapped below.
                var deps = b.TryGetProperty("dependencies", out var d) ? d.EnumerateArray().Select(x => x.GetString() ?? "").ToArray() : [];
                manifest.Add(name, hash, deps);
                i++;
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            // Callers see one exception type, which AssetBundle.IsContentFault accepts. The
            // FormatExceptions thrown above are not caught here and keep their exact position.
            throw new FormatException($"{file}: not a bundle manifest ({e.Message})", e);
        }
        return manifest;
    }

    internal static AssetBundleManifest FromJson(byte[] json) => FromJson(AssetName, json);
}
