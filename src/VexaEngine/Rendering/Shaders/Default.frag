#version 330
in vec2 uv;
in vec4 tint;

uniform sampler2D _MainTex;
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
    vec4 c = texture(_MainTex, uv) * _Color * tint;
    c.a *= _Alpha * texture(_MaskTex, uv).a;
    if (c.a < _Cutoff) discard;
    finalColor = c;
}
