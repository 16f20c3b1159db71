in vec2 v_Uv;
in vec4 v_Color;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _alpha;

out vec4 o_Color;

void main()
{
    vec4 c = texture(_MainTex, v_Uv) * v_Color * _Color;
    o_Color = vec4(c.rgb, c.a * _alpha);
}
