Ripples from three droplets; each _DropN is (x scaled by the aspect, y, seconds since it fell, unused).
A droplet that has not fallen carries a time far past the end of the wave, where the water is flat.
#stage vertex
#stage fragment
in vec2 v_texcoord;
in vec4 v_color;
uniform sampler2D _MainTex;
uniform sampler2D _GradTex;
uniform vec4 _Drop1;
uniform vec4 _Drop2;
uniform vec4 _Drop3;
uniform vec4 _Reflection;
uniform vec4 _Params1;
uniform vec4 _Params2;
out vec4 fragColor;
float wave(vec2 p, vec4 drop)
{
    float t = drop.z - length(p - drop.xy) * _Params1.z;
    return (texture(_GradTex, vec2(t, 0.5)).r - 0.5) * 2.0;
}
float waves(vec2 p)
{
    return wave(p, _Drop1) + wave(p, _Drop2) + wave(p, _Drop3);
}
void main()
{
    vec2 screen = vec2(v_texcoord.x, 1.0 - v_texcoord.y);
    vec2 p = screen * _Params1.xy;
    float w = waves(p);
    vec2 dw = vec2(waves(p + vec2(0.01, 0.0)) - w, waves(p + vec2(0.0, 0.01)) - w);
    vec2 uv = screen + dw * _Params2.xy * 0.2 * _Params2.z;
    vec4 c = texture(_MainTex, vec2(uv.x, 1.0 - uv.y));
    float shine = clamp(pow(length(dw) * 3.0 * _Params2.w, 3.0), 0.0, 1.0);
    fragColor = vec4(mix(c.rgb, _Reflection.rgb * c.a, shine), c.a);
}
