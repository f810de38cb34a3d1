#version 330
// Meshes lit simply: their normals through the inverse transpose of the object matrix.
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
