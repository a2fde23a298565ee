using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>The social SDK's ad-tracking flag, which only an iOS device has.</summary>
public static class FBAdSettingsNativeAccess
{
    public static void SetAdvertiserTrackingEnabled(bool value)
    {
        if (Application.Platform == DevicePlatform.IPhonePlayer)
        {
            Services.ServiceJournal.Write("social", "advertiser_tracking", ("enabled", value));
            return;
        }
        Log.Info("Trying to set advertiser tracking enabled to " + value);
        Log.Warning("This method only works on real iOS device.");
    }
}
