#version 330
// The line between two levels: a soft band in _FillColor, brighter in its middle, with chevrons flowing along
// it at _Speed (the rectangle's height runs along the line).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 _FillColor;
uniform float _Speed;
uniform float uTime;

out vec4 finalColor;

float fill(float d) { return clamp(0.5 - d, 0.0, 1.0); }

void main()
{
    vec2 uv = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
    vec2 perPixel = vec2(length(vec2(dFdx(uv.x), dFdy(uv.x))), length(vec2(dFdx(uv.y), dFdy(uv.y))));
    vec2 size = 1.0 / max(perPixel, vec2(1e-6));
    vec2 p = (uv - 0.5) * size;
    float halfWidth = size.x * 0.5;
    float across = abs(p.x) / max(halfWidth, 1.0);
    float band = fill(abs(p.x) - (halfWidth - 1.0));
    float core = 1.0 - smoothstep(0.0, 1.0, across);

    // Chevrons a band's width apart, moving along the line.
    float period = max(size.x * 1.6, 8.0);
    float phase = fract((p.y + abs(p.x) * 0.8) / period - uTime * _Speed);
    float chevron = smoothstep(0.0, 0.12, phase) * (1.0 - smoothstep(0.35, 0.5, phase));

    vec3 c = _FillColor.rgb * (0.55 + 0.3 * core + 0.35 * chevron);
    finalColor = vec4(min(c, vec3(1.0)), band * (0.75 + 0.25 * core)) * fragColor;
}
