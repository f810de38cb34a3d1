#version 330
// Main texture × vertex colour for UI, kept inside "_UIClipRect": world x and y of a corner, then
// width and height (negative sizes reach the other way). UI reaches shaders in world space (screen
// pixels on overlay canvases). Nothing set (all zero) draws everything.
in vec2 uv;
in vec4 tint;
in vec2 objectXY;
in vec2 worldXY;

uniform sampler2D _MainTex;
uniform vec4 _UIClipRect;
// Read by the engine for fixed-function state, not by this program.
uniform float _BlendSrc;
uniform float _BlendDst;
uniform float _CullMode;

out vec4 finalColor;

void main()
{
    if (_UIClipRect != vec4(0.0))
    {
        vec2 a = _UIClipRect.xy, b = _UIClipRect.xy + _UIClipRect.zw;
        vec2 lo = min(a, b), hi = max(a, b);
        if (worldXY.x < lo.x || worldXY.y < lo.y || worldXY.x > hi.x || worldXY.y > hi.y) discard;
    }
    finalColor = texture(_MainTex, uv) * tint;
}
