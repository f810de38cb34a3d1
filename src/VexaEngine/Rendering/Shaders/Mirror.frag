#version 330
// The reflection, or the surface's own texture by _SurfaceMix (0: a clear mirror), tinted by _Color.
in vec2 uv;
in vec4 tint;
in vec4 reflection;

uniform sampler2D _MainTex;
uniform sampler2D _ReflectionTex;
uniform vec4 _Color;
uniform float _SurfaceMix;
// Read by the engine for fixed-function state, not by this program.
uniform float _BlendSrc;
uniform float _BlendDst;
uniform float _CullMode;

out vec4 finalColor;

void main()
{
    vec4 reflected = textureProj(_ReflectionTex, reflection);
    vec4 surface = texture(_MainTex, uv) * tint;
    vec3 c = mix(reflected.rgb, surface.rgb, clamp(_SurfaceMix, 0.0, 1.0)) * _Color.rgb;
    finalColor = vec4(c, surface.a * _Color.a);
}
