/*
 * Dispatches plug-in calls by method name: the generic Call serves the queries, the void Call the
 * commands, and a name known to one is not known to the other. Instances hold no state, so a
 * command reaches later queries through the stored settings or the clipboard, even on another
 * instance. Memory, disk, proxy and VPN answers are read afresh from the machine on each call. An
 * unknown name throws MissingMethodException.
 */
using System.Globalization;
using System.Net.NetworkInformation;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The desktop's copy of the utility plug-in, called by the plug-in's own method names. It answers from this
/// machine where it can: free memory and disk in MB, the clipboard, the proxy from the environment, a VPN
/// from the network interfaces. Notification and permission state lives in the stored settings (see the
/// service notes); installed apps come from "sandbox_installed_apps" ("package=version,...").
/// </summary>
public sealed class DesktopUtilityPlugin : IJavaObject
{
    public const string NotificationsSetting = "sandbox_notifications_enabled";
    public const string PermissionsSetting = "sandbox_permissions";
    public const string AlarmSetting = "sandbox_alarm_permission";
    public const string InstalledAppsSetting = "sandbox_installed_apps";
    public const string GiftSetting = "sandbox_notification_gift";
    public const string NotificationNameSetting = "sandbox_notification_name";

    /// <summary>
    /// Arms yield different types, so the result is boxed and then converted to the type the caller
    /// asked for. An int answer can thus be read as a long or a string, while text that does not
    /// parse as the requested type throws. Names are case-sensitive.
    /// </summary>
    public T Call<T>(string method, params object?[] args)
    {
        object result = method switch
        {
            "GetAndroidRemainMemory" => AvailableMemoryMb(),
            "GetAndroidRemainDiskSpace" => AvailableDiskMb(),
            "getNotificationGiftReward" => Settings.GetString(GiftSetting, ""),
            "areNotificationsEnabled" => Settings.GetInt(NotificationsSetting, 1) == 1,
            "IsAppInstalled" => InstalledVersion(Text(args, 0)) != null,
            "getAppVersion" => InstalledVersion(Text(args, 0)) ?? "",
            "getLongAppVersionCode" => VersionCode(InstalledVersion(Text(args, 0))),
            "getClipBoard" => Clipboard.Text,
            "checkSelfPermission" => Granted().Contains(Text(args, 1)),
            "shouldShowRequestPermissionRationale" => false,
            "getAndroidVersion" => Settings.GetInt(SystemInfo.ApiLevelSetting, SystemInfo.DefaultApiLevel),
            "areAlarmPermissionEnabled" => Settings.GetInt(AlarmSetting, 1) == 1,
            "getProxyAddress" => ProxyAddress(),
            "isUseVPN" => UsesVpn(),
            _ => throw Missing(method),
        };
        return (T)Convert.ChangeType(result, typeof(T), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Permission requests show no prompt: they store the grant at once, so the matching query
    /// answers true on the next call.
    /// </summary>
    public void Call(string method, params object?[] args)
    {
        switch (method)
        {
            case "setNotificationName":
                Settings.SetString(NotificationNameSetting, Text(args, 0));
                break;
            case "goToNotificationSettings":
            case "SetPatronusInit":
                ServiceJournal.Write("android", method);
                break;
            case "setClipBoard":
                Clipboard.Text = Text(args, 0);
                break;
            case "requestNotificationPermission":
                Settings.SetInt(NotificationsSetting, 1);
                break;
            case "requesPermission":
                var granted = Granted();
                // The permission name is the second argument, as in checkSelfPermission. Add
                // returns false for a permission already held, which skips a needless write.
                if (granted.Add(Text(args, 1)))
                    Settings.SetString(PermissionsSetting, string.Join(",", granted));
                break;
            case "requestAlarmPermission":
                Settings.SetInt(AlarmSetting, 1);
                break;
            default:
                throw Missing(method);
        }
    }

    /// <summary>
    /// A null argument becomes "", but one left out altogether throws.
    /// </summary>
    private static string Text(object?[] args, int index) =>
        index < args.Length ? args[index]?.ToString() ?? "" : throw new ArgumentException($"argument {index} missing");

    private static MissingMethodException Missing(string method) =>
        new($"{DesktopAndroidBridge.UtilityPluginClass} has no method {method}");

    /// <summary>
    /// Builds a new set from the comma-separated setting on each call, so changes last only if the
    /// caller writes them back. Blank entries and duplicates vanish, and a name must not contain a
    /// comma.
    /// </summary>
    private static HashSet<string> Granted() =>
        Settings.GetString(PermissionsSetting, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();

    /// <summary>
    /// The first entry with the exact package name wins. With "a=2.1,b", a gives "2.1" and b,
    /// having no version, gives "1.0". Null means not installed, whereas "a=" gives an empty
    /// version and still counts as installed.
    /// </summary>
    private static string? InstalledVersion(string package)
    {
        foreach (var entry in Settings.GetString(InstalledAppsSetting, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = entry.IndexOf('=');
            var name = eq < 0 ? entry : entry[..eq];
            if (name == package)
                return eq < 0 ? "1.0" : entry[(eq + 1)..];
        }
        return null;
    }

    /// <summary>A dotted version as one number, two digits per part after the first ("6.2.21" is 60221).</summary>
    private static long VersionCode(string? version)
    {
        // Only the first three parts count, and each is capped at 99 so that it cannot spill into
        // its neighbour; the largest code is 999999. For "6.2.21" the loop goes 6, 602, 60221. A
        // part that is not plain digits adds 0, and absent parts are not padded, so "1.0" gives
        // 100.
        if (version == null)
            return 0;
        long code = 0;
        foreach (var part in version.Split('.').Take(3))
            code = code * 100 + (long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? Math.Min(n, 99) : 0);
        return code;
    }

    /// <summary>
    /// Prefers the kernel's own estimate: a line such as "MemAvailable: 8192000 kB" is cut down to
    /// its number and divided by 1024, giving 8000.
    /// </summary>
    private static int AvailableMemoryMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemAvailable:", StringComparison.Ordinal))
                    continue;
                var kb = line["MemAvailable:".Length..].Trim().Split(' ')[0];
                return (int)(long.Parse(kb, CultureInfo.InvariantCulture) / 1024);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        // Reached when the file is missing, unreadable, malformed or lacks that line, as on
        // systems without /proc. The empty catch above lets control fall through to the runtime's
        // own figures.
        var info = GC.GetGCMemoryInfo();
        return (int)((info.TotalAvailableMemoryBytes - info.MemoryLoadBytes) / (1024 * 1024));
    }

    private static int AvailableDiskMb()
    {
        // Measures the drive at the root of the data folder's path. The cap keeps a huge volume
        // from overflowing the int.
        var drive = new DriveInfo(Path.GetPathRoot(Runtime.Current.Paths.DataFolder) ?? "/");
        return (int)Math.Min(int.MaxValue, drive.AvailableFreeSpace / (1024 * 1024));
    }

    /// <summary>"host:port" of the proxy that the environment names, the secure one first; "" without one.</summary>
    private static string ProxyAddress()
    {
        // Both spellings are listed because environment names are case-sensitive on Unix. The
        // first usable value wins; a blank or unparsable one passes the turn to the next name.
        foreach (var name in new[] { "HTTPS_PROXY", "https_proxy", "HTTP_PROXY", "http_proxy", "ALL_PROXY", "all_proxy" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrWhiteSpace(value))
                continue;
            // Without a scheme, "localhost:3128" would be parsed with "localhost" as the scheme
            // and no host, so one is put in front.
            if (!value.Contains("://", StringComparison.Ordinal))
                value = "http://" + value;
            // Only host and port are returned, so any user name or password in the value is left
            // out. A value without a port gets its scheme's default, 80 for http.
            if (Uri.TryCreate(value.Trim(), UriKind.Absolute, out var uri) && uri.Host.Length > 0)
                return uri.Host + ":" + uri.Port.ToString(CultureInfo.InvariantCulture);
        }
        return "";
    }

    /// <summary>
    /// A heuristic: an interface that is up counts when its type is PPP or its name starts with
    /// "tun" or "wg", such as "tun0".
    /// </summary>
    private static bool UsesVpn()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(i =>
                i.OperationalStatus == OperationalStatus.Up
                && (i.NetworkInterfaceType == NetworkInterfaceType.Ppp
                    || i.Name.StartsWith("tun", StringComparison.Ordinal) || i.Name.StartsWith("wg", StringComparison.Ordinal)));
        }
        catch (NetworkInformationException)
        {
            // If the interfaces cannot be listed, the answer is "no VPN" and the caller sees no
            // exception.
            return false;
        }
    }
}
