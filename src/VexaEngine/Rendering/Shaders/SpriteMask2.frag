#version 330
// Main texture × vertex colour, kept inside a mask rectangle given per renderer in the renderer's
// own space: "_MaskClip" holds two opposite corners, "_Rotation" minus the renderer's turn against
// the mask in degrees. Both the point and the corners are turned back into the mask's axes before
// the test, so a renderer turned under the mask is clipped along the mask's edges. Nothing set
// (all zero) draws everything.
in vec2 uv;
in vec4 tint;
in vec2 objectXY;
in vec2 worldXY;

uniform sampler2D _MainTex;
uniform vec4 _MaskClip;
uniform float _Rotation;
// Read by the engine for fixed-function state, not by this program.
uniform float _BlendSrc;
uniform float _BlendDst;
uniform float _CullMode;

out vec4 finalColor;

void main()
{
    if (_MaskClip != vec4(0.0))
    {
        float t = radians(-_Rotation);
        mat2 turn = mat2(cos(t), sin(t), -sin(t), cos(t));
        vec2 a = turn * _MaskClip.xy, b = turn * _MaskClip.zw, p = turn * objectXY;
        vec2 lo = min(a, b), hi = max(a, b);
        if (p.x < lo.x || p.y < lo.y || p.x > hi.x || p.y > hi.y) discard;
    }
    finalColor = texture(_MainTex, uv) * tint;
}
