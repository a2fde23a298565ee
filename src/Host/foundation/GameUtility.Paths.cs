/*
 * Normalises paths, lists folders and creates missing ones for the rest of the class. The listings
 * by extension share one filter, and the Safe writes, moves and copies have the target's folder
 * created here first. Nothing here catches, so a missing folder throws from its listing.
 */
using QuartzHaven.Engine;

namespace QuartzHaven;

public static partial class GameUtility
{
    public static string FormatToUnityPath(string path) => path.Replace('\\', '/');

    public static string FormatToSysFilePath(string path) => path.Replace('\\', '/');

    public static string? FullPathToAssetPath(string full_path)
    {
        var path = FormatToUnityPath(full_path);
        var data = FormatToUnityPath(Application.DataPath);
        // With data path "/g/Assets", "/g/Assets/ui/a.png" becomes "Assets/ui/a.png"; a path that
        // does not begin with the data path gives null.
        return path.StartsWith(data, StringComparison.Ordinal) ? "Assets" + path[data.Length..] : null;
    }

    /// <summary>
    /// The dot stays: "A.PNG" gives ".png", and a name without an extension gives "".
    /// </summary>
    public static string GetFileExtension(string path) => Path.GetExtension(path).ToLowerInvariant();

    public static string[]? GetSpecifyFilesInFolder(string path, string[]? extensions = null, bool exclude = false) =>
        Filter(path, extensions, exclude, SearchOption.AllDirectories);

    public static string[]? GetSpecifyFilesInFolderTopOnly(string path, string[]? extensions = null, bool exclude = false) =>
        Filter(path, extensions, exclude, SearchOption.TopDirectoryOnly);

    public static string[]? GetSpecifyFilesInFolder(string path, string pattern) =>
        string.IsNullOrEmpty(path) ? null : Directory.GetFiles(path, pattern, SearchOption.AllDirectories);

    public static string[]? GetAllFilesInFolder(string path) => GetSpecifyFilesInFolder(path, null, false);

    public static string[] GetAllDirsInFolder(string path) => Directory.GetDirectories(path, "*", SearchOption.AllDirectories);

    public static void CheckFileAndCreateDirWhenNeeded(string filePath)
    {
        if (string.IsNullOrEmpty(filePath))
            return;
        // A bare file name has an empty folder part, so nothing is created.
        var folder = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            Directory.CreateDirectory(folder);
    }

    public static void CheckDirAndCreateWhenNeeded(string folderPath)
    {
        if (!string.IsNullOrEmpty(folderPath) && !Directory.Exists(folderPath))
            Directory.CreateDirectory(folderPath);
    }

    private static string[]? Filter(string path, string[]? extensions, bool exclude, SearchOption option)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var files = Directory.GetFiles(path, "*.*", option);
        if (extensions == null)
            return files;
        // Callers must pass lower-case extensions with the dot. For [".txt"], exclude false keeps
        // "a.TXT" and true keeps everything else; an empty array keeps nothing or everything.
        return files.Where(f => extensions.Contains(GetFileExtension(f)) != exclude).ToArray();
    }
}
