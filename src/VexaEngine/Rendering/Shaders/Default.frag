#version 330
// Each keyword costs only the materials that turn it on; a plain sprite is one texture fetch.
#pragma keyword TINT _Color _Alpha
#pragma keyword MASK _MaskTex
#pragma keyword CUTOFF _Cutoff
in vec2 uv;
in vec4 tint;
in vec2 worldXY;

uniform sampler2D _MainTex;
uniform sampler2D _MaskTex;   // its alpha scales the colour's
uniform vec4 _Color;
uniform float _Alpha;
uniform float _Cutoff;        // pixels less opaque than this are dropped
uniform vec4 _ClipRect;       // world min x, min y, max x, max y; outside is dropped
// Read by the engine for fixed-function state, not by this program.
uniform float _BlendSrc;
uniform float _BlendDst;
uniform float _CullMode;

out vec4 finalColor;

void main()
{
    vec4 c = texture(_MainTex, uv) * tint;
#ifdef TINT
    c *= _Color;
    c.a *= _Alpha;
#endif
#ifdef MASK
    c.a *= texture(_MaskTex, uv).a;
#endif
#ifdef CLIP
    if (worldXY.x < _ClipRect.x || worldXY.y < _ClipRect.y || worldXY.x > _ClipRect.z || worldXY.y > _ClipRect.w) discard;
#endif
#ifdef CUTOFF
    if (c.a < _Cutoff) discard;
#endif
    finalColor = c;
}
