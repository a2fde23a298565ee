/*
 * Turns file names into requests for web downloads or installed files. Names joined to a folder or
 * base address first pass Confined, and a refused name or an unset base gives null instead of a
 * request. Queue registers a pooled request under its name and puts it in line; OnUpdate starts it
 * when fewer than 15 are running and drops the name when it is done. The BestHttp methods create
 * their requesters directly and hand them to the caller without entering them in these tables.
 */
using System.Globalization;
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

public sealed partial class AssetBundleManager
{
    private const string NoUrl = "You should set download url first!!!";

    /// <summary>The registered web request of that name, queued or running, or null.</summary>
    public ResourceWebRequester? GetAssetBundleAsyncCreater(string assetbundleName) => webRequesting.GetValueOrDefault(assetbundleName);

    // The own progress of whatever is fetching the bundle right now; 0 when nothing is.
    internal float RequestProgress(string assetbundleName) =>
        webRequesting.TryGetValue(assetbundleName, out var web) ? web.progress
        : webRequestingAB.TryGetValue(assetbundleName, out var local) ? local.progress
        : 0;

    /// <summary>Takes a disposed request out of the registry, the queue and the running list, so nothing waits on it.</summary>
    internal void Forget(ResourceWebRequester request)
    {
        // The name alone is not enough: a finished request has already lost its entry, and a newer
        // one may hold the same name by the time the old one is disposed.
        if (webRequesting.TryGetValue(request.assetbundleName, out var registered) && ReferenceEquals(registered, request))
            webRequesting.Remove(request.assetbundleName);
        prosessingWebRequester.Remove(request);
        if (!webRequesterQueue.Contains(request))
            return;
        // A queue cannot drop an item from its middle, so it is turned round once, which keeps the
        // order: from A, B, C without B, A and C go to the back in turn and leave A, C.
        for (var n = webRequesterQueue.Count; n > 0; n--)
        {
            var next = webRequesterQueue.Dequeue();
            if (!ReferenceEquals(next, request))
                webRequesterQueue.Enqueue(next);
        }
    }

    /// <summary>
    /// The address doubles as the name, so asking for the same one again while the first is
    /// registered throws in Queue.
    /// </summary>
    public ResourceWebRequester DownloadWebResourceAsync(string url) => Queue(url, url, true, default, 0);

    public ResourceWebRequester? DownloadAssetFileAsync(string filePath, uint crc) =>
        FromBase(DownloadUrl, filePath) is { } url ? Queue(filePath, url, true, default, 0) : null;

    public ResourceWebRequester? DownloadLatestAssetFileAsync(string filePath, uint crc) =>
        FromBase(LatestResDownloadUrl, filePath) is { } url ? Queue(filePath, url, true, default, 0) : null;

    /// <summary>
    /// The hash and CRC reach the request only when rawBytes is false; QueueBundle drops them
    /// otherwise.
    /// </summary>
    public ResourceWebRequester? DownloadAssetBundleAsync(string filePath, ContentHash hash, uint crc, bool rawBytes) =>
        FromBase(DownloadUrl, filePath) is { } url ? QueueBundle(filePath, url, hash, crc, rawBytes) : null;

    public ResourceWebRequester? DownloadLatestAssetBundleAsync(string filePath, ContentHash hash, uint crc, bool rawBytes) =>
        FromBase(LatestResDownloadUrl, filePath) is { } url ? QueueBundle(filePath, url, hash, crc, rawBytes) : null;

    /// <summary>From "dynamic/" + the catalogue's version of the bundle; relative while the base address is unset.</summary>
    public ResourceWebRequester? DownloadDynamicAssetBundleAsync(string filePath, ContentHash hash, uint crc, bool rawBytes) =>
        Confined(filePath) ? QueueBundle(filePath, DynamicUrl(filePath), hash, crc, rawBytes) : null;

    /// <summary>A file of the installed content: from the streaming folder only, or the persistent copy first.</summary>
    public ResourceWebRequester? RequestAssetFileAsync(string filePath, bool streamingAssetsOnly)
    {
        if (!Confined(filePath))
            return null;
        // InPackage decides which persistent folder is searched before falling back to the
        // streaming one.
        var url = streamingAssetsOnly
            ? AssetBundleUtility.GetStreamingAssetsFilePath(filePath)
            : AssetBundleUtility.GetAssetBundleFileUrl(filePath, InPackage(filePath));
        return Queue(filePath, url, true, default, 0);
    }

    /// <summary>
    /// Goes through the web request tables, not the local bundle queue, and takes no bundle
    /// reference here.
    /// </summary>
    public ResourceWebRequester? RequestAssetBundleAsync(string assetbundleName) =>
        Confined(assetbundleName) ? Queue(assetbundleName, AssetBundleUtility.GetAssetBundleFileUrl(assetbundleName, InPackage(assetbundleName)), true, default, 0) : null;

    public BestHttpResourceWebRequester BestHttpDownloadWebResourceAsync(string url) => BestHttpResourceWebRequester.Create(url, url, true);

    public BestHttpResourceWebRequester? BestHttpDownloadAssetFileAsync(string filePath, uint crc) =>
        FromBase(DownloadUrl, filePath) is { } url ? BestHttpResourceWebRequester.Create(filePath, url, true) : null;

    public BestHttpResourceWebRequester? BestHttpDownloadLatestAssetFileAsync(string filePath, uint crc) =>
        FromBase(LatestResDownloadUrl, filePath) is { } url ? BestHttpResourceWebRequester.Create(filePath, url, false) : null;

    /// <summary>
    /// The caller supplies the expected size here, while the dynamic downloads below take it from
    /// the catalogue.
    /// </summary>
    public BestHttpLargeFileResourceWebRequester? BestHttpDownloadLatestAssetBundleAsync(string filePath, uint crc, int size) =>
        FromBase(LatestResDownloadUrl, filePath) is { } url
            ? BestHttpLargeFileResourceWebRequester.Create(filePath, url, AssetBundleUtility.GetCacheDataPath(), crc, size, false, false)
            : null;

    public BestHttpLargeFileResourceWebRequester? BestHttpDownloadDynamicAssetBundleAsync(string filePath, ContentHash hash, uint crc, bool rawBytes)
    {
        if (!Confined(filePath))
            return null;
        // Must come before the catalogue update, which reads downloadedSize from the requester
        // made here.
        var requester = BestHttpLargeFileResourceWebRequester.Create(filePath, DynamicUrl(filePath), AssetBundleUtility.GetCacheDataPath(),
            crc, crcMapping.GetAssetBundleSize(filePath), false, false);
        crcMapping.SetAssBundleLeftSize(filePath, requester.downloadedSize);
        return requester;
    }

    public BestHttpSmallFileResourceWebRequester? BestHttpDownloadSmallDynamicAssetBundleAsync(string filePath, ContentHash hash, uint crc, bool rawBytes) =>
        Confined(filePath)
            ? BestHttpSmallFileResourceWebRequester.Create(filePath, DynamicUrl(filePath), AssetBundleUtility.GetCacheDataPath(), crc, crcMapping.GetAssetBundleSize(filePath))
            : null;

    private string DynamicUrl(string filePath)
    {
        unlisted.Check(crcMapping, filePath);
        // For version 12 and "ui/a.assetbundle" the address ends in "12/ui/a.assetbundle", after
        // the dynamic folder. The invariant culture keeps the number's form independent of the
        // device's language settings.
        return DynamicResDownloadUrl + crcMapping.GetAssetBundleVersion(filePath).ToString(CultureInfo.InvariantCulture) + "/" + filePath;
    }

    // The base joined with the name; null, logged, when the base is unset or the name would leave its folder.
    private static string? FromBase(string? baseUrl, string filePath)
    {
        if (string.IsNullOrEmpty(baseUrl))
        {
            QuartzHaven.Logger.LogError(NoUrl);
            return null;
        }
        // Joined without a separator, so the base must bring its own closing slash.
        return Confined(filePath) ? baseUrl + filePath : null;
    }

    private static bool Confined(string name)
    {
        if (PathGuard.IsConfined(name))
            return true;
        QuartzHaven.Logger.LogError("InnerError : refused the file name \"" + name + "\": it would leave its folder");
        return false;
    }

    // With raw bytes a plain download; otherwise the engine's cached download under the bundle's hash and CRC.
    private ResourceWebRequester QueueBundle(string name, string url, ContentHash hash, uint crc, bool rawBytes) =>
        rawBytes ? Queue(name, url, true, default, 0) : Queue(name, url, false, hash, crc);

    private ResourceWebRequester Queue(string name, string url, bool noSaveToCache, ContentHash hash, uint crc)
    {
        // Lookups such as RequestProgress go by name, so two live requests may not share one. The
        // test comes before a request is taken from the pool, so a refusal leaves nothing to give
        // back.
        if (webRequesting.ContainsKey(name))
            throw new InvalidOperationException("AssetBundleManager: a request named \"" + name + "\" is still registered; dispose it first");
        var request = ResourceWebRequester.Get();
        request.Init(name, url, true, noSaveToCache, hash, crc);
        webRequesting.Add(name, request);
        // Only queued here: UpdateWebRequests calls Start on a later pass, in order of arrival, so
        // the caller gets a request that has not begun.
        webRequesterQueue.Enqueue(request);
        return request;
    }
}
