#version 330
// Positions times _ObjectToWorld are world positions for every draw: meshes come in object space,
// batched sprites and UI already in world space (with _ObjectToWorld the identity).
#pragma keyword CLIP _ClipRect
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;

uniform mat4 _ObjectToClip;
uniform mat4 _ObjectToWorld;
uniform vec4 _ClipRect;       // world min x, min y, max x, max y (the fragment stage drops what is outside)

out vec2 uv;
out vec4 tint;
out vec2 worldXY;

void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
#ifdef CLIP
    worldXY = (_ObjectToWorld * vec4(vertexPosition, 1.0)).xy;
#endif
    gl_Position = _ObjectToClip * vec4(vertexPosition, 1.0);
}
