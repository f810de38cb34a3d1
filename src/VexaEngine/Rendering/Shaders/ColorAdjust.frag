#version 330
// Hue turned by _Hue degrees, saturation and value scaled by _Saturation and _Value.
in vec2 uv;
in vec4 tint;
in vec2 worldXY;

uniform sampler2D _MainTex;
uniform float _Hue;
uniform float _Saturation;
uniform float _Value;

out vec4 finalColor;

vec3 toHsv(vec3 c)
{
    float hi = max(c.r, max(c.g, c.b)), lo = min(c.r, min(c.g, c.b)), d = hi - lo;
    float h = 0.0;
    if (d > 0.0)
    {
        if (hi == c.r) h = mod((c.g - c.b) / d, 6.0);
        else if (hi == c.g) h = (c.b - c.r) / d + 2.0;
        else h = (c.r - c.g) / d + 4.0;
    }
    return vec3(h / 6.0, hi > 0.0 ? d / hi : 0.0, hi);
}

vec3 toRgb(vec3 hsv)
{
    vec3 k = mod(vec3(5.0, 3.0, 1.0) + hsv.x * 6.0, 6.0);
    return hsv.z - hsv.z * hsv.y * clamp(min(k, 4.0 - k), 0.0, 1.0);
}

void main()
{
    vec4 c = texture(_MainTex, uv) * tint;
    vec3 hsv = toHsv(c.rgb);
    hsv.x = fract(hsv.x + _Hue / 360.0);
    hsv.y = clamp(hsv.y * _Saturation, 0.0, 1.0);
    hsv.z = hsv.z * _Value;
    finalColor = vec4(toRgb(hsv), c.a);
}
