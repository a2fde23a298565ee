/*
 * Gathers constant file names and decides whether one dotted version is newer than another.
 * CheckIsNewVersion splits both strings, has Part turn the first three pieces of each into
 * integers, and compares them from left to right. No state is kept, and text that cannot be parsed
 * yields false instead of an exception.
 */
using System.Globalization;

namespace QuartzHaven;

/// <summary>The fixed file names of the update protocol and the one version comparison of the system.</summary>
public class BuildUtils
{
    public const string ManifestBundleName = "assetbundles";
    public const string TestServerName = "TestServer";
    public const string ChannelNameFileName = "channel_name.bytes";
    public const string AppVersionFileName = "app_version.bytes";
    public const string HuaweiAppVersionFileName = "app_version_huawei.bytes";
    public const string AmazonAppVersionFileName = "app_version_amazon.bytes";
    public const string ResVersionFileName = "res_version.bytes";
    public const string HuaweiResVersionFileName = "res_version_huawei.bytes";
    public const string AmazonResVersionFileName = "res_version_amazon.bytes";
    public const string AppResVersionFileName = "appres_version.bytes";
    public const string HuaweiAppResVersionFileName = "appres_version_huawei.bytes";
    public const string AmazonAppResVersionFileName = "appres_version_amazon.bytes";
    public const string NoticeVersionFileName = "notice_version.bytes";
    /// <summary>
    /// Differs from EnAssetBundlesCRCFileName only by the missing "e" in "assetbundls". Correcting
    /// the spelling would make the two names collide, and likewise for their "_pre" counterparts.
    /// </summary>
    public const string AssetBundlesCRCFileName = "assetbundls_crc.list";
    public const string AssetBundlesDownloadedInfoName = "assetbundls_downloaded.list";
    public const string UpdateNoticeFileName = "update_notice.bytes";
    public const string EnAssetBundlesCRCFileName = "assetbundles_crc.list";
    public const string PreviousAssetBundlesCRCFileName = "assetbundls_crc_pre.list";
    public const string PreviousEnAssetBundlesCRCFileName = "assetbundles_crc_pre.list";
    public const string ObfuscateAssetBundlesCRCFileName = "assetbundles_obfuscate_crc.list";
    public const string PreviousObfuscateAssetBundlesCRCFileName = "assetbundles_obfuscate_crc_pre.list";

    /// <summary>
    /// True when <paramref name="targetVersion"/> is newer than <paramref name="sourceVersion"/> by its first three
    /// parts. Fewer than three parts is silently not newer; a part that is not a number is logged and not newer.
    /// </summary>
    public static bool CheckIsNewVersion(string? sourceVersion, string? targetVersion)
    {
        // Null becomes an empty string, which splits into a single part and so fails the length
        // test without a log entry.
        var source = (sourceVersion ?? "").Split('.');
        var target = (targetVersion ?? "").Split('.');
        if (source.Length < 3 || target.Length < 3)
            return false;
        try
        {
            // All six parts are parsed before any is compared, so "2.0.x" against "1.0.0" is
            // logged and not newer, although its first part is already higher.
            Span<int> s = [Part(source[0]), Part(source[1]), Part(source[2])];
            Span<int> t = [Part(target[0]), Part(target[1]), Part(target[2])];
            for (var i = 0; i < 3; i++)
            {
                if (t[i] != s[i])
                    return t[i] > s[i];
            }
            return false;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Logger.LogError("parse version error. clientversion: {0} serverversion: {1}\n {2}\n{3}",
                sourceVersion ?? "", targetVersion ?? "", e.Message, e.StackTrace ?? "");
            return false;
        }
    }

    /// <summary>
    /// Accepts surrounding white space and a leading sign, independent of the device's culture.
    /// Something like "1,000" throws FormatException and 3000000000 throws OverflowException, the
    /// two types the caller catches.
    /// </summary>
    private static int Part(string text) =>
        int.Parse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
