#version 330
// A rounded panel button that shades itself by its interaction state (_State: 0 normal, 1 highlighted,
// 2 pressed, 3 selected, 4 disabled): lighter when hovered, pressed in with an inner shadow, a brighter edge
// when selected, greyed when disabled. Face in _BackgroundColor, edge in _EdgeColor; round corners at any size.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform float _State;
uniform vec4 _BackgroundColor;
uniform vec4 _EdgeColor;
uniform vec4 _RectTransformInfo;

out vec4 finalColor;

float fill(float d) { return clamp(0.5 - d, 0.0, 1.0); }

float sdBox(vec2 p, vec2 hb, float r)
{
    vec2 q = abs(p) - hb + r;
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}

void main()
{
    vec2 uv = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
    vec2 perPixel = vec2(length(vec2(dFdx(uv.x), dFdy(uv.x))), length(vec2(dFdx(uv.y), dFdy(uv.y))));
    vec2 size = 1.0 / max(perPixel, vec2(1e-6));
    vec2 p = (uv - 0.5) * size;
    int state = int(_State + 0.5);

    vec2 hb = size * 0.5 - vec2(1.0, 3.0);
    float radius = min(min(hb.x, hb.y) * 0.55, 18.0);
    float pressed = state == 2 ? 1.0 : 0.0;
    // Pressed buttons sink onto their shadow.
    vec2 q = p + vec2(0.0, mix(1.5, -1.0, pressed));
    float d = sdBox(q, hb, radius);

    vec3 face = _BackgroundColor.rgb;
    vec3 edge = _EdgeColor.rgb;
    if (state == 1)
    {
        face *= 1.14;
    }
    else if (state == 2)
    {
        face *= 0.82;
    }
    else if (state == 4)
    {
        face = mix(face, vec3(dot(face, vec3(0.299, 0.587, 0.114))), 0.8) * 0.85;
        edge = mix(edge, vec3(0.5), 0.8);
    }

    // Shadow below.
    float shadow = (1.0 - smoothstep(-2.0, 4.0, sdBox(p + vec2(0.0, 2.5), hb, radius))) * mix(0.4, 0.15, pressed);
    vec4 col = vec4(0.0, 0.0, 0.0, shadow);

    // The face: a gentle vertical gradient, inverted when pressed.
    float t = clamp(0.5 + 0.5 * q.y / hb.y, 0.0, 1.0);
    vec3 shade = face * mix(mix(0.86, 1.1, t), mix(1.0, 0.9, t), pressed);
    col = mix(col, vec4(shade, 1.0), fill(d));

    // Edge line, thicker and brighter when selected.
    float edgeW = state == 3 ? 1.6 : 0.9;
    float edgeA = state == 3 ? 1.0 : 0.7;
    col.rgb = mix(col.rgb, edge, fill(abs(d + edgeW) - edgeW) * edgeA);

    // A highlight along the top inside edge, or an inner shadow when pressed.
    float topLine = fill(abs(d + 2.5) - 0.8) * smoothstep(0.2, 0.9, t);
    col.rgb = mix(col.rgb, mix(col.rgb, vec3(1.0), 0.35), topLine * (1.0 - pressed));
    float innerShadow = smoothstep(-7.0, -1.0, d) * smoothstep(0.5, 1.0, t) * pressed;
    col.rgb = mix(col.rgb, col.rgb * 0.65, innerShadow * fill(d));

    if (state == 4)
    {
        col.a *= 0.6;
    }
    finalColor = col * fragColor;
}
