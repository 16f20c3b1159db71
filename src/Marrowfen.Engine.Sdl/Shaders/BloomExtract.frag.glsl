in vec2 v_Uv;
uniform sampler2D _MainTex;
uniform float _LuminanceThreshold;
out vec4 o_Color;

void main()
{
    vec4 c = texture(_MainTex, v_Uv);
    float bright = max(max(c.r, c.g), c.b);
    float keep = max(bright - _LuminanceThreshold, 0.0) / max(bright, 1e-4);
    o_Color = vec4(c.rgb * keep, 1.0);
}
