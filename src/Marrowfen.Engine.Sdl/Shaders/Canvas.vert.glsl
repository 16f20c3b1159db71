// The canvas's vertices: the same transform as the world's, and which of a batch's two pictures each
// vertex reads, carried in the normal's x (0 for the first, 1 for the second; meshes without normals
// read the constant up normal, so the first).
layout(location = 0) in vec3 a_Position;
layout(location = 1) in vec3 a_Normal;
layout(location = 2) in vec2 a_Uv;
layout(location = 3) in vec4 a_Color;

uniform mat4 u_Model;
uniform mat4 u_View;
uniform mat4 u_Projection;

out vec3 v_World;
out vec2 v_Uv;
out vec4 v_Color;
out float v_Second;

void main()
{
    vec4 world = u_Model * vec4(a_Position, 1.0);
    v_World = world.xyz;
    v_Uv = a_Uv;
    v_Color = a_Color;
    v_Second = a_Normal.x;
    gl_Position = u_Projection * u_View * world;
}
