using Vorn;

namespace QuartzHaven;

public sealed partial class SDKManager
{
    /// <summary>The native side's answer to the clipboard pattern check; "-1" until one arrives.</summary>
    public string nCheckCPPatterResult
    {
        get => _nCheckCPPatterResult;
        private set => _nCheckCPPatterResult = value;
    }

    public int GetDeviceAvailableMemory() => VornUtility.GetAvailableMemory();

    public int GetDeviceAvailableDiskSpace() => VornUtility.GetAvailableDiskSpace();

    public int GetKeyboardHeight(bool includeInput) => VornUtility.GetKeyboardHeight(includeInput);

    public bool IsAppInstalled(string packageName) => VornUtility.IsAppInstalled(packageName);

    public string GetAppVersion(string packageName) => VornUtility.GetAppVersion(packageName);

    public long GetLongAppVersionCode(string packageName) => VornUtility.GetLongAppVersionCode(packageName);

    public bool CanOpenURL(string scheme_url) => VornUtility.CanOpenURL(scheme_url);

    public string GetClipBoardValue() => VornUtility.GetClipBoardValue();

    public void SetClipBoardValue(string content) => VornUtility.SetClipBoardValue(content);

    public void LuanchSFViewWithURL(string url, float x, float y, float width, float height) =>
        VornUtility.LuanchSFViewWithURL(url, x, y, width, height);

    public void DismissSFView() => VornUtility.DismissSFView();

    public void CheckClipBoardMatch() => VornUtility.CheckClipBoardMatch();

    public void SetPatronusInit() => VornUtility.SetPatronusInit();

    public string GetProxyAddress() => VornUtility.GetProxyAddress();

    public bool IsUseVPN() => VornUtility.IsUseVPN();

    public string GetNotificationGiftReward() => VornUtility.GetNotificationGiftReward();

    public void SetNotificationName(string userName) => VornUtility.SetNotificationName(userName);

    /// <summary>A failing plug-in call counts as enabled, so the game does not nag about a setting it cannot read.</summary>
    public bool AreNotificationsEnabled(string channel)
    {
        try
        {
            return VornUtility.AreNotificationsEnabled(channel);
        }
        catch (Exception e)
        {
            Logger.LogError("InnerError: AreNotificationsEnabled exception " + e);
            return true;
        }
    }

    public void GoToNotificationSettings(string channel) => VornUtility.GoToNotificationSettings(channel);

    public void RequestNotificationPermission() => VornUtility.RequestNotificationPermission();

    public void RequestIOSNotificationPermission()
    {
    }

    public void RequesAndroidPermission(string permission) => VornUtility.RequesAndroidPermission(permission);

    public bool CheckSelfPermission(string permission) => VornUtility.CheckSelfPermission(permission);

    public bool ShouldShowRequestPermissionRationale(string permission) => VornUtility.ShouldShowRequestPermissionRationale(permission);

    public bool AreAlarmPermissionEnabled() => VornUtility.AreAlarmPermissionEnabled();

    public void RequestAlarmPermission() => VornUtility.RequestAlarmPermission();

    public int GetAndroidVersion() => VornUtility.GetAndroidVersion();

    public void OnCheckClipBoardPatterResult(string result) => _nCheckCPPatterResult = result;
}
