in vec2 v_Uv;
uniform sampler2D _MainTex;
uniform sampler2D _BloomTex;
uniform float _Intensity;
out vec4 o_Color;

void main()
{
    vec4 c = texture(_MainTex, v_Uv);
    o_Color = vec4(c.rgb + texture(_BloomTex, v_Uv).rgb * _Intensity, c.a);
}
