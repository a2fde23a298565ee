/*
 * Checks how GlDevice turns a driver's vendor and renderer strings into a numeric device id, and
 * that reporting a live GL context replaces the engine's headless device name.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class GlDeviceTests
{
    /// <summary>
    /// The AMD row's renderer string also mentions LLVM, so that word alone must not mark a
    /// software rasteriser.
    /// </summary>
    [Theory]
    [InlineData("Intel", "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 0x8086)]
    [InlineData("NVIDIA Corporation", "NVIDIA GeForce RTX 3060/PCIe/SSE2", 0x10DE)]
    [InlineData("AMD", "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", 0x1002)]
    [InlineData("ATI Technologies Inc.", "Radeon HD 7700", 0x1002)]
    [InlineData("Qualcomm", "Adreno (TM) 640", 0x5143)]
    [InlineData("ARM", "Mali-G78", 0x13B5)]
    [InlineData("Mesa", "llvmpipe (LLVM 15.0.6, 256 bits)", 0)]
    [InlineData("Mesa/X.org", "softpipe", 0)]
    public void A_vendor_named_in_words_gets_its_device_id_and_a_software_rasteriser_none(string vendor, string renderer, int id) =>
        Assert.Equal(id, GlDevice.VendorId(vendor, renderer));

    [Fact]
    public void The_window_context_reports_its_renderer_in_place_of_headless()
    {
        using var engine = new Runtime(new RuntimeOptions());
        // Checked before the window opens, so the last asserts prove a change and not a name that
        // was there already.
        Assert.Equal("Headless", SystemInfo.GraphicsDeviceName);
        using var gl = new GlHarness();
        GlDevice.Report(gl.Gl);
        Assert.NotEqual("Headless", SystemInfo.GraphicsDeviceName);
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.GraphicsDeviceName));
    }
}
