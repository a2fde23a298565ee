/*
 * Turns a textual reference into the live object or component it names, and writes such a path for
 * a given object. Resolve cuts the reference at "#", has FindObject walk down from the tops one
 * name at a time, then chooses the object or one of its components by the type wanted. PathOf
 * climbs the other way, from the object to its top. Both count same-named siblings in child order,
 * so the index PathOf writes must stay the one SplitIndex and Pick read.
 */
namespace QuartzHaven.Engine;

/// <summary>
/// Resolves "$ref" paths inside one template or scene. A path names an object by the names of its ancestors
/// below the top ("Panel/OK"; "" is a template's root; in a scene the first name is a root's), a repeated name
/// takes an index ("Item[2]"), and "#Type" (or "#Type[1]") picks a component of that object.
/// </summary>
internal sealed class ObjectScope(IReadOnlyList<SceneObject> tops, bool rooted)
{
    public object? Resolve(string reference, Type wanted, string field, ContentContext context)
    {
        var hash = reference.IndexOf('#');
        var path = hash < 0 ? reference : reference[..hash];
        var component = hash < 0 ? null : reference[(hash + 1)..];
        var target = FindObject(path) ?? throw context.Fail(field, $"no object \"{path}\" in this file");
        // Without "#" the wanted type decides: SceneObject or a base of it takes the object
        // itself, any other type a component found by that type.
        if (component == null)
        {
            if (wanted.IsAssignableFrom(typeof(SceneObject)))
                return target;
            var c = target.GetComponent(wanted);
            return c ?? throw context.Fail(field, $"the object \"{path}\" has no {wanted.Name}");
        }
        var (typeName, index) = SplitIndex(component);
        var seen = 0;
        foreach (var c in target.Components)
        {
            var t = c.GetType();
            // Compares the component's exact class, by short or full name, so a derived component
            // is not found under its base's name.
            if (t.Name != typeName && t.FullName != typeName)
                continue;
            // For index 1 the first match is skipped while seen is 0, and the second is taken.
            if (seen++ < index)
                continue;
            if (!wanted.IsInstanceOfType(c))
                throw context.Fail(field, $"{t.Name} on \"{path}\" does not fit a field of type {wanted.Name}");
            return c;
        }
        throw context.Fail(field, $"the object \"{path}\" has no component {component}");
    }

    private SceneObject? FindObject(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        SceneObject? at = null;
        var start = 0;
        if (rooted)
        {
            if (tops.Count == 0)
                return null;
            // The root's own name is not part of the path, so parts[0] already names a child, and
            // "" stays at the root.
            at = tops[0];
        }
        else
        {
            if (parts.Length == 0)
                return null;
            at = Pick(tops, parts[0]);
            start = 1;
        }
        for (var i = start; i < parts.Length && at != null; i++)
        {
            var children = new List<SceneObject>();
            for (var k = 0; k < at.Transform.ChildCount; k++)
                children.Add(at.Transform.GetChild(k).SceneObject);
            at = Pick(children, parts[i]);
        }
        return at;
    }

    private static SceneObject? Pick(IReadOnlyList<SceneObject> among, string part)
    {
        var (name, index) = SplitIndex(part);
        foreach (var o in among)
        {
            // The countdown moves only on a name match: "Item[2]" passes two Items and returns the
            // third.
            if (o.Name == name && index-- == 0)
                return o;
        }
        return null;
    }

    private static (string Name, int Index) SplitIndex(string part)
    {
        if (part.EndsWith(']'))
        {
            var open = part.LastIndexOf('[');
            // Takes digits only: "Item[2]" gives "Item" and 2, while "Item[-1]" and "[2]" stay
            // whole names with index 0.
            if (open > 0 && int.TryParse(part.AsSpan(open + 1, part.Length - open - 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
                return (part[..open], n);
        }
        return (part, 0);
    }

    /// <summary>The path that <see cref="Resolve"/> reads back for an object of this tree, or null outside it.</summary>
    public static string? PathOf(SceneObject o, IReadOnlyList<SceneObject> tops, bool rooted)
    {
        var names = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            // Stops before the root's name is added and before climbing into whatever the root
            // hangs under.
            if (rooted && obj == tops[0])
            {
                names.Reverse();
                return string.Join('/', names);
            }
            var siblings = new List<SceneObject>();
            if (t.Parent != null)
            {
                for (var k = 0; k < t.Parent.ChildCount; k++)
                    siblings.Add(t.Parent.GetChild(k).SceneObject);
            }
            else if (!rooted && tops.Contains(obj))
            {
                // Scene roots have no parent, so the tops serve as siblings, in the same order
                // FindObject picks from.
                siblings.AddRange(tops);
            }
            else
            {
                return null;
            }
            // Counts the same-named siblings ahead of this one: the first "Item" stays plain, the
            // third becomes "Item[2]".
            var index = 0;
            foreach (var s in siblings)
            {
                if (s == obj)
                    break;
                if (s.Name == obj.Name)
                    index++;
            }
            names.Add(index == 0 ? obj.Name : $"{obj.Name}[{index}]");
            if (t.Parent == null)
            {
                names.Reverse();
                return string.Join('/', names);
            }
        }
        return null;
    }
}
