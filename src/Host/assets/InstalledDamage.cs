using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// Tells a damaged bundle file from one that failed to load for another reason. The engine gives no bundle
/// also for a file that is not there (an on-demand bundle never downloaded) and for a bundle whose name is
/// open already; neither says anything about the file. Only a file that fails its catalogue CRC, or that
/// cannot be read at all, is damaged.
/// </summary>
internal static class InstalledDamage
{
    /// <summary>What is wrong with the file, or null when it is missing or sound.</summary>
    public static string? Of(string file, uint catalogueCrc, ulong offset)
    {
        if (!File.Exists(file))
            return null;
        if (RegularFile.Problem(file) is { } special)
            return "it cannot be read: " + special;
        uint crc;
        try
        {
            crc = FileCrc.Of(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read: " + e.Message;
        }
        if (catalogueCrc != 0)
        {
            return crc == catalogueCrc ? null : string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "its CRC-32 {0} differs from the catalogue's {1}", crc, catalogueCrc);
        }
        // The manifest bundle has no catalogue line, and a CRC of 0 asks for no check; such a file must at
        // least read as a bundle.
        return AssetBundle.CheckFile(file, offset) is { } problem ? "it does not read as a bundle: " + problem : null;
    }
}
