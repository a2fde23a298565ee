/*
 * Writes the shader values common to both ripple effects and supplies the aspect ratio they scale
 * by.
 */
using System.Numerics;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>The parameters both ripple shaders share.</summary>
internal static class RippleParameters
{
    public static void Set(Material material, float aspect, Color reflection, float waveSpeed, float refraction, float reflectionStrength)
    {
        material.SetColor("_Reflection", reflection);
        // The speed goes in as its reciprocal, so 1.25 becomes 0.8; it must not be zero.
        material.SetVector("_Params1", new Vector4(aspect, 1, 1 / waveSpeed, 0));
        material.SetVector("_Params2", new Vector4(1, 1 / aspect, refraction, reflectionStrength));
    }

    /// <summary>
    /// The cast precedes the division; 1920 / 1080 would otherwise give 1.
    /// </summary>
    public static float AspectOf(Component effect) =>
        effect.GetComponent<Camera>() is { } camera ? camera.Aspect : (float)Runtime.Current.Screen.Width / Runtime.Current.Screen.Height;
}
