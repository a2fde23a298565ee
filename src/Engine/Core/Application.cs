/*
 * Gives static access to the running engine's identity, folders, pause state, quit request and
 * lifecycle events. Most members forward to Runtime.Current on every access and cache nothing, so
 * they answer for whichever runtime is current at that moment. The few settable values live in a
 * State object reached through an EngineSlot and are only stored here; applying them is up to
 * their readers.
 */
namespace QuartzHaven.Engine;

public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>
/// Inside this namespace the name hides System.Threading.ThreadPriority. The values skip 3, so a
/// number cast to this type may match no member.
/// </summary>
public enum ThreadPriority
{
    Low = 0,
    BelowNormal = 1,
    Normal = 2,
    High = 4,
}

/// <summary>The running application: identity, folders, frame rate, pause and quit.</summary>
public static class Application
{
    private sealed class State
    {
        /// <summary>
        /// Reads as -1 until a caller sets it; the property stores values unchecked.
        /// </summary>
        public int TargetFrameRate = -1;
        public bool RunInBackground;
        public ThreadPriority BackgroundLoadingPriority = ThreadPriority.BelowNormal;
        public Action<string>? UrlOpener;
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    public static string Identifier => Runtime.Current.Options.Identifier;

    public static string Version => Runtime.Current.Options.Version;

    public static DevicePlatform Platform => Runtime.Current.Options.Platform;

    public static string StreamingAssetsPath => Runtime.Current.Paths.StreamingAssetsPath;

    public static string PersistentDataPath => Runtime.Current.Paths.PersistentDataPath;

    public static string TemporaryCachePath => Runtime.Current.Paths.TemporaryCachePath;

    /// <summary>The folder of the program's own data, inside the package.</summary>
    public static string DataPath => Runtime.Current.Paths.PackageFolder;

    public static bool IsPaused => Runtime.Current.IsPaused;

    public static int TargetFrameRate
    {
        get => state.Value.TargetFrameRate;
        set => state.Value.TargetFrameRate = value;
    }

    public static bool RunInBackground
    {
        get => state.Value.RunInBackground;
        set => state.Value.RunInBackground = value;
    }

    public static ThreadPriority BackgroundLoadingPriority
    {
        get => state.Value.BackgroundLoadingPriority;
        set => state.Value.BackgroundLoadingPriority = value;
    }

    public static NetworkReachability InternetReachability => NetworkProbe.Current();

    /// <summary>Opens an address outside the application; the desktop hands it to the system.</summary>
    public static void OpenURL(string url)
    {
        // Logged first, so the address is recorded even when no opener is installed and the call
        // does nothing more.
        Log.Info("OpenURL " + url);
        state.Value.UrlOpener?.Invoke(url);
    }

    public static void SetUrlOpener(Action<string>? opener) => state.Value.UrlOpener = opener;

    /// <summary>Quits at the end of this frame; the process exits with <paramref name="exitCode"/>.</summary>
    public static void Quit(int exitCode = 0) => Runtime.Current.RequestQuit(exitCode);

    /// <summary>
    /// Handlers attach to the runtime current when they subscribe; removal must happen while that
    /// same runtime is current to find them. Quitting and LowMemory work alike.
    /// </summary>
    public static event Action<bool> Paused
    {
        add => Runtime.Current.Paused += value;
        remove => Runtime.Current.Paused -= value;
    }

    public static event Action Quitting
    {
        add => Runtime.Current.Quitting += value;
        remove => Runtime.Current.Quitting -= value;
    }

    public static event Action LowMemory
    {
        add => Runtime.Current.LowMemory += value;
        remove => Runtime.Current.LowMemory -= value;
    }
}
