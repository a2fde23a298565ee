/*
 * Holds one instance of each outside service and hands it out through a static property. Each
 * getter returns what was installed, or else builds the desktop version on first use and keeps it.
 * A replacement should therefore be set before the first read: later reads see it, but code that
 * already holds the earlier instance goes on using that one.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// Which version of each outside service the running engine talks to. The desktop versions stand in until a
/// program installs real ones; facades in the host ask here and never know which they got.
/// </summary>
public static class ServiceRegistry
{
    /// <summary>
    /// A null field means that the service has been neither installed nor asked for yet.
    /// </summary>
    private sealed class Registry
    {
        public IStoreGameService? GameService;
        public IMobileSdk? MobileSdk;
        public ICrashReporter? CrashReporter;
        public IAnalytics? Analytics;
        public IPushMessaging? PushMessaging;
        public IRemoteConfig? RemoteConfig;
        public IAttribution? Attribution;
        public ISocialLogin? SocialLogin;
        public IAppleSignIn? AppleSignIn;
        public ISupportDesk? SupportDesk;
        public IConsentService? Consent;
        public INotificationPlatform? Notifications;
        public IAndroidBridge? Android;
        public IIosBridge? Ios;
        public IStorePurchasing? Store;
        public IAdMediation? Ads;
        public IAdQuality? AdQuality;
    }

    private static readonly EngineSlot<Registry> registry = new(() => new Registry());

    /// <summary>
    /// Goes through the slot on each access, so no property here holds on to a Registry of its own.
    /// </summary>
    private static Registry R => registry.Value;

    public static IStoreGameService GameService
    {
        // The pattern of all the properties below: the first read creates and stores the desktop
        // version, and the second returns the same object. If a program sets its own first, the
        // desktop version is not constructed.
        get => R.GameService ??= new DesktopStoreGameService();
        set => R.GameService = value;
    }

    public static IMobileSdk MobileSdk
    {
        get => R.MobileSdk ??= new DesktopMobileSdk();
        set => R.MobileSdk = value;
    }

    public static ICrashReporter CrashReporter
    {
        get => R.CrashReporter ??= new DesktopCrashReporter();
        set => R.CrashReporter = value;
    }

    public static IAnalytics Analytics
    {
        get => R.Analytics ??= new DesktopAnalytics();
        set => R.Analytics = value;
    }

    public static IPushMessaging PushMessaging
    {
        get => R.PushMessaging ??= new DesktopPushMessaging();
        set => R.PushMessaging = value;
    }

    public static IRemoteConfig RemoteConfig
    {
        get => R.RemoteConfig ??= new DesktopRemoteConfig();
        set => R.RemoteConfig = value;
    }

    public static IAttribution Attribution
    {
        get => R.Attribution ??= new DesktopAttribution();
        set => R.Attribution = value;
    }

    public static ISocialLogin SocialLogin
    {
        get => R.SocialLogin ??= new DesktopSocialLogin();
        set => R.SocialLogin = value;
    }

    public static IAppleSignIn AppleSignIn
    {
        get => R.AppleSignIn ??= new DesktopAppleSignIn();
        set => R.AppleSignIn = value;
    }

    public static ISupportDesk SupportDesk
    {
        get => R.SupportDesk ??= new DesktopSupportDesk();
        set => R.SupportDesk = value;
    }

    public static IConsentService Consent
    {
        get => R.Consent ??= new DesktopConsentService();
        set => R.Consent = value;
    }

    public static INotificationPlatform Notifications
    {
        // The first read also loads the saved schedule, because the desktop constructor reads its
        // file. Channels are registered with the instance, so one installed after that starts
        // without them.
        get => R.Notifications ??= new DesktopNotificationPlatform();
        set => R.Notifications = value;
    }

    public static IAndroidBridge Android
    {
        // There is no check of the platform here: Android and Ios can both be read in the same
        // run, each with its own desktop version.
        get => R.Android ??= new DesktopAndroidBridge();
        set => R.Android = value;
    }

    public static IIosBridge Ios
    {
        get => R.Ios ??= new DesktopIosBridge();
        set => R.Ios = value;
    }

    public static IStorePurchasing Store
    {
        // Building the desktop store reads nothing from disk; the catalogue and the purchase book
        // are loaded when its Initialize runs.
        get => R.Store ??= new DesktopStore();
        set => R.Store = value;
    }

    public static IAdMediation Ads
    {
        get => R.Ads ??= new DesktopAdMediation();
        set => R.Ads = value;
    }

    public static IAdQuality AdQuality
    {
        get => R.AdQuality ??= new DesktopAdQuality();
        set => R.AdQuality = value;
    }
}
