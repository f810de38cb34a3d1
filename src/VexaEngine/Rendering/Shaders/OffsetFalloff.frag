#version 330
// Moves an offset texture towards the neutral 0.5 grey by _Speed of the whole range per second (at
// least one 8-bit level a frame while it relaxes, so an 8-bit texture gets there at any speed).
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
    float k = _Speed > 0.0 ? max(_Speed * _Time.z, 1.0 / 255.0) : 0.0;
    vec3 step = sign(toNeutral) * min(abs(toNeutral), vec3(k));
    finalColor = vec4(c.rgb + step, 1.0);
}
