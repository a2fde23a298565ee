namespace QuartzHaven.Engine;

/// <summary>
/// The shader of <see cref="UIEffect"/>. It keeps the sprite shader's vertex stage and works on premultiplied
/// colour, so brightness and the tint apply to colour and opacity alike and edges stay clean.
/// </summary>
public static class UiEffectShader
{
    public const string EffectFactor = "_EffectFactor";
    public const string ColorFactor = "_ColorFactor";
    public const string EffectColor = "_EffectColor";

    public const string Fragment = """
        in vec2 v_texcoord;
        in vec4 v_color;
        uniform sampler2D _MainTex;
        uniform float _EffectFactor;
        uniform float _ColorFactor;
        uniform vec4 _EffectColor;
        out vec4 fragColor;
        void main()
        {
            vec4 c = texture(_MainTex, v_texcoord) * v_color;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            vec3 rgb = mix(vec3(grey), c.rgb, _EffectFactor);
            rgb = mix(rgb * _EffectColor.rgb, rgb, _ColorFactor);
            fragColor = vec4(rgb, c.a);
        }
        """;

    private static readonly EngineSlot<Shader> shader = new(() => new Shader("UIEffect", "", Fragment));

    /// <summary>One shader object per engine, so every effect's material shares one compiled program.</summary>
    public static Shader Shader => shader.Value;

    /// <summary>The shader's arithmetic on one premultiplied colour, for code that needs the same answer off the GPU.</summary>
    public static Color Apply(Color premultiplied, float effectFactor, float colorFactor, Color effectColor)
    {
        var grey = premultiplied.R * 0.299f + premultiplied.G * 0.587f + premultiplied.B * 0.114f;
        float Mix(float a, float b, float t) => a + (b - a) * t;
        var r = Mix(grey, premultiplied.R, effectFactor);
        var g = Mix(grey, premultiplied.G, effectFactor);
        var b = Mix(grey, premultiplied.B, effectFactor);
        return new Color(Mix(r * effectColor.R, r, colorFactor), Mix(g * effectColor.G, g, colorFactor), Mix(b * effectColor.B, b, colorFactor), premultiplied.A);
    }
}
