namespace QuartzHaven.Engine;

/// <summary>The machine the engine runs on, as the device rating reads it. The renderer fills in the graphics side.</summary>
public static class SystemInfo
{
    private sealed class State
    {
        public int GraphicsVendorId;
        public int GraphicsMemoryMb = 1024;
        public int? SystemMemoryMb;
        public int? ProcessorCount;
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    public static int processorCount => state.Value.ProcessorCount ?? Environment.ProcessorCount;

    public static int graphicsDeviceVendorID => state.Value.GraphicsVendorId;

    public static int graphicsMemorySize => state.Value.GraphicsMemoryMb;

    public static int systemMemorySize =>
        state.Value.SystemMemoryMb ?? (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Set by the renderer, or by a test that stands in for a device.</summary>
    public static void SetDevice(int? graphicsVendorId = null, int? graphicsMemoryMb = null, int? systemMemoryMb = null, int? processorCount = null)
    {
        var s = state.Value;
        s.GraphicsVendorId = graphicsVendorId ?? s.GraphicsVendorId;
        s.GraphicsMemoryMb = graphicsMemoryMb ?? s.GraphicsMemoryMb;
        s.SystemMemoryMb = systemMemoryMb ?? s.SystemMemoryMb;
        s.ProcessorCount = processorCount ?? s.ProcessorCount;
    }
}
