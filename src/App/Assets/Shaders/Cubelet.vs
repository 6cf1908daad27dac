#version 330
// Cubelets are drawn many at once: every vertex carries its cubelet's row in the data texture (texcoord2.x)
// and its face (texcoord2.y); the row holds the world matrix and the per-face values.
// Everything that is the same over a face (its shape, its lit colours, the pixel grid's colours) is worked
// out here, once per vertex, and handed on flat: software GL pays for fragment work on every pixel.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord2;
in vec3 vertexNormal;

uniform sampler2D texture0;
uniform vec4 uViewProj[4];
uniform float uRowBase;
uniform vec3 uCameraPos;
uniform vec3 uLightDir;

// The backend builds this shader in several forms. With SHARED_LOOK defined, for shapes whose cubelets all
// share one pixel-grid look (one palette), that look comes from uniforms, which saves five fetches per vertex.
#ifdef SHARED_LOOK
uniform vec4 uLook[5];
#endif

const float BorderWidth = 0.055;
const float PatternShowThrough = 0.14;

out vec2 vUv;
out float vFacing;
// The inset face as a rounded square (corner circles from `start` out, of `radius`), and the ring around it:
// the same square grown by the ring's width. (start, radius, ring width). A face that is off, or of no size,
// gets a square so far inside out that no pixel is in it or in its ring.
flat out vec3 vBox;
// (face coordinate scale, pixel-grid cells per side, seed of the cells' twinkle).
flat out vec3 vGrid;
flat out vec3 vBody;
// The lit border less the lit body.
flat out vec3 vBorderStep;
// The face over its pixel grid, lit, the face colour's own share included: a cell's colour is
// vPatA + w (vPatB + w vPatC) for its twinkle w, mixed towards the grid lines' vLine.rgb at strength vLine.a.
flat out vec3 vPatA;
flat out vec3 vPatB;
flat out vec3 vPatC;
flat out vec4 vLine;
#ifndef NO_ICONS
// (face shade, texture on, texture layer, texture inversion).
flat out vec4 vIcon;
#endif
#ifdef SYMBOLS
// The face colour lit, and the symbol's ink lit; (symbol, face half size, texture on).
flat out vec3 vBaseLit;
flat out vec3 vInkLit;
flat out vec3 vSymbol;
#endif
#ifndef NO_GLOW
flat out vec3 vGlowFace;
flat out vec3 vGlowBorder;
flat out vec3 vGlowStruct;
#endif

vec4 row(int r, int texel) { return texelFetch(texture0, ivec2(texel, r), 0); }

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

void main()
{
    int r = int(vertexTexCoord2.x + uRowBase + 0.5);
    int face = int(vertexTexCoord2.y + 0.5);
    vec4 c0 = row(r, 0);
    vec4 c1 = row(r, 1);
    vec4 c2 = row(r, 2);
    // Sides pressed against a neighbour are left out; the box is stretched over the gap so none can be seen
    // into. Face coordinates follow the stretched position, so the face square keeps its size.
    vec4 e0 = row(r, 38);
    vec4 e1 = row(r, 39);
    vec3 s = sign(vertexPosition);
    vec3 ext = vec3(s.x > 0.0 ? e0.x : e0.y, s.y > 0.0 ? e0.z : e0.w, s.z > 0.0 ? e1.x : e1.y);
    vec3 local = vertexPosition + s * ext;
    vec3 up = abs(vertexNormal.y) > 0.5 ? vec3(0.0, 0.0, vertexNormal.y > 0.0 ? 1.0 : -1.0) : vec3(0.0, 1.0, 0.0);
    vec3 right = cross(vertexNormal, up);
    vec4 p = vec4(local, 1.0);
    vec3 world = vec3(dot(c0, p), dot(c1, p), dot(c2, p));
    vec4 n = vec4(vertexNormal, 0.0);
    vec3 normal = normalize(vec3(dot(c0, n), dot(c1, n), dot(c2, n)));
    float ndl = max(dot(normal, -uLightDir), 0.0);
    vFacing = dot(normal, normalize(uCameraPos - world));
    vUv = vec2(dot(local, right), dot(local, up)) + 0.5;

#ifdef SHARED_LOOK
    vec4 gridBack = uLook[0];
    vec4 gridLine = uLook[1];
    vec4 twinkleLow = uLook[2];
    vec4 twinkleHigh = uLook[3];
    float gridSize = uLook[4].x;
    float seed = float(r) * 7.0 + float(face);
#else
    vec4 gridBack = row(r, 3);
    vec4 gridLine = row(r, 4);
    vec4 twinkleLow = row(r, 5);
    vec4 twinkleHigh = row(r, 6);
    vec4 g = row(r, 7);
    float gridSize = g.x;
    float seed = g.y * 7.0 + float(face);
#endif

    int t = 8 + face * 5;
    vec4 faceColor = row(r, t);
    vec4 border = row(r, t + 1);
    vec4 structure = row(r, t + 2);
    vec4 switches = row(r, t + 3);

    float size = clamp(switches.x, 0.0, 1.0);
    bool faceOff = switches.y > 0.5;
    float faceHalf = size * 0.5;
    float ring = BorderWidth * clamp(size / 0.2, 0.0, 1.0);
    float radius = 0.07 * clamp(size / 0.7, 0.0, 1.0);
    float faceRadius = min(radius, faceHalf);
    // With a size above 0 the ring's width is above 0 too, so one test serves the face and its ring.
    vBox = !faceOff && faceHalf > 0.0 ? vec3(faceHalf - faceRadius, faceRadius, ring) : vec3(-1e4, 0.0, 0.0);
    vGrid = vec3(1.0 / (2.0 * max(faceHalf, 1e-4)), max(gridSize, 1.0), seed);

    vBody = toDisplay(structure.rgb) * (0.55 + 0.45 * ndl);
    vBorderStep = toDisplay(border.rgb) * (0.8 + 0.2 * ndl) - vBody;

    // A cell's colour: the grid's back, covered by the cell's colour between low and high by its twinkle.
    // With both ends' cover in 0..1 it is a quadratic in the twinkle; the face colour covers it all in turn.
    float shade = 0.86 + 0.14 * ndl;
    float faceCover = (1.0 - PatternShowThrough) * clamp(faceColor.a, 0.0, 1.0);
    float keep = shade * (1.0 - faceCover);
    vec3 back = gridBack.rgb * clamp(gridBack.a, 0.0, 1.0);
    float lowCover = clamp(twinkleLow.a, 0.0, 1.0);
    float coverStep = clamp(twinkleHigh.a, 0.0, 1.0) - lowCover;
    vec3 toLow = twinkleLow.rgb - back;
    vec3 colourStep = twinkleHigh.rgb - twinkleLow.rgb;
    vec3 display = toDisplay(faceColor.rgb);
    vec3 faceShare = display * faceCover * shade;
    vPatA = (back + toLow * lowCover) * keep + faceShare;
    vPatB = (toLow * coverStep + colourStep * lowCover) * keep;
    vPatC = colourStep * coverStep * keep;
    vLine = vec4(gridLine.rgb * keep + faceShare, clamp(gridLine.a, 0.0, 1.0));

#ifndef NO_ICONS
    vIcon = vec4(shade, switches.z, switches.w, structure.a);
#endif
#ifdef SYMBOLS
    vBaseLit = display * shade;
    vInkLit = (dot(display, vec3(0.299, 0.587, 0.114)) > 0.5 ? vec3(0.06) : vec3(0.96)) * shade;
    vSymbol = vec3(row(r, t + 4).y, faceHalf, switches.z);
#endif
#ifndef NO_GLOW
    float fe = excess(faceColor.rgb) * step(0.001, size);
    vGlowFace = faceOff ? vec3(0.0) : hueOf(faceColor.rgb) * fe * 0.55;
    vGlowBorder = faceOff ? vec3(0.0) : hueOf(border.rgb) * excess(border.rgb) * 0.5;
    vGlowStruct = hueOf(structure.rgb) * excess(structure.rgb) * 0.25;
#endif

    gl_Position = world.x * uViewProj[0] + world.y * uViewProj[1] + world.z * uViewProj[2] + uViewProj[3];
}
