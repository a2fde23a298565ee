namespace QuartzHaven.Engine;

/// <summary>
/// Finds an asset that content refers to by path. True with an asset, or true with null when the caller only
/// checks references (the packer); false when there is no such asset.
/// </summary>
public delegate bool AssetFinder(string path, Type type, out Asset? asset);

/// <summary>What a read of one content file needs: its name for messages and the ways to resolve references.</summary>
public sealed class ContentContext
{
    public ContentContext(string file, AssetFinder? findAsset = null)
    {
        File = file;
        FindAsset = findAsset;
    }

    /// <summary>The file, as messages name it.</summary>
    public string File { get; }

    public AssetFinder? FindAsset { get; }

    /// <summary>Objects and components of the tree being built; null outside templates and scenes.</summary>
    internal ObjectScope? Objects { get; set; }

    /// <summary>Values a copy refers to outside the copied tree, by position.</summary>
    internal IReadOnlyList<object?>? External { get; init; }

    internal ContentException Fail(string field, string problem) => new(File, field, problem);
}
