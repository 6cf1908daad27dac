#version 330
// A rounded bar: a dark track filled from the left by _Fill in _FillColor, with slanted stripes that slide
// with _Angle over a track tinted with the fill colour, and a thin rim in _BorderColor (a loss flash reddens it). Sized in pixels from the derivatives,
// so the ends stay round at any width.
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
    vec2 uv = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
    vec2 perPixel = vec2(length(vec2(dFdx(uv.x), dFdy(uv.x))), length(vec2(dFdx(uv.y), dFdy(uv.y))));
    vec2 size = 1.0 / max(perPixel, vec2(1e-6));
    vec2 p = (uv - 0.5) * size;
    float h = size.y * 0.5 - 1.0;
    float ends = max(size.x * 0.5 - 1.0 - h, 0.0);
    float d = length(vec2(max(abs(p.x) - ends, 0.0), p.y)) - h;
    float inside = clamp(0.5 - d, 0.0, 1.0);
    if (inside <= 0.0)
    {
        discard;
    }
    float lit = step(uv.x, _Fill) * step(0.0005, _Fill);
    float stripes = 0.84 + 0.16 * step(0.5, fract((p.x + p.y) / 22.0 - _Angle * 8.0));
    float shade = 0.88 + 0.24 * clamp(0.5 + p.y / max(size.y, 1.0), 0.0, 1.0);
    // The empty track keeps a hint of the colour, so an untouched objective still says which colour it wants.
    vec3 track = mix(_BackgroundColor.rgb, _FillColor.rgb, 0.25);
    vec3 col = mix(track, _FillColor.rgb * stripes * shade, lit);
    float rim = clamp(1.0 - abs(d + 1.2) / 1.2, 0.0, 1.0);
    col = mix(col, _BorderColor.rgb, rim * 0.85);
    float a = mix(_BackgroundColor.a, 1.0, max(lit, rim)) * inside;
    finalColor = vec4(col, a) * fragColor;
}
