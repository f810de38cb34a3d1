#version 330
// Moves an offset texture towards the neutral 0.5 grey by _Speed per second; at least one 8-bit
// level a frame while it relaxes, or an 8-bit texture would never get there.
in vec2 uv;
in vec4 tint;
in vec2 worldXY;

uniform sampler2D _SourceTex;
uniform float _Speed;
uniform vec4 _Time;

out vec4 finalColor;

void main()
{
    vec4 c = texture(_SourceTex, uv);
    vec3 toNeutral = vec3(0.5) - c.rgb;
    float k = clamp(_Speed * _Time.z, 0.0, 1.0);
    vec3 step = k > 0.0 ? sign(toNeutral) * min(abs(toNeutral), max(abs(toNeutral) * k, vec3(1.0 / 255.0))) : vec3(0.0);
    finalColor = vec4(c.rgb + step, 1.0);
}
