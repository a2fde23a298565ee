/*
 * Checks that KilnBundleManager gets past installed files it cannot use and falls back to the
 * content packed with the application. ManagerRig sets up the packed content and an installed
 * package; a test then replaces one installed file with damaged bytes or a pipe and steps the host
 * until the manager is initialised. Afterwards the tests load Data/a.txt and expect the packed
 * text. The pipe tests also check that nothing waits for a writer, since opening a pipe for
 * reading can block until one appears.
 */
using System.Text;
using System.Text.Json.Nodes;
using AssetBundles;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

/// <summary>
/// An installed manifest or path map whose bundle opens but whose content cannot be read: the installed
/// version goes back so the application's own content starts the game, where before every round failed alike.
/// </summary>
public sealed class InstalledDamageTests
{
    /// <summary>
    /// Reads the manifest out of the installed bundle as JSON text. The bundle is unloaded even
    /// when reading fails, so it is not left loaded when the test overwrites that same file.
    /// </summary>
    private static string ManifestJson(string file)
    {
        var bundle = AssetBundle.LoadFromFile(file)!;
        try
        {
            return Encoding.UTF8.GetString(bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!.ToJson());
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    /// <summary>
    /// Builds a sound bundle with a single entry around any text, so the bundle opens and only the
    /// entry's content is at fault.
    /// </summary>
    private static byte[] BundleOf(string name, string entry, AssetKind kind, string text)
    {
        var writer = new BundleWriter(name);
        writer.Add(entry, kind, Encoding.UTF8.GetBytes(text));
        return writer.ToArray();
    }

    private static byte[] Manifest(string text) => BundleOf("assetbundles", AssetBundleManifest.AssetName, AssetKind.Manifest, text);

    private static byte[] PathMap(string text) => BundleOf("assetsmap2_bytes.assetbundle", AssetKinds.PackageRoot + "AssetsMap2.bytes", AssetKind.Text, text);

    /// <summary>The damaged file's name in the package and its new bytes, made from the sound installed file.</summary>
    private static (string File, byte[] Bytes) Damage(string shape, string package)
    {
        var manifest = Path.Combine(package, "assetbundles");
        // Changes one thing in the real manifest and leaves the rest valid, so a failure can only
        // come from that edit.
        string Edited(Action<JsonArray> edit)
        {
            var json = JsonNode.Parse(ManifestJson(manifest))!;
            edit(json["bundles"]!.AsArray());
            return json.ToJsonString();
        }
        byte[] Flipped(string file)
        {
            // The last byte lies in the bundle's one entry: its index stays sound, its checksum no longer fits.
            var bytes = File.ReadAllBytes(Path.Combine(package, file));
            // XOR with a value other than zero always changes the byte.
            bytes[^1] ^= 0x5A;
            return bytes;
        }
        // The labels must match the InlineData texts of the test below; an unknown one throws.
        // Only the chosen arm runs, so the installed file is read just for the shapes that are
        // made from it.
        return shape switch
        {
            "a manifest byte flipped" => ("assetbundles", Flipped("assetbundles")),
            "a hash that is not 32 hex digits" => ("assetbundles", Manifest(Edited(b => b[0]!["hash"] = "not a hash"))),
            "a bundle listed twice" => ("assetbundles", Manifest(Edited(b => b.Add(b[0]!.DeepClone())))),
            "bundles null" => ("assetbundles", Manifest("{\"bundles\":null}")),
            "a path map byte flipped" => ("assetsmap2_bytes.assetbundle", Flipped("assetsmap2_bytes.assetbundle")),
            "a path map line before any header" => ("assetsmap2_bytes.assetbundle", PathMap("- a.txt\n+ ui|UI/\n- a.txt\n")),
            _ => throw new ArgumentException(shape),
        };
    }

    [Theory]
    [InlineData("a manifest byte flipped")]
    [InlineData("a hash that is not 32 hex digits")]
    [InlineData("a bundle listed twice")]
    [InlineData("bundles null")]
    [InlineData("a path map byte flipped")]
    [InlineData("a path map line before any header")]
    public void Installed_content_that_opens_but_cannot_be_read_is_taken_back_and_the_game_starts_on_its_own_content(string shape)
    {
        var content = ManagerRig.Content();
        using var host = ManagerRig.Packed(content);
        var package = ManagerRig.Install(content);
        // Must come after Install, because most shapes are made from the installed file.
        var (damaged, bytes) = Damage(shape, package);
        File.WriteAllBytes(Path.Combine(package, damaged), bytes);
        // Collecting starts before the manager runs, so that errors from its initialisation are
        // caught.
        var errors = ManagerRig.CollectErrors();

        var manager = KilnBundleManager.Instance;
        manager.SetRuntimeMode();
        manager.InitializedByCoroutine();
        // The message is built even when the check passes, so errors() is called here and again at
        // the end; the texts must still be there the second time.
        Assert.True(host.RunUntil(() => manager.Initialized, 10), "the manager never initialised on " + shape + ":\n" + string.Join("\n", errors().Take(20)));
        // The damaged file and the version file must both be gone, while the other bundles move to
        // the update path, so the next update can still use them.
        Assert.False(File.Exists(Path.Combine(package, damaged)), "the damaged file is still installed");
        Assert.False(File.Exists(Path.Combine(package, "res_version.bytes")));
        Assert.True(File.Exists(AssetBundleUtility.GetPersistentUpdateFilePath("data.assetbundle")), "the installed bundles were not kept for the next update");
        // The text must match the packed content, which shows that loading works after the
        // fallback and not merely that initialisation ended.
        Assert.Equal(PackedContent.TextOf("Data/a.txt"), ((TextAsset)manager.LoadAsset("Data/a.txt", null)!.asset!).text);
        Assert.Contains(errors(), t => t.Contains("the installed file " + Path.Combine(package, damaged) + " cannot be read", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("the catalogue")]
    [InlineData("res_version.bytes")]
    [InlineData(KilnBundleManager.DamagedListFileName)]
    public void A_pipe_at_an_installed_file_that_initialisation_reads_holds_nothing_up(string name)
    {
        var content = ManagerRig.Content();
        using var host = ManagerRig.Packed(content);
        var package = ManagerRig.Install(content);
        // The catalogue's file name comes from a method call, which an attribute cannot hold, so
        // the row passes a label that is resolved here.
        var pipe = Path.Combine(package, name == "the catalogue" ? GameUtility.GetCrcFileName() : name);
        using var writer = new LateWriter(pipe);

        var manager = KilnBundleManager.Instance;
        manager.SetRuntimeMode();
        manager.InitializedByCoroutine();
        // The limit turns a blocked initialisation that still returns to the host into a failure;
        // the writer check below covers a wait that was ended from outside.
        Assert.True(host.RunUntil(() => manager.Initialized, 10), "the manager never initialised");
        Assert.False(writer.Waited(), "initialisation waited for a writer");
        Assert.Equal(PackedContent.TextOf("Data/a.txt"), ((TextAsset)manager.LoadAsset("Data/a.txt", null)!.asset!).text);
    }

    [Fact]
    public void A_pipe_at_an_installed_bundle_path_fails_the_script_load_at_once_and_the_next_initialisation_takes_it_back()
    {
        var content = ManagerRig.Content();
        using var host = ManagerRig.Packed(content);
        var package = ManagerRig.Install(content);
        // The manager is initialised while the package is still sound. The pipe is put in place
        // only afterwards, so it is the load that meets it and not the initialisation.
        var manager = ManagerRig.Initialise(host);
        var pipe = Path.Combine(package, "data.assetbundle");
        using var writer = new LateWriter(pipe);
        var errors = ManagerRig.CollectErrors();
        using var lua = ManagerRig.Lua();

        // later is a global on purpose: the following DoString calls poll and release it. The
        // direct load must already have its error and no asset when this script returns.
        var now = lua.DoString("""
            local assets = Host.AssetBundles.KilnBundleManager.Instance
            local request = assets:LoadAsset("Data/a.txt", nil)
            later = assets:LoadAssetAsync("Data/a.txt", nil)
            return request.asset == nil, request.error ~= nil
            """);
        Assert.Equal(new object?[] { true, true }, now);
        // The async request has to complete even though it fails, or a script waiting on isDone
        // would hang.
        Assert.True(host.RunUntil(() => (bool)lua.DoString("return later.isDone")[0]!, 10), "the script's async load never completed");
        Assert.False(writer.Waited(), "a load waited for a writer");
        Assert.Contains(errors(), t => t.StartsWith("InnerError : the installed file " + pipe + " is damaged: it cannot be read: the file is empty, or is a pipe or device", StringComparison.Ordinal));

        // The script gives its failed request back before the manager is initialised again.
        lua.DoString("later:Release()");
        manager.InitializedByCoroutine();
        Assert.True(host.RunUntil(() => manager.Initialized, 10), "the next initialisation never finished");
        // The second initialisation removes the pipe, and the same asset that failed before then
        // loads from the packed content.
        Assert.False(File.Exists(pipe));
        Assert.Equal(PackedContent.TextOf("Data/a.txt"), ((TextAsset)manager.LoadAsset("Data/a.txt", null)!.asset!).text);
    }
}
