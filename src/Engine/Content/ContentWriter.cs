/*
 * Turns scene objects, their components and their children into a JSON tree. WriteObject walks the
 * hierarchy and WriteFields the fields of one object; Write guards the depth and WriteInner picks
 * the form by the value's run-time type. Reference writes a path for objects under tops and hands
 * others to Outside, which puts them in External. The "$ext" numbers in the JSON are positions in
 * that list, so the two only make sense together.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace QuartzHaven.Engine;

/// <summary>
/// Writes live objects in the form <see cref="ContentReader"/> reads. References inside the written tree
/// become paths; assets and objects outside it go to a side list, so a copy shares them with the original.
/// </summary>
internal sealed class ContentWriter(IReadOnlyList<SceneObject> tops, bool rooted)
{
    private const int MaxDepth = 64;
    /// <summary>
    /// Counts nested Write calls only; WriteObject's walk through the children does not add to it.
    /// </summary>
    private int depth;

    public List<object?> External { get; } = new();

    public JsonObject WriteObject(SceneObject o)
    {
        var node = new JsonObject
        {
            ["name"] = o.Name,
            ["active"] = o.ActiveSelf,
            ["layer"] = o.Layer,
            ["tag"] = o.Tag,
            ["position"] = Floats(o.Transform.LocalPosition.X, o.Transform.LocalPosition.Y, o.Transform.LocalPosition.Z),
            ["rotation"] = Floats(o.Transform.LocalRotation.X, o.Transform.LocalRotation.Y, o.Transform.LocalRotation.Z, o.Transform.LocalRotation.W),
            ["scale"] = Floats(o.Transform.LocalScale.X, o.Transform.LocalScale.Y, o.Transform.LocalScale.Z),
        };
        var components = new JsonArray();
        foreach (var c in o.Components)
        {
            // The Transform is left out because its position, rotation and scale are already in
            // the node.
            if (c.IsDestroyed || c.GetType() == typeof(Transform))
                continue;
            var cn = new JsonObject { ["$type"] = c.GetType().FullName };
            // Written only when false, so a missing "$enabled" stands for an enabled component.
            if (!c.Enabled)
                cn["$enabled"] = false;
            WriteFields(c, cn);
            components.Add(cn);
        }
        node["components"] = components;
        var children = new JsonArray();
        for (var i = 0; i < o.Transform.ChildCount; i++)
            children.Add(WriteObject(o.Transform.GetChild(i).SceneObject));
        node["children"] = children;
        return node;
    }

    private void WriteFields(object target, JsonObject into)
    {
        foreach (var f in SerializedFields.Of(target.GetType()))
            into[SerializedFields.NameOf(f)] = Write(f.GetValue(target), f.FieldType);
    }

    private static JsonArray Floats(params float[] values)
    {
        var a = new JsonArray();
        foreach (var v in values)
            a.Add(Number(v));
        return a;
    }

    /// <summary>
    /// Serializing NaN or an infinity as a JSON number throws by default, so they become texts. NaN
    /// is tested first because v &gt; 0 is false for it, which would make it "-Infinity".
    /// </summary>
    private static JsonNode Number(double v) =>
        double.IsFinite(v) ? JsonValue.Create(v) : JsonValue.Create(double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");

    /// <summary>
    /// Keeps finite values as float so that they print in their short form: 0.1f gives 0.1, but
    /// widened to double it would give 0.10000000149011612.
    /// </summary>
    private static JsonNode Number(float v) =>
        float.IsFinite(v) ? JsonValue.Create(v) : Number((double)v);

    /// <summary>
    /// The declared type serves only the error message. References to engine objects end the walk,
    /// so a cycle can run only through plain objects and collections; it stops at level 65 with an
    /// exception instead of overflowing the stack.
    /// </summary>
    public JsonNode? Write(object? value, Type declared)
    {
        if (++depth > MaxDepth)
            throw new InvalidOperationException($"a copy of {declared.Name} nests more than {MaxDepth} levels (a cycle?)");
        try
        {
            return WriteInner(value);
        }
        finally
        {
            depth--;
        }
    }

    /// <summary>
    /// The value itself is kept, not a copy. The first one gets index 0, and a value met twice gets
    /// two entries.
    /// </summary>
    private JsonObject Outside(object value)
    {
        External.Add(value);
        return new JsonObject { ["$ext"] = External.Count - 1 };
    }

    /// <summary>
    /// Order matters where types overlap: a string is also an IEnumerable and would become a list
    /// of characters, a map would become a plain list of entries, and a Component must be tried
    /// before the wider EngineObject.
    /// </summary>
    private JsonNode? WriteInner(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string s:
                return JsonValue.Create(s);
            case bool b:
                return JsonValue.Create(b);
            case float f:
                return Number(f);
            case double d:
                return Number(d);
            case decimal m:
                return JsonValue.Create(m);
            case char:
                return JsonValue.Create(value.ToString());
            // Gives the name, "A, B" for combined flags, or digits when no name fits; EnumValue in
            // the reader parses these forms.
            case Enum e:
                return JsonValue.Create(e.ToString());
            case Vector2 v:
                return Floats(v.X, v.Y);
            case Vector3 v:
                return Floats(v.X, v.Y, v.Z);
            case Vector4 v:
                return Floats(v.X, v.Y, v.Z, v.W);
            case Quaternion q:
                return Floats(q.X, q.Y, q.Z, q.W);
            case Color c:
                return Floats(c.R, c.G, c.B, c.A);
            case Rect r:
                return Floats(r.X, r.Y, r.Width, r.Height);
            case Keyframe k:
                return Floats(k.Time, k.Value, k.InTangent, k.OutTangent);
            case WiredEventBase ev:
                return Calls(ev);
            case SceneObject o:
                return Reference(o, o);
            case Component c:
                return Reference(c.SceneObject, c);
            // Reached by engine objects that are neither scene objects nor components, such as
            // assets; they are shared through External, not written out.
            case EngineObject other:
                return Outside(other);
            case IDictionary map:
                return Map(map);
            case IEnumerable list:
                {
                    var a = new JsonArray();
                    foreach (var item in list)
                        a.Add(Write(item, item?.GetType() ?? typeof(object)));
                    return a;
                }
        }
        var type = value.GetType();
        // The cases above have taken bool, char, float and double, which leaves the integers.
        // Decimal holds the whole range of long and ulong exactly.
        if (type.IsPrimitive)
            return JsonValue.Create(Convert.ToDecimal(value, CultureInfo.InvariantCulture));
        if (typeof(Delegate).IsAssignableFrom(type))
            return Outside(value);
        // No type name is written, so the reader builds the object from the field's declared type.
        var node = new JsonObject();
        WriteFields(value, node);
        return node;
    }

    private JsonNode Reference(SceneObject owner, EngineObject target)
    {
        if (target.IsDestroyed)
            return Outside(target);
        var path = ObjectScope.PathOf(owner, tops, rooted);
        // No path means that the owner lies outside the written tree.
        if (path == null)
            return Outside(target);
        if (target is not Component c)
            return new JsonObject { ["$ref"] = path };
        // Counts the components of exactly the same type that come before this one. The first gets
        // no number, as in "path#Type", and the third gets "path#Type[2]".
        var index = 0;
        foreach (var other in owner.Components)
        {
            if (other == c)
                break;
            if (other.GetType() == c.GetType())
                index++;
        }
        var name = c.GetType().FullName;
        return new JsonObject { ["$ref"] = index == 0 ? $"{path}#{name}" : $"{path}#{name}[{index}]" };
    }

    private JsonArray Calls(WiredEventBase ev)
    {
        var a = new JsonArray();
        foreach (var call in ev.Calls)
        {
            // The reader sees the argument only as object. A kind not listed here, such as a float
            // or an asset, would lose its type in JSON, so it goes to External as it is.
            a.Add(new JsonObject
            {
                ["target"] = Write(call.Target, typeof(EngineObject)),
                ["method"] = call.Method,
                ["argument"] = call.Argument is string or bool or int or double or null ? Write(call.Argument, typeof(object)) : Outside(call.Argument),
            });
        }
        return a;
    }

    private JsonArray Map(IDictionary map)
    {
        // Pairs keep every kind of key, and the reader takes them for any map.
        var a = new JsonArray();
        // Enumerating through IDictionary yields DictionaryEntry values, whatever the key and
        // value types are. A map from 1 to "a" comes out as [[1, "a"]].
        foreach (DictionaryEntry e in map)
            a.Add(new JsonArray(Write(e.Key, e.Key.GetType()), Write(e.Value, e.Value?.GetType() ?? typeof(object))));
        return a;
    }
}
