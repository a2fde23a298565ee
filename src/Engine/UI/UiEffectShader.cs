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

}
