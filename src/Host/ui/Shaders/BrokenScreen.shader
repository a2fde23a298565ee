Cracked glass over the camera's picture. The crack map is a normal map whose flat areas are (0.5, 0.5, 1);
it is placed so that its centre lies on the crack centre, corrected for the picture's aspect.
#stage vertex
#stage fragment
in vec2 v_texcoord;
in vec4 v_color;
uniform sampler2D _MainTex;
uniform sampler2D _BumpTex;
uniform float _duvSetX;
uniform float _duvSetY;
uniform float _Params1;
uniform float _normalShowLevel;
uniform float _PosX;
uniform float _PosY;
uniform float _scaleX;
uniform float _scaleY;
uniform float _screenOffsetX;
uniform float _screenOffsetY;
out vec4 fragColor;
void main()
{
    vec2 screen = vec2(v_texcoord.x, 1.0 - v_texcoord.y);
    vec2 bumpUv = vec2(screen.x * _scaleX - _PosX, screen.y * _scaleY - _PosY);
    float inside = step(0.0, bumpUv.x) * step(bumpUv.x, 1.0) * step(0.0, bumpUv.y) * step(bumpUv.y, 1.0);
    vec3 n = texture(_BumpTex, vec2(bumpUv.x, 1.0 - bumpUv.y)).xyz * 2.0 - 1.0;
    float strength = _Params1 * inside;
    // The displacement is measured along the shorter side, so it looks the same either way round.
    vec2 isotropic = vec2(_duvSetX > 0.0 ? _duvSetX : 1.0, _duvSetY > 0.0 ? _duvSetY : 1.0);
    vec2 shift = n.xy * vec2(_screenOffsetX, _screenOffsetY) * isotropic * strength;
    vec4 c = texture(_MainTex, v_texcoord + vec2(shift.x, -shift.y));
    float edge = clamp(length(n.xy) * _normalShowLevel * 4.0 * strength, 0.0, 1.0);
    fragColor = vec4(mix(c.rgb, vec3(c.a), edge), c.a);
}
