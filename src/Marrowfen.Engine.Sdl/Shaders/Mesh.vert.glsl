// Shared by the world and canvas shaders. SKINNED blends up to four bones per vertex on the GPU;
// OUTLINE pushes the surface out along its normals for the back-face outline pass.
layout(location = 0) in vec3 a_Position;
layout(location = 1) in vec3 a_Normal;
layout(location = 2) in vec2 a_Uv;
layout(location = 3) in vec4 a_Color;
layout(location = 4) in uvec4 a_Bones;
layout(location = 5) in vec4 a_Weights;

uniform mat4 u_Model;
uniform mat4 u_View;
uniform mat4 u_Projection;
#ifdef SKINNED
uniform mat4 u_Bones[64];
#endif
uniform float _Outline;
uniform float _OutLineWeight;

out vec3 v_World;
out vec3 v_Normal;
out vec2 v_Uv;
out vec4 v_Color;

void main()
{
    vec4 position = vec4(a_Position, 1.0);
    vec3 normal = a_Normal;
#ifdef SKINNED
    mat4 skin = u_Bones[a_Bones.x] * a_Weights.x + u_Bones[a_Bones.y] * a_Weights.y
        + u_Bones[a_Bones.z] * a_Weights.z + u_Bones[a_Bones.w] * a_Weights.w;
    position = skin * position;
    normal = mat3(skin) * normal;
#endif
    vec4 world = u_Model * position;
    vec3 n = mat3(u_Model) * normal;
    n = dot(n, n) > 0.0 ? normalize(n) : vec3(0.0, 1.0, 0.0);
#ifdef OUTLINE
    world.xyz += n * _Outline * _OutLineWeight;
#endif
    v_World = world.xyz;
    v_Normal = n;
    v_Uv = a_Uv;
    v_Color = a_Color;
    gl_Position = u_Projection * u_View * world;
}
