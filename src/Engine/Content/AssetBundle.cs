using System.IO.Hashing;

namespace QuartzHaven.Engine;

/// <summary>
/// A loaded bundle file: an index of named assets whose bytes are read and decoded when first asked for.
/// A bundle name can be loaded once at a time; loading it again before <see cref="Unload"/> is an error.
/// </summary>
public sealed partial class AssetBundle : EngineObject
{
    private readonly BundleSource source;
    private readonly BundleIndex index;
    private readonly Dictionary<(string Name, bool Sprite), Asset> loaded = new();

    private AssetBundle(BundleSource source, BundleIndex index)
        : base(index.Name)
    {
        this.source = source;
        this.index = index;
    }

    /// <summary>The file or description the bundle came from, for messages.</summary>
    public string Origin => source.Describe;

    /// <summary>The bundles this one was built to need, as its index records them.</summary>
    public IReadOnlyList<string> Dependencies => index.Dependencies;

    public bool Contains(string name) => Entry(name) != null;

    public string[] GetAllAssetNames() =>
        index.Entries.Where(e => e.Kind != AssetKind.Scene).Select(e => e.Name).ToArray();

    /// <summary>The entry for a name, case ignored; a package path without the bundle root is accepted too.</summary>
    internal BundleEntry? Entry(string name) =>
        IsDestroyed ? null : index.Find(name) ?? (name.StartsWith(AssetKinds.PackageRoot, StringComparison.OrdinalIgnoreCase) ? null : index.Find(AssetKinds.PackageRoot + name));

    internal IEnumerable<BundleEntry> Entries => index.Entries;

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset of that name and type, decoded once and shared by later loads. Null when the bundle has no
    /// such asset of that type; null with an error logged when its bytes are damaged.
    /// </summary>
    public Asset? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed)
        {
            Log.Error($"bundle {Name}: cannot load {name} from an unloaded bundle");
            return null;
        }
        var entry = Entry(name);
        if (entry == null || !Fits(entry.Kind, type, out var sprite))
            return null;
        // Decided before the decode: filters run while the nested decodes are still in the chain. A refused
        // chain passes the nested loads by their filters, not by a rethrow in each: a rethrow from a handler
        // runs above the frames it leaves, so hundreds of them stacked up until the stack ran out.
        var nested = DecodeChain.Active;
        try
        {
            return Load(entry, sprite, type);
        }
        catch (Exception e) when (IsContentFault(e) && !(nested && e is ReferenceChainException))
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Every asset of a type (all assets when null) of this bundle; damaged ones are logged and left out.</summary>
    public Asset[] LoadAllAssets(Type? type = null)
    {
        var result = new List<Asset>();
        foreach (var e in index.Entries)
        {
            if (e.Kind == AssetKind.Scene)
                continue;
            var asset = LoadAsset(e.Name, type ?? typeof(Asset));
            if (asset != null)
                result.Add(asset);
        }
        return result.ToArray();
    }

    public T[] LoadAllAssets<T>() where T : Asset => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    /// <summary>
    /// Unloads the bundle and closes its file. With <paramref name="unloadAllLoadedObjects"/> the assets loaded
    /// from it are destroyed as well; otherwise they stay usable and are simply no longer tied to it.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        Unregister(this);
        source.Dispose();
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in loaded.Values)
                DestroyImmediate(asset);
        }
        loaded.Clear();
    }

    internal override void DestroyNow() => Unload(true);

    internal static bool IsContentFault(Exception e) =>
        e is FormatException or BundleFormatException or ContentException or IOException or UnauthorizedAccessException or ArgumentException;

    internal static bool Fits(AssetKind kind, Type wanted, out bool sprite)
    {
        sprite = kind == AssetKind.Texture && wanted == typeof(Sprite);
        if (sprite)
            return true;
        var primary = AssetKinds.PrimaryType(kind);
        return wanted.IsAssignableFrom(primary) || (kind == AssetKind.Config && typeof(ConfigAsset).IsAssignableFrom(wanted));
    }

    internal Asset? Cached(BundleEntry entry, bool sprite) => loaded.GetValueOrDefault((entry.Name, sprite));

    internal Asset? Load(BundleEntry entry, bool sprite, Type wanted)
    {
        if (!loaded.TryGetValue((entry.Name, sprite), out var asset))
        {
            using (DecodeChain.Enter(this, entry, sprite))
                asset = Decode(entry, sprite, ReadEntry(entry));
            loaded[(entry.Name, sprite)] = asset;
        }
        return wanted.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>Keeps an asset decoded elsewhere (off the main thread) unless one was loaded meanwhile.</summary>
    internal Asset Adopt(BundleEntry entry, bool sprite, Asset asset)
    {
        if (loaded.TryGetValue((entry.Name, sprite), out var existing))
            return existing;
        loaded[(entry.Name, sprite)] = asset;
        return asset;
    }

    internal Asset Decode(BundleEntry entry, bool sprite, byte[] data)
    {
        var context = new ContentContext(AssetKinds.DisplayName(entry.Name), (string path, Type type, out Asset? found) => AssetLookup.TryFind(path, type, this, out found));
        return AssetDecoder.Decode(entry, data, sprite ? typeof(Sprite) : typeof(Asset), context,
            () => (Texture2D)Load(entry, false, typeof(Texture2D))!);
    }

    /// <summary>Reads an entry's bytes and checks them against the index; safe on any thread.</summary>
    internal byte[] ReadEntry(BundleEntry entry)
    {
        var data = source.Read(index.PayloadStart + entry.Offset, entry.Length);
        if (Crc32.HashToUInt32(data) != entry.Crc)
            throw new BundleFormatException($"{source.Describe}: the asset {entry.Name} is damaged (checksum differs)");
        return data;
    }
}
