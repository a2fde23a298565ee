using System.Collections;
using System.Globalization;
using GameChannel;
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

public sealed partial class KilnBundleManager
{
    private const string FetchBreadcrumb = "DownloadServerVersion";

    /// <summary>The built-in content-server base for this platform: the build's server followed by the platform's folder.</summary>
    public static string BuiltinResourceUrl =>
        BuildSettings.Current.ContentServer
        + (Application.Platform == DevicePlatform.IPhonePlayer ? "kestrel/VelvetDrift/iOS5/" : "kestrel/VelvetDrift/Android5/");

    public string GetClientAppVersion() => clientAppVersion ?? "";

    public string GetClientResVersion() => clientResVersion ?? "";

    public string GetServerAppVersion() => serverAppVersion ?? clientAppVersion ?? "";

    public string GetServerResVersion() => serverResVersion ?? clientResVersion ?? "";

    public string GetServerSpecialAppVersion() => serverSpecialAppVersion ?? clientAppVersion ?? "";

    public string GetServerSpecialResVersion() => serverSpecialResVersion ?? clientResVersion ?? "";

    /// <summary>Starts fetching the server's three version files, unless a fetch is running.</summary>
    public void DownloadServerVersion()
    {
        if (!DownloadingServerVersion)
            StartRoutine(CoDownloadServerVersion());
    }

    private IEnumerator CoDownloadServerVersion()
    {
        DownloadingServerVersion = true;
        FetchStep("StartDownloadServerVersion");
        var debugServer = Settings.GetString("debug_resServer", "");
        URLSetting.SERVER_RESOURCE_URL = string.IsNullOrEmpty(debugServer) ? BuiltinResourceUrl : debugServer;
        var (appFile, resFile, specialFile) = VersionFileNames(ChannelManager.instance.channelName);
        // One time stamp for the three files, so a cache between us and the server sees one generation.
        var query = "?v" + (Clock.LocalNow - DateTime.UnixEpoch).TotalMilliseconds.ToString(CultureInfo.InvariantCulture);

        FetchStep("PreAppRequest");
        var app = UWRDownloadAssetFileAsync(appFile + query, UWRRequestVersionTimeOut);
        FetchStep("PreResRequest");
        var res = UWRDownloadAssetFileAsync(resFile + query, UWRRequestVersionTimeOut);
        FetchStep("PreAppResRequest");
        var special = UWRDownloadAssetFileAsync(specialFile + query, UWRRequestVersionTimeOut);

        FetchStep("DownloadServerAppVersion");
        if (app != null)
        {
            yield return app;
            ReadVersionFile(app, VersionFile.App);
        }
        FetchStep("DownloadServerResVersion");
        if (res != null)
        {
            yield return res;
            ReadVersionFile(res, VersionFile.Res);
        }
        FetchStep("DownloadServerAppResVersion");
        if (special != null)
        {
            yield return special;
            ReadVersionFile(special, VersionFile.Special);
        }

        FetchStep("DownloadVersionsDoneWaitInitializedByCoroutine");
        while (!Initialized)
            yield return null;
        ApplySpecialVersions();
        FetchStep("DownloadVersionsComplete");
        // A resource version that never arrived falls back to the installed one rather than naming the base folder twice.
        LatestResDownloadUrl = URLSetting.SERVER_RESOURCE_URL + GetServerResVersion() + "/";
        DownloadingServerVersion = false;
    }

    private enum VersionFile
    {
        App,
        Res,
        Special,
    }

    private static (string App, string Res, string Special) VersionFileNames(string channelName) => channelName switch
    {
        "Huawei" => ("app_version_huawei.bytes", "res_version_huawei.bytes", "appres_version_huawei.bytes"),
        "Amazon" => ("app_version_amazon.bytes", "res_version_amazon.bytes", "appres_version_amazon.bytes"),
        _ => ("app_version.bytes", "res_version.bytes", "appres_version.bytes"),
    };

    private void ReadVersionFile(ResourceUnityWebRequester request, VersionFile which)
    {
        try
        {
            if (request.Success())
                StoreVersionText(which, request.text ?? "", request.url);
            else
                QuartzHaven.Logger.LogError(FailureText(which) + request.url + "\n err : " + request.error);
        }
        catch (Exception e)
        {
            QuartzHaven.Logger.LogError(ThrownText(which) + e.Message);
        }
        finally
        {
            request.Dispose();
        }
    }

    private void StoreVersionText(VersionFile which, string body, string url)
    {
        var text = VersionText.Clean(body);
        // Such a text compares as never newer, so nothing updates; said here, the cause is not a silent mystery.
        if (which != VersionFile.Special && !VersionText.IsVersion(text))
            QuartzHaven.Logger.LogError("the server's version file from " + url + " holds no version; nothing newer is taken from it");
        switch (which)
        {
            case VersionFile.App:
                serverAppVersion = VersionText.Capped(text);
                break;
            case VersionFile.Res:
                serverResVersion = VersionText.Capped(text);
                break;
            default:
                var parts = text.Split(',');
                if (parts.Length != 2)
                {
                    QuartzHaven.Logger.LogError("Invalid data from server AppResVersion :  appres_version.bytes");
                    return;
                }
                serverSpecialAppVersion = VersionText.Capped(parts[0]);
                serverSpecialResVersion = VersionText.Capped(parts[1]);
                break;
        }
    }

    // The texts name the plain file whatever the channel, so log searches find every channel at once.
    private static string FailureText(VersionFile which) => which switch
    {
        VersionFile.App => "Download server AppVersion failed :  app_version.bytes\n from url : ",
        VersionFile.Res => "Download failed:  res_version.bytes\n from url : ",
        _ => "Download server AppResVersion failed :  appres_version.bytes\n from url : ",
    };

    private static string ThrownText(VersionFile which) => which switch
    {
        VersionFile.App => "UWRDownloadServerAppVersion Failed : ",
        VersionFile.Res => "UWRDownloadServerResVersion Failed : ",
        _ => "UWRDownloadServerAppResVersion Failed : ",
    };

    /// <summary>
    /// A special resource version replaces the server's when the installed application is at least the special
    /// application version and the special resource version is newer.
    /// </summary>
    private void ApplySpecialVersions()
    {
        var installedApp = clientAppVersion ?? "";
        if (BuildUtils.CheckIsNewVersion(installedApp, serverSpecialAppVersion ?? installedApp))
            return;
        var current = serverResVersion ?? clientResVersion ?? "";
        var special = serverSpecialResVersion ?? clientResVersion ?? "";
        if (BuildUtils.CheckIsNewVersion(current, special))
            serverResVersion = serverSpecialResVersion;
    }

    // The streaming-client versions of the three parsers; nothing starts them, the scripts may.
    public void BestHttpParseServerAppVersion(BestHttpResourceWebRequester request) => ReadVersionFile(request, VersionFile.App);

    public void BestHttpParseServerResVersion(BestHttpResourceWebRequester request) => ReadVersionFile(request, VersionFile.Res);

    public void BestHttpParseServerAppResVersion(BestHttpResourceWebRequester request) => ReadVersionFile(request, VersionFile.Special);

    private void ReadVersionFile(BestHttpResourceWebRequester request, VersionFile which)
    {
        if (request.Success())
            StoreVersionText(which, request.text ?? "", request.url);
        else
            QuartzHaven.Logger.LogError(FailureText(which) + request.url + "\n err : " + request.error);
        request.Dispose();
    }

    private static void FetchStep(string step) => LoggerHelper.Instance.SetBranchStateIndex(FetchBreadcrumb, step);
}

/// <summary>The form in which a version file's text is kept.</summary>
internal static class VersionText
{
    private const int MaxLength = 100;

    /// <summary>Trimmed, with every carriage return removed.</summary>
    public static string Clean(string body) => body.Trim().Replace("\r", "", StringComparison.Ordinal);

    /// <summary>Anything longer than a version can be is kept as an empty version, which is never newer.</summary>
    public static string Capped(string text) => text.Length > MaxLength ? "" : text;

    /// <summary>Three whole numbers separated by points, as the version comparison reads them.</summary>
    public static bool IsVersion(string? text)
    {
        var parts = (text ?? "").Split('.');
        return parts.Length >= 3 && parts.Take(3).All(p => int.TryParse(p, System.Globalization.NumberStyles.AllowLeadingWhite
            | System.Globalization.NumberStyles.AllowTrailingWhite, System.Globalization.CultureInfo.InvariantCulture, out _));
    }
}
