using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The tunables of the download requesters, read from the stored settings when a request starts so that a
/// changed setting applies to the next request. The asset manager exposes them to the scripts.
/// </summary>
internal static class DownloadSettings
{
    public const string ConnectTimeoutKey = "besthttp_connect_timeout";
    public const string SocketTimeoutKey = "besthttp_socket_timeout";
    public const string PreBufferSizeKey = "uwr_request_prealloc_buffer_size";

    private sealed class Values
    {
        public float ConnectOverride = 1;
        public float SocketOverride = 1;
        public int FragmentSize = 1048576;
        public int MaxFragmentQueueLength = 10;
    }

    private static readonly EngineSlot<Values> values = new(() => new Values());

    /// <summary>A value above 1 replaces the stored connect time-out.</summary>
    public static float ConnectionTimeoutOverride
    {
        get => values.Value.ConnectOverride;
        set => values.Value.ConnectOverride = value;
    }

    /// <summary>A value above 1 replaces the stored socket time-out.</summary>
    public static float SocketTimeoutOverride
    {
        get => values.Value.SocketOverride;
        set => values.Value.SocketOverride = value;
    }

    /// <summary>Seconds the streaming client waits for a connection.</summary>
    public static float ConnectionTimeout =>
        ConnectionTimeoutOverride > 1 ? ConnectionTimeoutOverride : Settings.GetInt(ConnectTimeoutKey, 10);

    /// <summary>Seconds a download may go without data before it fails.</summary>
    public static float ScoketTimeout =>
        SocketTimeoutOverride > 1 ? SocketTimeoutOverride : Settings.GetInt(SocketTimeoutKey, 20);

    /// <summary>Bytes of the receive buffer of an engine-request download.</summary>
    public static int UWRRequestPreBufferSize => Math.Max(1, Settings.GetInt(PreBufferSizeKey, 1048576));

    public static int FragmentSize
    {
        get => values.Value.FragmentSize;
        set => values.Value.FragmentSize = value;
    }

    public static int MaxFragmentQueueLength
    {
        get => values.Value.MaxFragmentQueueLength;
        set => values.Value.MaxFragmentQueueLength = value;
    }

    public static TimeSpan Seconds(float s) => TimeSpan.FromSeconds(Math.Max(0, s));
}
