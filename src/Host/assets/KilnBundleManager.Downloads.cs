/*
 * Builds the web requests that fetch content files and bundles. Each method works out an address
 * and, for bundles, a cache folder, a size and a CRC, and hands them to a requester's Create.
 * Plain files and bundles of the newest version need their base address set first; without it
 * Missing logs an error and the caller gets null. Dynamic bundles go through DynamicAddress, which
 * puts the catalogue version into the address, so the catalogue should be loaded before they are
 * requested.
 */
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

public sealed partial class KilnBundleManager
{
    private const string NoAddress = "You should set download url first!!!";

    /// <summary>
    /// The full address also serves as the request's name, and no base address is involved, so this
    /// one does not return null for a missing setting.
    /// </summary>
    public BestHttpResourceWebRequester BestHttpDownloadWebResourceAsync(string url) => BestHttpResourceWebRequester.Create(url, url, true);

    /// <summary>
    /// Base address and file path are joined as they are, so the separating slash must already be
    /// in one of them.
    /// </summary>
    public BestHttpResourceWebRequester? BestHttpDownloadAssetFileAsync(string filePath, uint crc) =>
        string.IsNullOrEmpty(DownloadUrl) ? Missing<BestHttpResourceWebRequester>()
            : BestHttpResourceWebRequester.Create(filePath, DownloadUrl + filePath, true);

    /// <summary>An in-memory request of a file of the content server's base folder.</summary>
    public ResourceUnityWebRequester? UWRDownloadAssetFileAsync(string filePath, int timeout) =>
        string.IsNullOrEmpty(DownloadUrl) ? Missing<ResourceUnityWebRequester>()
            : ResourceUnityWebRequester.Create(filePath, DownloadUrl + filePath, true, null, timeout);

    public BestHttpResourceWebRequester? BestHttpDownloadLatestAssetFileAsync(string filePath, uint crc) =>
        string.IsNullOrEmpty(LatestResDownloadUrl) ? Missing<BestHttpResourceWebRequester>()
            : BestHttpResourceWebRequester.Create(filePath, LatestResDownloadUrl + filePath, false);

    public ResourceUnityWebRequester? UWRDownloadLatestAssetFileAsync(string filePath, int timeout) =>
        string.IsNullOrEmpty(LatestResDownloadUrl) ? Missing<ResourceUnityWebRequester>()
            : ResourceUnityWebRequester.Create(filePath, LatestResDownloadUrl + filePath, true, null, timeout);

    /// <summary>
    /// The size is looked up by filePath, while the CRC comes from the caller; the methods for the
    /// newest version take both from the caller.
    /// </summary>
    public BestHttpLargeFileResourceWebRequester BestHttpDownloadDynamicAssetBundleAsync(string filePath, ContentHash hash, uint crc, bool rawBytes, bool rangeDownload, bool isCopyFromCache) =>
        BestHttpLargeFileResourceWebRequester.Create(filePath, DynamicAddress(filePath), CacheFolder(rangeDownload), crc, GetAssetBundleSize(filePath), rangeDownload, isCopyFromCache);

    /// <summary>
    /// Small files have no range option and use the ordinary cache folder.
    /// </summary>
    public BestHttpSmallFileResourceWebRequester BestHttpDownloadSmallDynamicAssetBundleAsync(string filePath, ContentHash hash, uint crc, bool rawBytes) =>
        BestHttpSmallFileResourceWebRequester.Create(filePath, DynamicAddress(filePath), AssetBundleUtility.GetCacheDataPath(), crc, GetAssetBundleSize(filePath));

    public LargeFileResourceUnityWebRequester UWRDownloadDynamicAssetBundleAsync(string filePath, ContentHash hash, uint crc, bool rawBytes, bool rangeDownload, bool isCopyFromCache) =>
        LargeFileResourceUnityWebRequester.Create(filePath, DynamicAddress(filePath), CacheFolder(rangeDownload), crc, GetAssetBundleSize(filePath), rangeDownload, isCopyFromCache);

    /// <summary>A bundle of the newest resource version, fetched under its server name and cached under its plain name.</summary>
    public BestHttpLargeFileResourceWebRequester? BestHttpDownloadLatestAssetBundleAsync(string filePath, uint crc, int size, bool rangeDownload, bool isCopyFromCache)
    {
        if (string.IsNullOrEmpty(LatestResDownloadUrl))
            return Missing<BestHttpLargeFileResourceWebRequester>();
        // The plain name has to come first: ServerName looks up the byte offset by it and adds the
        // mark itself, and the request is created under it.
        var name = GameUtility.GetDecryptedAssetBundleName(filePath);
        return BestHttpLargeFileResourceWebRequester.Create(name, LatestResDownloadUrl + ServerName(name), CacheFolder(rangeDownload), crc, size, rangeDownload, isCopyFromCache);
    }

    public LargeFileResourceUnityWebRequester? UWRDownloadLatestAssetBundleAsync(string filePath, uint crc, int size, bool rangeDownload, bool isCopyFromCache)
    {
        if (string.IsNullOrEmpty(LatestResDownloadUrl))
            return Missing<LargeFileResourceUnityWebRequester>();
        var name = GameUtility.GetDecryptedAssetBundleName(filePath);
        return LargeFileResourceUnityWebRequester.Create(name, LatestResDownloadUrl + ServerName(name), AssetBundleUtility.GetCacheRangeDataPath(), crc, size, rangeDownload, isCopyFromCache);
    }

    /// <summary>The server keeps a bundle stored at a byte offset under a marked name.</summary>
    private string ServerName(string name) =>
        GetAssetBundleOffset(name) != 0 ? GameUtility.GetEncryptedAssetBundleName(name) : name;

    /// <summary>
    /// A bundle "ui/main" at version 12 with offset 0 gives the base address followed by
    /// "12/ui/main"; with a nonzero offset the last part is the marked name. After Cleanup has
    /// dropped the catalogue, the version part is 0 until Initialize creates a new one.
    /// </summary>
    private string DynamicAddress(string filePath)
    {
        unlisted.Check(crcMapping, filePath);
        return DynamicResDownloadUrl + (crcMapping?.GetAssetBundleVersion(filePath) ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + ServerName(filePath);
    }

    /// <summary>
    /// The two kinds of download use separate folders, so code that looks for a cached file must
    /// know which kind fetched it.
    /// </summary>
    private static string CacheFolder(bool rangeDownload) =>
        rangeDownload ? AssetBundleUtility.GetCacheRangeDataPath() : AssetBundleUtility.GetCacheDataPath();

    /// <summary>
    /// The type parameter lets each caller return its own requester type from one shared failure
    /// path; callers must test for null before waiting on the result.
    /// </summary>
    private static T? Missing<T>() where T : class
    {
        QuartzHaven.Logger.LogError(NoAddress);
        return null;
    }
}
