/*
 * Runs the download stage of a resource update as a queue worked once per frame. StartUpdate opens
 * the stage and waits on isDownloading, while UpdateDownload, called from the updater's OnUpdate,
 * does the work and clears that flag. A bundle name goes from needDownloadList into a running
 * request; on success its file moves from the cache folder to the update folder, on failure its
 * name waits in failedDownloadList and then returns to the queue. hasError ends the stage early,
 * so the caller must check it once StartUpdate is over.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

public sealed partial class AssetbundleUpdater
{
    public static int MAX_DOWNLOAD_NUM = 5;
    public static int MAX_RETRY_TIMES = 3;
    public static int MAX_FAILED_DOWNLOAD_COUNT = 10;

    private readonly List<string> needDownloadList = new();
    private readonly List<string> needCopyList = new();
    private readonly List<string> failedDownloadList = new();
    private readonly Dictionary<string, int> downloadFailedCountDict = new(StringComparer.Ordinal);
    private readonly List<BaseResourceWebRequester> downloadingRequest = new();
    private readonly StringBuilder downloadState = new();
    private int totalDownloadCount;
    private int finishedDownloadCount;
    private int failedDownloadCount;
    private bool isDownloading;
    /// <summary>
    /// Seconds counted towards the next return of failed names to the queue, which StartMore does
    /// about once a second.
    /// </summary>
    private double deltaDownloadTime;
    /// <summary>
    /// Seconds since the last progress record, not since the start: ReportProgress sets it back to
    /// 0 after 3 seconds.
    /// </summary>
    private double totalDownloadTime;

    private IEnumerator StartUpdate()
    {
        LaunchUI.instance.CheckGameResource(true);
        downloadingRequest.Clear();
        isDownloading = true;
        hasError = false;
        while (isDownloading)
            yield return null;
    }

    /// <summary>One frame of the download stage: collect finished requests, start new ones, report progress.</summary>
    private void UpdateDownload()
    {
        if (!isDownloading)
            return;
        deltaDownloadTime += Time.DeltaTime;
        totalDownloadTime += Time.DeltaTime;
        try
        {
            CollectFinished();
            if (!hasError)
                StartMore();
        }
        catch (Exception e)
        {
            hasError = true;
            QuartzHaven.Logger.LogError("UpdateDownload Exception : " + e.Message);
        }
        // needDownloadList needs no test: without an error, StartMore leaves names in it only
        // while MAX_DOWNLOAD_NUM requests are running, so no running request means an empty queue.
        // Names in failedDownloadList keep the stage open until their retry.
        if ((downloadingRequest.Count == 0 && failedDownloadList.Count == 0) || hasError)
            isDownloading = false;
        ReportProgress();
    }

    private void CollectFinished()
    {
        // Walks backwards because entries are removed at i, which leaves the indexes still to be
        // visited unchanged.
        for (var i = downloadingRequest.Count - 1; i >= 0; i--)
        {
            var request = downloadingRequest[i];
            request.Update();
            if (!request.IsDone())
                continue;
            var name = request.originName;
            if (request.Success())
            {
                var file = AssetBundleUtility.GetCacheRangeDataPath(name);
                var expected = crcMapping.GetAssetBundleCRC(name);
                // A file the request itself has just checked against this CRC, unchanged since, is not read again.
                if (File.Exists(file) && (request.HasChecked(file, expected) || GameUtility.CheckCrc(file, expected, true)) && IsSignedDownload(name, file, request, expected))
                {
                    if (GameUtility.SafeRenameFile(file, AssetBundleUtility.GetPersistentUpdateFilePath(name)))
                    {
                        downloadingRequest.RemoveAt(i);
                        finishedDownloadCount++;
                        request.Dispose();
                        continue;
                    }
                    QuartzHaven.Logger.LogError("AssetbundleUpdater: Range Downloded StartCopy To Update failed - " + name);
                }
            }
            else
            {
                var failures = downloadFailedCountDict.GetValueOrDefault(request.fileName);
                QuartzHaven.Logger.LogError("AssetbundleUpdater: Error when downloading file : " + request.fileName
                    + "\n failed count : " + failures.ToString(CultureInfo.InvariantCulture)
                    + "\n from url : " + request.url + "\n err : " + request.error);
                // failures does not include the current one: a file whose requests fail sees 0, 1
                // and 2 and is queued again, and the fourth failure sees 3 and ends the update.
                if (failures >= MAX_RETRY_TIMES)
                {
                    hasError = true;
                    downloadingRequest.RemoveAt(i);
                    request.Dispose();
                    continue;
                }
            }
            // Reached by a failed request still under the retry limit, and by a finished one whose
            // file is missing, does not fit its CRC or signature, or could not be moved.
            downloadFailedCountDict[request.fileName] = downloadFailedCountDict.GetValueOrDefault(request.fileName) + 1;
            failedDownloadCount++;
            // This count covers all files of the run: the tenth failure is still queued again, the
            // eleventh fails the update.
            if (failedDownloadCount > MAX_FAILED_DOWNLOAD_COUNT)
                hasError = true;
            else
                failedDownloadList.Add(request.fileName);
            downloadingRequest.RemoveAt(i);
            request.Dispose();
        }
    }

    private void StartMore()
    {
        if (deltaDownloadTime > 1.0)
        {
            // Subtracting keeps the remainder: 1.02 seconds leave 0.02 for the next round.
            deltaDownloadTime -= 1.0;
            // Queue and failures are both read from the end, so the oldest failure is retried
            // first: failures A, B are appended as B, A, and A is taken next.
            for (var i = failedDownloadList.Count - 1; i >= 0; i--)
                needDownloadList.Add(failedDownloadList[i]);
            failedDownloadList.Clear();
        }
        var assets = KilnBundleManager.Instance;
        var address = assets.LatestResDownloadUrl;
        while (downloadingRequest.Count < MAX_DOWNLOAD_NUM && needDownloadList.Count > 0)
        {
            var name = needDownloadList[^1];
            needDownloadList.RemoveAt(needDownloadList.Count - 1);
            var crc = crcMapping.GetAssetBundleCRC(name);
            var staged = AssetBundleUtility.GetPersistentUpdateFilePath(name);
            // A good staged copy spares the transfer. IsSignedCopy deletes one that is not signed,
            // and the loop then goes on to request it.
            if (File.Exists(staged) && GameUtility.CheckCrc(staged, crc, true) && IsSignedCopy(name, staged))
                continue;
            if (string.IsNullOrEmpty(address))
            {
                // No address to fetch from: the update cannot succeed, so it fails rather than install nothing.
                QuartzHaven.Logger.LogError("AssetbundleUpdater: no download address for " + name);
                hasError = true;
                return;
            }
            var size = crcMapping.GetAssetBundleSize(name);
            var requestName = crcMapping.GetAssetBundleOffset(name) != 0 ? GameUtility.GetEncryptedAssetBundleName(name) : name;
            var folder = AssetBundleUtility.GetCacheRangeDataPath();
            // Created here rather than through the asset manager: the offset that names the server file is the
            // new catalogue's, which the installed one may not know yet.
            BaseResourceWebRequester request = assets.IsUseUWRDownloadLatestAssets
                ? LargeFileResourceUnityWebRequester.Create(name, address + requestName, folder, crc, size, true, false)
                : BestHttpLargeFileResourceWebRequester.Create(name, address + requestName, folder, crc, size, true, false);
            // CollectFinished finds the cached file and its CRC by this name, which differs from
            // the name requested from the server when the bundle has an offset.
            request.originName = name;
            downloadingRequest.Add(request);
        }
    }

    private void ReportProgress()
    {
        var share = 0.0;
        var speed = 0.0;
        downloadState.Clear();
        if (totalDownloadCount > 0)
        {
            // Downloads fill the bar from 0.10 to 0.70. With 4 files, one finished and one half
            // done, share is 15 + 7.5 = 22.5 and the bar shows 0.325.
            share = 60.0 * finishedDownloadCount / totalDownloadCount;
            foreach (var request in downloadingRequest)
            {
                share += 60.0 * request.Progress() / totalDownloadCount;
                speed += request.DownloadSpeed();
                if (!string.IsNullOrEmpty(request.originName))
                    downloadState.Append(request.originName).Append('_').Append(request.Progress().ToString(CultureInfo.InvariantCulture)).Append(',');
            }
        }
        LaunchUI.instance.SetProgress((float)((share + 10) / 100));
        if (totalDownloadTime < 3.0)
            return;
        totalDownloadTime = 0;
        Record("PackageDownloading", string.Create(CultureInfo.InvariantCulture,
            $"download_progress={share}, download_speed={speed}, download_ab_state={downloadState}"));
    }
}
