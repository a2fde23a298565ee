using System.Security.Cryptography;
using AssetBundles;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// What downloaded content is trusted by: the build's content signing key, and the signed list of the
/// installed resource version for the bundles fetched on demand. Safe to call from worker threads.
/// </summary>
public static class ContentTrust
{
    private const string NoKey = "no content signing key is configured (contentSigningKey in " + BuildSettings.FileName + "), so downloaded content is refused";

    private const string NistP256 = "1.2.840.10045.3.1.7";

    private sealed class State
    {
        public readonly object Gate = new();
        public bool KeyRead;
        public ECDsa? Key;
        public string KeyProblem = "";
        public string InstalledPath = "";
        public DateTime InstalledStamp;
        public long InstalledLength = -1;
        public ContentSignature? Installed;
    }

    private static readonly EngineSlot<State> slot = new(() => new State());

    /// <summary>
    /// Checks a downloaded signed list from <paramref name="address"/>: present, signed by the build's key and
    /// made for <paramref name="resVersion"/>. Null, with the reason naming file and address, otherwise.
    /// </summary>
    public static ContentSignature? Read(byte[]? file, string address, string resVersion, out string error)
    {
        var state = slot.Value;
        lock (state.Gate)
        {
            if (Key(state) is not { } key)
            {
                error = ContentSignature.FileName + " from " + address + ": " + state.KeyProblem;
                return null;
            }
            if (file is not { Length: > 0 })
            {
                error = ContentSignature.FileName + " from " + address + ": missing or empty";
                return null;
            }
            try
            {
                var signature = ContentSignature.Read(file, key);
                // A list for another version would let a server mix the files of two published versions.
                if (signature.ResVersion != resVersion.Trim())
                {
                    error = ContentSignature.FileName + " from " + address + ": signed for version " + signature.ResVersion + ", not " + resVersion;
                    return null;
                }
                error = "";
                return signature;
            }
            catch (FormatException e)
            {
                error = ContentSignature.FileName + " from " + address + ": " + e.Message;
                return null;
            }
        }
    }

    /// <summary>
    /// Whether a downloaded on-demand bundle at <paramref name="file"/> is the one the installed version signed.
    /// The reason, naming file and address, goes to <paramref name="error"/> when it is not.
    /// </summary>
    public static bool CheckDynamic(string bundleName, string file, string address, out string error) =>
        CheckDynamic(bundleName, file, null, address, out error);

    /// <summary>As <see cref="CheckDynamic(string, string, string, out string)"/>, with the file's SHA-256 when the caller already knows it.</summary>
    internal static bool CheckDynamic(string bundleName, string file, byte[]? knownDigest, string address, out string error)
    {
        var installed = Installed(out var problem);
        if (installed == null)
        {
            error = file + " (" + address + ") cannot be checked: " + problem;
            return false;
        }
        // The on-demand list names it first; a bundle that the version ships may sit in the folder too.
        if (installed.CoversDynamicFile(bundleName, file, knownDigest) || installed.CoversFile(bundleName, file, knownDigest)
            || installed.CoversFile(GameUtility.GetEncryptedAssetBundleName(bundleName), file, knownDigest))
        {
            error = "";
            return true;
        }
        error = file + " (" + address + ") is not the bundle " + bundleName + " that the installed " + ContentSignature.FileName + " signed";
        return false;
    }

    /// <summary>Whether <paramref name="address"/> reaches over the network; files of the device are not downloads.</summary>
    public static bool IsRemote(string address) =>
        address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || address.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
        || address.StartsWith("ftp://", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Whether a bundle downloaded into memory from <paramref name="address"/> is the one the installed version
    /// signed: by <paramref name="bundleName"/>, or, when the caller knows the bundle only by its address, by
    /// the file the address names on the content server. The reason, naming bundle and address, goes to
    /// <paramref name="error"/> when it is not.
    /// </summary>
    public static bool CheckDownloaded(string bundleName, byte[] bytes, string address, out string error)
    {
        var byAddress = bundleName.Length == 0 || bundleName.Contains("://", StringComparison.Ordinal);
        var what = "the bundle " + (byAddress ? "" : bundleName + " ") + "from " + address;
        var installed = Installed(out var problem);
        if (installed == null)
        {
            error = what + " cannot be checked: " + problem;
            return false;
        }
        if (byAddress ? installed.CoversServerPath(PathOf(address), bytes) : installed.CoversBundle(bundleName, bytes))
        {
            error = "";
            return true;
        }
        error = what + " is not one that the installed " + ContentSignature.FileName + " signed";
        return false;
    }

    /// <summary>The address without its scheme, host, query and fragment.</summary>
    private static string PathOf(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) ? Uri.UnescapeDataString(uri.AbsolutePath) : address.Split('?', '#')[0];

    /// <summary>The installed version's signed list: the updated one in "package", else the application package's.</summary>
    private static ContentSignature? Installed(out string problem)
    {
        var persistent = AssetBundleUtility.GetPersistentInPackageFilePath(ContentSignature.FileName);
        var path = File.Exists(persistent) ? persistent : AppPaths.ToFilePath(AssetBundleUtility.GetStreamingAssetsFilePath(ContentSignature.FileName));
        var state = slot.Value;
        lock (state.Gate)
        {
            if (Key(state) is not { } key)
            {
                problem = state.KeyProblem;
                return null;
            }
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = path + " is missing";
                return null;
            }
            // An update replaces the file; reading it again only when it changed keeps a download's check cheap.
            if (state.Installed != null && state.InstalledPath == path && state.InstalledStamp == info.LastWriteTimeUtc && state.InstalledLength == info.Length)
            {
                problem = "";
                return state.Installed;
            }
            try
            {
                state.Installed = ContentSignature.Read(File.ReadAllBytes(path), key);
                (state.InstalledPath, state.InstalledStamp, state.InstalledLength) = (path, info.LastWriteTimeUtc, info.Length);
                problem = "";
                return state.Installed;
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                state.Installed = null;
                problem = path + ": " + e.Message;
                return null;
            }
        }
    }

    private static ECDsa? Key(State state)
    {
        if (state.KeyRead)
            return state.Key;
        state.KeyRead = true;
        var text = BuildSettings.Current.ContentSigningKey.Trim();
        if (text.Length == 0)
        {
            state.KeyProblem = NoKey;
            Logger.LogError("ContentTrust: " + NoKey);
            return null;
        }
        try
        {
            var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(text), out _);
            if (key.ExportParameters(false).Curve.Oid.Value != NistP256)
                throw new CryptographicException("the key is not on the P-256 curve");
            state.Key = key;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            state.KeyProblem = "contentSigningKey in " + BuildSettings.FileName + " is not a base64 P-256 public key (" + e.Message + "), so downloaded content is refused";
            Logger.LogError("ContentTrust: " + state.KeyProblem);
        }
        return state.Key;
    }
}
