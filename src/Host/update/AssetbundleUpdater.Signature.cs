using System.Collections;
using QuartzHaven;

namespace AssetBundles;

public sealed partial class AssetbundleUpdater
{
    private SignedListFetch signedList = new("AssetbundleUpdater");

    /// <summary>
    /// Fetches the new version's signed list and checks the manifest and the catalogue against it. Anything
    /// short of a good list fails the update as a bad catalogue does: nothing is downloaded or installed.
    /// </summary>
    private IEnumerator DownloadHostSignature()
    {
        var assets = KilnBundleManager.Instance;
        signedList = new SignedListFetch("AssetbundleUpdater");
        var address = assets.LatestResDownloadUrl ?? "";
        yield return StartRoutine(signedList.Run(address, serverResVersion, assets.UWRRequestCrcManifestTimeOut));
        if (signedList.Result == null
            || !signedList.Check(assets.ManifestBundleName, hostManifest?.manifestBytes, address + assets.ManifestBundleName)
            || !signedList.Check(CrcListName, crcMapping.fileBytes, address + CrcListName))
            hasError = true;
    }

    /// <summary>
    /// Whether a staged or downloaded copy of <paramref name="name"/> is the bundle the new version signed. A copy
    /// that is not goes: its CRC fits, so a resumed download would otherwise take it as finished.
    /// </summary>
    private bool IsSignedCopy(string name, string path, byte[]? knownDigest = null)
    {
        var serverName = crcMapping.GetAssetBundleOffset(name) != 0 ? GameUtility.GetEncryptedAssetBundleName(name) : name;
        if (signedList.CheckFile(serverName, path, KilnBundleManager.Instance.LatestResDownloadUrl ?? "", knownDigest))
            return true;
        GameUtility.SafeDeleteFile(path);
        return false;
    }

    /// <summary>
    /// Whether a finished download of <paramref name="name"/> is the bundle the new version signed. One that is
    /// not passed its CRC, so it is no transfer fault but a wrong file: the update fails at once. The request's
    /// own SHA-256 of the file is used while the file is unchanged since; any other file is read again.
    /// </summary>
    private bool IsSignedDownload(string name, string path, BaseResourceWebRequester request, uint expectedCrc)
    {
        if (IsSignedCopy(name, path, request.CheckedSha256(path, expectedCrc)))
            return true;
        hasError = true;
        return false;
    }

    /// <summary>The signed list goes into "package" with the catalogue, so on-demand bundles are checked against it.</summary>
    private bool WriteSignedList(string package) =>
        signedList.Bytes is { } bytes && GameUtility.SafeWriteAllBytes(package + "/" + ContentSignature.FileName, bytes);
}
