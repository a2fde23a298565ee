using System.Security.Cryptography;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The desktop device's identifier: sixteen hexadecimal digits like a phone's, made once and kept in the
/// data folder, so every run on this machine and data folder reports the same device.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device_id";

    private sealed class Cache
    {
        public readonly object Gate = new();
        public string? Id;
    }

    private static readonly EngineSlot<Cache> cache = new(() => new Cache());

    public static string Id
    {
        get
        {
            var c = cache.Value;
            lock (c.Gate)
                return c.Id ??= LoadOrCreate(Sandbox.DataFile(FileName));
        }
    }

    private static string LoadOrCreate(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (kept.Length == 16 && kept.All(Uri.IsHexDigit))
                    return kept;
            }
        }
        catch (IOException e)
        {
            Log.Warning(path + ": device id unreadable, making a new one (" + e.Message + ")");
        }
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        try
        {
            File.WriteAllText(path, id);
        }
        catch (IOException e)
        {
            Log.Warning(path + ": device id not kept (" + e.Message + ")");
        }
        return id;
    }
}
