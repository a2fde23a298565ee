using System.Security.Cryptography;
using System.Text;

namespace QuartzHaven.Packer;

/// <summary>
/// Writes a content set as an application package or into a content-server tree. Each output is first
/// written beside its place and swapped in at the end, so a failed pack leaves the earlier output as it was.
/// </summary>
public sealed class ContentOutput(TextWriter progress)
{
    /// <summary>DIR/assetbundles: the first content set, with the manifest, the catalogue and the version files.</summary>
    public void WritePackage(ContentSet set, string dir)
    {
        Directory.CreateDirectory(dir);
        var target = Path.Combine(dir, "assetbundles");
        SwapIn(target, staging =>
        {
            Write(staging, BundleNames.Manifest, set.ManifestBundle);
            Write(staging, BundleNames.CrcList, Encoding.UTF8.GetBytes(set.CrcList));
            Write(staging, "app_version.bytes", Encoding.UTF8.GetBytes(set.AppVersion));
            Write(staging, "res_version.bytes", Encoding.UTF8.GetBytes(set.ResVersion));
            foreach (var b in set.Bundles.Where(b => b.InPackage))
                Write(staging, b.Name, b.File);
            // The package's list vouches for the bundles fetched on demand until an update brings a newer one.
            Write(staging, ContentSignature.FileName, Signed(set));
        });
        progress.WriteLine($"wrote the package {target}");
    }

    /// <summary>
    /// DIR/&lt;res-version&gt;/ with the manifest, the catalogue and the packaged bundles under their server names,
    /// DIR/dynamic/&lt;bundle version&gt;/ with the bundles fetched on demand, and the version files at DIR's top.
    /// </summary>
    public void Publish(ContentSet set, string dir)
    {
        Directory.CreateDirectory(dir);
        var target = Path.Combine(dir, set.ResVersion);
        SwapIn(target, staging =>
        {
            Write(staging, BundleNames.Manifest, set.ManifestBundle);
            Write(staging, BundleNames.CrcList, Encoding.UTF8.GetBytes(set.CrcList));
            foreach (var b in set.Bundles.Where(b => b.InPackage))
                Write(staging, b.ServerName, b.File);
            Write(staging, ContentSignature.FileName, Signed(set));
        });
        foreach (var b in set.Bundles.Where(b => !b.InPackage))
            Replace(Path.Combine(dir, "dynamic", b.Version.ToString(System.Globalization.CultureInfo.InvariantCulture), b.ServerName), b.File);
        // The version files go last: until they change, clients keep fetching the previous version.
        var special = Encoding.UTF8.GetBytes($"{set.AppVersion},{set.ResVersion}");
        foreach (var channel in BundleNames.Channels)
        {
            Replace(Path.Combine(dir, $"app_version{channel}.bytes"), Encoding.UTF8.GetBytes(set.AppVersion));
            Replace(Path.Combine(dir, $"res_version{channel}.bytes"), Encoding.UTF8.GetBytes(set.ResVersion));
            Replace(Path.Combine(dir, $"appres_version{channel}.bytes"), special);
        }
        progress.WriteLine($"published {set.ResVersion} to {dir}");
    }

    /// <summary>
    /// The list that the client checks downloads against: the manifest, the catalogue and the packaged bundles
    /// by their names in the version folder, and the bundles fetched on demand by their folder and name.
    /// </summary>
    public static byte[] Sign(ContentSet set, ECDsa key) => ContentSignature.Create(set.ResVersion,
        set.Bundles.Where(b => b.InPackage).Select(b => (b.ServerName, b.File))
            .Prepend((BundleNames.CrcList, Encoding.UTF8.GetBytes(set.CrcList)))
            .Prepend((BundleNames.Manifest, set.ManifestBundle)),
        set.Bundles.Where(b => !b.InPackage).Select(b => (b.Version, b.ServerName, b.File)),
        key);

    private static byte[] Signed(ContentSet set) =>
        set.SignedList ?? throw new InvalidOperationException("the content set was not signed before it was written");

    private static void Write(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private static void Replace(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp-" + Environment.ProcessId;
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    private static void SwapIn(string target, Action<string> fill)
    {
        var parent = Path.GetDirectoryName(target)!;
        var name = Path.GetFileName(target);
        var staging = Path.Combine(parent, $".{name}.new-{Environment.ProcessId}");
        var old = Path.Combine(parent, $".{name}.old-{Environment.ProcessId}");
        if (Directory.Exists(staging))
            Directory.Delete(staging, true);
        try
        {
            Directory.CreateDirectory(staging);
            fill(staging);
        }
        catch
        {
            Directory.Delete(staging, true);
            throw;
        }
        if (Directory.Exists(target))
            Directory.Move(target, old);
        Directory.Move(staging, target);
        if (Directory.Exists(old))
            Directory.Delete(old, true);
    }
}
