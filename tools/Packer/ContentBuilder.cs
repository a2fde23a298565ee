/*
 * Turns a source folder into a complete content set in memory. Build drives the steps in a fixed
 * order: Scan lists the files, Plan assigns each to a bundle, and Compile checks and packs each
 * bundle while noting references between files. Only then can the path map, manifest, offsets and
 * checksums be made from the finished bytes. The PlannedBundle objects carry the state from step
 * to step: Plan fills their files, Compile their dependencies and bytes.
 */
using System.IO.Hashing;
using System.Text;
using System.Text.RegularExpressions;
using AssetBundles;
using QuartzHaven.Engine;

namespace QuartzHaven.Packer;

/// <summary>Everything one pack produces, in memory, before a byte is written.</summary>
public sealed record ContentSet
{
    /// <summary>
    /// In ordinal name order, with the path map's bundle among them; the manifest is kept apart in
    /// ManifestBundle and has no line in the catalogue.
    /// </summary>
    public required IReadOnlyList<BuiltBundle> Bundles { get; init; }

    public required byte[] ManifestBundle { get; init; }

    public required string CrcList { get; init; }

    public required string AppVersion { get; init; }

    public required string ResVersion { get; init; }

    /// <summary>The signed list of the set's files; made once the signing key is read, before anything is written.</summary>
    public byte[]? SignedList { get; init; }
}

/// <summary>
/// Reads a source folder and builds its bundles, the manifest, the path map and the catalogue. The same
/// source gives the same bytes: files, entries and lines are sorted, and nothing records a time.
/// </summary>
public sealed partial class ContentBuilder(TextWriter progress)
{
    // The client compares the first three numbers and takes a version with fewer as never newer, so "1.1" could
    // be published but never installed.
    [GeneratedRegex(@"^[0-9]{1,9}\.[0-9]{1,9}\.[0-9]{1,9}(\.[0-9]+)*$")]
    private static partial Regex DottedVersion();

    public ContentSet Build(PackOptions options)
    {
        CheckVersion("--app-version", options.AppVersion);
        CheckVersion("--res-version", options.ResVersion);
        var source = Path.GetFullPath(options.Source);
        if (!Directory.Exists(source))
            throw new PackException($"{options.Source}: no such folder");
        progress.WriteLine($"reading {source}");
        var rules = BundleRules.Read(source);
        var files = Scan(source);
        ScriptCheck.Run(source, files);
        var plan = Plan(files, rules);
        // Must be complete before the first Compile, since a file may refer to one in a bundle
        // compiled later. Lookups ignore case, so a reference may differ in case from the file's
        // path.
        var byPath = new Dictionary<string, (SourceFile File, PlannedBundle Bundle)>(StringComparer.OrdinalIgnoreCase);
        foreach (var b in plan)
        {
            foreach (var f in b.Files)
                byPath[f.PackagePath] = (f, b);
        }
        var references = new ReferenceGraph();
        foreach (var b in plan)
            Compile(source, b, byPath, references);
        // The graph is whole only now, because the edges are added while the bundles are compiled.
        references.Check();
        // Made from the plan before the map's own bundle is appended, so the map does not list
        // itself.
        var pathMap = PathMap(plan);
        var pathMapBundle = new PlannedBundle(BundleNames.PathMapBundle, null);
        var mapWriter = new BundleWriter(pathMapBundle.Name);
        mapWriter.Add(AssetKinds.PackageRoot + BundleNames.PathMapFile, AssetKind.Text, Encoding.UTF8.GetBytes(pathMap));
        pathMapBundle.Bytes = mapWriter.ToArray();
        var all = plan.Append(pathMapBundle).OrderBy(b => b.Name, StringComparer.Ordinal).ToList();

        // The table must hold all bundles before the loop below, which uses its latest version to
        // work out each offset that no rule gives.
        var table = new AssetBundleVersionInfo(all.Select(b => (b.Name, new ResourcesVersionInfoItem
        {
            includeInPackage = !b.OnDemand,
            version = b.Rule?.Version ?? 2,
        })));
        var latest = table.GetLatestHVersion();
        var manifest = new AssetBundleManifest();
        var built = new List<BuiltBundle>();
        foreach (var b in all)
        {
            // This hash covers the bundle without filler, whereas the CRC and length below cover
            // the file with it. Changing only an offset therefore changes the catalogue but not
            // the hash in the manifest.
            manifest.Add(b.Name, ContentHash.Of(b.Bytes), b.Dependencies);
            // The path map is read before the catalogue is, so it can have no offset.
            var offset = b == pathMapBundle ? 0 : b.Rule?.Offset ?? table.GetAssetBundleOffset(b.Name, latest);
            var file = WithOffset(b.Name, offset, b.Bytes);
            built.Add(new BuiltBundle(b.Name, !b.OnDemand, table.GetAssetBundleVersion(b.Name), offset, file, Crc32.HashToUInt32(file)));
            progress.WriteLine($"  {b.Name}: {(b == pathMapBundle ? 1 : b.Files.Count)} assets, {file.Length} bytes{(offset > 0 ? $", offset {offset}" : "")}{(b.OnDemand ? ", on demand" : "")}");
        }
        var manifestWriter = new BundleWriter(BundleNames.Manifest);
        manifestWriter.Add(AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToJson());
        var crcList = new StringBuilder();
        foreach (var b in built)
            crcList.Append(FormattableString.Invariant($"{b.Name},{(b.InPackage ? 1 : 0)},{b.Crc},{b.File.Length},{b.Version},{b.Version},{b.Offset}\n"));
        // SignedList is still null here; ContentOutput throws if it is asked to write the set
        // before the list is filled in.
        return new ContentSet
        {
            Bundles = built,
            ManifestBundle = manifestWriter.ToArray(),
            CrcList = crcList.ToString(),
            AppVersion = options.AppVersion,
            ResVersion = options.ResVersion,
        };
    }

    private static void CheckVersion(string option, string version)
    {
        if (version.Length > 100 || !DottedVersion().IsMatch(version))
            throw new PackException($"{option}: \"{version}\" is not a version of three whole numbers such as 1.2.40");
    }

    private static List<SourceFile> Scan(string source)
    {
        var files = new List<SourceFile>();
        var pictures = new HashSet<string>(StringComparer.Ordinal);
        var sidecars = new List<string>();
        foreach (var full in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform let rules, package paths and sort order come out
            // the same.
            var rel = Path.GetRelativePath(source, full).Replace('\\', '/');
            // One part starting with a dot is enough, so all of a folder such as ".git" is left
            // out.
            if (rel == BundleRules.FileName || rel.Split('/').Any(p => p.StartsWith('.')))
                continue;
            if (rel.EndsWith(".sprite.json", StringComparison.OrdinalIgnoreCase))
            {
                sidecars.Add(rel);
                continue;
            }
            var f = SourceFile.From(rel);
            if (f.Kind == AssetKind.Texture)
                pictures.Add(rel);
            files.Add(f);
        }
        // Sidecars are matched after the walk because one may be listed before its picture.
        // "UI/a.png.sprite.json" needs a texture at exactly "UI/a.png", case included.
        foreach (var s in sidecars)
        {
            if (!pictures.Contains(s[..^".sprite.json".Length]))
                throw new PackException($"{s}: a sprite sidecar without its picture {s[..^".sprite.json".Length]}");
        }
        // Directory listing order is not guaranteed; this sort fixes the order of entries in each
        // bundle and of lines in the path map.
        files.Sort((a, b) => string.CompareOrdinal(a.PackagePath, b.PackagePath));
        return files;
    }

    /// <summary>
    /// Puts each file in exactly one bundle and returns the bundles in name order. Apart from the
    /// two script bundles, a rule that wins no file creates no bundle.
    /// </summary>
    private static List<PlannedBundle> Plan(List<SourceFile> files, IReadOnlyList<BundleRule> rules)
    {
        var bundles = new SortedDictionary<string, PlannedBundle>(StringComparer.Ordinal);
        var folderOf = new Dictionary<string, string>(StringComparer.Ordinal);
        // Finds or creates a folder's bundle. Different folders can lead to one name, as "My Pack"
        // and "MyPack" both give "mypack.assetbundle", and that stops the pack instead of merging
        // them.
        PlannedBundle Get(string folder, BundleRule? rule)
        {
            var name = BundleNames.ForPath(folder);
            if (folderOf.TryGetValue(name, out var other) && other != folder)
                throw new PackException($"{folder}: its bundle name {name} is that of {other} too; rename one");
            folderOf[name] = folder;
            if (!bundles.TryGetValue(name, out var b))
                bundles[name] = b = new PlannedBundle(name, rule);
            return b;
        }
        // The two script bundles always exist, so the host can load them before any script is written.
        Get(BundleNames.LuaBase, rules.FirstOrDefault(r => r.Folder == BundleNames.LuaBase));
        Get(BundleNames.LuaUpdate, rules.FirstOrDefault(r => r.Folder == BundleNames.LuaUpdate));
        foreach (var f in files)
        {
            // The added slash keeps a rule for "Themes/Egypt" from taking "Themes/Egypt2/a.png".
            // All matches are prefixes of the same path, so the longest is the deepest; with no
            // match the rule is null.
            var rule = rules.Where(r => f.SourcePath == r.Folder || f.SourcePath.StartsWith(r.Folder + "/", StringComparison.Ordinal))
                .MaxBy(r => r.Folder.Length);
            var slash = f.SourcePath.IndexOf('/');
            // Without a rule, "Themes/Egypt/a.png" goes to "Themes", and a file at the top of the
            // source forms a bundle of its own.
            var folder = rule?.Folder ?? (slash < 0 ? f.SourcePath : f.SourcePath[..slash]);
            var b = Get(folder, rule);
            if (b.Name == BundleNames.PathMapBundle)
                throw new PackException($"{f.SourcePath}: the name {b.Name} is kept for the path map");
            b.Files.Add(f);
        }
        return bundles.Values.ToList();
    }

    /// <summary>
    /// Fills in the bundle's Dependencies and Bytes. The dependencies are a side effect of
    /// validation, which is handed Find to resolve the paths a file mentions.
    /// </summary>
    private void Compile(string source, PlannedBundle bundle, Dictionary<string, (SourceFile File, PlannedBundle Bundle)> byPath, ReferenceGraph references)
    {
        var writer = new BundleWriter(bundle.Name);
        foreach (var f in bundle.Files)
        {
            var full = Path.Combine(source, f.SourcePath);
            var data = File.ReadAllBytes(full);
            // Accepts a path with or without the package root. The asset stays null even on
            // success: true says only that the target exists and can be loaded as the wanted type.
            bool Find(string path, Type type, out Asset? asset)
            {
                asset = null;
                var key = path.StartsWith(AssetKinds.PackageRoot, StringComparison.OrdinalIgnoreCase) ? path[AssetKinds.PackageRoot.Length..] : path;
                if (!byPath.TryGetValue(key, out var target) || !AssetKinds.CanLoadAs(target.File.Kind, type))
                    return false;
                // A reference inside the same bundle needs no dependency, but it still goes into
                // the graph.
                if (target.Bundle != bundle)
                    bundle.Dependencies.Add(target.Bundle.Name);
                references.Add(f, target.File);
                return true;
            }
            try
            {
                if (f.Kind == AssetKind.Texture)
                    data = Picture(f, full, data);
                ContentValidation.Check(f.EntryName, f.Kind, data, new ContentContext(f.SourcePath, Find));
            }
            catch (Exception e) when (e is ContentException or FormatException or ArgumentException)
            {
                // The source path is put in front only when the message does not already start
                // with it, so it is not printed twice.
                throw new PackException(e.Message.StartsWith(f.SourcePath, StringComparison.Ordinal) ? e.Message : $"{f.SourcePath}: {e.Message}");
            }
            writer.Add(f.EntryName, f.Kind, data);
        }
        // Dependencies can be written only after the loop, once each file has had its references
        // resolved.
        foreach (var d in bundle.Dependencies)
            writer.AddDependency(d);
        bundle.Bytes = writer.ToArray();
    }

    /// <summary>
    /// Packs the picture together with its sidecar's bytes, which are empty when there is no
    /// sidecar. An SVG is first drawn as PNG.
    /// </summary>
    private static byte[] Picture(SourceFile f, string full, byte[] data)
    {
        var sidecarPath = full + ".sprite.json";
        var sidecar = File.Exists(sidecarPath) ? File.ReadAllBytes(sidecarPath) : [];
        if (f.SourcePath.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
        {
            int? w = null, h = null;
            if (sidecar.Length > 0)
            {
                var settings = SpriteSettings.Parse(f.SourcePath + ".sprite.json", sidecar);
                // The casts drop fractions, so a width of 64.9 becomes 64. Without a size both
                // values stay null.
                if (settings.size is { } size)
                    (w, h) = ((int)size.X, (int)size.Y);
            }
            data = SvgRasterizer.ToPng(f.SourcePath, data, w, h);
        }
        return PictureEntry.Pack(sidecar, data);
    }

    /// <summary>
    /// Each bundle gives a "+" line with its name and common folder, then a "-" line per file with
    /// the rest of its path. UI/Icons/a.png alone in ui.assetbundle gives "+ ui|UI/Icons/" and "-
    /// a.png". A bundle without files still gets its "+" line.
    /// </summary>
    private static string PathMap(List<PlannedBundle> plan)
    {
        var text = new StringBuilder();
        foreach (var b in plan)
        {
            var paths = b.Files.Select(f => f.PackagePath).ToList();
            var prefix = CommonFolder(paths);
            text.Append("+ ").Append(b.Name[..^".assetbundle".Length]).Append('|').Append(prefix).Append('\n');
            foreach (var p in paths)
                text.Append("- ").Append(p[prefix.Length..]).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// Starts from the first path's folder and shortens it until it fits each path:
    /// "UI/Icons/a.png" and "UI/Fonts/b.ttf" leave "UI/". The result is empty or ends in a slash,
    /// so cutting it off leaves a relative path.
    /// </summary>
    private static string CommonFolder(List<string> paths)
    {
        if (paths.Count == 0)
            return "";
        var prefix = paths[0][..(paths[0].LastIndexOf('/') + 1)];
        foreach (var p in paths)
        {
            // The end slash is trimmed before the search; otherwise "UI/Icons/" would be cut to
            // itself and the loop would not end.
            while (prefix.Length > 0 && !p.StartsWith(prefix, StringComparison.Ordinal))
                prefix = prefix[..(prefix.TrimEnd('/').LastIndexOf('/') + 1)];
        }
        return prefix;
    }

    /// <summary>The bundle after <paramref name="offset"/> bytes of filler, which depend only on the bundle's name.</summary>
    private static byte[] WithOffset(string name, ulong offset, byte[] bundle)
    {
        var file = new byte[(long)offset + bundle.Length];
        // Setting the lowest bit keeps the seed from being zero, a state the shifts below could
        // never leave.
        var state = Crc32.HashToUInt32(Encoding.UTF8.GetBytes(name)) | 1u;
        for (var i = 0; i < (int)offset; i++)
        {
            // A xorshift step; its low byte becomes the filler. The same name gives the same
            // sequence, so a larger offset only extends it.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            file[i] = (byte)state;
        }
        // With an offset of 0 the loop is skipped and the file is a plain copy of the bundle.
        bundle.CopyTo(file, (int)offset);
        return file;
    }
}
