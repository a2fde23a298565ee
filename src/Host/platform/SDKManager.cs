using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven;

/// <summary>
/// The facade over the platform's services. Each subject lives in its own file; the logic sits in small
/// classes behind it, and the services themselves behind the interfaces of the services layer. Scripts reach
/// every public member by name, so names and parameter lists are fixed.
/// </summary>
public sealed partial class SDKManager : MonoSingleton<SDKManager>
{
    /// <summary>An event with one text argument that scripts add listeners to.</summary>
    [Serializable]
    public class OneEvent : WiredEvent<string>
    {
    }

    private const string AppleUserIdKey = "VD_AppleUserId";

    private IAppleSignIn? _appleAuthManager;
    private string hsUnreadCount = "0";
    private Action<string>? hsUnreadCountCallback;
    private bool isAppleLogined;
    private IDisposable? app;
    private bool isFirebaseInitialized;
    private string? deeplinkParameter;
    private string androidId = "";
    private string iosId = "";
    private string firebaseFCMToken = "";
    private string _nCheckCPPatterResult = "-1";

    public OneEvent DeepLinkGetCallback = new();

    private bool hasEnterGame;

    /// <summary>The store channel from the application identifier: "android" gives "Test", then "huawei", then "amazon"; otherwise "Test".</summary>
    public string GetChannelName()
    {
        var id = Application.Identifier;
        if (id.Contains("android", StringComparison.Ordinal))
            return "Test";
        if (id.Contains("huawei", StringComparison.Ordinal))
            return "Huawei";
        if (id.Contains("amazon", StringComparison.Ordinal))
            return "Amazon";
        return "Test";
    }

    protected override void Init()
    {
    }

    public override void Dispose()
    {
    }

    public void DoEnterGame() => hasEnterGame = true;

    public void SDKMgrLog(string log)
    {
    }
}
