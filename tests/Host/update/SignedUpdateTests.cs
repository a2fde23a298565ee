/*
 * Runs the update scene and one on-demand bundle download against a local HTTP server, then checks
 * which files the client ended up with. The update test packs 1.0.0 for the client and 1.0.1 for
 * the server, lets Tamper alter the published folder, and reads the outcome from the "started"
 * setting, the updater's failure flag, the package folder and the log. The order matters: Tamper
 * edits files that packing made, and the server must be up before the scene is built. The second
 * test swaps the served bytes of a single dynamic bundle instead.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using AssetBundles;
using QuartzHaven.Engine;
using QuartzHaven.Engine.Tests;

namespace QuartzHaven.Host.Tests;

/// <summary>
/// Updates and on-demand bundles are installed only when the version's signed list vouches for every file:
/// a CRC-32, which anyone can recompute or preserve, is never enough.
/// </summary>
public sealed class SignedUpdateTests
{
    /// <summary>
    /// Catalogue of comma-separated lines: the bundle name is field 0 and its CRC, in decimal, is
    /// field 2, which Tamper rewrites.
    /// </summary>
    private const string Crc = "assetbundles_obfuscate_crc.list";

    /// <summary>The served file of a bundle: its plain name, or its marked one when it sits at a byte offset.</summary>
    private static string Served(string folder, string bundle) =>
        Directory.GetFiles(folder).Single(f => GameUtility.GetDecryptedAssetBundleName(Path.GetFileName(f)) == bundle);

    /// <summary>
    /// Keeps the list's content and replaces its signature line with one made by the given key, so
    /// the signer is the one thing that differs.
    /// </summary>
    private static void Resign(string file, ECDsa key)
    {
        var text = File.ReadAllText(file);
        // The + 1 keeps the newline before the signature line within the signed bytes. If no such
        // line exists, LastIndexOf gives -1 and the body is empty.
        var body = Encoding.UTF8.GetBytes(text[..(text.LastIndexOf("\nsignature ", StringComparison.Ordinal) + 1)]);
        File.WriteAllBytes(file, [.. body, .. Encoding.UTF8.GetBytes("signature " + Convert.ToBase64String(key.SignData(body, HashAlgorithmName.SHA256)) + "\n")]);
    }

    /// <summary>What an attacker between client and server does to version 1.0.1 before the client sees it.</summary>
    private static void Tamper(string how, string published)
    {
        var folder = Path.Combine(published, "1.0.1");
        var ui = Served(folder, "ui.assetbundle");
        var list = Path.Combine(folder, ContentSignature.FileName);
        // "nothing" matches no case and leaves the version as it was published, so a new kind of
        // tampering needs its own case here.
        switch (how)
        {
            case "bundle changed, its CRC kept":
                File.WriteAllBytes(ui, CrcForgery.Forge(File.ReadAllBytes(ui), 40));
                break;
            case "bundle changed, catalogue recomputed":
                var bytes = File.ReadAllBytes(ui);
                // XOR with a nonzero value is sure to change the byte and leaves the length alone,
                // so the CRC is the field to recompute.
                bytes[40] ^= 0x5A;
                File.WriteAllBytes(ui, bytes);
                var lines = File.ReadAllLines(Path.Combine(folder, Crc)).Select(l =>
                {
                    var f = l.Split(',');
                    // Replaces the third field and keeps the rest: a,b,c,d becomes a,b,new,d.
                    return f[0] == "ui.assetbundle" ? string.Join(',', f.Take(2).Append(FileCrc.Of(bytes).ToString(CultureInfo.InvariantCulture)).Concat(f.Skip(3))) : l;
                });
                File.WriteAllText(Path.Combine(folder, Crc), string.Join('\n', lines) + "\n");
                break;
            case "no signed list":
                File.Delete(list);
                break;
            case "signed by another key":
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                    Resign(list, other);
                break;
            case "the last version's list":
                // This list has a genuine signature by the test key, so the expected refusal rests
                // on the version it was signed for.
                File.Copy(Path.Combine(published, "1.0.0", ContentSignature.FileName), list, overwrite: true);
                break;
            case "cut list":
                // The signature line stands at the end, so keeping the first 200 bytes loses it.
                // The range throws if the list is shorter than that.
                File.WriteAllBytes(list, File.ReadAllBytes(list)[..200]);
                break;
        }
    }

    [Theory]
    // how the server's version is altered, the client's key setting (null: the test key), a text the refusal names
    [InlineData("nothing", null, null)]
    [InlineData("bundle changed, its CRC kept", null, "/cdn/1.0.1/ui")]
    [InlineData("bundle changed, catalogue recomputed", null, Crc + " from http://")]
    [InlineData("no signed list", null, "content.sig from http://")]
    [InlineData("signed by another key", null, "does not match the content signing key")]
    [InlineData("the last version's list", null, "signed for version 1.0.0, not 1.0.1")]
    [InlineData("cut list", null, "holds no signature line")]
    [InlineData("nothing", "", "no content signing key is configured")]
    [InlineData("nothing", "bm90IGEga2V5", "is not a base64 P-256 public key")]
    public void An_update_installs_only_what_its_signed_list_vouches_for(string tampering, string? clientKey, string? refusal)
    {
        using var host = new HostEngine(signingKey: clientKey);
        var published = Path.Combine(host.DataDir, "published");
        // The client's package folder is passed for 1.0.0 and null for 1.0.1, so the client has to
        // fetch the newer version from the server.
        PublishedGame.Pack(host.DataDir, PublishedGame.Files("v1"), "6.0.181", "1.0.0", host.Runtime.Paths.PackageFolder, published);
        PublishedGame.Pack(host.DataDir, PublishedGame.Files("v2"), "6.0.181", "1.0.1", null, published);
        Tamper(tampering, published);
        using var server = PublishedGame.Serve(published);

        LaunchScene.Build();
        // A refused update must still let the game start, on the installed v1 scripts.
        var expected = refusal == null ? "v2" : "v1";
        Assert.True(host.RunUntil(() => Settings.GetString("started", "") == expected, 60), "the game never started");

        var package = AssetBundleUtility.GetPersistentDataPath("package");
        if (refusal == null)
        {
            // The default of -1 is neither success (0) nor failure (1), so a flag that was never
            // written fails the test on both paths.
            Assert.Equal(0, Settings.GetInt(AssetbundleUpdater.FailedKey, -1));
            // Installed with the catalogue, the list vouches for the bundles that are fetched later on demand.
            Assert.Equal(File.ReadAllBytes(Path.Combine(published, "1.0.1", ContentSignature.FileName)), File.ReadAllBytes(Path.Combine(package, ContentSignature.FileName)));
            return;
        }
        Assert.Equal(1, Settings.GetInt(AssetbundleUpdater.FailedKey, -1));
        Assert.False(File.Exists(Path.Combine(package, "res_version.bytes")));
        Assert.False(File.Exists(Path.Combine(package, "ui.assetbundle")));
        Assert.Contains(host.Sink.Texts, t => t.Contains(refusal, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_on_demand_bundle_reaches_the_dynamic_folder_only_as_signed(bool forged)
    {
        var content = ManagerRig.Content();
        using var host = ManagerRig.Packed(content);
        var m = ManagerRig.Initialise(host);
        const string Theme = "themes/egypt.assetbundle";
        var target = AssetBundleUtility.GetPersistentDynamicFilePath(Theme);
        // With the old copy gone, a file found here later can only come from this download.
        File.Delete(target);
        var bytes = File.ReadAllBytes(Path.Combine(content.PublishedFolder, "dynamic", "105", "themes", "egypt_e__.assetbundle"));
        using var server = new LoopbackHttpServer();
        server.Serve("/cdn/dynamic/105/themes/egypt_e__.assetbundle", forged ? CrcForgery.Forge(bytes, 200) : bytes);
        URLSetting.SERVER_RESOURCE_URL = server.Url("/cdn/");

        // The CRC passed in is the one the manager knows, and the forged bytes still match it, so
        // a refusal has to come from the signed list.
        var download = m.BestHttpDownloadSmallDynamicAssetBundleAsync(Theme, ContentHash.Zero, m.GetAssetBundleCRC(Theme), false);
        Assert.True(host.RunUntil(download.IsDone), "the download never ended");

        Assert.Equal(!forged, download.Success());
        if (forged)
        {
            // The caller sees the same text as for a plain CRC mismatch; the log line checked
            // below tells which bundle and address were refused.
            Assert.Equal("crc check failed !", download.error);
            Assert.False(File.Exists(target));
            Assert.False(File.Exists(download.cachePath));
            Assert.Contains(host.Sink.Texts, t => t.Contains(server.Url("/cdn/dynamic/105/themes/egypt_e__.assetbundle"), StringComparison.Ordinal)
                && t.Contains("is not the bundle " + Theme, StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(bytes, File.ReadAllBytes(target));
        }
        download.Dispose();
    }
}
