#version 330
// The vertex stage of the clipping shaders: besides the usual outputs it hands on the position in
// object space and in world space, which the fragment stages test against their clip rectangles.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;

uniform mat4 _ObjectToClip;
uniform mat4 _ObjectToWorld;

out vec2 uv;
out vec4 tint;
out vec2 objectXY;
out vec2 worldXY;

void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    objectXY = vertexPosition.xy;
    worldXY = (_ObjectToWorld * vec4(vertexPosition, 1.0)).xy;
    gl_Position = _ObjectToClip * vec4(vertexPosition, 1.0);
}
