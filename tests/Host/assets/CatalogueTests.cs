/*
 * Checks AssetBundleCRCMapping, which reads a bundle catalogue from text with one bundle per line
 * and answers questions about it. Tests feed Initialize small lists and then look at the lookup,
 * the count of skipped lines and the texts that HostErrors.Drain takes from the error queue. Two
 * catalogues are also compared with each other to get changed and removed bundles. The last test
 * damages a valid list at random and checks rules that must hold for any input. Each test creates
 * a HostEngine before it uses a mapping.
 */
using AssetBundles;
using CsCheck;

namespace QuartzHaven.Host.Tests;

public sealed class CatalogueTests
{
    private const string List = "a.assetbundle,1,123,456,3,2\nui/b.assetbundle,0,7,100,5,4,4096\n";

    [Fact]
    public void Fields_parse_with_any_line_end_and_the_offset_is_optional()
    {
        using var host = new HostEngine();
        // The second text ends in an extra empty line, which must not count as skipped.
        foreach (var text in new[] { List, List.Replace("\n", "\r\n") + "\r\n" })
        {
            var c = new AssetBundleCRCMapping();
            c.Initialize(text);
            Assert.Equal(["a.assetbundle", "ui/b.assetbundle"], c.assetbundleLookup.Keys);
            Assert.True(c.GetAssetBundleInInstallPackage("a.assetbundle"));
            Assert.Equal((123u, 456, 3, 2, 0ul), (c.GetAssetBundleCRC("a.assetbundle"), c.GetAssetBundleSize("a.assetbundle"),
                c.GetAssetBundleVersion("a.assetbundle"), c.GetAssetBundleLowestVersion("a.assetbundle"), c.GetAssetBundleOffset("a.assetbundle")));
            Assert.False(c.GetAssetBundleInInstallPackage("ui/b.assetbundle"));
            Assert.Equal(4096ul, c.GetAssetBundleOffset("ui/b.assetbundle"));
            Assert.Equal(0, c.SkippedLineCount);
        }
    }

    /// <summary>
    /// Besides missing fields and bad digits, the rows cover range limits: the CRC is unsigned,
    /// 99999999999999999999 is too large for 64 bits, and 2147483648 is one more than an int holds.
    /// The last two names would lead out of the bundle folder.
    /// </summary>
    [Theory]
    [InlineData("c.assetbundle,1,2,3,4", "splitArr length < 6 : c.assetbundle,1,2,3,4")]
    [InlineData("c.assetbundle,1,-2,3,4,5", "line 3: the CRC \"-2\" is not a whole number")]
    [InlineData("c.assetbundle,1,2,3x,4,5", "line 3: the size \"3x\" is not a whole number")]
    [InlineData("c.assetbundle,1,2,3,4,5,99999999999999999999", "line 3: the offset")]
    [InlineData("c.assetbundle,1,2,3,4,2147483648", "line 3: the lowest version")]
    [InlineData("a.assetbundle,1,2,3,4,5", "line 3: the bundle a.assetbundle is listed a second time")]
    [InlineData("../../x.assetbundle,1,2,3,4,5", "would leave the bundle folder")]
    [InlineData("/etc/x.assetbundle,1,2,3,4,5", "would leave the bundle folder")]
    public void A_malformed_line_is_logged_and_left_out_and_the_rest_is_read(string line, string expected)
    {
        using var host = new HostEngine();
        var c = new AssetBundleCRCMapping();
        // The bad line stands between good ones, so the three entries expected below prove that
        // reading goes on after it.
        c.Initialize(List + line + "\nz.assetbundle,1,9,9,9,9\n");
        Assert.Equal(1, c.SkippedLineCount);
        Assert.Equal(3, c.assetbundleLookup.Count);
        // For the row that repeats a.assetbundle, this shows that the first entry is kept: its CRC
        // stays 123 and does not become 2.
        Assert.Equal(123u, c.GetAssetBundleCRC("a.assetbundle"));
        // Every error except the one for too few fields must also name the list file.
        Assert.Contains(HostErrors.Drain(), e => e.Contains(expected, StringComparison.Ordinal)
            && (expected.StartsWith("splitArr", StringComparison.Ordinal) || e.Contains("assetbundles_obfuscate_crc.list", StringComparison.Ordinal)));
    }

    [Fact]
    public void Unknown_names_answer_zero_and_the_left_size_counts_down()
    {
        using var host = new HostEngine();
        var c = new AssetBundleCRCMapping();
        c.Initialize(List);
        c.SetAssBundleLeftSize("a.assetbundle", 100);
        // The value set is the amount already done, not the rest: 456 - 100 leaves 356.
        Assert.Equal(356, c.GetAssBundleLeftSize("a.assetbundle"));
        Assert.Equal((0u, 0, 0ul, false, 0), (c.GetAssetBundleCRC("x"), c.GetAssetBundleSize("x"), c.GetAssetBundleOffset("x"),
            c.GetAssetBundleInInstallPackage("x"), c.GetAssBundleLeftSize("x")));
        // Initialising again with an empty text drops the earlier entries as well as logging an
        // error.
        c.Initialize("");
        Assert.Empty(c.assetbundleLookup);
        Assert.Contains("AssetBundleCRCMapping:Initialize:ResourceNameMap empty!!", HostErrors.Drain());
    }

    [Fact]
    public void Differences_carry_their_tags_and_reports_hold_twenty_names_each()
    {
        using var host = new HostEngine();
        var server = new AssetBundleCRCMapping();
        // n0 to n44 are in the install package with CRC i + 1 and version 3, and o is the only
        // bundle outside it.
        server.Initialize(string.Concat(Enumerable.Range(0, 45).Select(i => $"n{i}.assetbundle,1,{i + 1},10,3,3\n")) + "o.assetbundle,0,5,1,1,1\nsame.assetbundle,1,8,1,1,1\n");
        var installed = new AssetBundleCRCMapping();
        // Each line sets up one case: n0 differs in version only, n1 in CRC only, same not at all,
        // and gone is missing on the server.
        installed.Initialize("n0.assetbundle,1,1,10,2,2\nn1.assetbundle,1,99,10,3,3\nsame.assetbundle,1,8,1,1,1\ngone.assetbundle,1,3,1,1,1\n");

        var diff = server.GetDiffABsList(installed, true);
        // The flag picks bundles by their install package field, so o is left out here and is the
        // only result when false is passed. A bundle that is not installed carries all three tags.
        Assert.Equal(45, diff.Count);
        Assert.Equal(["[version]n0.assetbundle", "[crc]n1.assetbundle", "[new][crc][version]n2.assetbundle"], diff.Take(3));
        Assert.Equal(["[new][crc][version]o.assetbundle"], server.GetDiffABsList(installed, false));

        var reports = server.GetDiffABs(installed, true);
        // 45 names split into 20, 20 and 5. Only the first report has a heading line, so one line
        // break is taken off its count.
        Assert.Equal([20, 20, 5], reports.Select(r => r.Count(ch => ch == '\n') - (r.StartsWith("Diff List: \n", StringComparison.Ordinal) ? 1 : 0)));
        Assert.StartsWith("Diff List: \n[version]n0.assetbundle\n", reports[0]);
        Assert.DoesNotContain("Diff List", reports[1]);

        // Removal is asked the other way round: the result holds what the receiver has and the
        // argument lacks.
        Assert.Equal(["gone.assetbundle"], installed.GetRemovedABsList(server, true));
        Assert.Equal(["Removed List: \ngone.assetbundle\n"], installed.GetRemovedABs(server, false));
        Assert.Empty(server.GetDiffABs(server, true));
    }

    [Fact]
    public void Package_lists_follow_flag_availability_and_version()
    {
        using var host = new HostEngine();
        var c = new AssetBundleCRCMapping();
        // assetsmap_bytes has the same numbers as p1, so its absence from the first two lists
        // below does not come from its fields. It does count among the four bundles flagged for
        // the install package.
        c.Initialize("p1.assetbundle,1,1,1,1,1\np2.assetbundle,1,1,1,2,2\np3.assetbundle,1,1,1,3,3\nassetsmap_bytes.assetbundle,1,1,1,1,1\nd.assetbundle,0,1,1,1,1\n");
        Assert.Equal(["p1.assetbundle", "p2.assetbundle"], c.GetInPackageABList());
        // Version 1 goes to the early download list, versions 2 and 3 to the forced one.
        Assert.Equal(["p1.assetbundle"], c.GetPreDownloadABList());
        Assert.Equal(["p2.assetbundle", "p3.assetbundle"], c.GetForceDownloadABList());
        Assert.Equal(["d.assetbundle"], c.GetExcludeInstallPackageABList());
        Assert.Equal(4, c.GetInstallPackageABList().Count);
    }

    [Fact]
    public void Damaged_lists_give_logged_errors_never_a_crash()
    {
        using var host = new HostEngine();
        var valid = string.Concat(Enumerable.Range(0, 12).Select(i => $"folder/b{i}.assetbundle,{i % 2},{i * 7919},{i * 100},{i},{i},{i * 777}\n"));
        // Cuts the list at any length and flips up to six bits anywhere in it. The list is pure
        // ASCII, so positions in the text and in the bytes agree.
        Gen.Select(Gen.Int[0, valid.Length], Gen.Int[0, valid.Length * 8 - 1].Array[0, 6]).Sample((cut, flips) =>
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(valid[..cut]);
            foreach (var bit in flips)
            {
                // The index counts bits: 19 means byte 2 and mask 8. Flips beyond the cut are
                // ignored.
                if (bit / 8 < bytes.Length)
                    bytes[bit / 8] ^= (byte)(1 << (bit % 8));
            }
            // Flips can break the UTF-8; decoding then puts in replacement characters and does not
            // throw.
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            var c = new AssetBundleCRCMapping();
            c.Initialize(text);
            Assert.All(c.assetbundleLookup.Keys, name => Assert.True(PathGuard.IsConfined(name)));
            // The lines are counted after the damage, since a flip can make or destroy a line
            // break. The sum may be smaller than the count because empty lines are neither read
            // nor skipped.
            Assert.True(c.assetbundleLookup.Count + c.SkippedLineCount <= text.Split('\n').Length);
            // Empties the queue so that errors do not pile up over the 2000 rounds.
            HostErrors.Drain();
        }, iter: 2000);
    }
}
