#version 330
// A switch drawn whole by its material: a capsule track whose colour goes from _BackgroundColor (off) to
// _FillColor (on), and a round knob in _EdgeColor that slides across with _OnBlend (0 off, 1 on; the widget
// eases it). _isOn lights a small mark on the uncovered side. _State: a halo when hovered or selected, a knob
// that stretches while pressed, greyed out when disabled.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform float _State;
uniform float _isOn;
uniform float _OnBlend;
uniform vec4 _BackgroundColor;
uniform vec4 _FillColor;
uniform vec4 _EdgeColor;
uniform vec4 _RectTransformInfo;

out vec4 finalColor;

float fill(float d) { return clamp(0.5 - d, 0.0, 1.0); }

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
    int state = int(_State + 0.5);
    float k = clamp(_OnBlend, 0.0, 1.0);

    // Room for the halo: the track is a little inside the quad.
    float halfH = size.y * 0.5 * 0.86;
    float halfW = max(size.x * 0.5 - size.y * 0.07, halfH);
    float ends = halfW - halfH;
    vec3 off = _BackgroundColor.rgb;
    vec3 on = _FillColor.rgb;
    vec3 knob = _EdgeColor.rgb;
    if (state == 4)
    {
        on = mix(on, vec3(dot(on, vec3(0.299, 0.587, 0.114))), 0.75);
    }
    vec3 trackC = mix(off, on, k);

    vec4 col = vec4(0.0);
    // Halo behind the track when hovered or selected.
    float dTrack = sdCapsule(p, -ends, ends, halfH);
    float halo = state == 1 || state == 3 ? 0.25 : 0.0;
    col = mix(col, vec4(mix(off, on, 0.5) * 1.2, 1.0), fill(dTrack - size.y * 0.06) * halo);

    // The track, darker along its top inside edge (an inset groove).
    float inner = smoothstep(halfH, -halfH * 0.2, p.y);
    vec3 trackShade = trackC * mix(0.72, 1.0, inner);
    col = mix(col, vec4(trackShade, 1.0), fill(dTrack));
    float rim = fill(abs(dTrack + 0.75) - 0.75);
    col.rgb = mix(col.rgb, trackC * 0.6, rim * 0.5);

    // A small mark on the side the knob leaves uncovered: a bar when on, a ring when off.
    float markX = (_isOn > 0.5 ? -1.0 : 1.0) * ends;
    vec2 mp = p - vec2(markX, 0.0);
    float markOn = length(vec2(mp.x, max(abs(mp.y) - halfH * 0.32, 0.0))) - max(1.0, halfH * 0.09);
    float markOff = abs(length(mp) - halfH * 0.3) - max(0.8, halfH * 0.07);
    float mark = _isOn > 0.5 ? markOn : markOff;
    col.rgb = mix(col.rgb, mix(trackC, vec3(1.0), 0.65), fill(mark) * 0.85);

    // The knob, stretched towards the middle while pressed.
    float kr = halfH * 0.8;
    float cx = mix(-ends, ends, k);
    float stretch = state == 2 ? kr * 0.35 : 0.0;
    float toward = k > 0.5 ? -1.0 : 1.0;
    float kx0 = cx;
    float kx1 = cx + toward * stretch;
    float dKnob = sdCapsule(p, kx0, kx1, kr);
    float sh = (1.0 - smoothstep(kr * 0.6, kr * 1.3, sdCapsule(p - vec2(0.0, -kr * 0.14), kx0, kx1, 0.0))) * 0.45;
    col.rgb = mix(col.rgb, col.rgb * 0.35, sh * col.a);
    vec3 knobShade = knob * mix(0.85, 1.06, clamp(0.5 + 0.5 * p.y / kr, 0.0, 1.0));
    col = mix(col, vec4(knobShade, 1.0), fill(dKnob));

    if (state == 4)
    {
        col.a *= 0.5;
    }
    finalColor = col * fragColor;
}
