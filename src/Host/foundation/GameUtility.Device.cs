/*
 * Passes vibration, the multi-touch switch and temporary render textures on to the engine, turning
 * the callers' plain values into engine types on the way; a texture taken from the pool goes back
 * to it through the release method.
 */
using QuartzHaven.Engine;

namespace QuartzHaven;

public static partial class GameUtility
{
    public static void Vibrate() => Haptics.Vibrate();

    public static void EnableMultiTouch(bool enabled) => Input.MultiTouchEnabled = enabled;

    /// <summary>A pooled render texture; the four texts name the format, read/write mode, memoryless mode and VR usage exactly.</summary>
    public static RenderTexture RTGetTemporary(int width, int height, int depthBuffer, string format, string readWrite,
        int antiAliasing, string memorylessMode, string vrUsage, bool useDynamicScale)
    {
        // Enum.Parse is case-sensitive and throws on an unknown name, so a misspelt text fails
        // before the pool is asked.
        var description = new RenderTextureDescription(width, height, depthBuffer,
            Enum.Parse<RenderTextureFormat>(format), Enum.Parse<RenderTextureReadWrite>(readWrite), antiAliasing,
            Enum.Parse<RenderTextureMemoryless>(memorylessMode), Enum.Parse<VRTextureUsage>(vrUsage), useDynamicScale);
        return RenderTexturePool.Get(description);
    }

    public static void RTReleaseTemporary(RenderTexture temp) => RenderTexturePool.Release(temp);
}
