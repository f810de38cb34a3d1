#version 330
// The texture tinted by _Color and the vertex colour, lit by one light from _LightDir (world,
// towards the light; from above, left and in front when unset) over a soft ambient, with a
// highlight as bright as _Shine.
in vec2 uv;
in vec4 tint;
in vec3 normal;
in vec3 worldPos;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _LightDir;
uniform float _Shine;
uniform vec4 _CameraPosition;
// Read by the engine for fixed-function state, not by this program.
uniform float _BlendSrc;
uniform float _BlendDst;
uniform float _CullMode;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(normal);
    vec3 l = normalize(length(_LightDir.xyz) > 0.0 ? _LightDir.xyz : vec3(-0.4, 0.85, -0.35));
    vec3 v = normalize(_CameraPosition.xyz - worldPos);
    float diffuse = max(dot(n, l), 0.0);
    float specular = pow(max(dot(reflect(-l, n), v), 0.0), 24.0) * _Shine;
    vec4 c = texture(_MainTex, uv) * tint * _Color;
    finalColor = vec4(c.rgb * (0.42 + 0.68 * diffuse) + vec3(specular), c.a);
}
