/*
 * Checks both ends of content signing: the signed list a pack produces, and the loading of the key
 * that signs it. The first test packs, verifies the list with the public test key and compares its
 * entries with the files actually published. The others call SigningKey.Load directly with keys
 * generated for the run, covering the states it must reject and the fallback to a key file in a
 * given folder.
 */
using System.Security.Cryptography;
using QuartzHaven.Host.Tests;
using QuartzHaven.Packer;

namespace QuartzHaven.Tools.Tests;

public sealed class SigningTests : IDisposable
{
    private readonly PackSource source = new();

    public void Dispose() => source.Dispose();

    /// <summary>
    /// This must be the public half of the key the packer signs with during the tests, or reading
    /// any list fails. The caller disposes of the returned key.
    /// </summary>
    private static ECDsa PublicKey()
    {
        var key = ECDsa.Create();
        key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(TestSigningKey.PublicKey), out _);
        return key;
    }

    [Fact]
    public void The_published_list_signs_every_served_file_and_the_package_carries_the_same_list()
    {
        var pub = Path.Combine(source.Root, "pub");
        var package = Path.Combine(source.Root, "pkg");
        Assert.Equal(0, source.Pack(package, pub).Code);

        var folder = Path.Combine(pub, "1.2.40");
        var file = File.ReadAllBytes(Path.Combine(folder, ContentSignature.FileName));
        using var key = PublicKey();
        var list = ContentSignature.Read(file, key);
        Assert.Equal("1.2.40", list.ResVersion);
        // The list cannot cover itself, so its own file is left out. GetFiles stays in the version
        // folder, which is why the on-demand bundle under dynamic is checked separately.
        var served = Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => n != ContentSignature.FileName).ToList();
        Assert.Contains("ui_e__.assetbundle", served);
        Assert.Contains(BundleNames.CrcList, served);
        Assert.All(served, name => Assert.True(list.CoversFile(name!, Path.Combine(folder, name!)), name));
        Assert.True(list.CoversDynamicFile("themes/egypt.assetbundle", Path.Combine(pub, "dynamic", "105", "themes", "egypt_e__.assetbundle")));
        // Entries go by the served name, so the plain name is not covered even when the bytes are
        // right. The on-demand bundle above is looked up by its plain bundle name instead.
        Assert.False(list.CoversFile("ui.assetbundle", Path.Combine(folder, "ui_e__.assetbundle")));
        Assert.Equal(file, File.ReadAllBytes(Path.Combine(package, "assetbundles", ContentSignature.FileName)));

        // One changed byte anywhere in what was signed breaks the signature.
        var text = System.Text.Encoding.UTF8.GetString(file);
        // If the text lacked this version line, Replace would return it unchanged, the signature
        // would still hold and the Throws below would fail.
        var forged = System.Text.Encoding.UTF8.GetBytes(text.Replace("version 1.2.40", "version 1.2.41", StringComparison.Ordinal));
        var e = Assert.Throws<FormatException>(() => ContentSignature.Read(forged, key));
        Assert.Contains("does not match the content signing key", e.Message);
    }

    [Theory]
    [InlineData("none beside the program")]
    [InlineData("named file missing")]
    [InlineData("public key only")]
    [InlineData("other curve")]
    [InlineData("not a key")]
    public void A_missing_or_unfit_signing_key_is_an_error_that_names_the_file(string state)
    {
        var folder = Path.Combine(source.Root, "keys");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "key.pem");
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        using var p256 = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // The two states without a case leave the key file unwritten. They differ in whether a
        // path is passed to Load.
        switch (state)
        {
            case "public key only":
                File.WriteAllText(path, p256.ExportSubjectPublicKeyInfoPem());
                break;
            case "other curve":
                File.WriteAllText(path, p384.ExportPkcs8PrivateKeyPem());
                break;
            case "not a key":
                File.WriteAllText(path, "hello");
                break;
        }
        var fromEnvironment = state == "none beside the program" ? null : path;

        var e = Assert.Throws<PackException>(() => SigningKey.Load(fromEnvironment, folder));

        Assert.Contains(fromEnvironment ?? Path.Combine(folder, SigningKey.FileName), e.Message);
    }

    [Fact]
    public void A_key_beside_the_program_signs_when_the_environment_names_none()
    {
        using var p256 = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        File.WriteAllText(Path.Combine(source.Root, SigningKey.FileName), p256.ExportPkcs8PrivateKeyPem());
        using var key = SigningKey.Load("", source.Root);
        byte[] data = [1, 2];
        // ECDSA signatures usually differ from run to run, so the test does not compare bytes.
        // Verifying with the generated key proves that Load returned the same key pair.
        Assert.True(p256.VerifyData(data, key.SignData(data, HashAlgorithmName.SHA256), HashAlgorithmName.SHA256));
    }
}
