using System.Globalization;
using System.Runtime.InteropServices;

namespace QuartzHaven.Engine;

/// <summary>
/// The device's description as a phone would give it: model, operating system, processor, memory and
/// graphics device. Machine facts come from the machine the engine runs on; the operating-system text is
/// that of the device the engine stands in for, and on Android it carries the API level after its first
/// hyphen ("Android OS 14 / API-34 (...)"), the form device code parses.
/// </summary>
public static class SystemInfo
{
    /// <summary>The stored setting that picks the API level the desktop reports; code that switches on it is tried this way.</summary>
    public const string ApiLevelSetting = "sandbox_android_api";

    public const int DefaultApiLevel = 34;

    private sealed class State
    {
        public string GraphicsDeviceName = "Headless";
        public int GraphicsDeviceVendorId;
        public int GraphicsDeviceId;
        public string? ProcessorType;
        public int? ProcessorFrequency;
        public int GraphicsMemoryMb = 1024;
        public int? SystemMemoryMb;
        public int? ProcessorCount;
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    public static string DeviceModel => "Quartz Haven Desktop (" + RuntimeInformation.OSArchitecture + ")";

    public static string OperatingSystem
    {
        get
        {
            var host = Environment.OSVersion.Version.ToString();
            if (Application.Platform == DevicePlatform.IPhonePlayer)
                return "iOS 17.0 (desktop " + host + ")";
            var api = Settings.GetInt(ApiLevelSetting, DefaultApiLevel);
            return string.Format(CultureInfo.InvariantCulture, "Android OS {0} / API{1}{2} (desktop {3})",
                AndroidRelease(api), api < 0 ? "" : "-", api, host);
        }
    }

    public static int ProcessorCount => state.Value.ProcessorCount ?? Environment.ProcessorCount;

    /// <summary>In MHz; 0 when the machine does not say.</summary>
    public static int ProcessorFrequency
    {
        get
        {
            var s = state.Value;
            return s.ProcessorFrequency ??= ReadProcessorFrequency();
        }
    }

    public static string ProcessorType
    {
        get
        {
            var s = state.Value;
            return s.ProcessorType ??= ReadCpuInfo("model name") ?? RuntimeInformation.ProcessArchitecture.ToString();
        }
    }

    /// <summary>In MB.</summary>
    public static int SystemMemorySize =>
        state.Value.SystemMemoryMb ?? (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>In MB.</summary>
    public static int GraphicsMemorySize => state.Value.GraphicsMemoryMb;

    public static string GraphicsDeviceName => state.Value.GraphicsDeviceName;

    public static int GraphicsDeviceVendorId => state.Value.GraphicsDeviceVendorId;

    public static int GraphicsDeviceId => state.Value.GraphicsDeviceId;

    /// <summary>The renderer reports its device once it has one; headless there is none.</summary>
    public static void SetGraphicsDevice(string name, int vendorId, int deviceId)
    {
        var s = state.Value;
        s.GraphicsDeviceName = name;
        s.GraphicsDeviceVendorId = vendorId;
        s.GraphicsDeviceId = deviceId;
    }

    /// <summary>Stands in for another device: the quality rating reads these; a value left null keeps the machine's.</summary>
    public static void SetDevice(int? graphicsVendorId = null, int? graphicsMemoryMb = null, int? systemMemoryMb = null, int? processorCount = null)
    {
        var s = state.Value;
        s.GraphicsDeviceVendorId = graphicsVendorId ?? s.GraphicsDeviceVendorId;
        s.GraphicsMemoryMb = graphicsMemoryMb ?? s.GraphicsMemoryMb;
        s.SystemMemoryMb = systemMemoryMb ?? s.SystemMemoryMb;
        s.ProcessorCount = processorCount ?? s.ProcessorCount;
    }

    private static string AndroidRelease(int api) => api switch
    {
        >= 34 => (api - 20).ToString(CultureInfo.InvariantCulture),
        >= 29 => (api - 19).ToString(CultureInfo.InvariantCulture),
        28 => "9",
        27 => "8.1",
        26 => "8.0",
        25 => "7.1",
        24 => "7.0",
        _ => "6.0",
    };

    private static int ReadProcessorFrequency()
    {
        try
        {
            const string max = "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq";
            if (File.Exists(max) && long.TryParse(File.ReadAllText(max).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var khz))
                return (int)(khz / 1000);
            var mhz = ReadCpuInfo("cpu MHz");
            return mhz != null && double.TryParse(mhz, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? (int)value : 0;
        }
        catch (IOException)
        {
            return 0;
        }
        catch (UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private static string? ReadCpuInfo(string field)
    {
        const string path = "/proc/cpuinfo";
        try
        {
            if (!File.Exists(path))
                return null;
            foreach (var line in File.ReadLines(path))
            {
                var colon = line.IndexOf(':');
                if (colon > 0 && line[..colon].Trim() == field)
                    return line[(colon + 1)..].Trim();
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }
}
