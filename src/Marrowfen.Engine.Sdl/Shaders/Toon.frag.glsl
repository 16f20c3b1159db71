// Banded light with a rim, soft contact shadows under the listed casters, a highlight blend and
// per-instance fade. OUTLINE and XRAY are extra passes over the same mesh.
in vec3 v_World;
in vec3 v_Normal;
in vec2 v_Uv;
in vec4 v_Color;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _alpha;
uniform vec4 _LightDir;
uniform vec4 _ShadeColor;
uniform float _Bands;
uniform float _ShadeSoft;
uniform vec4 _RimColor;
uniform float _RimPower;
uniform vec4 _BlendColor;
uniform float _BlendColorWeight;
uniform vec4 _OutlineColor;
uniform vec4 _XRayColor;
uniform vec4 _Shadows[16];
uniform float _ShadowCount;
uniform vec3 u_CameraPosition;

out vec4 o_Color;

float contactShadow()
{
    float shade = 0.0;
    int count = int(_ShadowCount);
    for (int i = 0; i < 16; i++)
    {
        if (i >= count)
            break;
        vec4 s = _Shadows[i];
        float d = distance(v_World.xz, s.xz);
        float above = v_World.y - s.y;
        float reach = smoothstep(s.w, s.w * 0.2, d) * (1.0 - smoothstep(0.02, 0.35, abs(above)));
        shade = max(shade, reach * 0.55);
    }
    return shade;
}

void main()
{
#if defined(OUTLINE)
    o_Color = vec4(_OutlineColor.rgb, _OutlineColor.a * _alpha);
#elif defined(XRAY)
    vec3 view = normalize(u_CameraPosition - v_World);
    float rim = 1.0 - max(dot(normalize(v_Normal), view), 0.0);
    o_Color = vec4(_XRayColor.rgb, _XRayColor.a * (0.35 + 0.65 * rim) * _alpha);
#else
    vec4 base = texture(_MainTex, v_Uv) * _Color * v_Color;
    // The back of a double-sided face is lit as a face of its own.
    vec3 n = gl_FrontFacing ? normalize(v_Normal) : -normalize(v_Normal);
    float ndl = dot(n, normalize(_LightDir.xyz)) * 0.5 + 0.5;
    float bands = clamp(_Bands, 2.0, 3.0);
    // _ShadeSoft widens the band edges into a gradient, for round faces that a hard edge would cut.
    float soft = max(_ShadeSoft, 0.0);
    float step1 = smoothstep(0.45 - soft, 0.5 + soft, ndl);
    float step2 = bands > 2.5 ? smoothstep(0.72 - soft, 0.76 + soft * 0.5, ndl) : step1;
    float light = step1 * mix(0.75, 1.0, step2);
    vec3 lit = base.rgb * mix(_ShadeColor.rgb, vec3(1.0), light);
    vec3 view = normalize(u_CameraPosition - v_World);
    float rim = pow(1.0 - max(dot(n, view), 0.0), max(_RimPower, 0.5));
    lit += _RimColor.rgb * _RimColor.a * rim * step1;
    lit *= 1.0 - contactShadow();
    lit = mix(lit, _BlendColor.rgb, _BlendColorWeight);
    o_Color = vec4(lit, base.a * _alpha);
#endif
}
