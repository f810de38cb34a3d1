#version 330
// The room and its toys: the texture tinted by _Color, lit by one light from _LightDir (world,
// towards the light) with a soft ambient and a little shine.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;

uniform mat4 _ObjectToClip;
uniform mat4 _ObjectToWorld;
uniform mat4 _WorldToObject;

out vec2 uv;
out vec4 tint;
out vec3 normal;
out vec3 worldPos;

void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    normal = mat3(transpose(_WorldToObject)) * vertexNormal;
    worldPos = (_ObjectToWorld * vec4(vertexPosition, 1.0)).xyz;
    gl_Position = _ObjectToClip * vec4(vertexPosition, 1.0);
}
#fragment
#version 330
in vec2 uv;
in vec4 tint;
in vec3 normal;
in vec3 worldPos;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _LightDir;
uniform float _Shine;
uniform vec4 _CameraPosition;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(normal);
    vec3 l = normalize(length(_LightDir.xyz) > 0.0 ? _LightDir.xyz : vec3(-0.4, 0.85, -0.35));
    vec3 v = normalize(_CameraPosition.xyz - worldPos);
    float diffuse = max(dot(n, l), 0.0);
    float spec = pow(max(dot(reflect(-l, n), v), 0.0), 24.0) * _Shine;
    vec4 c = texture(_MainTex, uv) * tint * _Color;
    finalColor = vec4(c.rgb * (0.42 + 0.68 * diffuse) + vec3(spec), c.a);
}
