#version 330
// Slime: its colour lit by one light from _LightDir (world, towards the light), wet highlights,
// and a soft glow at the rim where the surface turns away from the eye.
layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;

uniform mat4 _ObjectToClip;
uniform mat4 _ObjectToWorld;
uniform mat4 _WorldToObject;

out vec3 normal;
out vec3 worldPos;

void main()
{
    normal = mat3(transpose(_WorldToObject)) * vertexNormal;
    worldPos = (_ObjectToWorld * vec4(vertexPosition, 1.0)).xyz;
    gl_Position = _ObjectToClip * vec4(vertexPosition, 1.0);
}
#fragment
#version 330
in vec3 normal;
in vec3 worldPos;

uniform vec4 _Color;
uniform vec4 _LightDir;
uniform vec4 _CameraPosition;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(normal);
    vec3 l = normalize(length(_LightDir.xyz) > 0.0 ? _LightDir.xyz : vec3(-0.3, 0.9, -0.3));
    vec3 v = normalize(_CameraPosition.xyz - worldPos);
    float diffuse = max(dot(n, l), 0.0);
    float specular = pow(max(dot(reflect(-l, n), v), 0.0), 48.0);
    float rim = pow(1.0 - max(dot(n, v), 0.0), 2.5);
    vec3 c = _Color.rgb * (0.45 + 0.6 * diffuse) + vec3(0.9) * specular + _Color.rgb * rim * 0.6;
    finalColor = vec4(c, 1.0);
}
