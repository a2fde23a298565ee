using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using kiln;
using QuartzHaven.Engine;
using QuartzHaven.Packer;

namespace QuartzHaven.Host.Tests;

/// <summary>Ties the bundle that holds it to the bundle of its target, as a packed reference does.</summary>
public sealed class PackedLink : ConfigAsset
{
    public TextAsset? target;
}

/// <summary>
/// A small content set packed by the real packer into a test engine's folders: the application package in
/// its streaming folder, a published content-server tree beside it, and the bundles fetched on demand in the
/// persistent "dynamic" folder, as if downloaded. Bundles hold text assets named by their package paths.
/// </summary>
public sealed class PackedContent
{
    private sealed record Bundle(string Name, string Folder, string[] Files, string[] Dependencies, ulong? Offset, bool InPackage, int? Version);

    private readonly List<Bundle> bundles = new();

    public string AppVersion { get; set; } = "6.0.181";

    public string ResVersion { get; set; } = "1.2.40";

    /// <summary>Files written into the source beside the bundles' text files, by source path.</summary>
    public Dictionary<string, byte[]> ExtraFiles { get; } = new(StringComparer.Ordinal);

    /// <summary>A bundle of text assets; a dependency is made real by an asset that refers into that bundle.</summary>
    public string Add(string folder, string[] files, string[]? dependencies = null, ulong? offset = null, bool inPackage = true, int? version = null)
    {
        var name = BundleNames.ForPath(folder);
        bundles.Add(new Bundle(name, folder, files, dependencies ?? [], offset, inPackage, version));
        return name;
    }

    public static string TextOf(string path) => "text of " + path;

    public string StreamingFolder => AppPaths.ToFilePath(AssetBundles.AssetBundleUtility.GetStreamingAssetsFilePath());

    /// <summary>The content-server tree that the packer published: version files at its top.</summary>
    public string PublishedFolder { get; private set; } = "";

    /// <summary>Packs the content into the engine's package folder and publishes it beside.</summary>
    public void Write(HostEngine host)
    {
        var packed = PackedOnce(Signature(), Pack);
        PublishedFolder = Path.Combine(packed, "published");
        CopyTree(Path.Combine(packed, "package"), host.Runtime.Paths.PackageFolder);
        // What is fetched on demand lies in the persistent folder under its plain name once downloaded.
        foreach (var b in bundles.Where(b => !b.InPackage))
        {
            var dynamic = Path.Combine(PublishedFolder, "dynamic");
            var served = Directory.EnumerateFiles(dynamic, "*", SearchOption.AllDirectories)
                .Single(f => GameUtility.GetDecryptedAssetBundleName(ServedName(dynamic, f)) == b.Name);
            var target = AssetBundles.AssetBundleUtility.GetPersistentDynamicFilePath(b.Name);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(served, target, overwrite: true);
        }
    }

    /// <summary>Writes the source and packs it into <paramref name="root"/>/package and <paramref name="root"/>/published.</summary>
    private void Pack(string root)
    {
        var source = Path.Combine(root, "source");
        var rules = new JsonArray();
        foreach (var b in bundles)
        {
            foreach (var f in b.Files)
                WriteFile(source, b.Folder + "/" + f, TextOf(b.Folder + "/" + f));
            for (var i = 0; i < b.Dependencies.Length; i++)
            {
                var target = bundles.Single(d => d.Name == b.Dependencies[i]);
                var link = new JsonObject { ["$type"] = nameof(PackedLink), ["target"] = new JsonObject { ["$asset"] = target.Folder + "/" + target.Files[0] } };
                WriteFile(source, string.Create(CultureInfo.InvariantCulture, $"{b.Folder}/link{i}.asset.json"), link.ToJsonString());
            }
            var rule = new JsonObject { ["folder"] = b.Folder, ["onDemand"] = !b.InPackage };
            if (b.Offset is { } offset)
                rule["offset"] = offset;
            if (b.Version is { } version)
                rule["version"] = version;
            rules.Add(rule);
        }
        foreach (var (path, bytes) in ExtraFiles)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(source, path))!);
            File.WriteAllBytes(Path.Combine(source, path), bytes);
        }
        WriteFile(source, "bundles.json", new JsonObject { ["bundles"] = rules }.ToJsonString());

        var stderr = new StringWriter();
        var options = new PackOptions(source, AppVersion, ResVersion, Path.Combine(root, "package"), Path.Combine(root, "published"));
        // The packer runs an engine of its own; on a flow of its own it leaves the test's engine the current one.
        var code = Task.Run(() => PackCommand.Run(options, TextWriter.Null, stderr)).GetAwaiter().GetResult();
        Assert.True(code == 0, "the packer failed: " + stderr);
    }

    private string Signature()
    {
        var text = new StringBuilder(AppVersion).Append('|').Append(ResVersion);
        foreach (var b in bundles)
            text.Append('|').Append(b.Folder).Append(':').AppendJoin(',', b.Files).Append(':').AppendJoin(',', b.Dependencies).Append(':').Append(b.Offset).Append(':').Append(b.InPackage).Append(':').Append(b.Version);
        foreach (var (path, bytes) in ExtraFiles.OrderBy(e => e.Key, StringComparer.Ordinal))
            text.Append('|').Append(path).Append(':').Append(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)));
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }

    // Many tests pack the same content; packing each set once keeps the test run light. Tests only read the
    // packed folders and get copies of what they change.
    private static readonly ConcurrentDictionary<string, Lazy<string>> packedSets = new(StringComparer.Ordinal);
    private static readonly string packedRoot = Path.Combine(Path.GetTempPath(), "qh-packed-" + Environment.ProcessId);

    static PackedContent() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        try
        {
            Directory.Delete(packedRoot, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    };

    private static string PackedOnce(string signature, Action<string> pack) =>
        packedSets.GetOrAdd(signature, key => new Lazy<string>(() =>
        {
            var root = Path.Combine(packedRoot, key);
            if (Directory.Exists(root))
                Directory.Delete(root, true);
            pack(root);
            return root;
        })).Value;

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>
    /// Moves the packaged set from the streaming folder to the persistent "package" folder, as an installed update
    /// leaves it; the application's own version file stays in the package.
    /// </summary>
    public void MoveToPersistentPackage()
    {
        var target = AssetBundles.AssetBundleUtility.GetPersistentDataPath("package");
        foreach (var file in Directory.EnumerateFiles(StreamingFolder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(StreamingFolder, file);
            if (relative == "app_version.bytes")
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(target, relative))!);
            File.Move(file, Path.Combine(target, relative), overwrite: true);
        }
    }

    /// <summary>Writes the content and brings the loader up on it as the asset manager does: manifest, catalogue, path map.</summary>
    public void Start(HostEngine host)
    {
        Write(host);
        Assets.SetDontDestroy();
        var catalogue = new AssetBundles.AssetBundleCRCMapping();
        catalogue.Initialize(File.ReadAllText(Path.Combine(StreamingFolder, GameUtility.GetCrcFileName())));
        var manifest = Assets.Initialize();
        Assets.Catalogue = catalogue;
        host.Until(manifest);
        Assert.Null(manifest.error);
        manifest.Release();
        Assert.True(Assets.LoadAssetsPathMapping());
        host.Frames(1);
    }

    // A served file lies under its bundle version's folder; the rest of its path is its server name.
    private static string ServedName(string dynamicFolder, string file) =>
        string.Join('/', Path.GetRelativePath(dynamicFolder, file).Split(Path.DirectorySeparatorChar).Skip(1));

    private static void WriteFile(string root, string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text, new UTF8Encoding(false));
    }
}

public static class HostEngineWaits
{
    /// <summary>Runs frames until the request is done; worker threads need no frames, only time, so the bound is in seconds.</summary>
    public static void Until(this HostEngine host, AssetRequest request) =>
        Assert.True(host.RunUntil(() => request.isDone), "the request never finished: " + request.url);
}
