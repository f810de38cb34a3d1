#version 330
// The first canvas layer of a painted mesh: "_MainTex" (the model's picture, or a paint layer) with
// the paint in "_RenderTex" laid over it, lit by the main light (at full brightness without one).
#pragma keyword PAINT _RenderTex
in vec2 uv;
in vec4 tint;
in vec3 worldPosition;
in vec3 worldNormal;

uniform sampler2D _MainTex;
uniform sampler2D _RenderTex;  // paint, as pens lay it: colour already weighted by its coverage
uniform vec4 _Color;           // tint (rgb)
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
    if (dot(n, _CameraPosition.xyz - worldPosition) < 0.0) n = -n; // the side the viewer sees
    vec3 toLight = _MainLightPosition.w > 0.5 ? normalize(_MainLightPosition.xyz - worldPosition) : normalize(_MainLightPosition.xyz);
    return _AmbientColor.rgb + _MainLightColor.rgb * max(dot(n, toLight), 0.0);
}

void main()
{
    vec4 c = texture(_MainTex, uv) * tint;
    c.rgb *= _Color.rgb;
#ifdef PAINT
    vec4 paint = texture(_RenderTex, uv);
    c.rgb = c.rgb * (1.0 - paint.a) + paint.rgb;
    c.a = paint.a + c.a * (1.0 - paint.a);
#endif
    c.rgb *= Light();
    c.a *= _Alpha;
    if (Premultiplied()) c.rgb *= c.a;
    if (c.a <= _Cutoff) discard;
    finalColor = c;
}
