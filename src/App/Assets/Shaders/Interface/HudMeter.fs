#version 330
// The round time or moves meter: a dark disc, and around it a ring filled clockwise from the top by _Fill in
// _FillColor over a dark track, crossed by faint stripes that turn with _Angle; a thin rim in _BorderColor
// (the warning blink reddens it). A few operations per pixel: software GL pays for each one.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform float _Fill;
uniform float _Angle;
uniform vec4 _FillColor;
uniform vec4 _BorderColor;
uniform vec4 _BackgroundColor;

out vec4 finalColor;

void main()
{
    vec2 p = vec2(fragTexCoord.x * 2.0 - 1.0, 1.0 - fragTexCoord.y * 2.0);
    float r = length(p);
    float px = max(length(vec2(dFdx(r), dFdy(r))), 1e-4);
    float outside = clamp((r - 0.985) / px, 0.0, 1.0);
    if (outside >= 1.0)
    {
        discard;
    }
    // 0 at the top, growing clockwise.
    float t = fract(atan(p.x, p.y) * 0.15915494 + 1.0);
    float lit = step(t, _Fill) * step(0.0005, _Fill);
    float stripes = 0.82 + 0.18 * step(0.5, fract((t - _Angle) * 24.0));

    vec3 disc = _BackgroundColor.rgb * 0.85;
    vec3 track = _BackgroundColor.rgb * 1.6;
    vec3 ringC = mix(track, _FillColor.rgb * stripes, lit);
    float inRing = clamp((r - 0.74) / px + 0.5, 0.0, 1.0);
    vec3 col = mix(disc, ringC, inRing);
    // Rims: inside the ring and at the outer edge.
    float rimIn = clamp(1.0 - abs(r - 0.74) / (px * 1.5), 0.0, 1.0);
    float rimOut = clamp(1.0 - abs(r - 0.955) / max(px * 1.8, 0.02), 0.0, 1.0);
    col = mix(col, _BorderColor.rgb * 0.55, rimIn * 0.8);
    col = mix(col, _BorderColor.rgb, rimOut);
    float a = mix(_BackgroundColor.a, 1.0, inRing) * (1.0 - outside);
    finalColor = vec4(col, a) * fragColor;
}
