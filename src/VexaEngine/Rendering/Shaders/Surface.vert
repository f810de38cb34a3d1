#version 330
// Lit mesh surfaces: world position and normal for the fragment stage's light.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;

uniform mat4 _ObjectToClip;
uniform mat4 _ObjectToWorld;
uniform mat4 _WorldToObject;

out vec2 uv;
out vec4 tint;
out vec3 worldPosition;
out vec3 worldNormal;

void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    worldPosition = (_ObjectToWorld * vec4(vertexPosition, 1.0)).xyz;
    // Normals go by the inverse transpose, so scaled objects keep them square to the surface.
    worldNormal = (vec4(vertexNormal, 0.0) * _WorldToObject).xyz;
    gl_Position = _ObjectToClip * vec4(vertexPosition, 1.0);
}
