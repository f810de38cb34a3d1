#version 330
// Particles: each particle's picture tinted by its vertex colour. "_Core" whitens the most opaque
// middle of the picture, so tinted sparks burn white-hot at the centre and coloured at the rim.
// For light that adds up (fireworks, sparkles on a dark sky) set "_BlendDst" to 1 (One).
#pragma keyword TINT _Color
#pragma keyword CORE _Core
in vec2 uv;
in vec4 tint;

uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Core;          // 0 none .. 1 the opaque middle goes white
// Read by the engine for fixed-function state, not by this program.
uniform float _BlendSrc;
uniform float _BlendDst;
uniform float _CullMode;

out vec4 finalColor;

void main()
{
    vec4 picture = texture(_MainTex, uv);
    vec4 c = picture * tint;
#ifdef TINT
    c *= _Color;
#endif
#ifdef CORE
    float hot = clamp(_Core, 0.0, 1.0) * picture.a * picture.a * picture.a;
    c.rgb = mix(c.rgb, vec3(1.0), hot);
#endif
    finalColor = c;
}
