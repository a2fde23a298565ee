using QuartzHaven.Services;

namespace QuartzHaven;

public sealed partial class SDKManager
{
    private const string DeepLinkMarker = "parameter=";

    public string? GetFBDeepLinkParameter() => deeplinkParameter;

    public void FBGetAppLink() => ServiceRegistry.SocialLogin.GetAppLink(DeepLinkCallback);

    /// <summary>The parameter is all of the address after the first "parameter=", later query parts included.</summary>
    private void DeepLinkCallback(AppLinkResult result)
    {
        var url = result.Url;
        if (string.IsNullOrEmpty(url))
            return;
        var at = url.IndexOf(DeepLinkMarker, StringComparison.Ordinal);
        if (at < 0)
            return;
        deeplinkParameter = url[(at + DeepLinkMarker.Length)..];
        DeepLinkGetCallback.Invoke(deeplinkParameter);
    }
}
