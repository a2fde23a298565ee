namespace QuartzHaven.Engine;

/// <summary>The application's folders, as the device it stands in for would report them.</summary>
public sealed class AppPaths
{
    internal AppPaths(RuntimeOptions options)
    {
        var package = options.PackageDir ?? Path.Combine(AppContext.BaseDirectory, "package");
        PackageFolder = Path.GetFullPath(package);
        if (options.DataDir != null)
        {
            var data = Path.GetFullPath(options.DataDir);
            PersistentDataPath = Path.Combine(data, "persistent");
            TemporaryCachePath = Path.Combine(data, "cache");
            SettingsFile = Path.Combine(data, "settings.json");
            DataFolder = data;
        }
        else
        {
            var scratch = Path.Combine(Path.GetTempPath(), "quartz-haven-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
            PersistentDataPath = Path.Combine(scratch, "persistent");
            TemporaryCachePath = Path.Combine(scratch, "cache");
            DataFolder = scratch;
        }
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
        // An Android package is read through a URL into the archive; reporting the same form here keeps
        // every path through the loaders and the web request honest.
        StreamingAssetsPath = options.Platform == DevicePlatform.Android ? "jar:file://" + PackageFolder : PackageFolder;
    }

    /// <summary>The package folder as a plain path; loaders use it to read what the streaming path names.</summary>
    public string PackageFolder { get; }

    /// <summary>"jar:file://" + the package folder on Android, the plain folder on iOS.</summary>
    public string StreamingAssetsPath { get; }

    public string PersistentDataPath { get; }

    public string TemporaryCachePath { get; }

    public string? SettingsFile { get; }

    /// <summary>The folder that holds persistent/, cache/ and the settings; stand-in services keep their files here.</summary>
    public string DataFolder { get; }

    /// <summary>Turns a "jar:file://" or "file://" address into a plain path; other text is returned as it is.</summary>
    public static string ToFilePath(string pathOrUrl)
    {
        if (pathOrUrl.StartsWith("jar:file://", StringComparison.Ordinal))
        {
            var rest = pathOrUrl["jar:file://".Length..];
            // Inside an archive the entries follow "!/"; the package here is a plain folder.
            return rest.Replace("!/", "/", StringComparison.Ordinal);
        }
        if (pathOrUrl.StartsWith("file://", StringComparison.Ordinal))
            return Uri.UnescapeDataString(pathOrUrl["file://".Length..]);
        return pathOrUrl;
    }
}
