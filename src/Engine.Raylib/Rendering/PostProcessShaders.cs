namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Sources of the post-processing pass. Every stage finds its place from gl_FragCoord over the target's size,
/// so the render textures (bottom row first) never need flipping between stages. The composite is built in
/// one form per set of effects (defines), since software GL pays for every effect a shader holds, used or not.
/// </summary>
internal static class PostProcessShaders
{
    /// <summary>The vertex stage of every stage: the quad is given in clip space already.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>From the scene to a quarter-size target: the parts above the threshold, with a soft knee.</summary>
    public const string Extract = """
        #version 330
        out vec4 finalColor;
        uniform sampler2D uSource;
        uniform vec2 uSize;
        uniform vec2 uSourceTexel;
        uniform float uThreshold;
        void main()
        {
            vec2 uv = gl_FragCoord.xy / uSize;
            vec3 c = texture(uSource, uv + uSourceTexel * vec2(-1.0, -1.0)).rgb
                   + texture(uSource, uv + uSourceTexel * vec2( 1.0, -1.0)).rgb
                   + texture(uSource, uv + uSourceTexel * vec2(-1.0,  1.0)).rgb
                   + texture(uSource, uv + uSourceTexel * vec2( 1.0,  1.0)).rgb;
            c *= 0.25;
            float b = max(c.r, max(c.g, c.b));
            float knee = 0.15;
            float soft = clamp(b - uThreshold + knee, 0.0, 2.0 * knee);
            soft = soft * soft / (4.0 * knee + 1e-4);
            float k = max(soft, b - uThreshold) / max(b, 1e-4);
            finalColor = vec4(c * k, 1.0);
        }
        """;

    /// <summary>
    /// The glow the composite adds, at a quarter of the size, from the bright parts: their blur and, with FLARE, the lens flare's ghosts and halo (the bright
    /// parts mirrored through the centre). Done here, on a sixteenth of the pixels, the composite pays one
    /// fetch for all of it.
    /// </summary>
    public const string Glow = """
        #version 330
        out vec4 finalColor;
        uniform sampler2D uSource;
        uniform vec2 uSize;
        uniform vec2 uStep;
        uniform float uBloom;
        uniform float uFlare;
        void main()
        {
            vec2 uv = gl_FragCoord.xy / uSize;
            // A 3x3 Gaussian of bilinear fetches three texels apart: the whole blur in one pass.
            vec3 c = texture(uSource, uv).rgb * 4.0;
            c += (texture(uSource, uv + vec2(uStep.x, 0.0)).rgb + texture(uSource, uv - vec2(uStep.x, 0.0)).rgb
                + texture(uSource, uv + vec2(0.0, uStep.y)).rgb + texture(uSource, uv - vec2(0.0, uStep.y)).rgb) * 2.0;
            c += texture(uSource, uv + uStep).rgb + texture(uSource, uv - uStep).rgb
                + texture(uSource, uv + vec2(uStep.x, -uStep.y)).rgb + texture(uSource, uv + vec2(-uStep.x, uStep.y)).rgb;
            c *= uBloom / 16.0;
        #ifdef FLARE
            vec2 g = 0.5 - uv;
            vec3 f = texture(uSource, 0.5 + g * 0.55).rgb * vec3(0.55, 0.75, 1.0)
                   + texture(uSource, 0.5 + g * 1.35).rgb * vec3(1.0, 0.75, 0.45)
                   + texture(uSource, 0.5 + normalize(g + 1e-5) * 0.32 - g * 0.2).rgb * vec3(0.8, 0.5, 1.0) * 0.6;
            c += f * uFlare * 2.2;
        #endif
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The scene with every effect that needs its pixels, onto the window. The scene is read with texelFetch:
    /// unfiltered reads are much cheaper under software GL, and at full size the bent picture shows no steps.
    /// </summary>
    public const string Composite = """
        #version 330
        out vec4 finalColor;
        uniform sampler2D uScene;
        uniform sampler2D uGlow;
        uniform vec2 uSize;
        uniform float uChromatic;
        uniform float uDistortion;
        uniform vec2 uGrade;
        uniform vec3 uFilter;
        uniform float uRipple;
        uniform float uRippleStrength;

        vec3 scene(vec2 uv)
        {
            ivec2 p = clamp(ivec2(uv * uSize), ivec2(0), ivec2(uSize) - 1);
            return texelFetch(uScene, p, 0).rgb;
        }

        void main()
        {
            vec2 uv = gl_FragCoord.xy / uSize;
            float aspect = uSize.x / uSize.y;
        #ifdef DISTORT
            {
                vec2 c = (uv - 0.5) * vec2(aspect, 1.0);
                float r2 = dot(c, c) / (0.25 * (aspect * aspect + 1.0));
                // Barrel for positive values; scaled so the corners stay on the screen.
                float k = 1.0 - uDistortion * 0.5 * r2;
                uv = 0.5 + (uv - 0.5) * k / (1.0 - max(uDistortion, 0.0) * 0.5);
            }
        #endif
        #ifdef RIPPLE
            {
                vec2 d = (uv - 0.5) * vec2(aspect, 1.0);
                float r = length(d);
                float x = (r - uRipple * 0.75) / 0.09;
                float push = exp(-x * x) * sin(x * 2.5) * 0.04 * (1.0 - uRipple * 0.5) * uRippleStrength;
                uv -= (d / max(r, 1e-4)) * push / vec2(aspect, 1.0);
            }
        #endif
        #if defined(CHROMA)
            vec2 off = (uv - 0.5) * length(uv - 0.5) * uChromatic * 0.12;
            vec3 col = vec3(scene(uv - off).r, scene(uv).g, scene(uv + off).b);
        #elif defined(DISTORT) || defined(RIPPLE)
            vec3 col = scene(uv);
        #else
            vec3 col = texelFetch(uScene, ivec2(gl_FragCoord.xy), 0).rgb;
        #endif
        #ifdef GLOW
            col += texture(uGlow, uv).rgb;
        #endif
        #ifdef GRADE
            col = max((col - 0.5) * uGrade.x + 0.5, 0.0);
            float l = dot(col, vec3(0.2126, 0.7152, 0.0722));
            col = max(mix(vec3(l), col, uGrade.y), 0.0) * uFilter;
        #endif
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// The animated border, drawn blended over the frame in four strips along the edges only (the middle of
    /// the screen never runs it). Cells drift along the edge; shards flicker in place with hard edges.
    /// </summary>
    public const string Border = """
        #version 330
        out vec4 finalColor;
        uniform vec2 uSize;
        uniform float uBorder;
        uniform vec3 uBorderColor;
        uniform float uCells;
        uniform float uTime;

        void main()
        {
            vec2 p = gl_FragCoord.xy;
            float side = min(uSize.x, uSize.y);
            vec2 d = min(p, uSize - p) / side;
            // Along the nearer edge: a few sines make its ragged inner line (cheap: this runs on a third of the screen).
            float along = (d.x < d.y ? p.y : p.x) / side;
            float e = min(d.x, d.y);
            float t = uCells > 0.5 ? uTime : floor(uTime * 6.0) * 0.37;
            float wave = 0.5 + 0.3 * sin(along * 9.0 + t * 1.3) + 0.2 * sin(along * 23.0 - t * 2.1);
            float shard = fract(sin(floor(along * 14.0) * 78.233 + t * 13.0) * 43758.5453);
            float n = mix(shard, wave, uCells);
            float width = 0.025 + 0.035 * n;
            float soft = mix(0.003, 0.025, uCells);
            float a = 1.0 - smoothstep(width - soft, width + soft, e);
            float rim = 1.0 - smoothstep(0.0, 0.01, e);
            float body = 0.6 + 0.4 * sin((along + e * 3.0) * 31.0 - t * 1.7) * (0.5 + 0.5 * uCells);
            finalColor = vec4(min(uBorderColor * (body + rim * 0.6), 1.0), a * uBorder * 0.85);
        }
        """;

    /// <summary>
    /// The colour filter alone, multiplied into the window's picture by the blend (destination colour times
    /// this): no texture of the scene and no read of it in the shader.
    /// </summary>
    public const string Filter = """
        #version 330
        out vec4 finalColor;
        uniform vec3 uFilter;
        void main()
        {
            finalColor = vec4(uFilter, 1.0);
        }
        """;

    /// <summary>How far into the screen the border reaches at most, as a share of the short side.</summary>
    public const float BorderReach = 0.09f;
}
