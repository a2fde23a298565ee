using QuartzHaven;
using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace GameChannel;

/// <summary>Reads the Android id and the telephony device id through Android's own classes.</summary>
public class AndroidSDKHelper : Singleton<AndroidSDKHelper>
{
    private IAndroidBridge? unityPlayer;
    private object? currentActivity;

    private static bool OnAndroid => Application.Platform == DevicePlatform.Android;

    /// <summary>Keeps the player and its activity, once, when the singleton is made.</summary>
    public override void Init()
    {
        if (!OnAndroid)
            return;
        unityPlayer = ServiceRegistry.Android;
        currentActivity = unityPlayer.CurrentActivity;
    }

    /// <summary>Calls a method of the activity; a failure is swallowed.</summary>
    public void FuncCall(string methodName, object[] param)
    {
        if (currentActivity == null || unityPlayer == null)
            return;
        try
        {
            unityPlayer.CallActivity(currentActivity, methodName, param);
        }
        catch (Exception)
        {
            // The activity may not have the method on every device; the caller expects nothing back.
        }
    }

    /// <summary>The secure setting "android_id"; "" off Android, without an activity, or on failure.</summary>
    public string GetAndroidId()
    {
        if (!OnAndroid || currentActivity == null || unityPlayer == null)
            return "";
        try
        {
            return unityPlayer.GetSecureSetting(currentActivity, "android_id");
        }
        catch (Exception e)
        {
            Log.Error(e);
            return "";
        }
    }

    /// <summary>The telephony device id, asked anew each time; "" off Android or on failure.</summary>
    public string GetIMEI()
    {
        if (!OnAndroid)
            return "";
        if (currentActivity == null || unityPlayer == null)
        {
            Log.Info("GetIMEI: no activity");
            return "";
        }
        try
        {
            return unityPlayer.GetTelephonyDeviceId(currentActivity);
        }
        catch (Exception)
        {
            // Most devices refuse the telephony id to applications; that is an answer, not a fault.
            return "";
        }
    }

    public override void Dispose()
    {
    }
}
