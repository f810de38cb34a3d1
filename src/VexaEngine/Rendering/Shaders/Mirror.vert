#version 330
// A planar reflection: _ProjMatrix takes the object's positions without its scale to the reflection
// texture's projective coordinates; the object matrix's columns give that scale back.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;

uniform mat4 _ObjectToClip;
uniform mat4 _ObjectToWorld;
uniform mat4 _ProjMatrix;

out vec2 uv;
out vec4 tint;
out vec4 reflection;

void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    vec3 scale = vec3(length(_ObjectToWorld[0].xyz), length(_ObjectToWorld[1].xyz), length(_ObjectToWorld[2].xyz));
    reflection = _ProjMatrix * vec4(vertexPosition * scale, 1.0);
    gl_Position = _ObjectToClip * vec4(vertexPosition, 1.0);
}
