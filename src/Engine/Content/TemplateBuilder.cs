/*
 * Turns JSON object nodes into live scene objects in two passes. Create walks the nodes
 * recursively, makes each object with its components and records them in a list of Built; Fill
 * then goes through that list and reads layer, tag, transform and component fields. Between the
 * passes Build places an ObjectScope over the finished trees in the context, which "$ref" lookups
 * need, and removes it at the end. The context carries this state, so one context must not serve
 * two builds at once.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace QuartzHaven.Engine;

/// <summary>
/// Builds scene objects from the object nodes of a template or scene. All objects and components are
/// created first and filled afterwards, so references inside the file can point anywhere in it; the tops
/// become active only at the end, which is when the components' creation hooks run.
/// </summary>
internal static class TemplateBuilder
{
    /// <summary>
    /// Case-sensitive, unlike component fields: "Name" or a misspelt key on an object is refused
    /// rather than ignored.
    /// </summary>
    private static readonly HashSet<string> objectKeys = new(StringComparer.Ordinal)
    {
        "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children",
    };

    /// <summary>
    /// Pairs each object and component with the node it came from, so the second pass need not
    /// match them up again. Path serves error messages only and carries no index, so two siblings
    /// named "Item" share one path.
    /// </summary>
    private sealed record Built(JsonObject Node, SceneObject Object, string Path, List<(JsonObject Node, Component Component)> Components);

    /// <summary>
    /// Creates the objects. <paramref name="rooted"/>: the nodes are one template root, else scene roots.
    /// On an error nothing created stays behind.
    /// </summary>
    public static List<SceneObject> Build(IReadOnlyList<JsonObject> nodes, ContentContext context, Transform? parent, bool rooted, bool activate = true)
    {
        var built = new List<Built>();
        var tops = new List<SceneObject>();
        var activeTops = new List<bool>();
        try
        {
            for (var i = 0; i < nodes.Count; i++)
            {
                var node = nodes[i];
                // The name is not known yet, so an error in it is reported by position, such as
                // "roots[2]/name".
                var name = NameOf(node, context, rooted ? "" : $"roots[{i}]");
                var top = new SceneObject(name);
                // Inactive while it is filled: components see their fields set before their first hook.
                top.SetActive(false);
                if (parent != null)
                    top.Transform.SetParent(parent, false);
                // Listed before Create runs, so that a failure halfway through the tree still
                // finds this top in the catch block.
                tops.Add(top);
                // The stored flag is kept aside because the top was just forced inactive; it is
                // applied after everything is filled.
                activeTops.Add(Flag(node, "active", context, name));
                Create(node, top, rooted ? "" : name, context, built);
            }
            var reader = new ContentReader(context);
            // Set only once every object exists, so a reference may point to an object that comes
            // later in the file.
            context.Objects = new ObjectScope(tops, rooted);
            foreach (var b in built)
                Fill(b, reader, context);
            // With activate false the tops stay inactive, whatever their nodes say.
            for (var i = 0; activate && i < tops.Count; i++)
                tops[i].SetActive(activeTops[i]);
            return tops;
        }
        catch
        {
            // Naming the tops is enough, as Create parents each child right after making it,
            // before reading anything more that could fail.
            foreach (var t in tops)
                EngineObject.DestroyImmediate(t);
            throw;
        }
        finally
        {
            // Cleared on success and failure alike, so a later read with this context cannot
            // resolve into these objects.
            context.Objects = null;
        }
    }

    /// <summary>
    /// A missing or null name falls back to "SceneObject"; a value of another kind, such as a
    /// number, is an error.
    /// </summary>
    private static string NameOf(JsonObject node, ContentContext context, string path)
    {
        if (!node.TryGetPropertyValue("name", out var n) || n is null)
            return "SceneObject";
        return n is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw context.Fail(Join(path, "name"), "expected a text");
    }

    /// <summary>
    /// A missing or null flag counts as true.
    /// </summary>
    private static bool Flag(JsonObject node, string key, ContentContext context, string path)
    {
        if (!node.TryGetPropertyValue(key, out var n) || n is null)
            return true;
        return n is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw context.Fail(Join(path, key), "expected true or false");
    }

    private static string Join(string path, string key) => path.Length == 0 ? key : path + "/" + key;

    private static void Create(JsonObject node, SceneObject obj, string path, ContentContext context, List<Built> built)
    {
        // Checks the keys before adding components or children, so a typing mistake is reported
        // with the list of valid keys.
        foreach (var (key, _) in node)
        {
            if (!objectKeys.Contains(key))
                throw context.Fail(Join(path, key), $"an object has no key \"{key}\" ({string.Join(", ", objectKeys)})");
        }
        var components = new List<(JsonObject, Component)>();
        // A JSON null reads as a C# null here, so "components": null means the same as leaving the
        // key out.
        if (node["components"] is JsonNode list)
        {
            if (list is not JsonArray array)
                throw context.Fail(Join(path, "components"), "expected a list of components");
            for (var i = 0; i < array.Count; i++)
            {
                var at = $"{Join(path, "components")}[{i}]";
                if (array[i] is not JsonObject c)
                    throw context.Fail(at, "expected a component {\"$type\": \"Name\", ...}");
                if (c["$type"] is not JsonValue tv || !tv.TryGetValue<string>(out var typeName))
                    throw context.Fail(at, "a component needs \"$type\"");
                var type = ContentTypes.Find(typeName, out var problem) ?? throw context.Fail(at + ".$type", problem);
                if (!typeof(Component).IsAssignableFrom(type))
                    throw context.Fail(at + ".$type", $"{type.Name} is not a component");
                // Components are added in list order, which is the order that an indexed
                // "#Type[1]" reference counts in.
                var component = obj.AddComponent(type);
                if (c["$enabled"] is JsonNode en)
                {
                    if (en is not JsonValue ev || !ev.TryGetValue<bool>(out var enabled))
                        throw context.Fail(at + ".$enabled", "expected true or false");
                    component.Enabled = enabled;
                }
                components.Add((c, component));
            }
        }
        // Recorded before the children are visited, so Fill handles a parent ahead of its
        // descendants.
        built.Add(new Built(node, obj, path, components));
        if (node["children"] is JsonNode kids)
        {
            if (kids is not JsonArray array)
                throw context.Fail(Join(path, "children"), "expected a list of objects");
            for (var i = 0; i < array.Count; i++)
            {
                if (array[i] is not JsonObject childNode)
                    throw context.Fail($"{Join(path, "children")}[{i}]", "expected an object");
                // This first NameOf call reports a bad name by the child's position; the second,
                // on the next line, reads the same value and cannot fail.
                var childPath = Join(path, NameOf(childNode, context, $"{Join(path, "children")}[{i}]"));
                var child = new SceneObject(NameOf(childNode, context, childPath));
                child.Transform.SetParent(obj.Transform, false);
                // A child can take its flag at once, since the top above it is still inactive.
                child.SetActive(Flag(childNode, "active", context, childPath));
                Create(childNode, child, childPath, context, built);
            }
        }
    }

    /// <summary>
    /// Runs after every Create. Keys that are missing or null leave the object's present value
    /// alone, and the transform is set before the components' fields are read.
    /// </summary>
    private static void Fill(Built b, ContentReader reader, ContentContext context)
    {
        var o = b.Object;
        var node = b.Node;
        if (node["layer"] is JsonNode layer)
            o.Layer = (int)reader.Read(layer, typeof(int), Join(b.Path, "layer"))!;
        if (node["tag"] is JsonNode tag)
            o.Tag = (string)reader.Read(tag, typeof(string), Join(b.Path, "tag"))!;
        var t = o.Transform;
        if (node["position"] is JsonNode p)
            t.LocalPosition = ReadPosition(p, reader, Join(b.Path, "position"));
        if (node["rotation"] is JsonNode r)
            t.LocalRotation = (Quaternion)reader.Read(r, typeof(Quaternion), Join(b.Path, "rotation"))!;
        if (node["scale"] is JsonNode s)
            t.LocalScale = ReadPosition(s, reader, Join(b.Path, "scale"));
        foreach (var (json, component) in b.Components)
            reader.Fill(component, json, Join(b.Path, component.GetType().Name));
    }

    /// <summary>A flat object may give two numbers; z is then 0 (for a scale, 1).</summary>
    private static Vector3 ReadPosition(JsonNode node, ContentReader reader, string field)
    {
        // The end of the field path tells the two uses apart: [2, 3] at "Panel/position" gives (2,
        // 3, 0), at "Panel/scale" (2, 3, 1). Both callers must therefore keep the key as the last
        // part of the path.
        if (node is JsonArray { Count: 2 })
        {
            var v = (Vector2)reader.Read(node, typeof(Vector2), field)!;
            return new Vector3(v, field.EndsWith("scale", StringComparison.Ordinal) ? 1 : 0);
        }
        return (Vector3)reader.Read(node, typeof(Vector3), field)!;
    }
}
