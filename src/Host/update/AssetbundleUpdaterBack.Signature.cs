using System.Collections;
using QuartzHaven;

namespace AssetBundles;

public sealed partial class AssetbundleUpdaterBack
{
    private SignedListFetch signedList = new("AssetbundleUpdaterBack");

    /// <summary>Fetches the checked version's signed list and checks the catalogue against it; a failure fails the check.</summary>
    private IEnumerator FetchSignedList()
    {
        signedList = new SignedListFetch("AssetbundleUpdaterBack");
        yield return StartRoutine(signedList.Run(LatestResDownloadUrl, serverResVersion, KilnBundleManager.Instance.UWRRequestCrcManifestTimeOut));
        if (signedList.Result == null || !signedList.Check(CrcListName, crcMapping.fileBytes, LatestResDownloadUrl + CrcListName))
            hasError = true;
    }

    /// <summary>Whether a copy of <paramref name="name"/> is the bundle the checked version signed; one that is not is deleted.</summary>
    private bool IsSignedCopy(string name, string path)
    {
        var serverName = crcMapping.GetAssetBundleOffset(name) != 0 ? GameUtility.GetEncryptedAssetBundleName(name) : name;
        if (signedList.CheckFile(serverName, path, LatestResDownloadUrl))
            return true;
        GameUtility.SafeDeleteFile(path);
        return false;
    }
}
