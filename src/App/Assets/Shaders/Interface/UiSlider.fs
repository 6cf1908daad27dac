#version 330
// A slider drawn whole by its material: a rounded track, the fill up to the value, and a round handle with a
// soft shadow. _SliderValue = (value, direction x, direction y, 0): the value runs along the direction, so a
// right-to-left or top-to-bottom slider fills from the other end. _State (0 normal, 1 highlighted, 2 pressed,
// 3 selected, 4 disabled) puts a halo round the handle, presses it in, or greys the slider out.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform float _State;
uniform vec4 _SliderValue;
uniform vec4 _BackgroundColor;
uniform vec4 _FillColor;
uniform vec4 _EdgeColor;
uniform vec4 _RectTransformInfo;

out vec4 finalColor;

float fill(float d) { return clamp(0.5 - d, 0.0, 1.0); }

// A horizontal capsule from x0 to x1 of half-thickness h.
float sdCapsule(vec2 p, float x0, float x1, float h)
{
    float x = clamp(p.x, min(x0, x1), max(x0, x1));
    return length(p - vec2(x, 0.0)) - h;
}

void main()
{
    vec2 uv = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
    vec2 perPixel = vec2(length(vec2(dFdx(uv.x), dFdy(uv.x))), length(vec2(dFdx(uv.y), dFdy(uv.y))));
    vec2 size = 1.0 / max(perPixel, vec2(1e-6));
    vec2 p = (uv - 0.5) * size;

    // Work along the slider's axis: x grows with the value.
    vec2 dir = _SliderValue.yz;
    if (dot(dir, dir) < 0.25)
    {
        dir = vec2(1.0, 0.0);
    }
    bool vertical = abs(dir.y) > abs(dir.x);
    if (vertical)
    {
        p = vec2(p.y * sign(dir.y), p.x);
        size = size.yx;
    }
    else
    {
        p.x *= sign(dir.x);
    }
    float value = clamp(_SliderValue.x, 0.0, 1.0);
    int state = int(_State + 0.5);

    float halfH = size.y * 0.5;
    float handleR = halfH * 0.62;
    float haloR = halfH * 0.98;
    float trackH = max(1.5, halfH * 0.2);
    float x0 = -size.x * 0.5 + haloR;
    float x1 = size.x * 0.5 - haloR;
    float hx = mix(x0, x1, value);

    vec3 track = _BackgroundColor.rgb;
    vec3 fillC = _FillColor.rgb;
    vec3 knob = _EdgeColor.rgb;
    if (state == 4)
    {
        float g = dot(fillC, vec3(0.299, 0.587, 0.114));
        fillC = mix(fillC, vec3(g), 0.75);
        knob = mix(knob, vec3(dot(knob, vec3(0.333))), 0.75) * 0.8;
    }

    vec4 col = vec4(0.0);
    // The track, with a darker line along its top edge as if set into the panel.
    float dTrack = sdCapsule(p, x0, x1, trackH);
    vec3 trackShade = track * mix(0.7, 1.0, smoothstep(trackH, -trackH, p.y));
    col = mix(col, vec4(trackShade, 1.0), fill(dTrack));

    // The fill from the start to the handle, lighter along its middle.
    float dFill = sdCapsule(p, x0, hx, trackH);
    vec3 fillShade = fillC * mix(1.18, 0.9, abs(p.y) / trackH);
    col = mix(col, vec4(fillShade, 1.0), fill(dFill) * step(0.0005, value + 0.0001));

    // Halo round the handle when hovered, selected or held.
    float hd = length(p - vec2(hx, 0.0));
    float halo = state == 1 || state == 3 ? 0.22 : state == 2 ? 0.34 : 0.0;
    float haloSize = state == 2 ? haloR : haloR * 0.88;
    col = mix(col, vec4(fillC, 1.0), fill(hd - haloSize) * halo);

    // The handle's shadow, then the handle: a disc shaded from the top, with a ring of the fill colour.
    float kr = state == 2 ? handleR * 0.9 : handleR;
    float sh = (1.0 - smoothstep(kr * 0.7, kr * 1.25, length(p - vec2(hx, -kr * 0.12)))) * 0.4;
    col = mix(col, vec4(0.0, 0.0, 0.0, 1.0), sh * (1.0 - fill(hd - kr)));
    col.a = max(col.a, sh);
    vec3 knobShade = knob * mix(0.86, 1.08, clamp(0.5 + 0.5 * p.y / kr, 0.0, 1.0));
    float knobCover = fill(hd - kr);
    col = mix(col, vec4(knobShade, 1.0), knobCover);
    float ring = fill(abs(hd - kr * 0.52) - max(1.0, kr * 0.1));
    col.rgb = mix(col.rgb, fillC, ring * knobCover * 0.9);

    if (state == 4)
    {
        col.a *= 0.55;
    }
    finalColor = col * fragColor;
}
