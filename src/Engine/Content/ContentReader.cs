/*
 * Builds typed values from a JSON tree by recursion. Fill matches each member to a field and calls
 * Read; Read guards the depth and passes on to ReadInner, which picks a conversion by type; lists,
 * maps and nested objects then lead back to Read. The field text grows along the way, as in
 * "items[2].size", and tells a failure where it happened. The depth counter belongs to the reader,
 * so one reader must not serve two threads at once.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace QuartzHaven.Engine;

/// <summary>
/// Reads JSON content into fields by reflection: numbers, texts, enums, vectors, colours, rectangles, curves,
/// lists, arrays, maps, nested plain objects, wired events, and references to assets and to objects of the
/// same tree. One reader serves every component and configuration type; no type needs code of its own.
/// </summary>
internal sealed partial class ContentReader(ContentContext context)
{
    private const int MaxDepth = 64;
    /// <summary>
    /// The number of Read calls now nested in each other, not of values read: the items of a long
    /// list all sit at the same depth.
    /// </summary>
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
            // An unknown key is an error, so a misspelt member cannot go unnoticed. A field the
            // JSON leaves out keeps the value it had before Fill.
            var f = SerializedFields.Find(type, key) ?? throw context.Fail(Join(field, key), $"{type.Name} has no field {key} that content can set");
            f.SetValue(target, Read(node, f.FieldType, Join(field, SerializedFields.NameOf(f))));
        }
        // The hook runs after the loop, so it sees the members already set. Nested objects have
        // had theirs by then, because their own Fill finishes inside Read.
        if (target is not IContentLoaded loaded)
            return;
        try
        {
            loaded.OnContentLoaded();
        }
        catch (FormatException e)
        {
            // A type's own check knows the member at fault; the file's name comes from here.
            throw context.Fail(field, e.Message);
        }
    }

    /// <summary>
    /// The root has an empty path, so Join("", "size") gives "size" without a leading dot, and
    /// Join("body", "size") gives "body.size".
    /// </summary>
    private static string Join(string field, string key) => field.Length == 0 ? key : field + "." + key;

    /// <summary>
    /// ReadInner is called from here alone, so each nested value passes both guards first.
    /// </summary>
    public object? Read(JsonNode? node, Type type, string field)
    {
        // Level 64 is still read and level 65 fails.
        if (++depth > MaxDepth)
            throw context.Fail(field, "the content nests too deeply");
        // This asset may be decoding at the end of a long chain of references, with little stack left.
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw DecodeChain.StackExhausted() ?? context.Fail(field, "the content nests too deeply for the stack");
        try
        {
            return ReadInner(node, type, field);
        }
        finally
        {
            depth--;
        }
    }

    /// <summary>
    /// The first matching test wins, so the order matters: special forms and engine types come
    /// before the general rules, and filling a plain object field by field is the last resort.
    /// </summary>
    private object? ReadInner(JsonNode? node, Type type, string field)
    {
        // For int? this is int, for int or string it is null. A JSON null is therefore refused for
        // int but accepted for int? and for reference types.
        var inner = Nullable.GetUnderlyingType(type);
        if (node is null)
        {
            if (type.IsValueType && inner == null)
                throw context.Fail(field, $"expected {Describe(type)}, not null");
            return null;
        }
        // From here int? is read as int; reflection accepts a boxed int for an int? field.
        type = inner ?? type;
        // Comes before the type tests because a copied reference can stand for a value of many
        // types. Without an External list, "$ext" has no special meaning.
        if (node is JsonObject ext && ext.TryGetPropertyValue("$ext", out var extIndex) && context.External != null)
            return External(extIndex, type, field);
        if (type == typeof(string))
            return node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : throw context.Fail(field, "expected a text");
        // Must stay above the IsPrimitive test: bool is a primitive too and would end up in
        // Number.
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
        // Only the list form is handled here; a key written as an object falls through to Fill
        // like other plain types.
        if (type == typeof(Keyframe) && node is JsonArray)
        {
            var n = Floats(node, 4, field, "a key [time, value, in tangent, out tangent]");
            return new Keyframe(n[0], n[1], n[2], n[3]);
        }
        if (typeof(WiredEventBase).IsAssignableFrom(type))
            return WiredEventValue(node, type, field);
        // The declared type covers both assets and scene objects, so the "$asset" key decides
        // which kind of reference it is.
        if (type == typeof(EngineObject))
            return IsReference(node, "$asset") ? AssetReference(node, typeof(Asset), field) : ObjectReference(node, type, field);
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
            return ObjectReference(node, type, field);
        // && binds tighter than ||. Assets other than ConfigAsset can only be references, while a
        // ConfigAsset may also be written in place: without "$asset" it falls through and is
        // filled as a new instance. The last test lets a type reached only here, such as an
        // interface, take an asset.
        if (typeof(Asset).IsAssignableFrom(type) && !typeof(ConfigAsset).IsAssignableFrom(type) || IsReference(node, "$asset"))
            return AssetReference(node, type, field);
        // The items are gathered in a list first and copied into an array of that length.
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
            // Interface types get a List as their concrete value. This has to precede the
            // IsInterface test below, which would refuse them; the same holds for maps.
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
            // nonPublic lets a private constructor serve. A struct stays in one box from here on,
            // so the fields Fill sets by reflection are still there when the box is returned.
            target = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw context.Fail(field, $"{type.Name} has no constructor without parameters");
        }
        Fill(target, obj, field);
        return target;
    }

    /// <summary>
    /// Looks only for the key; AssetReference and ObjectReference check that its value is a text.
    /// </summary>
    private static bool IsReference(JsonNode node, string key) => node is JsonObject o && o.ContainsKey(key);

    private static string Describe(Type type) => type.IsEnum ? $"a value of {type.Name}" : $"a {type.Name}";

    private IList ListOf(JsonNode node, Type element, string field)
    {
        if (node is not JsonArray a)
            throw context.Fail(field, "expected a list");
        // The list is made with the real element type, so it can be assigned to the field that
        // asked for it.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        for (var i = 0; i < a.Count; i++)
            list.Add(Read(a[i], element, $"{field}[{i}]"));
        return list;
    }

    private IDictionary MapOf(JsonNode node, Type keyType, Type valueType, string field)
    {
        var map = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(keyType, valueType))!;
        // The indexer would overwrite an earlier entry without a word, so duplicates are looked
        // for first. Distinct texts can still give equal keys: "1" and "01" for an int, or "Red"
        // and "red" for an enum.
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
                // A Dictionary does not take a null key, so null is refused here with the path of
                // the pair.
                var key = Read(pair[0], keyType, $"{field}[{i}]") ?? throw context.Fail($"{field}[{i}]", "a key cannot be null");
                Put(key, Read(pair[1], valueType, $"{field}[{i}]"), $"{field}[{i}]");
            }
            return map;
        }
        throw context.Fail(field, "expected a map (an object, or a list of [key, value] pairs)");
    }

    /// <summary>
    /// JSON member names are texts, so keys of other types are parsed from them. Types without a
    /// rule here, such as vectors, have to use the pair form.
    /// </summary>
    private object MapKey(string key, Type keyType, string field)
    {
        if (keyType == typeof(string))
            return key;
        if (keyType.IsEnum)
            return Enum.TryParse(keyType, key, true, out var e) ? e! : throw context.Fail(field, $"\"{key}\" is not one of {string.Join(", ", Enum.GetNames(keyType))}");
        // Only whole numbers that fit a long pass: "7" becomes the int 7, while "1.5" fails even
        // for a float key and needs the pair form.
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

    /// <summary>
    /// Reads a value whose declared type is object, so the JSON alone decides what it becomes.
    /// References are tested first because they are objects, which the switch refuses along with
    /// lists: nothing says what type to build from them.
    /// </summary>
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
}
