using QuartzHaven.Engine;
using Silk.NET.OpenGL;

namespace QuartzHaven.Desktop;

/// <summary>Tells the engine which graphics device the window's context runs on, for the quality rating and the SDK's device queries.</summary>
internal static class GlDevice
{
    // GL names its vendor in words; the rating and the device queries speak PCI vendor ids.
    private static readonly (string Word, int Id)[] Vendors =
    [
        ("intel", 0x8086),
        ("nvidia", 0x10DE),
        ("amd", 0x1002),
        ("ati ", 0x1002),
        ("advanced micro devices", 0x1002),
        ("qualcomm", 0x5143),
        ("arm", 0x13B5),
        ("apple", 0x106B),
    ];

    public static void Report(GL gl)
    {
        var vendor = gl.GetStringS(StringName.Vendor) ?? "";
        var renderer = gl.GetStringS(StringName.Renderer) ?? "";
        // GL gives no device number.
        SystemInfo.SetGraphicsDevice(renderer, VendorId(vendor, renderer), 0);
    }

    /// <summary>0 when neither text names a known maker, as for a software rasteriser.</summary>
    public static int VendorId(string vendor, string renderer)
    {
        var text = (vendor + " " + renderer + " ").ToLowerInvariant();
        foreach (var (word, id) in Vendors)
        {
            if (text.StartsWith(word, StringComparison.Ordinal) || text.Contains(" " + word, StringComparison.Ordinal) || text.Contains("(" + word, StringComparison.Ordinal))
                return id;
        }
        return 0;
    }
}
