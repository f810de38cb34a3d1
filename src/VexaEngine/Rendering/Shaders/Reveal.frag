#version 330
// Shows _SourceTex where _RenderTex has coverage (its alpha), e.g. a picture scratched free.
in vec2 uv;
in vec4 tint;

uniform sampler2D _SourceTex;
uniform sampler2D _RenderTex;
uniform sampler2D _MaskTex;   // white when unset: no masking
uniform vec4 _Color;
uniform float _Alpha;
uniform float _Cutoff;
// Read by the engine for fixed-function state, not by this program.
uniform float _BlendSrc;
uniform float _BlendDst;
uniform float _CullMode;

out vec4 finalColor;

void main()
{
    vec4 c = texture(_SourceTex, uv) * _Color * tint;
    c.a *= texture(_RenderTex, uv).a * texture(_MaskTex, uv).a * _Alpha;
    if (c.a < _Cutoff) discard;
    finalColor = c;
}
