#version 330
// The six face tiles of a palette in the palette list, drawn by one material per palette: the red of a tile's
// vertex colour is its colour id ÷ 5, which picks _FaceColor0 … _FaceColor5 (only the alpha is a tint). Each tile is a rounded square in
// its colour over the palette's twinkling pixel grid (_GridSize cells, _BackgroundColor, _GridColor,
// _TwinkleLowColor to _TwinkleHighColor), as the shape's faces show it. HDR colours keep their hue and whiten.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 _FaceColor0;
uniform vec4 _FaceColor1;
uniform vec4 _FaceColor2;
uniform vec4 _FaceColor3;
uniform vec4 _FaceColor4;
uniform vec4 _FaceColor5;
uniform int _GridSize;
uniform vec4 _BackgroundColor;
uniform vec4 _GridColor;
uniform vec4 _TwinkleLowColor;
uniform vec4 _TwinkleHighColor;
uniform float uTime;

out vec4 finalColor;

const float ShowThrough = 0.22;

float hash(vec2 p)
{
    vec3 p3 = fract(vec3(p.xyx) * 0.1031);
    p3 += dot(p3, p3.yzx + 33.33);
    return fract((p3.x + p3.y) * p3.z);
}

vec3 toDisplay(vec3 c)
{
    float m = max(max(c.r, c.g), c.b);
    if (m <= 1.0)
    {
        return max(c, vec3(0.0));
    }
    return mix(c / m, vec3(1.0), clamp((m - 1.0) * 0.45, 0.0, 0.65));
}

vec4 faceColor(int id)
{
    if (id == 0) return _FaceColor0;
    if (id == 1) return _FaceColor1;
    if (id == 2) return _FaceColor2;
    if (id == 3) return _FaceColor3;
    if (id == 4) return _FaceColor4;
    return _FaceColor5;
}

void main()
{
    int id = clamp(int(fragColor.r * 5.0 + 0.5), 0, 5);
    vec2 uv = fragTexCoord;
    // Pixels per unit of the tile, for a one-pixel soft edge and for grid lines that fade when too fine.
    float perPixel = max(length(vec2(dFdx(uv.x), dFdy(uv.x))), 1e-5);

    vec2 p = abs(uv - 0.5);
    float radius = 0.16;
    vec2 q = p - vec2(0.5 - radius);
    float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
    float inside = clamp(0.5 - d / perPixel, 0.0, 1.0);

    float n = float(max(_GridSize, 1));
    vec2 cell = floor(uv * n);
    vec2 f = fract(uv * n);
    float h = hash(cell + float(id) * 17.0);
    float x = abs(2.0 * fract(uTime * (0.2 + 0.37 * h) + h) - 1.0);
    float tw = x * x * (3.0 - 2.0 * x);
    vec4 twinkle = mix(_TwinkleLowColor, _TwinkleHighColor, tw * tw);
    vec3 grid = _BackgroundColor.rgb * clamp(_BackgroundColor.a, 0.0, 1.0);
    grid = mix(grid, twinkle.rgb, clamp(twinkle.a, 0.0, 1.0));
    float pixelsPerCell = 1.0 / max(perPixel * n, 1e-4);
    float lineFade = clamp((pixelsPerCell - 2.5) / 3.0, 0.0, 1.0);
    float edge = min(min(f.x, 1.0 - f.x), min(f.y, 1.0 - f.y));
    float line = (1.0 - smoothstep(0.06, 0.12, edge)) * lineFade;
    grid = mix(grid, _GridColor.rgb, clamp(_GridColor.a, 0.0, 1.0) * line);

    vec4 face = faceColor(id);
    vec3 col = mix(grid, toDisplay(face.rgb), (1.0 - ShowThrough) * clamp(face.a, 0.0, 1.0));
    // A darker rim, so light tiles stand out from a light background.
    float rim = clamp(1.0 - abs(d + 1.5 * perPixel) / (1.2 * perPixel), 0.0, 1.0);
    col = mix(col, col * 0.55, rim);
    finalColor = vec4(col, inside * fragColor.a);
}
