using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace QuartzHaven.Engine;

/// <summary>
/// Reads JSON content into fields by reflection: numbers, texts, enums, vectors, colours, rectangles, curves,
/// lists, arrays, maps, nested plain objects, wired events, and references to assets and to objects of the
/// same tree. One reader serves every component and configuration type; no type needs code of its own.
/// </summary>
internal sealed class ContentReader(ContentContext context)
{
    private const int MaxDepth = 64;
    private int depth;

    public ContentContext Context => context;

    /// <summary>Fills the fields of <paramref name="target"/> from the members of <paramref name="json"/>; keys starting with '$' are left to the caller.</summary>
    public void Fill(object target, JsonObject json, string field)
    {
        var type = target.GetType();
        foreach (var (key, node) in json)
        {
            if (key.StartsWith('$'))
                continue;
            var f = SerializedFields.Find(type, key) ?? throw context.Fail(Join(field, key), $"{type.Name} has no field {key} that content can set");
            f.SetValue(target, Read(node, f.FieldType, Join(field, SerializedFields.NameOf(f))));
        }
        if (target is IContentLoaded loaded)
            loaded.OnContentLoaded();
    }

    private static string Join(string field, string key) => field.Length == 0 ? key : field + "." + key;

    public object? Read(JsonNode? node, Type type, string field)
    {
        if (++depth > MaxDepth)
            throw context.Fail(field, "the content nests too deeply");
        try
        {
            return ReadInner(node, type, field);
        }
        finally
        {
            depth--;
        }
    }

    private object? ReadInner(JsonNode? node, Type type, string field)
    {
        var inner = Nullable.GetUnderlyingType(type);
        if (node is null)
        {
            if (type.IsValueType && inner == null)
                throw context.Fail(field, $"expected {Describe(type)}, not null");
            return null;
        }
        type = inner ?? type;
        if (node is JsonObject ext && ext.TryGetPropertyValue("$ext", out var extIndex) && context.External != null)
            return External(extIndex, type, field);
        if (type == typeof(string))
            return node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : throw context.Fail(field, "expected a text");
        if (type == typeof(bool))
        {
            return node.GetValueKind() switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw context.Fail(field, "expected true or false"),
            };
        }
        if (type.IsPrimitive || type == typeof(decimal))
            return Number(node, type, field);
        if (type.IsEnum)
            return EnumValue(node, type, field);
        if (type == typeof(Vector2))
        {
            var n = Floats(node, 2, field, "a vector of 2 numbers", "x", "y");
            return new Vector2(n[0], n[1]);
        }
        if (type == typeof(Vector3))
        {
            var n = Floats(node, 3, field, "a vector of 3 numbers", "x", "y", "z");
            return new Vector3(n[0], n[1], n[2]);
        }
        if (type == typeof(Vector4))
        {
            var n = Floats(node, 4, field, "a vector of 4 numbers", "x", "y", "z", "w");
            return new Vector4(n[0], n[1], n[2], n[3]);
        }
        if (type == typeof(Quaternion))
            return Rotation(node, field);
        if (type == typeof(Color))
            return ColourValue(node, field);
        if (type == typeof(Rect))
        {
            var n = Floats(node, 4, field, "a rectangle [x, y, width, height]", "x", "y", "width", "height");
            return new Rect(n[0], n[1], n[2], n[3]);
        }
        if (type == typeof(Keyframe) && node is JsonArray)
        {
            var n = Floats(node, 4, field, "a key [time, value, in tangent, out tangent]");
            return new Keyframe(n[0], n[1], n[2], n[3]);
        }
        if (typeof(WiredEventBase).IsAssignableFrom(type))
            return WiredEventValue(node, type, field);
        if (type == typeof(EngineObject))
            return IsReference(node, "$asset") ? AssetReference(node, typeof(Asset), field) : ObjectReference(node, type, field);
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
            return ObjectReference(node, type, field);
        if (typeof(Asset).IsAssignableFrom(type) && !typeof(ConfigAsset).IsAssignableFrom(type) || IsReference(node, "$asset"))
            return AssetReference(node, type, field);
        if (type.IsArray)
        {
            var list = ListOf(node, type.GetElementType()!, field);
            var array = Array.CreateInstance(type.GetElementType()!, list.Count);
            list.CopyTo(array, 0);
            return array;
        }
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>))
                return ListOf(node, args[0], field);
            if (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
                return MapOf(node, args[0], args[1], field);
        }
        if (type == typeof(object))
            return Loose(node, field);
        if (type.IsInterface || type.IsAbstract || typeof(Delegate).IsAssignableFrom(type) || type.IsPointer)
            throw context.Fail(field, $"content cannot hold a value of type {type.Name}");
        if (node is not JsonObject obj)
            throw context.Fail(field, $"expected {Describe(type)} as an object of fields");
        object target;
        try
        {
            target = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw context.Fail(field, $"{type.Name} has no constructor without parameters");
        }
        Fill(target, obj, field);
        return target;
    }

    private static bool IsReference(JsonNode node, string key) => node is JsonObject o && o.ContainsKey(key);

    private static string Describe(Type type) => type.IsEnum ? $"a value of {type.Name}" : $"a {type.Name}";

    private object External(JsonNode? indexNode, Type type, string field)
    {
        var i = indexNode is JsonValue v && v.TryGetValue<int>(out var n) ? n : -1;
        var external = context.External!;
        if (i < 0 || i >= external.Count)
            throw context.Fail(field, "a copied reference is out of range");
        var value = external[i];
        if (value != null && !type.IsInstanceOfType(value))
            throw context.Fail(field, $"a copied reference to {value.GetType().Name} does not fit {type.Name}");
        return value!;
    }

    private static JsonElement Element(JsonNode node) => node is JsonValue v && v.TryGetValue<JsonElement>(out var e) ? e : default;

    private object Number(JsonNode node, Type type, string field)
    {
        var e = Element(node);
        var isFloat = type == typeof(float) || type == typeof(double) || type == typeof(decimal);
        if (e.ValueKind == JsonValueKind.String && isFloat && type != typeof(decimal))
        {
            // Values that JSON has no numbers for: a copy writes them as text.
            var s = e.GetString();
            double special = s switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => throw context.Fail(field, "expected a number"),
            };
            return type == typeof(float) ? (float)special : special;
        }
        if (e.ValueKind != JsonValueKind.Number)
            throw context.Fail(field, isFloat ? "expected a number" : "expected a whole number");
        if (type == typeof(float))
            return (float)e.GetDouble();
        if (type == typeof(double))
            return e.GetDouble();
        if (type == typeof(decimal))
            return e.TryGetDecimal(out var d) ? d : throw context.Fail(field, "expected a number");
        if (type == typeof(ulong))
            return e.TryGetUInt64(out var u) ? u : throw context.Fail(field, "expected a whole number from 0 to 18446744073709551615");
        if (type == typeof(char))
            throw context.Fail(field, "a character is given as a text");
        if (!e.TryGetInt64(out var l))
            throw context.Fail(field, "expected a whole number");
        try
        {
            return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw context.Fail(field, $"{l} is out of range for {type.Name}");
        }
    }

    private object EnumValue(JsonNode node, Type type, string field)
    {
        var e = Element(node);
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
            return Enum.ToObject(type, n);
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            if (Enum.TryParse(type, s, false, out var exact) || Enum.TryParse(type, s, true, out exact))
                return exact!;
            throw context.Fail(field, $"\"{s}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        throw context.Fail(field, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
    }

    private float[] Floats(JsonNode node, int count, string field, string what, params string[] names)
    {
        var result = new float[count];
        if (node is JsonArray a && a.Count == count)
        {
            for (var i = 0; i < count; i++)
                result[i] = a[i] is JsonNode item ? (float)Number(item, typeof(float), field) : throw context.Fail(field, "expected " + what);
            return result;
        }
        if (node is JsonObject o && names.Length == count)
        {
            for (var i = 0; i < count; i++)
            {
                if (!o.TryGetPropertyValue(names[i], out var item) || item is null)
                    throw context.Fail(field, $"expected {what} (\"{names[i]}\" is missing)");
                result[i] = (float)Number(item, typeof(float), field + "." + names[i]);
            }
            return result;
        }
        throw context.Fail(field, "expected " + what);
    }

    private Quaternion Rotation(JsonNode node, string field)
    {
        if (node is JsonArray { Count: 3 } || node is JsonObject o && o.ContainsKey("euler"))
        {
            var src = node is JsonObject eo ? eo["euler"]! : node;
            var e = Floats(src, 3, field, "a rotation: 3 angles in degrees or a quaternion of 4 numbers");
            return Angles.FromEuler(new Vector3(e[0], e[1], e[2]));
        }
        var q = Floats(node, 4, field, "a rotation: 3 angles in degrees or a quaternion of 4 numbers", "x", "y", "z", "w");
        return new Quaternion(q[0], q[1], q[2], q[3]);
    }

    private Color ColourValue(JsonNode node, string field)
    {
        if (Element(node) is { ValueKind: JsonValueKind.String } s)
        {
            try
            {
                return Color.FromHex(s.GetString()!);
            }
            catch (FormatException)
            {
                throw context.Fail(field, "expected a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])");
            }
        }
        if (node is JsonArray { Count: 3 or 4 } a && a.All(x => x != null && Element(x).ValueKind == JsonValueKind.Number))
        {
            var f = a.Select(x => (float)Element(x!).GetDouble()).ToArray();
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw context.Fail(field, "expected a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])");
    }

    private IList ListOf(JsonNode node, Type element, string field)
    {
        if (node is not JsonArray a)
            throw context.Fail(field, "expected a list");
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        for (var i = 0; i < a.Count; i++)
            list.Add(Read(a[i], element, $"{field}[{i}]"));
        return list;
    }

    private IDictionary MapOf(JsonNode node, Type keyType, Type valueType, string field)
    {
        var map = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(keyType, valueType))!;
        void Put(object key, object? value, string at)
        {
            if (map.Contains(key))
                throw context.Fail(at, $"the key {key} is given twice");
            map[key] = value;
        }
        if (node is JsonObject o)
        {
            foreach (var (k, v) in o)
                Put(MapKey(k, keyType, $"{field}.{k}"), Read(v, valueType, $"{field}.{k}"), $"{field}.{k}");
            return map;
        }
        if (node is JsonArray a)
        {
            // Keys that are not texts (objects, vectors) come as pairs: [key, value].
            for (var i = 0; i < a.Count; i++)
            {
                if (a[i] is not JsonArray { Count: 2 } pair)
                    throw context.Fail($"{field}[{i}]", "expected a pair [key, value]");
                var key = Read(pair[0], keyType, $"{field}[{i}]") ?? throw context.Fail($"{field}[{i}]", "a key cannot be null");
                Put(key, Read(pair[1], valueType, $"{field}[{i}]"), $"{field}[{i}]");
            }
            return map;
        }
        throw context.Fail(field, "expected a map (an object, or a list of [key, value] pairs)");
    }

    private object MapKey(string key, Type keyType, string field)
    {
        if (keyType == typeof(string))
            return key;
        if (keyType.IsEnum)
            return Enum.TryParse(keyType, key, true, out var e) ? e! : throw context.Fail(field, $"\"{key}\" is not one of {string.Join(", ", Enum.GetNames(keyType))}");
        if (keyType.IsPrimitive && long.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
        {
            try
            {
                return Convert.ChangeType(l, keyType, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
            }
        }
        throw context.Fail(field, $"\"{key}\" is not a key of type {keyType.Name}");
    }

    private object? Loose(JsonNode node, string field)
    {
        if (IsReference(node, "$asset"))
            return AssetReference(node, typeof(Asset), field);
        if (IsReference(node, "$ref"))
            return ObjectReference(node, typeof(EngineObject), field);
        var e = Element(node);
        return e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Number => e.TryGetInt64(out var l) && l is >= int.MinValue and <= int.MaxValue ? (int)l : e.GetDouble(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw context.Fail(field, "expected a text, number, true, false or reference"),
        };
    }

    private object? WiredEventValue(JsonNode node, Type type, string field)
    {
        var calls = node is JsonObject o && o.TryGetPropertyValue("calls", out var c) ? c : node;
        if (calls is not JsonArray a)
            throw context.Fail(field, "expected a list of calls ({\"target\": ..., \"method\": ...})");
        var ev = (WiredEventBase)Activator.CreateInstance(type, nonPublic: true)!;
        for (var i = 0; i < a.Count; i++)
        {
            var at = $"{field}[{i}]";
            if (a[i] is not JsonObject call)
                throw context.Fail(at, "expected a call ({\"target\": ..., \"method\": ...})");
            var wired = new WiredCall();
            foreach (var (k, v) in call)
            {
                switch (k)
                {
                    case "target":
                        wired.Target = (EngineObject?)Read(v, typeof(EngineObject), at + ".target");
                        break;
                    case "method":
                        wired.Method = (string)Read(v, typeof(string), at + ".method")!;
                        break;
                    case "argument":
                        wired.Argument = v is null ? null : Read(v, typeof(object), at + ".argument");
                        break;
                    default:
                        throw context.Fail(at + "." + k, "a call has \"target\", \"method\" and \"argument\"");
                }
            }
            if (wired.Method.Length == 0)
                throw context.Fail(at + ".method", "a call needs the name of a method");
            ev.Calls.Add(wired);
        }
        return ev;
    }

    private object? ObjectReference(JsonNode node, Type type, string field)
    {
        if (node is not JsonObject o || !o.TryGetPropertyValue("$ref", out var pathNode) || pathNode is not JsonValue pv || !pv.TryGetValue<string>(out var path))
            throw context.Fail(field, "expected a reference {\"$ref\": \"path/of/object#Component\"}");
        if (context.Objects == null)
            throw context.Fail(field, "object references are only possible inside a template or scene");
        return context.Objects.Resolve(path, type, field, context);
    }

    private object? AssetReference(JsonNode node, Type type, string field)
    {
        if (node is not JsonObject o || !o.TryGetPropertyValue("$asset", out var pathNode) || pathNode is not JsonValue pv || !pv.TryGetValue<string>(out var path))
            throw context.Fail(field, $"expected a reference to an asset {{\"$asset\": \"folder/file\"}} of type {type.Name}");
        if (context.FindAsset == null)
            throw context.Fail(field, $"cannot resolve the asset \"{path}\" here");
        if (!context.FindAsset(path, type, out var asset))
            throw context.Fail(field, $"no asset \"{path}\" of type {type.Name} was found");
        return asset;
    }
}
