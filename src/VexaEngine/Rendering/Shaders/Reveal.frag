#version 330
// Shows _SourceTex where _RenderTex has coverage (its alpha), e.g. a picture scratched free.
#pragma keyword TINT _Color _Alpha
#pragma keyword MASK _MaskTex
#pragma keyword CUTOFF _Cutoff
in vec2 uv;
in vec4 tint;
in vec2 worldXY;

uniform sampler2D _SourceTex;
uniform sampler2D _RenderTex;
uniform sampler2D _MaskTex;
uniform vec4 _Color;
uniform float _Alpha;
uniform float _Cutoff;
uniform vec4 _ClipRect;
// Read by the engine for fixed-function state, not by this program.
uniform float _BlendSrc;
uniform float _BlendDst;
uniform float _CullMode;

out vec4 finalColor;

void main()
{
    vec4 c = texture(_SourceTex, uv) * tint;
    c.a *= texture(_RenderTex, uv).a;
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
