using QuartzHaven.Engine;

namespace QuartzHaven.Packer;

/// <summary>A file of the source: where it lies, the package path it is loaded by, and what kind of asset it is.</summary>
public sealed record SourceFile(string SourcePath, string PackagePath, AssetKind Kind)
{
    /// <summary>A Lua script is carried as a text asset with ".bytes" added, as the module loader asks for it.</summary>
    public static SourceFile From(string sourcePath)
    {
        var package = sourcePath.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) ? sourcePath + ".bytes" : sourcePath;
        return new SourceFile(sourcePath, package, AssetKinds.FromPath(sourcePath));
    }

    public string EntryName => AssetKinds.PackageRoot + PackagePath;
}

/// <summary>A bundle being packed: its files, its rule and the bundles its content refers to.</summary>
public sealed class PlannedBundle(string name, BundleRule? rule)
{
    public string Name { get; } = name;

    public BundleRule? Rule { get; } = rule;

    public bool OnDemand => Rule?.OnDemand ?? false;

    public List<SourceFile> Files { get; } = new();

    public SortedSet<string> Dependencies { get; } = new(StringComparer.Ordinal);

    public byte[] Bytes { get; set; } = [];
}

/// <summary>A finished bundle file as it is written: the bundle after its offset bytes.</summary>
public sealed record BuiltBundle(string Name, bool InPackage, int Version, ulong Offset, byte[] File, uint Crc)
{
    /// <summary>The content server's name: bundles with an offset carry "_e__" before ".assetbundle".</summary>
    public string ServerName => Offset == 0 ? Name : Name.Replace(".assetbundle", "_e__.assetbundle", StringComparison.Ordinal);
}
