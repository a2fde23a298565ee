namespace QuartzHaven.Services;

/// <summary>The social SDK's HTTP methods, numbered as the SDK numbers them.</summary>
public enum SocialHttpMethod
{
    GET = 0,
    POST = 1,
    DELETE = 2,
}

public sealed record SocialLoginResult(bool Cancelled, string? Error);

/// <summary>An app link: its address, or an error.</summary>
public sealed record AppLinkResult(string? Url, string? Error);

/// <summary>A graph answer: the raw response text, and an error text that is empty on success.</summary>
public sealed record GraphResult(string? RawResult, string? Error);

/// <summary>
/// The social login SDK: its start, app activation and app links, read-permission login and graph requests.
/// Its answers arrive on the main thread.
/// </summary>
public interface ISocialLogin
{
    bool IsInitialized { get; }

    void Init(Action onInitComplete);

    void ActivateApp();

    void GetAppLink(Action<AppLinkResult> onResult);

    void FetchDeferredAppLinkData(Action<AppLinkResult> onResult);

    bool IsLoggedIn { get; }

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult);

    void LogOut();

    void GraphRequest(string query, SocialHttpMethod method, Action<GraphResult> onResult);
}
