using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

public sealed partial class KilnBundleManager
{
    /// <summary>Seconds the streaming client waits for a connection; an override above 1 replaces the stored setting.</summary>
    public float ConnectionTimeout
    {
        get => DownloadSettings.ConnectionTimeoutFrom(_connectionTimeout);
        set => _connectionTimeout = value;
    }

    /// <summary>Seconds a streaming-client download may go without data; an override above 1 replaces the stored setting.</summary>
    public float ScoketTimeout
    {
        get => DownloadSettings.SocketTimeoutFrom(_socketTimeout);
        set => _socketTimeout = value;
    }

    /// <summary>Seconds a version-file request may take; an override of 2 or more replaces the stored setting.</summary>
    public int UWRRequestVersionTimeOut
    {
        get => _UWRRequestVersionTimeOut >= 2 ? _UWRRequestVersionTimeOut : Settings.GetInt("uwr_request_version_timeout", 5);
        set => _UWRRequestVersionTimeOut = value;
    }

    /// <summary>Seconds a CRC-list or manifest request may take; an override of 2 or more replaces the stored setting.</summary>
    public int UWRRequestCrcManifestTimeOut
    {
        get => _UWRRequestCrcManifestTimeOut >= 2 ? _UWRRequestCrcManifestTimeOut : Settings.GetInt("uwr_request_crc_manifest_timeout", 10);
        set => _UWRRequestCrcManifestTimeOut = value;
    }

    /// <summary>Whether the update downloads bundles with the engine request instead of the streaming client.</summary>
    public bool IsUseUWRDownloadLatestAssets => Settings.GetInt("use_uwr_download_latest_assets", 0) > 0;

    public int UWRRequestPreBufferSize => Settings.GetInt(DownloadSettings.PreBufferSizeKey, 1048576);

    public string? DownloadUrl => URLSetting.SERVER_RESOURCE_URL;

    public string DynamicResDownloadUrl => URLSetting.SERVER_RESOURCE_URL + "dynamic/";

    public string PromotionABDownloadUrl => URLSetting.SERVER_RESOURCE_URL + "promotion/";

    public string BannerABDownloadUrl => URLSetting.SERVER_RESOURCE_URL + "banner/";

    /// <summary>Base address of the server's newest resource version, ending with "/"; set when a server-version fetch ends.</summary>
    public string? LatestResDownloadUrl { get; set; }
}
