namespace QuartzHaven.Engine;

/// <summary>
/// Marks a private or protected field (or, with <c>[field: Serialized]</c>, an auto-property) that templates,
/// scenes and configuration assets fill. Public fields are filled without it. A field may take the name content
/// uses for it, when that differs from its own (a text's characters are "text" in content).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
    public SerializedAttribute()
    {
    }

    public SerializedAttribute(string name) => Name = name;

    public string? Name { get; }
}

/// <summary>Keeps a public field out of templates and copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerializedAttribute : Attribute;

/// <summary>Content that cannot be read: the message names the file and the field.</summary>
public class ContentException : Exception
{
    public ContentException(string file, string field, string problem)
        : base(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    public string Field { get; }

    public string Problem { get; }
}
