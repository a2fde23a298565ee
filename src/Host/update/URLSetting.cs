using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>The addresses of the outside services. Only the content server's base is filled in by the host.</summary>
public class URLSetting
{
    private sealed class Values
    {
        public string? ServerResource;
        public string? ServerPromotion;
        public string? AppDownload;
        public string? Login;
        public string? ReportError;
        public string? ServerList;
        public string? Notice;
    }

    private static readonly EngineSlot<Values> values = new(() => new Values());

    /// <summary>The start-up service; a build setting that nothing in the host reads.</summary>
    public static string START_UP_URL => BuildSettings.Current.StartUp;

    /// <summary>Base address of the content server, ending with "/"; null until the server-version fetch sets it.</summary>
    public static string? SERVER_RESOURCE_URL
    {
        get => values.Value.ServerResource;
        set => values.Value.ServerResource = value;
    }

    public static string? SERVER_PROMOTION_URL
    {
        get => values.Value.ServerPromotion;
        set => values.Value.ServerPromotion = value;
    }

    public static string? APP_DOWNLOAD_URL
    {
        get => values.Value.AppDownload;
        set => values.Value.AppDownload = value;
    }

    public static string? LOGIN_URL
    {
        get => values.Value.Login;
        set => values.Value.Login = value;
    }

    public static string? REPORT_ERROR_URL
    {
        get => values.Value.ReportError;
        set => values.Value.ReportError = value;
    }

    public static string? SERVER_LIST_URL
    {
        get => values.Value.ServerList;
        set => values.Value.ServerList = value;
    }

    public static string? NOTICE_URL
    {
        get => values.Value.Notice;
        set => values.Value.Notice = value;
    }
}
