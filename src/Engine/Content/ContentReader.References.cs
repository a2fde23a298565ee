/*
 * Resolves the parts of content that point at something instead of holding a value: a position in
 * the context's External list, a path to an object, or the name of an asset. ReadInner picks the
 * method from the node and the field's type; each checks the node's shape first and then asks the
 * context. Wired events go back through Read for the members of a call, so a target or argument
 * can itself be a reference. Failures carry the field's path through context.Fail.
 */
using System.Text.Json.Nodes;

namespace QuartzHaven.Engine;

/// <summary>References to assets, to objects of the same file and to values outside a copied tree; wired events.</summary>
internal sealed partial class ContentReader
{
    /// <summary>
    /// ReadInner calls this only when context.External is set. The index is a position in that
    /// list, as ContentWriter.Outside writes it, so the list must keep its order between writing
    /// and reading.
    /// </summary>
    private object External(JsonNode? indexNode, Type type, string field)
    {
        // A missing or non-integer index becomes -1 and so fails the range check below.
        var i = indexNode is JsonValue v && v.TryGetValue<int>(out var n) ? n : -1;
        var external = context.External!;
        if (i < 0 || i >= external.Count)
            throw context.Fail(field, "a copied reference is out of range");
        var value = external[i];
        // A null entry skips the type test and is handed back as null.
        if (value != null && !type.IsInstanceOfType(value))
            throw context.Fail(field, $"a copied reference to {value.GetType().Name} does not fit {type.Name}");
        return value!;
    }

    private object? WiredEventValue(JsonNode node, Type type, string field)
    {
        // Both {"calls": [...]} and the bare list are accepted; ContentWriter.Calls writes the
        // bare list. An object without "calls" stays an object and fails the next test.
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
                        // Reading as object leads to Loose, where the JSON form decides the type,
                        // since a call declares none for its argument.
                        wired.Argument = v is null ? null : Read(v, typeof(object), at + ".argument");
                        break;
                    default:
                        throw context.Fail(at + "." + k, "a call has \"target\", \"method\" and \"argument\"");
                }
            }
            // Members may come in any order, so the name is checked only after the loop.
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
        // The finder may answer true without an asset, as a validation run does, so a null asset
        // here is not a failure.
        if (!context.FindAsset(path, type, out var asset))
            throw context.Fail(field, $"no asset \"{path}\" of type {type.Name} was found");
        return asset;
    }
}
