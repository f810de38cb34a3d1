#version 330
// Main texture × vertex colour, kept inside the rectangle "_MaskClip" (world min x, min y, max x,
// max y; corners in either order). "_MaskType": 0 draws everything; 1 (the mask turns with what it
// masks) tests in the drawn object's own space, so a mask turned together with its sprites still
// clips them exactly; 2 (what it masks may turn) tests in world space under an unturned mask.
in vec2 uv;
in vec4 tint;
in vec2 objectXY;
in vec2 worldXY;

uniform sampler2D _MainTex;
uniform float _MaskType;
uniform vec4 _MaskClip;
uniform mat4 _WorldToObject;
// Read by the engine for fixed-function state, not by this program.
uniform float _BlendSrc;
uniform float _BlendDst;
uniform float _CullMode;

out vec4 finalColor;

void main()
{
    int mode = int(_MaskType + 0.5);
    if (mode != 0)
    {
        vec2 a = _MaskClip.xy, b = _MaskClip.zw, p = worldXY;
        if (mode == 1)
        {
            a = (_WorldToObject * vec4(a, 0.0, 1.0)).xy;
            b = (_WorldToObject * vec4(b, 0.0, 1.0)).xy;
            p = objectXY;
        }
        vec2 lo = min(a, b), hi = max(a, b);
        if (p.x < lo.x || p.y < lo.y || p.x > hi.x || p.y > hi.y) discard;
    }
    finalColor = texture(_MainTex, uv) * tint;
}
