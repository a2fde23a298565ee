using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The post-effect shaders that ship with the host. Content may bring its own shader of the same name, which
/// wins; otherwise the host's copy is registered on first need.
/// </summary>
internal static class EffectShaders
{
    public const string BrokenScreen = "Shaders/EffectBrokenScreen/BrokenScreen";
    public const string SimpleRipple = "Kestrel/PostProcess/Simple Ripple Effect";
    public const string Ripple = "Kestrel/PostProcess/Ripple Effect";

    public static Shader? Find(string name)
    {
        if (Shader.Find(name) is { } found)
            return found;
        var file = name switch
        {
            BrokenScreen => "BrokenScreen.shader",
            SimpleRipple => "SimpleRippleEffect.shader",
            Ripple => "RippleEffect.shader",
            _ => null,
        };
        if (file == null)
            return null;
        using var stream = typeof(EffectShaders).Assembly.GetManifestResourceStream("QuartzHaven.Shaders." + file);
        if (stream == null)
            return null;
        using var reader = new StreamReader(stream);
        var shader = ShaderSource.Parse(name, reader.ReadToEnd());
        Shader.Register(shader);
        return shader;
    }
}
