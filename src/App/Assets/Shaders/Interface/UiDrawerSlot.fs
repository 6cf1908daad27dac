#version 330
// A slot of the power-up drawer: a rounded tile pointing out of the fan, dark inside, with an edge and a soft
// glow in _FrontColor (grey when empty, cyan when held, orange when selected, red when blocked). The vertex
// colour's alpha fades it with the drawer.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 _FrontColor;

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

    vec2 hb = size * 0.5 - vec2(6.0);
    float radius = min(hb.x, hb.y) * 0.38;
    float d = sdBox(p, hb, radius);

    vec3 edge = _FrontColor.rgb;
    // Glow outside the edge.
    float glow = (1.0 - smoothstep(0.0, 6.0, d)) * 0.45;
    vec4 col = vec4(edge, glow * step(0.0, d));

    // The inside: dark, tinted by the state, lighter towards the outer end of the tile.
    float t = clamp(0.5 + 0.5 * p.y / hb.y, 0.0, 1.0);
    vec3 inside = mix(vec3(0.05, 0.06, 0.1), edge * 0.35, 0.35 + 0.3 * t);
    col = mix(col, vec4(inside, 0.92), fill(d));

    // The edge line.
    col = mix(col, vec4(edge, 1.0), fill(abs(d + 1.6) - 1.6));
    finalColor = col * fragColor;
}
