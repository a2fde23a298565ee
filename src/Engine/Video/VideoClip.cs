namespace QuartzHaven.Engine;

/// <summary>A video shipped with the application: a file the decoder reads.</summary>
public sealed class VideoClip : Asset
{
    private static readonly string[] extensions = [".mp4", ".webm", ".mkv", ".mov", ".m4v"];

    public VideoClip(string name, string originalPath)
        : base(name) => this.originalPath = originalPath;

    public string originalPath { get; }

    /// <summary>The clip "name" (no extension) among the built-in resources, or null when there is none.</summary>
    public static VideoClip? LoadBuiltin(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return null;
        var root = Path.GetFullPath(BuiltinResources.Root);
        foreach (var extension in extensions)
        {
            var file = Path.GetFullPath(Path.Combine(root, name + extension));
            // A name must stay inside the built-in folder.
            if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                return null;
            if (File.Exists(file))
                return new VideoClip(name, file);
        }
        return null;
    }
}
