using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// A file of the application's own content that an initialisation round could not read, as it was then.
/// Nothing can be taken back for it, so the rounds go on; while the file stays as it was, a round fails at
/// once without opening it again, and so without reporting the same errors again every frame.
/// </summary>
internal sealed class UnreadableContent
{
    private readonly string fileName;
    private (string Path, long Length, DateTime Written)? seen;

    public UnreadableContent(string fileName) => this.fileName = fileName;

    /// <summary>The file a round reads: the installed copy, else the application's own.</summary>
    public string Path
    {
        get
        {
            var installed = AssetBundleUtility.GetPersistentInPackageFilePath(fileName);
            return File.Exists(installed) ? installed : AppPaths.ToFilePath(AssetBundleUtility.GetStreamingAssetsFilePath(fileName));
        }
    }

    /// <summary>True while the file that failed is still the one a round would read, unchanged.</summary>
    public bool Unchanged => seen != null && seen == Stamp();

    /// <summary>
    /// Notes a failure of this file; true the first time for this state of the file, when it is worth
    /// reporting. A failure the file itself does not explain (its bundle name held open elsewhere, say) is
    /// not noted, so the next round reads the file again.
    /// </summary>
    public bool Failed(bool opened)
    {
        var path = Path;
        if (!opened && File.Exists(path) && AssetBundle.CheckFile(path, 0, entries: true) == null)
            return true;
        var first = !Unchanged;
        seen = Stamp();
        return first;
    }

    public void Read() => seen = null;

    private (string, long, DateTime) Stamp()
    {
        var path = Path;
        var info = new FileInfo(path);
        return info.Exists ? (path, info.Length, info.LastWriteTimeUtc) : (path, -1, default);
    }
}
