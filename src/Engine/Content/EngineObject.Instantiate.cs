using System.Text.Json.Nodes;

namespace QuartzHaven.Engine;

public abstract partial class EngineObject
{
    /// <summary>
    /// Copies a scene object with its children and components, or builds a template. References inside the
    /// copied tree point to the copies; assets and objects outside it are shared with the original. For a
    /// component, the copy of the whole object is made and the matching component returned.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException($"cannot copy the destroyed object \"{original.Name}\"", nameof(original));
        switch (original)
        {
            case Template template:
                return (T)(EngineObject)template.Instantiate(parent);
            case SceneObject o:
                return (T)(EngineObject)CopyTree(o, parent);
            case Component c:
                {
                    var copy = CopyTree(c.SceneObject, parent);
                    var at = c.SceneObject.Components.ToList().IndexOf(c);
                    return (T)(EngineObject)copy.Components[at];
                }
            default:
                throw new NotSupportedException($"{original.GetType().Name} cannot be copied; load it again instead");
        }
    }

    private static SceneObject CopyTree(SceneObject original, Transform? parent)
    {
        var writer = new ContentWriter([original], rooted: true);
        var node = writer.WriteObject(original);
        // Through text, so the copy takes exactly the road that files take.
        var reparsed = (JsonObject)JsonNode.Parse(node.ToJsonString())!;
        var context = new ContentContext("copy of " + original.Name) { External = writer.External };
        var copy = TemplateBuilder.Build([reparsed], context, parent ?? original.Transform.Parent, rooted: true)[0];
        return copy;
    }
}
