/*
 * Runs the packer on a PackSource tree and checks its output from several sides: assets loaded
 * back through the engine, the manifest, path map and catalogue, the package and server folder
 * layouts, and the refusals. Most tests begin with PackGood or a direct Pack call and then read
 * files under pkg or pub. The catalogue links packing to loading, because LoadPackaged takes a
 * bundle's offset from it. Refusal tests take a snapshot of earlier output or look for folders
 * that must not exist, since a failed run has to leave the disk as it was.
 */
using System.Globalization;
using System.IO.Hashing;
using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven.Tools.Tests;

public sealed class PackerTests : IDisposable
{
    private readonly PackSource source = new();

    public void Dispose() => source.Dispose();

    private string Package => Path.Combine(source.Root, "pkg");

    private string Content => Path.Combine(Package, "assetbundles");

    /// <summary>
    /// Packs both trees at the default versions. The packer's error text is the assertion message,
    /// so a failure here shows what the packer complained about and not just its exit code.
    /// </summary>
    private (int Code, string Out, string Error) PackGood()
    {
        var result = source.Pack(Package, Path.Combine(source.Root, "pub"));
        Assert.True(result.Code == 0, result.Error);
        return result;
    }

    /// <summary>The catalogue's lines by bundle name: in-package flag, CRC, size, version, lowest version, offset.</summary>
    private Dictionary<string, string[]> Catalogue() =>
        File.ReadAllLines(Path.Combine(Content, "assetbundles_obfuscate_crc.list")).ToDictionary(l => l.Split(',')[0], l => l.Split(',')[1..]);

    /// <summary>
    /// Catalogue drops the name from each row, so the offset is index 5 here although it is the
    /// seventh column of the line. Loading with a different offset would start reading at the wrong
    /// place in the file.
    /// </summary>
    private AssetBundle LoadPackaged(string name) =>
        AssetBundle.LoadFromFile(Path.Combine(Content, name), 0, ulong.Parse(Catalogue()[name][5], CultureInfo.InvariantCulture))
        ?? throw new Xunit.Sdk.XunitException($"{name} did not load");

    [Fact]
    public void EveryAssetKindComesBackFromThePackedBundles()
    {
        var (_, stdout, _) = PackGood();
        Assert.Contains("ui.assetbundle", stdout);
        // The bundles are loaded while this runtime is alive, and the scene at the end is loaded
        // through it.
        using var runtime = new Runtime(new RuntimeOptions { DataDir = Path.Combine(source.Root, "data") });
        // The whole set is loaded before an asset is read, because references cross bundles: the
        // popup in ui leads to a material, and that material to a shader. The order within the
        // list does not follow those dependencies, as ui comes before both.
        foreach (var name in new[] { "gameres.assetbundle", "ui.assetbundle", "shaders.assetbundle", "materials.assetbundle", "audio.assetbundle", "fonts.assetbundle", "config.assetbundle", "scenes.assetbundle" })
            LoadPackaged(name);
        AssetBundle Bundle(string n) => AssetBundle.Find(n)!;

        // The script is stored under its source path with .bytes added, and its text comes back
        // unchanged.
        Assert.Equal("print('main')\n", Bundle("gameres.assetbundle").LoadAsset<TextAsset>("GameRes/Common/Main.lua.bytes")!.text);
        var coin = Bundle("ui.assetbundle").LoadAsset<Sprite>("UI/icons/coin.png")!;
        // Pixels[2] is the blue byte of the first pixel, which PackSource.Png sets to 200
        // everywhere, so the check does not depend on row order.
        Assert.Equal((4, 2, 200), (coin.Texture.Width, coin.Texture.Height, (int)coin.Texture.Pixels[2]));
        Assert.Equal((new Vector4(1, 0, 1, 0), new Vector2(0, 1), 50f), (coin.Border, coin.Pivot, coin.PixelsPerUnit));
        var star = Bundle("ui.assetbundle").LoadAsset<Texture2D>("UI/icons/star.svg")!;
        Assert.Equal((32, 16), (star.Width, star.Height));
        // The point (16, 8) lies in the middle of the 32 by 16 picture, well away from edges where
        // smoothing could alter the green.
        Assert.Equal(Color.Green.ToRgba32(), star.GetPixel(16, 8).ToRgba32());
        var clip = Bundle("audio.assetbundle").LoadAsset<AudioClip>("Audio/ding.wav")!;
        Assert.Equal((1, 22050, 4), (clip.Channels, clip.Frequency, clip.SampleFrames));
        // The second sample written was 16384, and 16384 / 32768 is exactly 0.5, so no tolerance
        // is needed.
        Assert.Equal(0.5f, clip.Samples[1]);
        var tone = Bundle("audio.assetbundle").LoadAsset<AudioClip>("Audio/tone.ogg")!;
        Assert.Equal((1, 22050), (tone.Channels, tone.Frequency));
        Assert.InRange(tone.Length, 0.2f, 0.3f);
        // A clip of the right length could still be silence, so at least one sample has to be
        // clearly louder than zero.
        Assert.Contains(tone.Samples, s => MathF.Abs(s) > 0.1f);
        Assert.Equal(File.ReadAllBytes(Path.Combine(source.Source, "Fonts/plain.ttf")), Bundle("fonts.assetbundle").LoadAsset<Font>("Fonts/plain.ttf")!.Data);
        Assert.Equal(100, Bundle("config.assetbundle").LoadAsset<PayTable>("Config/pays.asset.json")!.pays["seven"]);
        var glow = Bundle("materials.assetbundle").LoadAsset<Material>("Materials/glow.mat.json")!;
        Assert.Equal((2f, Color.Red), (glow.GetFloat("_Power"), glow.GetColor("_Color")));
        // Sameness, not equality, is asserted: a reference into another bundle must give the
        // instance that a direct load gives, or shaders and materials would be duplicated in
        // memory.
        Assert.Same(Bundle("shaders.assetbundle").LoadAsset<Shader>("Shaders/flat.shader"), glow.Shader);

        var popup = Bundle("ui.assetbundle").LoadAsset<Template>("UI/popup.prefab.json")!.Instantiate();
        var badge = popup.GetComponent<Badge>()!;
        Assert.Same(coin, badge.icon);
        Assert.Same(glow, badge.glow);
        Assert.Equal(Color.FromHex("#336699"), badge.tint);
        // The same SVG path is loaded above as a Texture2D and here, through the icon field, as a
        // Sprite. Both have to share one texture.
        Assert.Same(star, popup.Transform.GetChild(0).SceneObject.GetComponent<Badge>()!.icon!.Texture);
        Assert.NotNull(runtime.Scenes.Load("Lobby", SceneLoadMode.Single)!.GetRootObjects()[0].GetComponent<Badge>());
    }

    [Fact]
    public void ManifestPathMapAndCatalogueDescribeTheBundles()
    {
        PackGood();
        using var runtime = new Runtime(new RuntimeOptions { DataDir = Path.Combine(source.Root, "data") });
        // The manifest bundle has the same name as the folder holding it. It is loaded without an
        // offset and has no row in the catalogue.
        var manifestBundle = AssetBundle.LoadFromFile(Path.Combine(Content, "assetbundles"))!;
        var manifest = manifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        Assert.Equal(["materials.assetbundle", "shaders.assetbundle", "ui.assetbundle"],
            manifest.GetAllAssetBundles().Where(n => n is "ui.assetbundle" or "materials.assetbundle" or "shaders.assetbundle"));
        // The popup uses a material directly, and only that material uses the shader. The shaders
        // bundle therefore appears among all dependencies but not among the direct ones, and the
        // icons add nothing because they lie in ui itself.
        Assert.Equal(["materials.assetbundle"], manifest.GetDirectDependencies("ui.assetbundle"));
        Assert.Equal(["materials.assetbundle", "shaders.assetbundle"], manifest.GetAllDependencies("ui.assetbundle"));
        Assert.True(manifest.GetAssetBundleHash("ui.assetbundle").IsValid);

        var catalogue = Catalogue();
        Assert.DoesNotContain("assetbundles", catalogue.Keys);
        // Rows flagged 1 are the bundles shipped in the package, so their files must exist in
        // Content. CRC and size are compared as decimal text over the complete file on disk.
        foreach (var (name, f) in catalogue.Where(c => c.Value[0] == "1"))
        {
            var bytes = File.ReadAllBytes(Path.Combine(Content, name));
            Assert.Equal((Crc32.HashToUInt32(bytes).ToString(CultureInfo.InvariantCulture), bytes.Length.ToString(CultureInfo.InvariantCulture)), (f[1], f[2]));
        }
        // PackSource writes nothing under GameRes2, yet that bundle still has a catalogue row, and
        // further down an entry without assets in the path map.
        Assert.Equal(["1", "2", "2", "777"], new[] { catalogue["gameres2.assetbundle"][0], catalogue["gameres2.assetbundle"][3], catalogue["gameres2.assetbundle"][4], catalogue["gameres2.assetbundle"][5] });
        // The path map has offset 0, which is why it can be loaded below without passing one.
        Assert.Equal("0", catalogue["assetsmap2_bytes.assetbundle"][5]);
        // The version in bundles.json, 105, shows up as the version, the lowest version and the
        // offset of this on-demand bundle.
        Assert.Equal(["0", "105", "105", "105"], new[] { catalogue["themes/egypt.assetbundle"][0], catalogue["themes/egypt.assetbundle"][3], catalogue["themes/egypt.assetbundle"][4], catalogue["themes/egypt.assetbundle"][5] });

        var map = AssetBundle.LoadFromFile(Path.Combine(Content, "assetsmap2_bytes.assetbundle"))!.LoadAsset<TextAsset>("Assets/AssetsPackage/AssetsMap2.bytes")!.text;
        // A "+" line gives a bundle and its folder, and the "-" lines give asset paths relative to
        // that folder: "UI/" plus "icons/coin.png" is the full path. Sprite sidecars are absent,
        // as they are settings for a picture and not assets.
        Assert.Contains("+ ui|UI/\n- icons/coin.png\n- icons/star.svg\n- popup.prefab.json\n", map);
        Assert.Contains("+ gameres2|\n", map);
        Assert.Contains("+ themes/egypt|Themes/Egypt/\n- intro.txt\n", map);
        Assert.EndsWith("\n", map);
    }

    [Fact]
    public void PackageAndServerTreesHoldWhatTheUpdaterFetches()
    {
        PackGood();
        var pub = Path.Combine(source.Root, "pub");
        foreach (var f in new[] { "app_version.bytes", "res_version.bytes", "assetbundles", "assetbundles_obfuscate_crc.list", "gameres.assetbundle", "ui.assetbundle" })
            Assert.True(File.Exists(Path.Combine(Content, f)), f);
        Assert.False(File.Exists(Path.Combine(Content, "themes/egypt.assetbundle")));
        Assert.Equal("6.0.181", File.ReadAllText(Path.Combine(Content, "app_version.bytes")));
        // The first entry stands for the file name without a channel suffix. All three channels
        // announce the same versions.
        foreach (var channel in new[] { "", "_huawei", "_amazon" })
        {
            Assert.Equal("1.2.40", File.ReadAllText(Path.Combine(pub, $"res_version{channel}.bytes")));
            Assert.Equal("6.0.181,1.2.40", File.ReadAllText(Path.Combine(pub, $"appres_version{channel}.bytes")));
        }
        Assert.True(File.Exists(Path.Combine(pub, "1.2.40", "assetbundles")));
        // On the server "_e__" goes before the extension of this bundle, while the package keeps
        // the plain name. The bytes are the same in both, as compared below.
        Assert.True(File.Exists(Path.Combine(pub, "1.2.40", "ui_e__.assetbundle")));
        Assert.True(File.Exists(Path.Combine(pub, "1.2.40", "assetsmap2_bytes.assetbundle")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Content, "ui.assetbundle")), File.ReadAllBytes(Path.Combine(pub, "1.2.40", "ui_e__.assetbundle")));
        Assert.True(File.Exists(Path.Combine(pub, "dynamic", "105", "themes", "egypt_e__.assetbundle")));

        // The second publish goes into the same tree under a higher version. The older version's
        // folder stays in place, and the announced version moves on to the new one.
        source.Write("UI/new.txt", "more");
        Assert.Equal(0, source.Pack(publish: pub, res: "1.2.41").Code);
        Assert.True(Directory.Exists(Path.Combine(pub, "1.2.40")));
        Assert.Equal("1.2.41", File.ReadAllText(Path.Combine(pub, "res_version.bytes")));
    }

    [Theory]
    [InlineData("6.0.181", "1.2.40")]   // the same version again
    [InlineData("6.0.181", "1.2.39")]   // an older one
    [InlineData("6.0.100", "1.1.99")]   // older in both
    public void A_publish_that_no_client_would_fetch_is_refused_and_the_tree_left_as_it_was(string app, string res)
    {
        var pub = Path.Combine(source.Root, "pub");
        Assert.Equal(0, source.Pack(publish: pub).Code);
        var before = Directory.GetFiles(pub, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
        // Changes the content so that a run which wrote anything despite the refusal would leave
        // different bytes or additional files for the comparison to find.
        source.Write("UI/new.txt", "changed");

        var (code, _, error) = source.Pack(Package, pub, app, res);
        Assert.Equal(1, code);
        Assert.Equal($"qh-pack: --res-version: {pub} already announces resource version 1.2.40; a client that has it would not update to {res}, so publish 1.2.41 or later", error.Trim());
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(pub, "*", SearchOption.AllDirectories).Order());
        foreach (var (f, bytes) in before)
            Assert.Equal(bytes, File.ReadAllBytes(f));
        // The first publish asked for no package, so the folder could only come from the refused
        // run. A bad publish version stops the package as well.
        Assert.False(Directory.Exists(Package));

        // A newer application may start its resource versions where it likes: its clients come from the store.
        Assert.Equal(0, source.Pack(publish: pub, app: "6.1.0", res: "1.0.0").Code);
    }

    [Fact]
    public void EveryScriptThatDoesNotCompileIsNamedOnItsOwnLineAndNothingIsWritten()
    {
        source.Write("GameRes/Game/a.lua", "x = = 1\n");
        source.Write("GameRes2/Game/b.lua", "\n\nif x then\n");
        var publish = Path.Combine(source.Root, "tree");
        var (code, _, error) = source.Pack(Package, publish);
        Assert.Equal(1, code);
        Assert.Equal(
            ["qh-pack: GameRes/Game/a.lua:1: unexpected symbol near '='", "qh-pack: GameRes2/Game/b.lua:4: 'end' expected (to close 'if' at line 3) near <eof>"],
            error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(Directory.Exists(Package));
        Assert.False(Directory.Exists(publish));
    }

    [Fact]
    public void SameSourceGivesTheSameBytes()
    {
        Assert.Equal(0, source.Pack(Path.Combine(source.Root, "a")).Code);
        Assert.Equal(0, source.Pack(Path.Combine(source.Root, "b")).Code);
        string[] Files(string d) => Directory.GetFiles(d, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(d, f)).Order(StringComparer.Ordinal).ToArray();
        var a = Path.Combine(source.Root, "a");
        var b = Path.Combine(source.Root, "b");
        // Comparing the relative file lists first means the loop over one tree also covers the
        // other. Ordinal sorting makes the lists independent of the order in which the file system
        // returns names.
        Assert.Equal(Files(a), Files(b));
        // A signature is made with fresh randomness each time; what it signs is the same.
        byte[] Signed(string path) => Path.GetFileName(path) == ContentSignature.FileName
            ? System.Text.Encoding.UTF8.GetBytes(File.ReadAllText(path).Split("\nsignature ")[0])
            : File.ReadAllBytes(path);
        foreach (var f in Files(a))
            Assert.True(Signed(Path.Combine(a, f)).AsSpan().SequenceEqual(Signed(Path.Combine(b, f))), f);
    }

    /// <summary>
    /// Each row replaces or adds one file in a tree that packed cleanly, so the expected message
    /// can only come from that file. Some rows form near pairs: an icon path that does not exist
    /// gives a plain "no asset", while one that exists as audio also names the wanted type. In the
    /// row for ui/extra.txt, folders differing in case lead to the same lower-case bundle name. For
    /// the JSON errors both line and column count from one.
    /// </summary>
    [Theory]
    [InlineData("UI/popup.prefab.json", """{"components": [{"$type": "Badge", "tint": "teal"}]}""", "UI/popup.prefab.json: Badge.tint: expected a colour")]
    [InlineData("UI/popup.prefab.json", """{"components": [{"$type": "Badge", "icon": {"$asset": "UI/icons/none.png"}}]}""", "UI/popup.prefab.json: Badge.icon: no asset \"UI/icons/none.png\"")]
    [InlineData("UI/popup.prefab.json", """{"components": [{"$type": "Badge", "icon": {"$asset": "Audio/ding.wav"}}]}""", "UI/popup.prefab.json: Badge.icon: no asset \"Audio/ding.wav\" of type Sprite")]
    [InlineData("Materials/glow.mat.json", """{"shader": {"$asset": "Shaders/flat.shader"}, "floats": {"_Power": "high"}}""", "Materials/glow.mat.json: floats._Power: expected a number")]
    [InlineData("Config/pays.asset.json", """{"$type": "PayTabel"}""", "Config/pays.asset.json: $type: no type named PayTabel")]
    [InlineData("UI/icons/coin.png.sprite.json", """{"pivot": "middle"}""", "UI/icons/coin.png.sprite.json: pivot: expected a vector of 2 numbers")]
    [InlineData("UI/ghost.png.sprite.json", "{}", "UI/ghost.png.sprite.json: a sprite sidecar without its picture")]
    [InlineData("Audio/ding.wav", "RIFF....WAVEjunk", "Audio/ding.wav: the WAV file lacks")]
    [InlineData("Audio/cut.ogg", "OggS\u0000\u0002 not really vorbis", "Audio/cut.ogg: damaged Ogg file")]
    [InlineData("UI/broken.png", "not a picture", "UI/broken.png: not a PNG, JPG or TGA picture")]
    [InlineData("bundles.json", """{"bundles": [{"folder": "UI", "ondemand": true}]}""", "bundles.json: bundles[0].ondemand: unknown key")]
    [InlineData("bundles.json", """{"bundles": [{"folder": "Nowhere"}]}""", "bundles.json: bundles[0].folder: \"Nowhere\" does not exist")]
    [InlineData("bundles.json", """{"bundles": [{"folder": "UI", "version": "four"}]}""", "bundles.json: bundles[0].version: expected a whole number above 0")]
    [InlineData("bundles.json", """{"bundles": [{"folder": "UI", "offset": [1]}]}""", "bundles.json: bundles[0].offset: expected a whole number")]
    // The reader counts lines from zero; the message must send an editor to the line that is wrong.
    [InlineData("bundles.json", "{\n  \"bundles\": [\n    { \"folder\": \"UI\" \"offset\": 0 }\n  ]\n}", "bundles.json: not valid JSON at line 3, column 22: '\"' is invalid after a value. Expected either ',', '}', or ']'.")]
    [InlineData("UI/popup.prefab.json", "{\n \"name\": \"Popup\",\n \"active\": ,\n}", "UI/popup.prefab.json: not valid JSON at line 3, column 12: ',' is an invalid start of a value.")]
    [InlineData("ui/extra.txt", "case clash", "bundle name ui.assetbundle is that of")]
    [InlineData("GameRes2/Game/lobby.lua", "local lobby = {}\nfunction lobby.open(\n", "GameRes2/Game/lobby.lua:3: <name> or '...' expected near <eof>")]
    [InlineData("GameRes/Game/blob.lua", "\u001bLua junk", "GameRes/Game/blob.lua: ")]
    public void BadSourceFailsNamingFileAndFieldAndLeavesEarlierOutput(string file, string content, string expected)
    {
        // A good run first, so that there is earlier output which the failing run could damage.
        PackGood();
        var before = Directory.GetFiles(Package, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
        source.Write(file, content);
        var (code, _, error) = source.Pack(Package);
        Assert.Equal(1, code);
        Assert.Contains(expected, error);
        Assert.StartsWith("qh-pack: ", error);
        var after = Directory.GetFiles(Package, "*", SearchOption.AllDirectories);
        // Paths are compared before contents, so a file that was added or removed fails here and
        // the lookup in the loop cannot miss.
        Assert.Equal(before.Keys.Order(), after.Order());
        foreach (var f in after)
            Assert.Equal(before[f], File.ReadAllBytes(f));
    }

    [Fact]
    public void VersionTableGivesShippedBundlesTheFixedOffsetAndOthersTheNewestVersion()
    {
        // One bundle is shipped in the package and the other is not. The shipped one gets offset
        // 777 whatever version is passed in, while the other gets the passed version, 100, and not
        // its own 7.
        var table = new AssetBundles.AssetBundleVersionInfo([
            ("ui.assetbundle", new AssetBundles.ResourcesVersionInfoItem { includeInPackage = true, version = 2 }),
            ("themes/egypt.assetbundle", new AssetBundles.ResourcesVersionInfoItem { includeInPackage = false, version = 7 }),
        ]);
        Assert.Equal(100, table.GetLatestHVersion());
        Assert.Equal((777UL, 100UL), (table.GetAssetBundleOffset("ui.assetbundle", 100), table.GetAssetBundleOffset("themes/egypt.assetbundle", 100)));
        // A name the table does not hold is treated as shipped: included in the package, version 0
        // and offset 777.
        Assert.Equal((true, 0, 777UL), (table.CheckIncludeInInstallPackage("unknown"), table.GetAssetBundleVersion("unknown"), table.GetAssetBundleOffset("unknown", 100)));
        // This call and the next differ only in the fifth argument, 5 against 6, and that alone
        // turns the answer from false to true.
        Assert.False(table.CheckNeedEncryption("ui.assetbundle", true, 100, 5, 5, 2, 2));
        Assert.True(table.CheckNeedEncryption("ui.assetbundle", true, 100, 5, 6, 2, 2));
        Assert.Throws<ArgumentException>(() => new AssetBundles.AssetBundleVersionInfo([("a", new()), ("a", new())]));
    }

    /// <summary>
    /// In each row one version is good and the other bad, so the message has to name the right
    /// option. The resource version also serves as a folder name in the published tree, which is
    /// one reason its form matters.
    /// </summary>
    [Theory]
    [InlineData("6.0.181", "../1", "--res-version")]
    [InlineData("six", "1.2.40", "--app-version")]
    // The client compares three numbers and never updates to a version with fewer.
    [InlineData("6.0.181", "1.3", "--res-version: \"1.3\" is not a version of three whole numbers")]
    [InlineData("6.0", "1.2.40", "--app-version: \"6.0\" is not a version of three whole numbers")]
    public void VersionsMustBeDotted(string app, string res, string expected)
    {
        var (code, _, error) = source.Pack(Package, app: app, res: res);
        Assert.Equal(1, code);
        Assert.Contains(expected, error);
    }
}
