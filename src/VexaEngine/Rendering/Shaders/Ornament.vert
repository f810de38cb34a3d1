#version 330
// A decoration carried by the offset texture at the coordinate of the surface behind it:
// (offset - 0.5) * 2 * _OffsetScale world units.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;

uniform mat4 _ObjectToWorld;
uniform mat4 _WorldToClip;
uniform sampler2D _Offset;
uniform vec4 _TargetUV;
uniform float _OffsetScale;

out vec2 uv;
out vec4 tint;

void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    vec3 offset = (textureLod(_Offset, _TargetUV.xy, 0.0).rgb - 0.5) * 2.0 * _OffsetScale;
    vec4 world = _ObjectToWorld * vec4(vertexPosition, 1.0);
    world.xyz += offset;
    gl_Position = _WorldToClip * world;
}
