// Nine-tap Gaussian along u_Step; run once across and once down.
in vec2 v_Uv;
uniform sampler2D _MainTex;
uniform vec2 u_Step;
uniform float _Radius;
out vec4 o_Color;

void main()
{
    const float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
    vec2 step = u_Step * max(_Radius, 0.0);
    vec4 sum = texture(_MainTex, v_Uv) * w[0];
    for (int i = 1; i < 5; i++)
    {
        sum += texture(_MainTex, v_Uv + step * float(i)) * w[i];
        sum += texture(_MainTex, v_Uv - step * float(i)) * w[i];
    }
    o_Color = sum;
}
