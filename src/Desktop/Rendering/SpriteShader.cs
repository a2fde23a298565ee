namespace QuartzHaven.Desktop;

/// <summary>
/// The shader every batch without a material uses, and the contract a material's shader follows: inputs
/// <c>a_position</c> (screen pixels), <c>a_texcoord</c> and <c>a_color</c> (premultiplied), the uniform
/// <c>u_projection</c>, and the main texture <c>_MainTex</c>. A material may leave its vertex stage empty
/// to use the one below.
/// </summary>
internal static class SpriteShader
{
    public const string Vertex = """
        in vec2 a_position;
        in vec2 a_texcoord;
        in vec4 a_color;
        uniform mat4 u_projection;
        out vec2 v_texcoord;
        out vec4 v_color;
        void main()
        {
            v_texcoord = a_texcoord;
            v_color = a_color;
            gl_Position = u_projection * vec4(a_position, 0.0, 1.0);
        }
        """;

    // Software GL shades a program that may discard a good deal slower, so only masks use the one that does.
    public const string Fragment = """
        in vec2 v_texcoord;
        in vec4 v_color;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        void main()
        {
            fragColor = texture(_MainTex, v_texcoord) * v_color;
        }
        """;

    // A mask writes the stencil only where it is visible, so its transparent corners do not clip.
    public const string MaskFragment = """
        in vec2 v_texcoord;
        in vec4 v_color;
        uniform sampler2D _MainTex;
        uniform float u_alphaClip;
        out vec4 fragColor;
        void main()
        {
            vec4 c = texture(_MainTex, v_texcoord) * v_color;
            if (c.a < u_alphaClip)
                discard;
            fragColor = c;
        }
        """;
}
