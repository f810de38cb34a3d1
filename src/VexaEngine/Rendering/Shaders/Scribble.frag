#version 330
// Scribble reveal: the source picture, masked by the coverage a brush laid into "_RenderTex" (its alpha).
#pragma keyword MASK _MaskTex
in vec2 uv;
in vec4 tint;
in vec2 worldXY;

uniform sampler2D _SourceTex;  // the picture to reveal
uniform sampler2D _RenderTex;  // coverage
uniform sampler2D _MaskTex;
uniform vec4 _Color;           // tint (rgb)
uniform float _Alpha;          // overall opacity
uniform float _Cutoff;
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
    vec4 c = texture(_SourceTex, uv) * tint;
    c.rgb *= _Color.rgb;
    float opacity = texture(_RenderTex, uv).a * _Alpha;
#ifdef MASK
    opacity *= texture(_MaskTex, uv).a;
#endif
    c.a *= opacity;
    if (Premultiplied()) c.rgb *= c.a;
    if (c.a <= _Cutoff) discard;
    finalColor = c;
}
