/*
 * Reads the optional rule file that splits a source folder into bundles and returns its entries as
 * checked rules. Read stops at the first fault with a PackException that names the place, such as
 * bundles[2].offset, so the caller gets either a fully checked list or none. The rules keep the
 * order of the file; ContentBuilder later picks the deepest match for each source file.
 */
using System.Text.Json;
using QuartzHaven.Engine;

namespace QuartzHaven.Packer;

/// <summary>One rule of "bundles.json": a folder (or file) under the source that forms a bundle of its own.</summary>
public sealed record BundleRule(string Folder, bool OnDemand, int? Version, ulong? Offset);

/// <summary>
/// The optional "bundles.json" at the top of a source:
/// <code>{"bundles": [{"folder": "Themes/Egypt", "onDemand": true, "version": 105, "offset": 105}]}</code>
/// A file belongs to the deepest rule whose folder holds it, else to its top-level folder's bundle.
/// </summary>
public static class BundleRules
{
    public const string FileName = "bundles.json";

    /// <summary>
    /// A version or offset that is not given stays null, and ContentBuilder then fills in version 2
    /// or a computed offset. An offset of 0 is a real choice and is kept.
    /// </summary>
    public static IReadOnlyList<BundleRule> Read(string sourceDir)
    {
        var file = Path.Combine(sourceDir, FileName);
        if (!File.Exists(file))
            return [];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new PackException($"{FileName}: not valid JSON{JsonFault.Describe(e)}");
        }
        // The document may be disposed on return, because the rules hold only copied strings and
        // numbers.
        using (doc)
        {
            // The root's kind is tested first because TryGetProperty throws on anything but an
            // object. Other keys beside "bundles" are passed over, unlike unknown keys inside an
            // entry.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new PackException($"{FileName}: bundles: expected a list of bundles");
            var rules = new List<BundleRule>();
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                var at = $"{FileName}: bundles[{i++}]";
                if (item.ValueKind != JsonValueKind.Object)
                    throw new PackException($"{at}: expected an object");
                string? folder = null;
                bool onDemand = false;
                int? version = null;
                ulong? offset = null;
                // A key repeated within one entry is visited each time, and the last value wins.
                foreach (var p in item.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "folder":
                            // Outer slashes are dropped, so "/Themes/Egypt/" and "Themes/Egypt"
                            // count as the same folder in the duplicate check and when files are
                            // matched.
                            folder = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()!.Trim('/') : throw new PackException($"{at}.folder: expected a text");
                            break;
                        case "onDemand":
                            onDemand = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.Value.GetBoolean() : throw new PackException($"{at}.onDemand: expected true or false");
                            break;
                        case "version":
                            version = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v) && v > 0 ? v : throw new PackException($"{at}.version: expected a whole number above 0");
                            break;
                        case "offset":
                            // The kind is tested first because TryGetUInt64 throws on a
                            // non-number; it returns false for a negative or fractional one. The
                            // limit, 1 << 20, is 1048576, so 1048575 is the largest offset
                            // accepted.
                            offset = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetUInt64(out var o) && o < 1 << 20 ? o : throw new PackException($"{at}.offset: expected a whole number from 0 to 1048575");
                            break;
                        default:
                            throw new PackException($"{at}.{p.Name}: unknown key (folder, onDemand, version, offset)");
                    }
                }
                // Catches a missing folder key too. Refusing empty, "." and ".." parts keeps the
                // path under the source and leaves no second spelling such as "A//B" for "A/B".
                if (string.IsNullOrEmpty(folder) || folder.Split('/').Any(s => s is "" or "." or ".."))
                    throw new PackException($"{at}.folder: expected a folder path under the source");
                if (!Directory.Exists(Path.Combine(sourceDir, folder)) && !File.Exists(Path.Combine(sourceDir, folder)))
                    throw new PackException($"{at}.folder: \"{folder}\" does not exist in the source");
                if (rules.Any(r => r.Folder == folder))
                    throw new PackException($"{at}.folder: \"{folder}\" is given twice");
                rules.Add(new BundleRule(folder, onDemand, version, offset));
            }
            return rules;
        }
    }
}
