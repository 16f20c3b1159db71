in vec3 v_World;
in vec2 v_Uv;
in vec4 v_Color;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 u_Clip;
uniform float u_ClipEnabled;

out vec4 o_Color;

void main()
{
    if (u_ClipEnabled > 0.5
        && (v_World.x < u_Clip.x || v_World.y < u_Clip.y || v_World.x > u_Clip.z || v_World.y > u_Clip.w))
        discard;
    o_Color = texture(_MainTex, v_Uv) * v_Color * _Color;
}
