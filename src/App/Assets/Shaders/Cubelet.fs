#version 330
// One face of a cubelet: the face colour as a rounded inset square sized by the face size, the border colour in
// a ring around it, the structure colour on the body beyond. A twinkling pixel grid shows faintly through the
// face colour; a power-up icon from the atlas strip sits on top. Colours above 1 bleed a glow outwards.
// Software GL runs both sides of every branch and shades every pixel, so this stage holds only what changes
// across a face: what is the same over a face comes lit and mixed from the vertex stage, and work a draw never
// needs is left out by defines: NO_ICONS without icons on show, NO_GLOW without colours above 1, and SYMBOLS
// only while colour-blind symbols are on (each face then shows the outline of its colour id).
in vec2 vUv;
in float vFacing;
flat in vec3 vBox;
flat in vec3 vGrid;
flat in vec3 vBody;
flat in vec3 vBorderStep;
flat in vec3 vPatA;
flat in vec3 vPatB;
flat in vec3 vPatC;
flat in vec4 vLine;
#ifndef NO_ICONS
flat in vec4 vIcon;
uniform sampler2D texture1;
uniform float uAtlasLayers;
#endif
#ifdef SYMBOLS
flat in vec3 vBaseLit;
flat in vec3 vInkLit;
flat in vec3 vSymbol;
#endif
#ifndef NO_GLOW
flat in vec3 vGlowFace;
flat in vec3 vGlowBorder;
flat in vec3 vGlowStruct;
#endif
uniform float uTime;

out vec4 finalColor;

// A cheap hash without trigonometry (software GL runs this for every face pixel).
float hash(vec2 p)
{
    vec3 p3 = fract(vec3(p.xyx) * 0.1031);
    p3 += dot(p3, p3.yzx + 33.33);
    return fract((p3.x + p3.y) * p3.z);
}

// Signed distance to a rounded square whose corner circles start at `start` from the centre, of radius `radius`.
float roundedBox(vec2 a, float start, float radius)
{
    vec2 q = a - start;
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
}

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

void main()
{
    vec2 p = vUv - 0.5;
    vec2 a = abs(p);
    float dFace = roundedBox(a, vBox.x, vBox.y);
    float dOuter = dFace - vBox.z;
    // Derivatives are taken up front, where every pixel of the quad computes them.
    float aa = max(fwidth(dFace), 1e-5);
    // 1 - smoothstep(-aa, aa, d) for both edges, with one division.
    float k = 0.5 / aa;
    vec2 e = clamp(vec2(dFace, dOuter) * k + 0.5, 0.0, 1.0);
    vec2 inside = 1.0 - e * e * (3.0 - 2.0 * e);
    float inFace = inside.x;
    float inRing = inside.y;

    // The pixel grid: cells of the face square, each breathing at its own rate and phase (a smoothed
    // triangle wave), lines fading out where cells get too small to draw them cleanly.
    vec2 fuv = clamp(p * vGrid.x + 0.5, 0.0, 1.0);
    vec2 cells = fuv * vGrid.y;
    float lineFade = clamp(1.0 / (3.0 * max(fwidth(cells.x), 1e-4)) - 2.5 / 3.0, 0.0, 1.0);
    vec2 cell = floor(cells);
    vec2 f = cells - cell;
    float h = hash(cell + vGrid.z * vec2(13.0, 7.0));
    float x = abs(2.0 * fract(h * (uTime * 0.37 + 1.0) + uTime * 0.2) - 1.0);
    float tw = x * x * (3.0 - 2.0 * x);
    float w = tw * tw;
    vec3 face = vPatA + w * (vPatB + w * vPatC);
    float edge = min(min(f.x, 1.0 - f.x), min(f.y, 1.0 - f.y));
    float le = clamp((edge - 0.06) * (1.0 / 0.06), 0.0, 1.0);
    float line = (1.0 - le * le * (3.0 - 2.0 * le)) * lineFade;
    face = mix(face, vLine.rgb, vLine.a * line);

#ifndef NO_ICONS
    if (vIcon.y > 0.5 && uAtlasLayers > 0.5)
    {
        float layer = floor(vIcon.z + 0.5);
        if (layer >= 0.0 && layer < uAtlasLayers)
        {
            vec2 texel = vec2(1.0) / vec2(textureSize(texture1, 0));
            vec2 iuv = clamp(fuv, texel, 1.0 - texel);
            vec2 auv = vec2(iuv.x, (layer + 1.0 - iuv.y) / uAtlasLayers);
            vec4 icon = texture(texture1, auv);
            icon.rgb = mix(icon.rgb, vec3(1.0) - icon.rgb, clamp(vIcon.w, 0.0, 1.0));
            face = mix(face, icon.rgb * vIcon.x, icon.a);
        }
    }
#endif
#ifdef SYMBOLS
    if (vSymbol.x > -0.5)
    {
        // Under a power-up icon the symbol moves to a corner, on a patch of the face colour.
        bool corner = vSymbol.z > 0.5;
        float span = corner ? 0.19 : 0.28;
        vec2 q = (fuv - (corner ? vec2(0.2, 0.8) : vec2(0.5))) / span;
        float unit = span * 2.0 * vSymbol.y;
        // Pixels well away from the symbol leave its outline alone.
        float d = max(abs(q.x), abs(q.y)) > 1.4 ? 1.0 : symbolDistance(q, int(vSymbol.x + 0.5)) * unit;
        float backing = corner ? 1.0 - smoothstep(-aa, aa, d - 0.3 * unit) : 0.0;
        face = mix(face, vBaseLit, backing);
        face = mix(face, vInkLit, 0.9 * (1.0 - smoothstep(-aa, aa, d)));
    }
#endif

    vec3 col = vBody + vBorderStep * inRing;
    col = mix(col, face, inFace);
#ifndef NO_GLOW
    // Glow of bright colours onto their surroundings.
    col += vGlowFace * exp(-max(dFace, 0.0) * 22.0) * (1.0 - inFace);
    // A bright border round a face of no size glows from the face's centre.
    float dGlow = vBox.x < -1.0 ? length(p) : dOuter;
    col += vGlowBorder * exp(-max(dGlow, 0.0) * 26.0) * (1.0 - inRing);
    col += vGlowStruct;
#endif
    // A faint rim keeps silhouettes readable against dark backgrounds.
    float rim = 1.0 - clamp(vFacing, 0.0, 1.0);
    col += vec3(0.05) * rim * rim * rim;
    finalColor = vec4(col, 1.0);
}
