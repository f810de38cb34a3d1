#version 330
// The decoration's colour, shaded by the slope of its height map sampled _NormalDelta apart
// (lit from the upper left; flat reads as unshaded).
in vec2 uv;
in vec4 tint;

uniform sampler2D _MainTex;
uniform sampler2D _Height;
uniform float _NormalDelta;

out vec4 finalColor;

void main()
{
    vec4 c = texture(_MainTex, uv) * tint;
    float e = max(_NormalDelta, 1e-4);
    float dx = texture(_Height, uv + vec2(e, 0.0)).r - texture(_Height, uv - vec2(e, 0.0)).r;
    float dy = texture(_Height, uv + vec2(0.0, e)).r - texture(_Height, uv - vec2(0.0, e)).r;
    float shade = clamp(1.0 - 0.5 * dx + 0.5 * dy, 0.4, 1.4);
    finalColor = vec4(c.rgb * shade, c.a);
}
