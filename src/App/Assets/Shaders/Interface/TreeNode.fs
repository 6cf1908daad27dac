#version 330
// A level's node (a disc) or an arcade cell (a rounded square, _Square): a pale face in _BackgroundColor, a
// darker rim from _BorderColor and an inner ring in _FillColor that breaks into turning dashes while selected
// (_Selected, turned by _Angle). Distance fields in pixels, antialiased over one pixel.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 _FillColor;
uniform vec4 _BackgroundColor;
uniform vec4 _BorderColor;
uniform float _Selected;
uniform float _Angle;
uniform float _Square;

out vec4 finalColor;

const float TAU = 6.28318530718;

float fill(float d) { return clamp(0.5 - d, 0.0, 1.0); }

float sdBox(vec2 p, vec2 b, float r)
{
    vec2 q = abs(p) - b + r;
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}

void main()
{
    vec2 uv = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
    vec2 perPixel = vec2(length(vec2(dFdx(uv.x), dFdy(uv.x))), length(vec2(dFdx(uv.y), dFdy(uv.y))));
    vec2 size = 1.0 / max(perPixel, vec2(1e-6));
    vec2 p = (uv - 0.5) * size;
    float R = 0.5 * min(size.x, size.y);
    float d = _Square > 0.5 ? sdBox(p, size * 0.5 - 1.0, R * 0.3) : length(p) - (R - 1.0);
    float depth = -d;
    float border = max(1.5, R * 0.11);

    // Lighter towards the top.
    float light = clamp(0.5 + 0.5 * p.y / R, 0.0, 1.0);
    vec3 c = _BackgroundColor.rgb * mix(0.86, 1.08, light);

    // The inner ring: solid and faint at rest, dashed and turning while selected.
    float ring = fill(abs(depth - border * 2.3) - border * 0.5);
    float a = atan(p.x, p.y) / TAU + 0.5;
    float dashes = smoothstep(0.35, 0.5, abs(fract((a - _Angle) * 10.0) - 0.5) * 2.0);
    c = mix(c, _FillColor.rgb * 0.45, ring * mix(0.45, dashes, _Selected));

    // The rim, darker than the state colour so it reads on a strong face too.
    c = mix(c, _BorderColor.rgb * 0.55, fill(depth - border));

    finalColor = vec4(c, fill(d)) * fragColor;
}
