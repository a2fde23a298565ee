using System.Globalization;

namespace QuartzHaven.Packer;

/// <summary>What a content-server tree already announces, read before anything is added to it.</summary>
public static class PublishedVersions
{
    /// <summary>
    /// Refuses a publish that no installed client would fetch: a client updates only to a version newer than the
    /// one it holds, so a version not newer than the tree's would be written and announced, and never shown.
    /// A version file that holds no version is no obstacle: publishing over it mends the tree.
    /// </summary>
    public static void CheckNewer(ContentSet set, string dir)
    {
        var res = Numbers(Path.Combine(dir, BuildUtils.ResVersionFileName));
        if (res == null)
            return;
        var app = Numbers(Path.Combine(dir, BuildUtils.AppVersionFileName));
        var announced = string.Join('.', res);
        if (BuildUtils.CheckIsNewVersion(announced, set.ResVersion) || (app != null && BuildUtils.CheckIsNewVersion(string.Join('.', app), set.AppVersion)))
            return;
        var next = string.Join('.', res[0], res[1], res[2] + 1);
        throw new PackException($"--res-version: {dir} already announces resource version {announced}; a client that has it would not update to {set.ResVersion}, so publish {next} or later");
    }

    /// <summary>The first three numbers of a version file, as the client compares them; null when it holds none.</summary>
    private static long[]? Numbers(string path)
    {
        if (!File.Exists(path))
            return null;
        var parts = File.ReadAllText(path).Trim().Split('.');
        if (parts.Length < 3)
            return null;
        var numbers = new long[3];
        for (var i = 0; i < 3; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                return null;
            numbers[i] = n;
        }
        return numbers;
    }
}
