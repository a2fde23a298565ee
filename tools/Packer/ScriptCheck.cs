using QuartzHaven.Scripting;

namespace QuartzHaven.Packer;

/// <summary>
/// Every script of a source must compile, or the game it ships cannot start; all that fail are named at once,
/// each with its line, so one pack shows every mistake.
/// </summary>
public static class ScriptCheck
{
    public static void Run(string source, IEnumerable<SourceFile> files)
    {
        var errors = new List<string>();
        foreach (var f in files.Where(f => f.SourcePath.EndsWith(".lua", StringComparison.OrdinalIgnoreCase)))
        {
            if (LuaSyntax.Check(File.ReadAllBytes(Path.Combine(source, f.SourcePath))) is { } e)
                errors.Add(e.Line > 0 ? $"{f.SourcePath}:{e.Line}: {e.Message}" : $"{f.SourcePath}: {e.Message}");
        }
        if (errors.Count > 0)
            throw new PackException(string.Join("\n", errors));
    }
}
