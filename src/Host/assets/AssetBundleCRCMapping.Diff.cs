/*
 * Compares two catalogues for reporting. The instance drives each comparison: its bundles are
 * looked up by name in the other catalogue, and DiffTags turns CRC and version differences into
 * tags. The list methods return plain lines, and their counterparts pass those lines to Reports,
 * which cuts them into texts. Neither catalogue is changed.
 */
using System.Text;

namespace AssetBundles;

public sealed partial class AssetBundleCRCMapping
{
    private const int NamesPerReport = 20;

    /// <summary>Each differing bundle as its tags ("[new]", "[crc]", "[version]") followed by its name.</summary>
    public List<string> GetDiffABsList(AssetBundleCRCMapping other, bool includedInInstallPackage)
    {
        var result = new List<string>();
        foreach (var (name, item) in assetbundleLookup)
        {
            var tags = DiffTags(other, name, item);
            // The flag tested is this catalogue's own; a bundle whose flag alone differs between
            // the two gets no tag and is not listed.
            if (tags != null && item.includedInInstallPackage == includedInInstallPackage)
                result.Add(tags + name);
        }
        return result;
    }

    /// <summary>The differing bundles as report texts of at most twenty names each, the first with a heading.</summary>
    public List<string> GetDiffABs(AssetBundleCRCMapping other, bool includedInInstallPackage) =>
        Reports("Diff List: \n", GetDiffABsList(other, includedInInstallPackage));

    /// <summary>Names of this catalogue that <paramref name="other"/> does not know.</summary>
    public List<string> GetRemovedABsList(AssetBundleCRCMapping other, bool includedInInstallPackage)
    {
        var result = new List<string>();
        foreach (var name in assetbundleLookup.Keys)
        {
            if (other.GetAssetBundleCRC(name) == 0)
                result.Add(name);
        }
        return result;
    }

    public List<string> GetRemovedABs(AssetBundleCRCMapping other, bool includedInInstallPackage) =>
        Reports("Removed List: \n", GetRemovedABsList(other, includedInInstallPackage));

    private static string? DiffTags(AssetBundleCRCMapping other, string name, ResourcesCRCMapItem item)
    {
        // An unknown name gives 0, so 0 is read as absent. A bundle with CRC 5 and version 1 that
        // the other catalogue lacks differs in both values too and gets "[new][crc][version]".
        var crc = other.GetAssetBundleCRC(name);
        var tags = "";
        if (crc == 0)
            tags += "[new]";
        if (crc != item.assetcrc)
            tags += "[crc]";
        if (other.GetAssetBundleVersion(name) != item.version)
            tags += "[version]";
        return crc == 0 || tags.Length > 0 ? tags : null;
    }

    private static List<string> Reports(string heading, List<string> lines)
    {
        var result = new List<string>();
        var text = new StringBuilder(heading);
        for (var i = 0; i < lines.Count; i++)
        {
            text.Append(lines[i]).Append('\n');
            // The builder is cleared after each full text, which is why only the first carries the
            // heading: 45 names give texts of 20, 20 and 5.
            if ((i + 1) % NamesPerReport == 0)
            {
                result.Add(text.ToString());
                text.Clear();
            }
        }
        // A rest remains only when the count is no multiple of twenty. An empty list gives no text
        // at all, not even the heading.
        if (lines.Count % NamesPerReport != 0)
            result.Add(text.ToString());
        return result;
    }
}
