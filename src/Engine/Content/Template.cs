using System.Text.Json.Nodes;

namespace QuartzHaven.Engine;

/// <summary>
/// A stored tree of scene objects with their components. Each <see cref="Instantiate"/> builds fresh
/// objects; references inside the tree point into the new copy, references to assets are shared.
/// </summary>
public sealed class Template : Asset
{
    private readonly JsonObject root;
    private readonly ContentContext context;

    internal Template(string name, JsonObject root, ContentContext context)
        : base(name)
    {
        this.root = root;
        this.context = context;
    }

    /// <summary>Reads a template file; throws <see cref="ContentException"/> when it is not one.</summary>
    public static Template Parse(string name, byte[] json, ContentContext context) =>
        new(name, ContentJson.ParseObject(json, context), context);

    public SceneObject Instantiate(Transform? parent = null)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"the template {Name} is unloaded");
        var context = new ContentContext(this.context.File, this.context.FindAsset);
        return TemplateBuilder.Build([root], context, parent, rooted: true)[0];
    }
}

/// <summary>A stored scene: its root objects. The scene sources build it into a scene being loaded.</summary>
public sealed class SceneAsset : Asset
{
    private readonly JsonObject[] roots;
    private readonly ContentContext context;

    internal SceneAsset(string name, string sceneName, JsonObject[] roots, ContentContext context)
        : base(name)
    {
        SceneName = sceneName;
        this.roots = roots;
        this.context = context;
    }

    public string SceneName { get; }

    /// <summary>Reads a scene file: <c>{"roots": [objects]}</c>.</summary>
    public static SceneAsset Parse(string name, string sceneName, byte[] json, ContentContext context)
    {
        var doc = ContentJson.ParseObject(json, context);
        foreach (var (key, _) in doc)
        {
            if (key != "roots")
                throw context.Fail(key, "a scene has only \"roots\"");
        }
        if (doc["roots"] is not JsonArray list)
            throw context.Fail("roots", "expected a list of objects");
        var roots = new JsonObject[list.Count];
        for (var i = 0; i < roots.Length; i++)
            roots[i] = list[i] as JsonObject ?? throw context.Fail($"roots[{i}]", "expected an object");
        return new SceneAsset(name, sceneName, roots, context);
    }

    /// <summary>Creates the scene's objects in the active scene (the scene being loaded).</summary>
    public IReadOnlyList<SceneObject> Populate()
    {
        var context = new ContentContext(this.context.File, this.context.FindAsset);
        return TemplateBuilder.Build(roots, context, null, rooted: false);
    }
}

internal static class ContentJson
{
    public static JsonObject ParseObject(byte[] json, ContentContext context)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        }
        catch (System.Text.Json.JsonException e)
        {
            throw context.Fail("", $"not valid JSON{JsonFault.Describe(e)}");
        }
        return node as JsonObject ?? throw context.Fail("", "expected a JSON object");
    }

    /// <summary>Reads a configuration asset: the type from "$type", then its fields.</summary>
    public static ConfigAsset ReadConfig(string name, byte[] json, ContentContext context, Type? wanted = null)
    {
        var doc = ParseObject(json, context);
        if (doc["$type"] is not JsonValue tv || !tv.TryGetValue<string>(out var typeName))
            throw context.Fail("$type", "a configuration asset names its type in \"$type\"");
        var type = ContentTypes.Find(typeName, out var problem) ?? throw context.Fail("$type", problem);
        if (!typeof(ConfigAsset).IsAssignableFrom(type))
            throw context.Fail("$type", $"{type.Name} is not a configuration asset type");
        if (wanted != null && !wanted.IsAssignableFrom(type))
            throw context.Fail("$type", $"{type.Name} is not a {wanted.Name}");
        var config = (ConfigAsset)Activator.CreateInstance(type, nonPublic: true)!;
        config.Name = name;
        new ContentReader(context).Fill(config, doc, type.Name);
        return config;
    }

    /// <summary>Fills a plain object from a JSON file (sprite settings, material descriptions).</summary>
    public static T ReadPlain<T>(byte[] json, ContentContext context) where T : new()
    {
        var target = new T();
        object boxed = target;
        new ContentReader(context).Fill(boxed, ParseObject(json, context), "");
        return (T)boxed;
    }
}
