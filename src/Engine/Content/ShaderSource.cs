using System.Text;

namespace QuartzHaven.Engine;

/// <summary>
/// A shader file: GLSL text in two sections, each begun by a line "#stage vertex" or "#stage fragment".
/// Text before the first section (a comment, a licence) belongs to neither.
/// </summary>
public static class ShaderSource
{
    public static Shader Parse(string name, string text)
    {
        var vertex = new StringBuilder();
        var fragment = new StringBuilder();
        StringBuilder? current = null;
        bool seenVertex = false, seenFragment = false;
        var lines = text.Split('\n');
        // A final line break ends the last line; it does not start another.
        var count = lines.Length > 0 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        foreach (var raw in lines.AsSpan(0, count))
        {
            var line = raw.TrimEnd('\r');
            var trimmed = line.Trim();
            if (trimmed.StartsWith("#stage", StringComparison.Ordinal))
            {
                var stage = trimmed["#stage".Length..].Trim();
                (current, var seen) = stage switch
                {
                    "vertex" => (vertex, seenVertex),
                    "fragment" => (fragment, seenFragment),
                    _ => throw new FormatException($"{name}: unknown shader stage \"{stage}\" (vertex or fragment)"),
                };
                if (seen)
                    throw new FormatException($"{name}: the {stage} stage is given twice");
                if (stage == "vertex")
                    seenVertex = true;
                else
                    seenFragment = true;
                continue;
            }
            current?.Append(line).Append('\n');
        }
        if (!seenVertex || !seenFragment)
            throw new FormatException($"{name}: a shader needs a \"#stage vertex\" and a \"#stage fragment\" section");
        return new Shader(name, vertex.ToString(), fragment.ToString());
    }
}
