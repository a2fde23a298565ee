/*
 * Checks three readers that turn an asset path into the name of its bundle: the map with header
 * and marker lines, the older comma map and the tree map. Each test opens a HostEngine first,
 * parses a short text and then asks the map for paths or bundles. Malformed input shows up in
 * isInitDone and in the logged errors, which the tests take with HostErrors.Drain.
 */
using AssetBundles;
using CsCheck;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

public sealed class PathMapTests
{
    /// <summary>
    /// Does not check that the parse succeeded, so the tests of malformed text can use it too;
    /// isInitDone tells the outcome.
    /// </summary>
    private static AssetsPathMapping Read(string text)
    {
        var map = new AssetsPathMapping();
        map.Initialize(text);
        return map;
    }

    [Fact]
    public void A_header_names_the_bundle_and_the_prefix_of_the_asset_lines_below_it()
    {
        using var host = new HostEngine();
        // An asset line loses its first two characters whatever they are, so "xyb.png" under the
        // prefix UI/panel/ becomes UI/panel/b.png. An empty prefix, as in the second header,
        // leaves the path as written.
        var map = Read("+ ui/panel|UI/panel/\n- a.png\nxyb.png\n+ lua/x|\n  GameRes/Main.lua.bytes\n");
        Assert.True(map.isInitDone);
        Assert.True(map.MapAssetPath("UI/panel/b.png", out var bundle, out var asset));
        Assert.Equal(("ui/panel.assetbundle", "UI/panel/b.png"), (bundle, asset));
        Assert.Equal(["UI/panel/a.png", "UI/panel/b.png"], map.GetAllAssetNames("ui/panel.assetbundle"));
        Assert.Equal("lua/x.assetbundle", map.GetAssetBundleName("GameRes/Main.lua.bytes"));
        // Both variables still hold the values of the earlier hit, so this also proves that a miss
        // clears them.
        Assert.False(map.MapAssetPath("UI/panel/c.png", out bundle, out asset));
        Assert.Null(bundle);
        Assert.Null(asset);
        Assert.Empty(map.GetAllAssetNames("nothing.assetbundle"));
    }

    /// <summary>
    /// A last line without an end is dropped, so "- lost" adds nothing, while a lone \r is enough
    /// to end "- c". A line holding only the marker adds no asset and does not stop the parse.
    /// </summary>
    [Theory]
    [InlineData("+ b|p/\n- a\n- c\n")]
    [InlineData("+ b|p/\r\n- a\r\n- c\r\n")]
    [InlineData("+ b|p/\r\n- a\n- c\r")]
    [InlineData("+ b|p/\n- a\n- c\n- lost")]
    [InlineData("+ b|p/\n- a\n- \n- c\n")]
    public void Line_ends_and_marker_only_lines_give_the_same_map(string text)
    {
        using var host = new HostEngine();
        // The bundle is asked for as "b", without the .assetbundle ending, and is still found.
        Assert.Equal(["p/a", "p/c"], Read(text).GetAllAssetNames("b"));
    }

    [Theory]
    [InlineData("+ b|p/\n- a\n\n- c\n", "line 3: a line shorter")]
    [InlineData("- a\n+ b|p/\n- c\n", "line 1: an asset line before any bundle header")]
    [InlineData("+ b|p/\n- a\n+ d|p/\n- a\n- c\n", "line 4: the asset path p/a is listed a second time")]
    public void A_malformed_line_stops_the_parse_and_keeps_what_was_read(string text, string expected)
    {
        using var host = new HostEngine();
        var map = Read(text);
        Assert.False(map.isInitDone);
        Assert.Null(map.GetAssetBundleName("p/c"));
        Assert.Equal("NewInitializeError", Settings.GetString("LoadAssetsPathMapping_tmp"));
        Assert.Contains(HostErrors.Drain(), e => e.StartsWith("InnerError : AssetsPathMapping newInitialize : AssetsMap2.bytes " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Damaged_maps_give_logged_errors_never_a_crash()
    {
        using var host = new HostEngine();
        var valid = string.Concat(Enumerable.Range(0, 8).Select(i => $"+ ui/b{i}|UI/b{i}/\n" + string.Concat(Enumerable.Range(0, 5).Select(j => $"- f{j}.png\n"))));
        // Each sample keeps a prefix of the valid text and flips up to six bits. A number picks
        // character bit / 8 and bit bit % 8 in it: 19 flips bit 3 of character 2.
        Gen.Select(Gen.Int[0, valid.Length], Gen.Int[0, valid.Length * 8 - 1].Array[0, 6]).Sample((cut, flips) =>
        {
            var chars = valid[..cut].ToCharArray();
            foreach (var bit in flips)
            {
                // Numbers are drawn over the whole valid text, so those that fall behind the cut
                // are skipped.
                if (bit / 8 < chars.Length)
                    chars[bit / 8] = (char)(chars[bit / 8] ^ (1 << (bit % 8)));
            }
            var map = Read(new string(chars));
            // The undamaged text lists 8 bundles of 5 files, 40 paths; damage may lose some but
            // must not add to them.
            Assert.True(map.pathLookup.Count <= 40);
            HostErrors.Drain();
        }, iter: 2000);
    }

    [Fact]
    public void The_older_comma_map_keeps_the_first_bundle_of_a_repeated_path()
    {
        using var host = new HostEngine();
        var map = new AssetsPathMapping();
        // Unlike the newer format, a repeated path or a line without a comma does not stop this
        // parse: UI/a.png stays with ui, and the map still counts as initialised.
        map.oldInitialize("ui,UI/a.png\nui,UI/b.png\nother,UI/a.png\nnocomma\n");
        Assert.True(map.isInitDone);
        Assert.Equal("ui.assetbundle", map.GetAssetBundleName("UI/a.png"));
        Assert.Equal(["UI/a.png", "UI/b.png"], map.GetAllAssetNames("ui"));
        Assert.Contains("splitArr length < 2 : nocomma", HostErrors.Drain());
    }

    [Fact]
    public void The_tree_map_answers_the_deepest_folder_with_a_bundle()
    {
        using var host = new HostEngine();
        var map = new AssetsPathMappingNew();
        map.Initialize("header\nui/panel,UI/panel/[a.png]\nui,UI/[top.png,icons/[x.png]]\ntheme/egypt,Themes/egypt/[bg.png]\nbroken,]]\n");
        Assert.True(map.isInitDone);
        Assert.Equal("ui/panel", map.GetAssetBundleName("UI/panel/a.png"));
        // Only folders decide: neither deeper/ nor z.png is listed, and the answer comes from
        // UI/panel/, the deepest known folder above them.
        Assert.Equal("ui/panel", map.GetAssetBundleName("UI/panel/deeper/z.png"));
        Assert.Equal("ui", map.GetAssetBundleName("UI/top.png"));
        Assert.Equal("ui", map.GetAssetBundleName("UI/icons/x.png"));
        Assert.Equal("theme/egypt", map.GetAssetBundleName("Themes/egypt/anything.png"));
        Assert.Null(map.GetAssetBundleName("Other/x.png"));
        // This path is in no entry; its name is built from the path itself: lower case, spaces
        // dropped, the folder's dot turned into an underscore, and the file name cut at its first
        // dot.
        Assert.Equal("dailypromotion/week1_x.banner", map.GetAssetBundleName("DailyPromotion\\Week 1.x\\banner.v2.png"));
        Assert.Contains(HostErrors.Drain(), e => e.Contains("line 5", StringComparison.Ordinal));
        Assert.True(map.SetMapAssetPath("Extra/[e.png]", "extra"));
        Assert.True(map.MapAssetPath("Extra/e.png", out var bundle, out _));
        Assert.Equal("extra", bundle);
    }
}
