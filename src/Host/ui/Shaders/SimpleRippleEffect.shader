One ripple spreading from a point. _GradTex holds the wave's height over time (0.5 is flat water);
_Drop is (x scaled by the aspect, y, seconds since the drop, unused).
#stage vertex
#stage fragment
in vec2 v_texcoord;
in vec4 v_color;
uniform sampler2D _MainTex;
uniform sampler2D _GradTex;
uniform vec4 _Drop;
uniform vec4 _Reflection;
uniform vec4 _Params1;
uniform vec4 _Params2;
out vec4 fragColor;
float wave(vec2 p)
{
    float t = _Drop.z - length(p - _Drop.xy) * _Params1.z;
    return (texture(_GradTex, vec2(t, 0.5)).r - 0.5) * 2.0;
}
void main()
{
    vec2 screen = vec2(v_texcoord.x, 1.0 - v_texcoord.y);
    vec2 p = screen * _Params1.xy;
    float w = wave(p);
    vec2 dw = vec2(wave(p + vec2(0.01, 0.0)) - w, wave(p + vec2(0.0, 0.01)) - w);
    vec2 uv = screen + dw * _Params2.xy * 0.2 * _Params2.z;
    vec4 c = texture(_MainTex, vec2(uv.x, 1.0 - uv.y));
    float shine = clamp(pow(length(dw) * 3.0 * _Params2.w, 3.0), 0.0, 1.0);
    fragColor = vec4(mix(c.rgb, _Reflection.rgb * c.a, shine), c.a);
}
