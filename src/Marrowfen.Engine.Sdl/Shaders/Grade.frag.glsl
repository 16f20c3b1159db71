// Brightness scales towards black (0 is black), saturation towards grey, contrast around mid grey.
in vec2 v_Uv;
uniform sampler2D _MainTex;
uniform float _Brightness;
uniform float _Saturation;
uniform float _Contrast;
out vec4 o_Color;

void main()
{
    vec4 c = texture(_MainTex, v_Uv);
    vec3 rgb = c.rgb * _Brightness;
    float grey = dot(rgb, vec3(0.2126, 0.7152, 0.0722));
    rgb = mix(vec3(grey), rgb, _Saturation);
    rgb = (rgb - 0.5 * _Brightness) * _Contrast + 0.5 * _Brightness;
    o_Color = vec4(clamp(rgb, 0.0, 1.0), c.a);
}
