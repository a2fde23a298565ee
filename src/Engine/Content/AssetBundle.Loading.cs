using System.IO.Hashing;

namespace QuartzHaven.Engine;

public sealed partial class AssetBundle
{
    private sealed class Registry
    {
        public readonly List<AssetBundle> Bundles = new();
    }

    private static readonly EngineSlot<Registry> registry = new(() => new Registry());

    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => registry.Value.Bundles.ToArray();

    /// <summary>The loaded bundle of that name, or null.</summary>
    public static AssetBundle? Find(string bundleName) =>
        registry.Value.Bundles.Find(b => string.Equals(b.Name, bundleName, StringComparison.OrdinalIgnoreCase));

    internal static List<AssetBundle> Loaded => registry.Value.Bundles;

    /// <summary>
    /// Loads a bundle stored <paramref name="offset"/> bytes into its file. A non-zero <paramref name="crc"/> is
    /// checked against the CRC-32 of the bundle's bytes. Null, with the reason logged, when it cannot be loaded.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, uint crc = 0, ulong offset = 0) =>
        LoadNow(() => Open(() => BundleSource.OpenFile(path, offset), crc));

    /// <summary>
    /// Why the file at <paramref name="path"/> cannot be read as a bundle, or null when it can. Nothing is loaded,
    /// so the answer does not depend on which bundles are open: a failed load asks this to tell a damaged file
    /// from one whose bundle is merely loaded already. With <paramref name="entries"/> every entry's bytes are
    /// read and checked as well.
    /// </summary>
    public static string? CheckFile(string path, ulong offset = 0, bool entries = false)
    {
        try
        {
            using var source = BundleSource.OpenFile(path, offset);
            var index = BundleIndex.Read(source);
            foreach (var entry in entries ? index.Entries : [])
            {
                if (Crc32.HashToUInt32(source.Read(index.PayloadStart + entry.Offset, entry.Length)) != entry.Crc)
                    return $"{source.Describe}: the asset {entry.Name} is damaged (checksum differs)";
            }
            return null;
        }
        catch (Exception e) when (IsContentFault(e))
        {
            return e.Message;
        }
    }

    public static AssetBundle? LoadFromMemory(byte[] bytes, uint crc = 0)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return LoadNow(() => Open(() => BundleSource.FromMemory(bytes, $"a bundle in memory ({bytes.Length} bytes)"), crc));
    }

    /// <summary>Opens the file on a worker thread; the operation completes on the main thread.</summary>
    public static BundleLoadOperation LoadFromFileAsync(string path, uint crc = 0, ulong offset = 0) =>
        new(() => Open(() => BundleSource.OpenFile(path, offset), crc));

    public static BundleLoadOperation LoadFromMemoryAsync(byte[] bytes, uint crc = 0)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return new(() => Open(() => BundleSource.FromMemory(bytes, $"a bundle in memory ({bytes.Length} bytes)"), crc));
    }

    private static AssetBundle? LoadNow(Func<AssetBundle> open)
    {
        RequireMainThread();
        try
        {
            var bundle = open();
            if (!TryRegister(bundle, out var error))
            {
                Log.Error(error);
                return null;
            }
            return bundle;
        }
        catch (Exception e) when (IsContentFault(e))
        {
            Log.Error(e.Message);
            return null;
        }
    }

    internal static AssetBundle Open(Func<BundleSource> openSource, uint crc)
    {
        var source = openSource();
        try
        {
            if (crc != 0)
                CheckCrc(source, crc);
            return new AssetBundle(source, BundleIndex.Read(source));
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }

    private static void CheckCrc(BundleSource source, uint crc)
    {
        var hash = new Crc32();
        const int chunk = 1 << 20;
        for (long at = 0; at < source.Length; at += chunk)
            hash.Append(source.Read(at, Math.Min(chunk, source.Length - at)));
        var actual = hash.GetCurrentHashAsUInt32();
        if (actual != crc)
            throw new BundleFormatException($"{source.Describe}: CRC-32 {actual} differs from the expected {crc}");
    }

    /// <summary>Adds a bundle to the loaded ones; the main thread calls this.</summary>
    internal static bool TryRegister(AssetBundle bundle, out string error)
    {
        var existing = Find(bundle.Name);
        if (existing != null)
        {
            error = $"The bundle {bundle.Name} ({bundle.Origin}) can't be loaded because another bundle with the same name is already loaded ({existing.Origin}); unload it first";
            bundle.source.Dispose();
            bundle.IsDestroyed = true;
            return false;
        }
        registry.Value.Bundles.Add(bundle);
        error = "";
        return true;
    }

    private static void Unregister(AssetBundle bundle)
    {
        RequireMainThread();
        registry.Value.Bundles.Remove(bundle);
    }

    // The list of loaded bundles has no lock: misuse from another thread is an error, not a corrupted list.
    private static void RequireMainThread()
    {
        if (!Runtime.Current.IsMainThread)
            throw new InvalidOperationException("bundles are loaded and unloaded on the main thread; other threads use the asynchronous loads");
    }

    /// <summary>Loads an asset on a worker thread; the operation completes on the main thread.</summary>
    public AssetLoadOperation LoadAssetAsync(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return new AssetLoadOperation(this, name, type);
    }
}
