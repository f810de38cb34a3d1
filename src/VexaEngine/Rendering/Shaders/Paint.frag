#version 330
// Brushes and painted canvases. "_Color" tints (its rgb); "_Alpha" is the overall opacity.
// Under premultiplied blending the colour fades with the opacity too.
#pragma keyword MASK _MaskTex
// Dropping pixels costs fill rate: only materials with a cut-off, or whose target factor is not
// one minus source alpha (where a clear pixel would still change the target), pay for it.
#pragma keyword CUTOFF _Cutoff _BlendDst
in vec2 uv;
in vec4 tint;
in vec2 worldXY;

uniform sampler2D _MainTex;   // the brush image, or the canvas when showing one
uniform sampler2D _MaskTex;   // its alpha limits where the canvas shows
uniform vec4 _Color;
uniform float _Alpha;
uniform float _Cutoff;        // pixels no more opaque than this are dropped
uniform float _FactorA;       // how much of the pen's colour is laid (0 while erasing: only the brush's coverage counts)
// Read by the engine for fixed-function state.
uniform float _BlendSrc;
uniform float _BlendDst;
uniform float _BlendSrcAlpha;
uniform float _BlendDstAlpha;
uniform float _CullMode;

out vec4 finalColor;

// Source factor one over a kept destination: colour must arrive weighted by its opacity.
bool Premultiplied() { return abs(_BlendSrc - 1.0) < 0.5 && _BlendDst > 0.5; }

void main()
{
    vec4 c = texture(_MainTex, uv) * tint;
    c.rgb *= _Color.rgb * _FactorA;
    float opacity = _Alpha;
#ifdef MASK
    opacity *= texture(_MaskTex, uv).a;
#endif
    c.a *= opacity;
    if (Premultiplied()) c.rgb *= opacity;
#ifdef CUTOFF
    if (c.a <= _Cutoff) discard;
#endif
    finalColor = c;
}
