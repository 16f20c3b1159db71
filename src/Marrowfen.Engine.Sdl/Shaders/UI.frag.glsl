in vec3 v_World;
in vec2 v_Uv;
in vec4 v_Color;
in float v_Second;

uniform sampler2D _MainTex;
uniform sampler2D _SecondTex;
uniform vec4 _Color;
uniform vec4 u_Clip;
uniform float u_ClipEnabled;

out vec4 o_Color;

void main()
{
    if (u_ClipEnabled > 0.5
        && (v_World.x < u_Clip.x || v_World.y < u_Clip.y || v_World.x > u_Clip.z || v_World.y > u_Clip.w))
        discard;
    vec4 picture = v_Second > 0.5 ? texture(_SecondTex, v_Uv) : texture(_MainTex, v_Uv);
    o_Color = picture * v_Color * _Color;
}
