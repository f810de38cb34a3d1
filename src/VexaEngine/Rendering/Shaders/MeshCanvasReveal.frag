#version 330
// The second canvas layer of a painted mesh: "_SourceTex" where "_RenderTex" has coverage, lit as the
// first layer. Where nothing is revealed the fragment is dropped, so the first layer shows through
// even under the replacing blend a two-layer painter sets.
in vec2 uv;
in vec4 tint;
in vec3 worldPosition;
in vec3 worldNormal;

uniform sampler2D _SourceTex;
uniform sampler2D _RenderTex;
uniform vec4 _Color;
uniform float _Alpha;
uniform float _Cutoff;
uniform float _BlendSrc;
uniform float _BlendDst;
uniform float _BlendSrcAlpha;
uniform float _BlendDstAlpha;
uniform float _CullMode;
uniform vec4 _CameraPosition;
uniform vec4 _MainLightPosition;
uniform vec4 _MainLightColor;
uniform vec4 _AmbientColor;

out vec4 finalColor;

// Source factor one over a kept destination: colour must arrive weighted by its opacity.
bool Premultiplied() { return abs(_BlendSrc - 1.0) < 0.5 && _BlendDst > 0.5; }

vec3 Light()
{
    if (dot(_MainLightColor.rgb, vec3(1.0)) <= 0.0) return vec3(1.0);
    vec3 n = normalize(worldNormal);
    if (dot(n, _CameraPosition.xyz - worldPosition) < 0.0) n = -n;
    vec3 toLight = _MainLightPosition.w > 0.5 ? normalize(_MainLightPosition.xyz - worldPosition) : normalize(_MainLightPosition.xyz);
    return _AmbientColor.rgb + _MainLightColor.rgb * max(dot(n, toLight), 0.0);
}

void main()
{
    vec4 c = texture(_SourceTex, uv) * tint;
    c.rgb *= _Color.rgb * Light();
    c.a *= texture(_RenderTex, uv).a * _Alpha;
    if (c.a <= _Cutoff) discard;
    if (Premultiplied()) c.rgb *= c.a;
    finalColor = c;
}
