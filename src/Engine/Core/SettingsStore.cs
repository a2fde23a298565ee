/*
 * Reads are answered from a dictionary that the constructor fills from the file. Setters and
 * deletes change only the dictionary and start a delay; Tick watches it and calls Save, which
 * rewrites the whole file. A file that fails to parse is renamed aside and the store starts empty.
 * JSON has a single number type, so Serialize and ReadValue share a convention: a point or an
 * exponent means float, anything else int. Change one only together with the other.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace QuartzHaven.Engine;

/// <summary>
/// The stored key-value settings of one engine: whole numbers, floats and texts, kept in one JSON file.
/// Writes go to a temporary file that replaces the old one by rename, so a killed process leaves either
/// the old file or the new one, never half of one.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>How long after a change the file is written; pause, quit and Save write at once.</summary>
    public const double WriteDelaySeconds = 0.25;

    /// <summary>
    /// Values are boxed as int, float or string; Serialize writes nothing for another type.
    /// </summary>
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string? path;
    /// <summary>
    /// Clock seconds of the first unsaved change, or -1 when nothing waits to be written.
    /// </summary>
    private double dirtySince = -1;

    /// <summary>
    /// With a null path the settings live in memory only and Save writes nothing.
    /// </summary>
    public SettingsStore(string? path)
    {
        this.path = path;
        if (path != null)
            Load(path);
    }

    public string? FilePath => path;

    public bool IsDirty => dirtySince >= 0;

    /// <summary>
    /// Getters match the stored type and do not convert: after SetFloat("a", 2f), GetInt("a", 7)
    /// returns 7.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            MarkDirty();
    }

    public void DeleteAll()
    {
        values.Clear();
        MarkDirty();
    }

    /// <summary>
    /// A live view, so adding a key while enumerating it throws.
    /// </summary>
    public IReadOnlyCollection<string> Keys => values.Keys;

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Boxed Equals compares type as well as value, so replacing int 1 with float 1 counts as a
        // change, while storing the same value again causes no write.
        if (values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        values[key] = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // Later changes keep the first time, so a steady stream of them cannot postpone the write:
        // changes at 10.0 and 10.2 both go out on the first Tick at 10.25 or later.
        if (dirtySince < 0)
            dirtySince = Runtime.TryGetCurrent(out var r) ? r.Clock.Seconds : 0;
    }

    /// <summary>Called once per frame: writes the file once a change has waited long enough.</summary>
    internal void Tick(double now)
    {
        if (dirtySince >= 0 && now - dirtySince >= WriteDelaySeconds)
            Save();
    }

    public void Save()
    {
        dirtySince = -1;
        if (path == null)
            return;
        var temp = path + ".tmp";
        try
        {
            // GetFullPath gives a bare file name a directory; without it the name would be empty
            // and CreateDirectory would throw.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                // Forces the bytes to disk before the rename, so the new name does not point at
                // data still in a cache.
                stream.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves a partial temporary file; it would only keep the disk full.
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            Log.Error($"settings: could not write {path}: {e.Message}");
        }
    }

    internal byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            // Sorted, so equal settings give equal bytes whatever order they were set in.
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                switch (values[key])
                {
                    case int i:
                        json.WriteNumber(key, i);
                        break;
                    case float f:
                        // A float is written with a point or an exponent so that it reads back as a float.
                        var text = float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "0";
                        // 2 becomes "2.0", 1E+20 stays as it is, and NaN, already turned into "0",
                        // ends as "0.0".
                        if (!text.Contains('.') && !text.Contains('E'))
                            text += ".0";
                        json.WritePropertyName(key);
                        json.WriteRawValue(text);
                        break;
                    case string s:
                        json.WriteString(key, s);
                        break;
                }
            }
            json.WriteEndObject();
        }
        // Read only after the writer is disposed, which flushes its last bytes into the buffer.
        return buffer.ToArray();
    }

    private void Load(string file)
    {
        if (!File.Exists(file))
            return;
        try
        {
            var bytes = File.ReadAllBytes(file);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("the top level is not an object");
            // Fills the dictionary directly, not through Set, so loading does not mark the store
            // dirty.
            foreach (var member in doc.RootElement.EnumerateObject())
                values[member.Name] = ReadValue(member);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or DecoderFallbackException)
        {
            // Drops members read before the failure, so a damaged file never loads in part.
            values.Clear();
            var aside = file + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(file, aside, overwrite: true);
                Log.Error($"settings: {file} is damaged ({e.Message}); set aside as {aside}, starting with no settings");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"settings: {file} is damaged ({e.Message}) and could not be set aside: {moveError.Message}");
            }
        }
    }

    private static object ReadValue(JsonProperty member)
    {
        var v = member.Value;
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                return v.GetString()!;
            case JsonValueKind.Number:
                var raw = v.GetRawText();
                // "2" gives an int and "2.0" a float; 3000000000 does not fit an int and becomes a
                // float.
                if (raw.IndexOfAny(['.', 'e', 'E']) < 0 && v.TryGetInt32(out var i))
                    return i;
                return (float)v.GetDouble();
            default:
                // A single true, null, array or object makes Load treat the whole file as damaged.
                throw new FormatException($"member \"{member.Name}\" is neither a number nor a text");
        }
    }
}
