#version 330
// Adds a displacement to an offset texture (0.5 grey is none) around _Pos.xy (texture coordinates),
// falling off to nothing at the radius _Pos.z, along the drag's direction (at most unit length).
in vec2 uv;
in vec4 tint;
in vec2 worldXY;

uniform sampler2D _SourceTex;
uniform vec4 _Pos;
uniform vec4 _Dirction;
uniform float _Intensity;

out vec4 finalColor;

void main()
{
    vec4 c = texture(_SourceTex, uv);
    float r = max(_Pos.z, 1e-5);
    float d = distance(uv, _Pos.xy);
    float w = d < r ? cos(d / r * 1.5707964) : 0.0;
    vec3 dir = _Dirction.xyz;
    float l = length(dir);
    if (l > 1.0) dir /= l;
    finalColor = vec4(clamp(c.rgb + dir * (0.5 * w * _Intensity), 0.0, 1.0), 1.0);
}
