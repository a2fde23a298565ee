using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace QuartzHaven.Host.Tests;

/// <summary>
/// One content signing key pair for the whole test process, made afresh at its start: the packer, in process or
/// as a child program, finds the private key through the environment, and test engines trust the public key.
/// </summary>
public static class TestSigningKey
{
    public const string EnvironmentVariable = "QH_SIGNING_KEY";

    private static readonly string folder = Directory.CreateTempSubdirectory("qh-signing-").FullName;

    private static readonly ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    static TestSigningKey()
    {
        PrivateKeyFile = Path.Combine(folder, "signing-key.pem");
        File.WriteAllText(PrivateKeyFile, key.ExportPkcs8PrivateKeyPem());
        PublicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        Environment.SetEnvironmentVariable(EnvironmentVariable, PrivateKeyFile);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        };
    }

    /// <summary>The PEM file of the private key.</summary>
    public static string PrivateKeyFile { get; }

    /// <summary>The public key as build settings hold it.</summary>
    public static string PublicKey { get; }

    /// <summary>A signed list as the packer writes it, for fixtures that make their files without the packer.</summary>
    public static byte[] Sign(string resVersion, IEnumerable<(string Name, byte[] Bytes)> files, IEnumerable<(int Version, string Name, byte[] Bytes)> dynamicBundles)
    {
        lock (key)
            return ContentSignature.Create(resVersion, files, dynamicBundles, key);
    }

    // The environment must be set before any test packs, and tests run in no fixed order.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void SetUp() => _ = PublicKey;
#pragma warning restore CA2255
}
