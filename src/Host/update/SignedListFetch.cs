using System.Collections;
using QuartzHaven;

namespace AssetBundles;

/// <summary>
/// Fetches a resource version's signed list beside its catalogue and checks it. Both update checks run it; a
/// failure is logged with the file and the address, and <see cref="Result"/> stays null.
/// </summary>
internal sealed class SignedListFetch(string owner)
{
    public ContentSignature? Result { get; private set; }

    /// <summary>The checked list's bytes, for installing beside the catalogue.</summary>
    public byte[]? Bytes { get; private set; }

    public IEnumerator Run(string versionAddress, string resVersion, int timeout)
    {
        Result = null;
        Bytes = null;
        var address = versionAddress + ContentSignature.FileName;
        if (string.IsNullOrEmpty(versionAddress))
        {
            QuartzHaven.Logger.LogError(owner + ": " + ContentSignature.FileName + " has no address to come from");
            yield break;
        }
        var request = ResourceUnityWebRequester.Create(ContentSignature.FileName, address, true, null, timeout);
        yield return request;
        var bytes = request.Success() ? request.bytes : null;
        var why = request.Success() ? "" : " (" + request.error + ")";
        request.Dispose();
        Result = ContentTrust.Read(bytes, address, resVersion, out var error);
        if (Result == null)
            QuartzHaven.Logger.LogError(owner + ": " + error + why);
        else
            Bytes = bytes;
    }

    /// <summary>Whether <paramref name="bytes"/> are the version's <paramref name="name"/> as signed; logs the refusal.</summary>
    public bool Check(string name, byte[]? bytes, string address)
    {
        if (Result != null && bytes != null && Result.Covers(name, bytes))
            return true;
        QuartzHaven.Logger.LogError(owner + ": " + name + " from " + address + " is not the file that " + ContentSignature.FileName + " signed");
        return false;
    }

    /// <summary>
    /// Whether the file at <paramref name="path"/> is the bundle <paramref name="serverName"/> as signed; logs the
    /// refusal. <paramref name="knownDigest"/> is the file's SHA-256 when it is known for the file as it is now.
    /// </summary>
    public bool CheckFile(string serverName, string path, string address, byte[]? knownDigest = null)
    {
        if (Result != null && Result.CoversFile(serverName, path, knownDigest))
            return true;
        QuartzHaven.Logger.LogError(owner + ": " + path + " (" + address + serverName + ") is not the bundle that " + ContentSignature.FileName + " signed");
        return false;
    }
}
