namespace QuartzHaven.Engine;

public enum ShadowQuality
{
    Disable = 0,
    HardOnly = 1,
    All = 2,
}

/// <summary>
/// Rendering quality: named levels and the settings a level or a script changes. The 2D renderer draws no
/// lights, shadows or reflections; those switches are kept so that presets read back as they were set.
/// </summary>
public static class QualitySettings
{
    private sealed class State
    {
        public int Level = 2;
        public int MasterTextureLimit;
        public int VSyncCount = 1;
        public int AntiAliasing;
        public int PixelLightCount = 4;
        public bool SoftParticles;
        public bool RealtimeReflectionProbes = true;
        public bool BillboardsFaceCameraPosition = true;
        public ShadowQuality Shadows = ShadowQuality.All;
    }

    private static readonly EngineSlot<State> state = new(() => new State());

    public static IReadOnlyList<string> names { get; } = ["Low", "Mid", "High"];

    public static int GetQualityLevel() => state.Value.Level;

    /// <summary>Selects a level by index; an index out of range is logged and ignored.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if (index < 0 || index >= names.Count)
        {
            Log.Warning($"quality level {index} does not exist (0 to {names.Count - 1})");
            return;
        }
        state.Value.Level = index;
    }

    /// <summary>Mip levels dropped from every texture: 0 full size, 1 half.</summary>
    public static int masterTextureLimit
    {
        get => state.Value.MasterTextureLimit;
        set => state.Value.MasterTextureLimit = Math.Clamp(value, 0, 3);
    }

    /// <summary>Frames waited per screen refresh; 0 presents at once. The window follows it where it can.</summary>
    public static int vSyncCount
    {
        get => state.Value.VSyncCount;
        set => state.Value.VSyncCount = Math.Clamp(value, 0, 4);
    }

    public static int antiAliasing
    {
        get => state.Value.AntiAliasing;
        set => state.Value.AntiAliasing = value;
    }

    public static int pixelLightCount
    {
        get => state.Value.PixelLightCount;
        set => state.Value.PixelLightCount = value;
    }

    public static bool softParticles
    {
        get => state.Value.SoftParticles;
        set => state.Value.SoftParticles = value;
    }

    public static bool realtimeReflectionProbes
    {
        get => state.Value.RealtimeReflectionProbes;
        set => state.Value.RealtimeReflectionProbes = value;
    }

    public static bool billboardsFaceCameraPosition
    {
        get => state.Value.BillboardsFaceCameraPosition;
        set => state.Value.BillboardsFaceCameraPosition = value;
    }

    public static ShadowQuality shadows
    {
        get => state.Value.Shadows;
        set => state.Value.Shadows = value;
    }
}
