namespace QuartzHaven;

/// <summary>
/// The one check for file names that come from outside (a server's list, a script, an address): they stay inside
/// their folder. Sub-folders are fine; ".." parts and rooted names are refused with a logged error.
/// </summary>
public static class PathGuard
{
    /// <summary><paramref name="folder"/> joined with <paramref name="name"/>, or null (logged) when the name would leave it.</summary>
    public static string? Join(string folder, string name)
    {
        if (!IsConfined(name))
        {
            Logger.LogError("InnerError : refused the file name \"" + name + "\": it would leave the folder " + folder);
            return null;
        }
        return Path.Combine(folder, name);
    }

    /// <summary>True for a relative name whose parts never climb out of the folder it is joined to.</summary>
    public static bool IsConfined(string? name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Contains('\0'))
            return false;
        foreach (var part in name.Split('/', '\\'))
        {
            if (part == "..")
                return false;
        }
        return true;
    }
}
