/*
 * Drives a resource update from the comparison of catalogues to the restart of the asset manager.
 * CheckGameUpdate runs the stages in turn: CheckIfNeededUpdate fetches the server's data and fills
 * needDownloadList and needCopyList, StartUpdate downloads, StartCopy moves the bundles into place
 * and UpdateFinish writes the new version. The stages report failure only through the shared
 * hasError, so it must be read after a stage before the next one starts. crcMapping and
 * hostManifest hold the server's catalogue and manifest from the fetch until UpdateFinish writes
 * them out.
 */
using System.Collections;
using System.Globalization;
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

public sealed partial class AssetbundleUpdater
{
    /// <summary>
    /// Serves as the name on the server, the name checked against the signed list and the file name
    /// in the package folder, so a change here touches all three.
    /// </summary>
    private const string CrcListName = "assetbundles_obfuscate_crc.list";

    private Manifest? localManifest;
    private Manifest? hostManifest;

    /// <summary>The resource update: fetch and diff, downloads, the move into "package", then the finish.</summary>
    private IEnumerator CheckGameUpdate()
    {
        Branch("CheckGameUpdate", "CheckIfNeededUpdate");
        yield return StartRoutine(CheckIfNeededUpdate());
        if (hasError)
        {
            QuartzHaven.Logger.LogError("AssetbundleUpdater: CheckIfNeededUpdate failed, finish");
            yield break;
        }
        needDownloadList.RemoveAll(string.IsNullOrEmpty);
        needCopyList.RemoveAll(string.IsNullOrEmpty);
        // A newer version may change no bundle at all. UpdateFinish still has to run then, to
        // write the new manifest, catalogue and version.
        if (needDownloadList.Count == 0 && needCopyList.Count == 0)
        {
            Branch("CheckGameUpdate", "NoDownloadAndUpdateFinish");
            yield return StartRoutine(UpdateFinish());
            yield break;
        }

        var total = 0;
        foreach (var name in needDownloadList)
            total += crcMapping.GetAssetBundleSize(name);
        LaunchUI.instance.SetTotalABSize(total);
        // Taken before the stage starts because StartMore empties the list as it goes, and
        // ReportProgress divides by this count.
        totalDownloadCount = needDownloadList.Count;
        finishedDownloadCount = 0;
        var logger = LoggerHelper.Instance;
        logger.StartTiming("StartGnegxin");
        var size = total.ToString(CultureInfo.InvariantCulture);
        Record("StartUpdate", ",download_size=" + size);
        Branch("CheckGameUpdate", "StartUpdate");
        yield return StartRoutine(StartUpdate());
        // Leaving before UpdateFinish keeps the old version file, so the next launch sees an older
        // version and tries the update again.
        if (hasError)
        {
            QuartzHaven.Logger.LogError("AssetbundleUpdater: download error occur, resource update finish");
            yield break;
        }

        Record("StartCopy", ",download_duration=" + logger.StopTiming("StartGnegxin") + ",download_size=" + size);
        Branch("CheckGameUpdate", "StartCopy");
        StartCopy();
        if (hasError)
        {
            QuartzHaven.Logger.LogError("AssetbundleUpdater: copy error occur, resource update finish ");
            yield break;
        }
        Branch("CheckGameUpdate", "UpdateFinish");
        yield return StartRoutine(UpdateFinish());
    }

    private IEnumerator CheckIfNeededUpdate()
    {
        localManifest = KilnBundleManager.Instance.curManifest;
        hostManifest = new Manifest();
        Branch("CheckIfNeededUpdate", "DownloadHostManifest");
        // The query is the updater's time stamp in milliseconds, which F0 rounds to plain digits.
        // It belongs to the request only: UpdateFinish writes the file under ManifestBundleName
        // without it.
        yield return StartRoutine(DownloadHostManifest(KilnBundleManager.Instance.ManifestBundleName + "?v" + timeStamp.ToString("F0", CultureInfo.InvariantCulture)));
        if (hasError)
        {
            QuartzHaven.Logger.LogError("AssetbundleUpdater: download manifest failed, finish");
            yield break;
        }
        Branch("CheckIfNeededUpdate", "DownloadHostCRC");
        yield return StartRoutine(DownloadHostCRC());
        if (hasError)
        {
            QuartzHaven.Logger.LogError("AssetbundleUpdater: download crc failed, finish");
            // The failure may lie in the catalogue, the signed list or the manifest's check
            // against it, so no work may be left over from this run.
            needDownloadList.Clear();
            needCopyList.Clear();
            needUpdateGame = false;
            yield break;
        }

        Branch("CheckIfNeededUpdate", "CheckDownloadABList");
        var installed = KilnBundleManager.Instance;
        needCopyList.Clear();
        // The names come from the new catalogue, so a bundle that only the installed one lists is
        // not touched here.
        foreach (var name in crcMapping.GetInPackageABList())
        {
            var localCrc = installed.GetAssetBundleCRC(name);
            var serverCrc = crcMapping.GetAssetBundleCRC(name);
            var staged = AssetBundleUtility.GetPersistentUpdateFilePath(name);
            // Copies already on disk are gathered in the update folder first, so that a bundle
            // which already fits the new catalogue need not be downloaded.
            if (AssetBundleUtility.CheckDynamicPersistentFileExsits(name) && !File.Exists(staged))
                GameUtility.SafeCopyFile(AssetBundleUtility.GetPersistentDynamicFilePath(name), staged);
            if (AssetBundleUtility.CheckInPackagePersistentFileExsits(name))
                GameUtility.SafeCopyFile(AssetBundleUtility.GetPersistentInPackageFilePath(name), staged);
            var needsDownload = true;
            if (File.Exists(staged))
            {
                // A server CRC of 0 accepts the staged file without a CRC test. The signature is
                // checked only where the two catalogues differ, because only those bundles go on
                // to StartCopy.
                if ((serverCrc == 0 || GameUtility.CheckCrc(staged, serverCrc, false)) && (localCrc == serverCrc || IsSignedCopy(name, staged)))
                    needsDownload = false;
                else
                    GameUtility.SafeDeleteFile(staged);
            }
            if (localCrc == serverCrc)
                continue;
            // With an installed CRC of 7 and a new one of 9 the bundle is listed for the move, and
            // for download too unless a good staged file was found; with 9 and 9 it is in neither
            // list. So needDownloadList holds only names that are also in needCopyList.
            needCopyList.Add(name);
            if (needsDownload)
                needDownloadList.Add(name);
        }
        Branch("CheckIfNeededUpdate", "CheckDownloadABListDone");
    }

    private IEnumerator DownloadHostManifest(string name)
    {
        var request = KilnBundleManager.Instance.UWRDownloadLatestAssetFileAsync(name, KilnBundleManager.Instance.UWRRequestCrcManifestTimeOut);
        if (request == null)
        {
            // Without a request there is nothing to compare against; carrying on would install nothing but a version.
            hasError = true;
            yield break;
        }
        yield return request;
        if (!request.Success() || request.bytes == null)
        {
            QuartzHaven.Logger.LogError("AssetbundleUpdater: Download failed:  " + name + "\n from url : " + request.url + "\n err : " + request.error);
            request.Dispose();
            hasError = true;
            yield break;
        }
        // Both values are taken out first because the request is disposed before they are used.
        var bytes = request.bytes;
        var url = request.url;
        request.Dispose();
        var load = AssetBundle.LoadFromMemoryAsync(bytes);
        yield return load;
        if (load.Bundle == null)
        {
            QuartzHaven.Logger.LogError("AssetbundleUpdater: the server's manifest from " + url + " is not a bundle");
            hasError = true;
            yield break;
        }
        hostManifest!.LoadFromAssetbundle(load.Bundle);
        // Gives up the bundle but not what was loaded from it: the manifest object is still read
        // on the next line.
        load.Bundle.Unload(false);
        if (hostManifest.assetbundleManifest == null)
        {
            // A bundle without its manifest object would be installed as an empty manifest and break every dependency.
            QuartzHaven.Logger.LogError("AssetbundleUpdater: the server's manifest from " + url + " holds no manifest object");
            hasError = true;
            yield break;
        }
        // Stored last, so the bytes of a rejected manifest never reach the signature check or
        // UpdateFinish.
        hostManifest.SaveBytes(bytes);
    }

    private IEnumerator DownloadHostCRC()
    {
        var request = KilnBundleManager.Instance.UWRDownloadLatestAssetFileAsync(CrcListName, KilnBundleManager.Instance.UWRRequestCrcManifestTimeOut);
        if (request == null)
        {
            hasError = true;
            yield break;
        }
        yield return request;
        if (request.Success() && request.bytes != null)
        {
            crcMapping.Initialize(request.text);
            // The parsed text serves the comparison; the raw bytes are kept as received for the
            // signature check and for the copy written into "package".
            crcMapping.SaveBytes(request.bytes);
            // An empty list (a cut file) or one with a bad line (a portal's page, a name leaving its folder) is not
            // the server's catalogue; installing it would lose bundles for good.
            if (crcMapping.assetbundleLookup.Count == 0 || crcMapping.SkippedLineCount > 0)
            {
                QuartzHaven.Logger.LogError("AssetbundleUpdater: the server's " + CrcListName + " from " + request.url
                    + " is empty or has " + crcMapping.SkippedLineCount.ToString(CultureInfo.InvariantCulture) + " bad lines");
                hasError = true;
            }
        }
        else
        {
            QuartzHaven.Logger.LogError("AssetbundleUpdater: Download failed:  " + CrcListName + "\n from url : " + request.url + "\n err : " + request.error);
            hasError = true;
        }
        request.Dispose();
        // DownloadHostSignature checks the bytes saved above and those of the manifest, so both
        // must be in place before it starts. It also reports through hasError.
        if (!hasError)
            yield return StartRoutine(DownloadHostSignature());
    }

    /// <summary>Moves every changed bundle from "update" into "package"; the first failure stops the move.</summary>
    private void StartCopy()
    {
        for (var i = needCopyList.Count - 1; i >= 0; i--)
        {
            var name = needCopyList[i];
            var staged = AssetBundleUtility.GetPersistentUpdateFilePath(name);
            // A listed bundle was either accepted by CheckIfNeededUpdate or put here by the
            // download stage, so a missing file is an error, not something to skip.
            if (!File.Exists(staged) || !GameUtility.SafeRenameFile(staged, AssetBundleUtility.GetPersistentInPackageFilePath(name)))
            {
                QuartzHaven.Logger.LogError("AssetbundleUpdater: StartCopy failed - " + name);
                hasError = true;
                // Returning here skips the clearing below: files not yet moved stay staged, and
                // the next run can accept them without a download.
                return;
            }
        }
        // Reached only when the whole list has been moved, so what remains in both folders is no
        // longer needed, such as staged copies of unchanged bundles.
        GameUtility.SafeClearDir(AssetBundleUtility.GetCacheDataPath());
        GameUtility.SafeClearDir(AssetBundleUtility.GetPersistentDataPath(AssetBundleConfig.UpdateABFolderName));
    }

    private IEnumerator UpdateFinish()
    {
        Record("UpdateFinish", "");
        Branch("UpdateFinish", "UpdateFinish");
        // The version file goes last: until it changes, the next launch repeats the update and finds the
        // bundles already in place, so a crash in between never leaves a new version over an old catalogue.
        var package = AssetBundleUtility.GetPersistentDataPath(AssetBundleConfig.InPackageABFolderName);
        // The chain stops at the first write that fails, and missing or empty bytes count as a
        // failure, so serverResVersion is written only after the manifest, the catalogue and the
        // signed list.
        var written = hostManifest?.manifestBytes is { Length: > 0 } manifestBytes
            && GameUtility.SafeWriteAllBytes(package + "/" + KilnBundleManager.Instance.ManifestBundleName, manifestBytes)
            && crcMapping.fileBytes is { Length: > 0 } crcBytes
            && GameUtility.SafeWriteAllBytes(package + "/" + CrcListName, crcBytes)
            && WriteSignedList(package)
            && GameUtility.SafeWriteAllText(resVersionPath, serverResVersion);
        if (!written)
        {
            QuartzHaven.Logger.LogError("AssetbundleUpdater: UpdateFinish could not write the new version into " + package);
            hasError = true;
        }
        Branch("UpdateFinish", "ReStartKilnBundleManager");
        // The manager is restarted even after a failed write, because the launch goes on to
        // StartGame either way; the caller stores hasError under FailedKey.
        var assets = KilnBundleManager.Instance;
        yield return StartRoutine(assets.Cleanup());
        yield return StartRoutine(assets.Initialize());
        Branch("UpdateFinish", "UpdateABManagerInitialized");
        Record("UpdateABManagerInitialized", "");
    }
}
