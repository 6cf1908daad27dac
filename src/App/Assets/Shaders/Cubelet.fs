#version 330
// One face of a cubelet: the face colour as a rounded inset square sized by the face size, the border colour in
// a ring around it, the structure colour on the body beyond. A twinkling pixel grid shows faintly through the
// face colour; a power-up icon from the atlas strip sits on top. Colours above 1 bleed a glow outwards.
// Software GL runs both sides of every branch, so work a draw never needs is left out by defines instead:
// NO_ICONS without icons on show, NO_GLOW without colours above 1, and SYMBOLS only while colour-blind
// symbols are on (each face then shows the outline of its colour id).
in vec2 vUv;
flat in float vNdl;
in float vFacing;
flat in vec4 vFace;
flat in vec4 vBorder;
flat in vec4 vStruct;
flat in vec4 vSwitches;
flat in float vSeed;
#ifdef SHARED_LOOK
uniform vec4 uLook[5];
#define GRID_BACK uLook[0]
#define GRID_LINE uLook[1]
#define TWINKLE_LOW uLook[2]
#define TWINKLE_HIGH uLook[3]
#define GRID_SIZE uLook[4].x
#else
flat in vec4 vGridBack;
flat in vec4 vGridLine;
flat in vec4 vTwinkleLow;
flat in vec4 vTwinkleHigh;
flat in float vGridSize;
#define GRID_BACK vGridBack
#define GRID_LINE vGridLine
#define TWINKLE_LOW vTwinkleLow
#define TWINKLE_HIGH vTwinkleHigh
#define GRID_SIZE vGridSize
#endif
// The structure colour's alpha carries the face's texture inversion.
#define TEX_INV vStruct.a

#ifndef NO_ICONS
uniform sampler2D texture1;
uniform float uAtlasLayers;
#endif
uniform float uTime;
#ifdef SYMBOLS
flat in float vSymbol;
#endif

out vec4 finalColor;

const float BorderWidth = 0.055;
const float PatternShowThrough = 0.14;

float roundedBox(vec2 p, float halfSize, float radius)
{
    vec2 q = abs(p) - vec2(halfSize - radius);
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
}

// A cheap hash without trigonometry (software GL runs this for every face pixel).
float hash(vec2 p)
{
    vec3 p3 = fract(vec3(p.xyx) * 0.1031);
    p3 += dot(p3, p3.yzx + 33.33);
    return fract((p3.x + p3.y) * p3.z);
}

#ifdef NO_GLOW
// No colour of this draw goes above 1: it is shown as it is, and nothing glows.
vec3 toDisplay(vec3 c)
{
    return max(c, vec3(0.0));
}
#else
// HDR colours: keep the hue, push the core towards white by the excess.
vec3 toDisplay(vec3 c)
{
    float m = max(max(c.r, c.g), c.b);
    if (m <= 1.0)
    {
        return max(c, vec3(0.0));
    }
    vec3 hue = c / m;
    return mix(hue, vec3(1.0), clamp((m - 1.0) * 0.45, 0.0, 0.65));
}

float excess(vec3 c)
{
    return clamp(max(max(c.r, c.g), c.b) - 1.0, 0.0, 2.0);
}

vec3 hueOf(vec3 c)
{
    float m = max(max(c.r, c.g), c.b);
    return m > 0.0 ? c / m : vec3(0.0);
}
#endif

#ifdef SYMBOLS
float symbolBox(vec2 a, vec2 h)
{
    vec2 q = a - h;
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0);
}

// Symbols are drawn on every face pixel while they are on: no trigonometry, only folds and lines.
// An equilateral triangle pointing up, half side r, centred on its centroid.
float symbolTriangle(vec2 p, float r)
{
    const float k = 1.7320508;
    p.x = abs(p.x) - r;
    p.y = p.y + r / k;
    if (p.x + k * p.y > 0.0)
    {
        p = vec2(p.x - k * p.y, -k * p.x - p.y) / 2.0;
    }
    p.x -= clamp(p.x, -2.0 * r, 0.0);
    return p.y > 0.0 ? -length(p) : length(p);
}

// A five-pointed star pointing up: points at radius r, notches at r * rf.
float symbolStar(vec2 p, float r, float rf)
{
    const vec2 k1 = vec2(0.809017, -0.5877853);
    const vec2 k2 = vec2(-0.809017, -0.5877853);
    p.x = abs(p.x);
    p -= 2.0 * max(dot(k1, p), 0.0) * k1;
    p -= 2.0 * max(dot(k2, p), 0.0) * k2;
    p.x = abs(p.x);
    p.y -= r;
    vec2 ba = rf * vec2(-k1.y, k1.x) - vec2(0.0, 1.0);
    float h = clamp(dot(p, ba) / dot(ba, ba), 0.0, r);
    float d = length(p - ba * h);
    return p.y * ba.x - p.x * ba.y < 0.0 ? -d : d;
}

// Signed distance to a symbol's outline (negative inside), the symbol spanning about -0.9 .. 0.9.
// Circle, triangle, square, diamond, cross, star, ring, saltire.
float symbolDistance(vec2 p, int k)
{
    vec2 a = abs(p);
    if (k == 1)
    {
        return symbolTriangle(p + vec2(0.0, 0.16), 0.85);
    }
    if (k == 5)
    {
        return symbolStar(p + vec2(0.0, 0.05), 0.98, 0.43);
    }
    if (k == 4 || k == 7)
    {
        vec2 q = k == 4 ? a : abs(vec2(p.x + p.y, p.x - p.y) * 0.70710677);
        vec2 arm = k == 4 ? vec2(0.88, 0.3) : vec2(0.98, 0.26);
        return min(symbolBox(q, arm), symbolBox(q, arm.yx));
    }
    if (k == 2)
    {
        return symbolBox(a, vec2(0.7));
    }
    if (k == 3)
    {
        return (a.x + a.y) * 0.70710677 - 0.64;
    }
    float r = length(p);
    return k == 6 ? abs(r - 0.6) - 0.22 : r - 0.8;
}
#endif

vec3 pattern(vec2 fuv, float cellsPerFace, float pixelsPerCell)
{
    float n = max(cellsPerFace, 1.0);
    vec2 cell = floor(fuv * n);
    vec2 f = fract(fuv * n);
    float h = hash(cell + vec2(vSeed * 13.0, vSeed * 7.0));
    // Each cell breathes at its own rate and phase: a smoothed triangle wave.
    float x = abs(2.0 * fract(uTime * (0.2 + 0.37 * h) + h) - 1.0);
    float tw = x * x * (3.0 - 2.0 * x);
    vec4 cellColor = mix(TWINKLE_LOW, TWINKLE_HIGH, tw * tw);
    vec3 c = GRID_BACK.rgb * clamp(GRID_BACK.a, 0.0, 1.0);
    c = mix(c, cellColor.rgb, clamp(cellColor.a, 0.0, 1.0));
    // Lines fade out where cells get too small to draw them cleanly.
    float lineFade = clamp((pixelsPerCell - 2.5) / 3.0, 0.0, 1.0);
    float edge = min(min(f.x, 1.0 - f.x), min(f.y, 1.0 - f.y));
    float line = (1.0 - smoothstep(0.06, 0.12, edge)) * lineFade;
    return mix(c, GRID_LINE.rgb, clamp(GRID_LINE.a, 0.0, 1.0) * line);
}

void main()
{
    vec2 p = vUv - 0.5;
    float size = clamp(vSwitches.x, 0.0, 1.0);
    bool faceOff = vSwitches.y > 0.5;
    float faceHalf = size * 0.5;
    float ring = BorderWidth * clamp(size / 0.2, 0.0, 1.0);
    float radius = 0.07 * clamp(size / 0.7, 0.0, 1.0);

    float dFace = roundedBox(p, faceHalf, min(radius, faceHalf));
    float dOuter = roundedBox(p, faceHalf + ring, min(radius + ring, faceHalf + ring));
    float aa = max(fwidth(dFace), 1e-5);
    float inFace = faceHalf > 0.0 ? 1.0 - smoothstep(-aa, aa, dFace) : 0.0;
    float inRing = ring > 0.0 ? 1.0 - smoothstep(-aa, aa, dOuter) : 0.0;

    float ndl = vNdl;
    float facing = clamp(vFacing, 0.0, 1.0);

    vec3 body = toDisplay(vStruct.rgb) * (0.55 + 0.45 * ndl);
    vec3 col = body;
    if (!faceOff)
    {
        if (inRing > 0.0)
        {
            vec3 border = toDisplay(vBorder.rgb) * (0.8 + 0.2 * ndl);
            col = mix(col, border, inRing);
        }
        // Derivatives are taken before branching; inside the branches they would be undefined.
        vec2 fuv = clamp(p / (2.0 * max(faceHalf, 1e-4)) + 0.5, 0.0, 1.0);
        float pixelsPerCell = 1.0 / max(fwidth(fuv.x * max(GRID_SIZE, 1.0)), 1e-4);
        // Most pixels of a face lie in one region; the work of the others is skipped.
        if (inFace > 0.0)
        {
            vec3 face = mix(pattern(fuv, GRID_SIZE, pixelsPerCell), toDisplay(vFace.rgb),
                            (1.0 - PatternShowThrough) * clamp(vFace.a, 0.0, 1.0));
#ifndef NO_ICONS
            if (vSwitches.z > 0.5 && uAtlasLayers > 0.5)
            {
                float layer = floor(vSwitches.w + 0.5);
                if (layer >= 0.0 && layer < uAtlasLayers)
                {
                    vec2 texel = vec2(1.0) / vec2(textureSize(texture1, 0));
                    vec2 iuv = clamp(fuv, texel, 1.0 - texel);
                    vec2 auv = vec2(iuv.x, (layer + 1.0 - iuv.y) / uAtlasLayers);
                    vec4 icon = texture(texture1, auv);
                    icon.rgb = mix(icon.rgb, vec3(1.0) - icon.rgb, clamp(TEX_INV, 0.0, 1.0));
                    face = mix(face, icon.rgb, icon.a);
                }
            }
#endif
#ifdef SYMBOLS
            if (vSymbol > -0.5)
            {
                // Under a power-up icon the symbol moves to a corner, on a patch of the face colour.
                bool corner = vSwitches.z > 0.5;
                float span = corner ? 0.19 : 0.28;
                vec2 q = (fuv - (corner ? vec2(0.2, 0.8) : vec2(0.5))) / span;
                float unit = span * 2.0 * faceHalf;
                // Pixels well away from the symbol leave its outline alone.
                float d = max(abs(q.x), abs(q.y)) > 1.4 ? 1.0 : symbolDistance(q, int(vSymbol + 0.5)) * unit;
                vec3 base = toDisplay(vFace.rgb);
                vec3 ink = dot(base, vec3(0.299, 0.587, 0.114)) > 0.5 ? vec3(0.06) : vec3(0.96);
                float backing = corner ? 1.0 - smoothstep(-aa, aa, d - 0.3 * unit) : 0.0;
                face = mix(face, base, backing);
                face = mix(face, ink, 0.9 * (1.0 - smoothstep(-aa, aa, d)));
            }
#endif
            face *= 0.86 + 0.14 * ndl;
            col = mix(col, face, inFace);
        }

#ifndef NO_GLOW
        // Glow of bright colours onto their surroundings.
        float fe = excess(vFace.rgb) * step(0.001, size);
        if (fe > 0.0 && inFace < 1.0)
        {
            col += hueOf(vFace.rgb) * fe * 0.55 * exp(-max(dFace, 0.0) * 22.0) * (1.0 - inFace);
        }
        float be = excess(vBorder.rgb);
        if (be > 0.0 && inRing < 1.0)
        {
            col += hueOf(vBorder.rgb) * be * 0.5 * exp(-max(dOuter, 0.0) * 26.0) * (1.0 - inRing);
        }
#endif
    }
#ifndef NO_GLOW
    col += hueOf(vStruct.rgb) * excess(vStruct.rgb) * 0.25;
#endif
    // A faint rim keeps silhouettes readable against dark backgrounds.
    float rim = 1.0 - facing;
    col += vec3(0.05) * rim * rim * rim;
    finalColor = vec4(col, 1.0);
}
