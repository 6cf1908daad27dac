#version 330
// The round in-game button: a shaded disc, a ring of three arcs turning with _Angle, and a glyph in the middle
// chosen by _Glyph (0 none, 1 pause/play, 2 power, 3 speed-up) and the mode switches. Shapes are distance
// fields in pixels, antialiased over one pixel, so the button stays crisp at any size and while it scales.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform float _Angle;
uniform vec4 _EdgeColor;
uniform vec4 _BackgroundColor;
uniform float _Glyph;
uniform float _PlayMode;
uniform float _PlusMode;
uniform float _EmptyMode;
uniform float _ArrowMode;
uniform float _NoLogo;
uniform float uTime;

out vec4 finalColor;

const float TAU = 6.28318530718;

// Coverage of a signed distance (negative inside), over about one pixel.
float fill(float d) { return clamp(0.5 - d, 0.0, 1.0); }

mat2 turn(float a) { float c = cos(a), s = sin(a); return mat2(c, s, -s, c); }

float sdBox(vec2 p, vec2 hb, float r)
{
    vec2 q = abs(p) - hb + r;
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}

// An arc of radius ra and half-thickness rb, centred on +y, spanning sc = (sin, cos) of its half-angle.
float sdArc(vec2 p, vec2 sc, float ra, float rb)
{
    p.x = abs(p.x);
    return ((sc.y * p.x > sc.x * p.y) ? length(p - sc * ra) : abs(length(p) - ra)) - rb;
}

// A triangle pointing right, rounded by r.
float sdPlay(vec2 p, float s, float r)
{
    p.x += s * 0.18;
    vec2 a = vec2(-0.5, 0.62) * s, b = vec2(0.72, 0.0) * s, c = vec2(-0.5, -0.62) * s;
    vec2 e0 = b - a, e1 = c - b, e2 = a - c;
    vec2 v0 = p - a, v1 = p - b, v2 = p - c;
    vec2 pq0 = v0 - e0 * clamp(dot(v0, e0) / dot(e0, e0), 0.0, 1.0);
    vec2 pq1 = v1 - e1 * clamp(dot(v1, e1) / dot(e1, e1), 0.0, 1.0);
    vec2 pq2 = v2 - e2 * clamp(dot(v2, e2) / dot(e2, e2), 0.0, 1.0);
    float sg = sign(e0.x * e2.y - e0.y * e2.x);
    vec2 d = min(min(vec2(dot(pq0, pq0), sg * (v0.x * e0.y - v0.y * e0.x)),
                     vec2(dot(pq1, pq1), sg * (v1.x * e1.y - v1.y * e1.x))),
                     vec2(dot(pq2, pq2), sg * (v2.x * e2.y - v2.y * e2.x)));
    return -sqrt(d.x) * sign(d.y) - r;
}

float glyphDistance(vec2 p, float g, out bool hasGlyph, out float glyphAlpha)
{
    hasGlyph = true;
    glyphAlpha = 1.0;
    if (_Glyph > 0.5 && _Glyph < 1.5)
    {
        if (_PlayMode > 0.5)
        {
            return sdPlay(p, g * 0.9, g * 0.06);
        }
        float bar = sdBox(p - vec2(g * 0.3, 0.0), vec2(g * 0.16, g * 0.55), g * 0.07);
        return min(bar, sdBox(p + vec2(g * 0.3, 0.0), vec2(g * 0.16, g * 0.55), g * 0.07));
    }
    // The waiting dots also show on a button without a glyph (the drawer's use button while its kind is blocked).
    if ((_Glyph > 1.5 && _Glyph < 2.5) || (_Glyph < 0.5 && _NoLogo < 0.5))
    {
        if (_NoLogo < 0.5)
        {
            // Waiting: eight dots round a circle, the lit one moving on and leaving a fading trail.
            float a = atan(p.x, p.y) / TAU + 0.5;
            float k = floor(a * 8.0 + 0.5);
            float c = (k / 8.0 - 0.5) * TAU;
            vec2 centre = vec2(sin(c), cos(c)) * g * 0.55;
            glyphAlpha = 0.2 + 0.8 * fract(k / 8.0 + uTime * 1.1);
            return length(p - centre) - g * 0.12;
        }
        float h = sdBox(p, vec2(g * 0.62, g * 0.13), g * 0.1);
        if (_PlusMode > 0.5)
        {
            h = min(h, sdBox(p, vec2(g * 0.13, g * 0.62), g * 0.1));
        }
        return _EmptyMode > 0.5 ? abs(h + g * 0.06) - g * 0.06 : h;
    }
    if (_Glyph > 2.5 && _ArrowMode > 0.5)
    {
        float a = sdPlay(p + vec2(g * 0.32, 0.0), g * 0.62, g * 0.05);
        return min(a, sdPlay(p - vec2(g * 0.3, 0.0), g * 0.62, g * 0.05));
    }
    hasGlyph = false;
    return 1e5;
}

void main()
{
    vec2 uv = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
    // The quad's size in pixels, from how fast the texture coordinate changes across the screen.
    vec2 perPixel = vec2(length(vec2(dFdx(uv.x), dFdy(uv.x))), length(vec2(dFdx(uv.y), dFdy(uv.y))));
    vec2 size = 1.0 / max(perPixel, vec2(1e-6));
    vec2 p = (uv - 0.5) * size;
    float R = 0.5 * min(size.x, size.y);
    float body = R * 0.9;
    float r = length(p);

    vec3 edge = _EdgeColor.rgb;
    vec3 bg = _BackgroundColor.rgb;

    // Soft drop shadow under the disc.
    float shadow = (1.0 - smoothstep(body * 0.92, R, length(p - vec2(0.0, -R * 0.05)))) * 0.45;
    vec4 col = vec4(0.0, 0.0, 0.0, shadow);

    // The disc: lighter towards the top, a touch darker at the rim.
    float disc = fill(r - body);
    float light = clamp(0.5 + 0.5 * p.y / body, 0.0, 1.0);
    vec3 face = bg * mix(0.78, 1.22, light) * mix(1.0, 0.85, smoothstep(body * 0.75, body, r));
    col = mix(col, vec4(face, 1.0), disc);

    // A thin rim in the edge colour.
    float rim = fill(abs(r - body + 1.0) - max(1.0, R * 0.025));
    col.rgb = mix(col.rgb, mix(face, edge, 0.55), rim * disc);

    // The turning ring: a faint track and three arcs with round ends.
    float ringR = body * 0.8;
    float ringW = max(1.2, body * 0.055);
    float track = fill(abs(r - ringR) - ringW * 0.55);
    col.rgb = mix(col.rgb, mix(face, edge, 0.28), track * disc);
    float arcs = 1e5;
    for (int k = 0; k < 3; k++)
    {
        vec2 q = turn(-TAU * (_Angle + float(k) / 3.0)) * p;
        arcs = min(arcs, sdArc(q, vec2(sin(0.62), cos(0.62)), ringR, ringW));
    }
    float arcCover = fill(arcs) * disc;
    // The arcs glow a little into the face around them.
    float glow = exp(-max(arcs, 0.0) / max(2.0, R * 0.06)) * 0.35 * disc;
    col.rgb = mix(col.rgb, edge, glow);
    col.rgb = mix(col.rgb, mix(edge, vec3(1.0), 0.25), arcCover);

    // The glyph, in a colour that stands out from the face.
    bool hasGlyph;
    float glyphAlpha;
    float g = body * 0.5;
    float gd = glyphDistance(p, g, hasGlyph, glyphAlpha);
    if (hasGlyph)
    {
        float lum = dot(bg, vec3(0.299, 0.587, 0.114));
        vec3 ink = lum > 0.6 ? edge * 0.55 : mix(vec3(1.0), edge, 0.18);
        float dim = (_Glyph > 1.5 && _Glyph < 2.5 && _EmptyMode > 0.5) ? 0.7 : 1.0;
        float under = fill(gd - max(1.0, R * 0.03)) * 0.35;
        col.rgb = mix(col.rgb, face * 0.45, under * disc * glyphAlpha);
        col.rgb = mix(col.rgb, ink * dim, fill(gd) * disc * glyphAlpha);
    }

    finalColor = vec4(col.rgb, col.a) * fragColor;
}
