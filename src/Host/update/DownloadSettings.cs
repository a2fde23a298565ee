using AssetBundles;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The tunables of the download requesters, read when a request starts so that a changed value applies to the
/// next request. The asset manager owns the script-facing values (fragment sizes and the time-out overrides);
/// until one exists the defaults apply.
/// </summary>
internal static class DownloadSettings
{
    public const string ConnectTimeoutKey = "besthttp_connect_timeout";
    public const string SocketTimeoutKey = "besthttp_socket_timeout";
    public const string PreBufferSizeKey = "uwr_request_prealloc_buffer_size";

    private const int DefaultFragmentSize = 1048576;
    private const int DefaultFragmentQueueLength = 10;

    // Read from the registered manager only: a requester must never bring the manager's scene object into being.
    private static KilnBundleManager? Manager => KilnBundleManager.Registered;

    /// <summary>Seconds the streaming client waits for a connection.</summary>
    public static float ConnectionTimeout => Manager?.ConnectionTimeout ?? ConnectionTimeoutFrom(1);

    /// <summary>Seconds a download may go without data before it fails.</summary>
    public static float ScoketTimeout => Manager?.ScoketTimeout ?? SocketTimeoutFrom(1);

    /// <summary>An override above 1 replaces the stored connect time-out.</summary>
    public static float ConnectionTimeoutFrom(float overrideSeconds) =>
        overrideSeconds > 1 ? overrideSeconds : Settings.GetInt(ConnectTimeoutKey, 10);

    /// <summary>An override above 1 replaces the stored socket time-out.</summary>
    public static float SocketTimeoutFrom(float overrideSeconds) =>
        overrideSeconds > 1 ? overrideSeconds : Settings.GetInt(SocketTimeoutKey, 20);

    /// <summary>Bytes of the receive buffer of an engine-request download.</summary>
    public static int UWRRequestPreBufferSize => Math.Max(1, Settings.GetInt(PreBufferSizeKey, 1048576));

    /// <summary>Bytes per fragment of a streaming-client download; writing it sets the manager's field.</summary>
    public static int FragmentSize
    {
        get => Manager?.FragmentSize ?? DefaultFragmentSize;
        set => KilnBundleManager.Instance.FragmentSize = value;
    }

    public static int MaxFragmentQueueLength
    {
        get => Manager?.MaxFragmentQueueLength ?? DefaultFragmentQueueLength;
        set => KilnBundleManager.Instance.MaxFragmentQueueLength = value;
    }

    public static TimeSpan Seconds(float s) => TimeSpan.FromSeconds(Math.Max(0, s));
}
