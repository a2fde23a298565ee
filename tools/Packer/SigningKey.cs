using System.Security.Cryptography;

namespace QuartzHaven.Packer;

/// <summary>
/// The private key that signs every package and published version. It is never part of the source: it comes
/// from the PEM file that <see cref="EnvironmentVariable"/> names, else from <see cref="FileName"/> beside the
/// program, where the build puts a development key.
/// </summary>
public static class SigningKey
{
    public const string EnvironmentVariable = "QH_SIGNING_KEY";
    public const string FileName = "qh-pack.signing-key.pem";

    private const string NistP256 = "1.2.840.10045.3.1.7";

    /// <summary>Reads the key; a missing, unreadable or unsuitable one is a <see cref="PackException"/> that names the file.</summary>
    public static ECDsa Load(string? fromEnvironment, string programFolder)
    {
        var path = string.IsNullOrWhiteSpace(fromEnvironment) ? Path.Combine(programFolder, FileName) : fromEnvironment;
        if (!File.Exists(path))
        {
            throw new PackException(string.IsNullOrWhiteSpace(fromEnvironment)
                ? $"no signing key: {path} does not exist and {EnvironmentVariable} is not set (./build makes a development key; docs/updates.md tells how to make one for production)"
                : $"no signing key: {EnvironmentVariable} names {path}, which does not exist");
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            if (key.ExportParameters(false).Curve.Oid.Value != NistP256)
                throw new PackException($"{path}: the signing key is not an ECDSA P-256 key");
            // A public key alone imports too, but cannot sign.
            key.SignData([0], HashAlgorithmName.SHA256);
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new PackException($"{path}: not an ECDSA P-256 private key in PEM form ({e.Message})");
        }
        catch (PackException)
        {
            key.Dispose();
            throw;
        }
    }
}
