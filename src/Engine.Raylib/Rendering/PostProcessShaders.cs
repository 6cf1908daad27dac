namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Sources of the post-processing pass. Every stage finds its place from gl_FragCoord over the target's size,
/// so the render textures (bottom row first) never need flipping between stages. The composite is built in
/// one form per set of effects (defines), since software GL pays for every effect a shader holds, used or not.
/// </summary>
internal static class PostProcessShaders
{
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

    /// <summary>Nine taps of a Gaussian along one direction, as five bilinear fetches.</summary>
    public const string Blur = """
        #version 330
        out vec4 finalColor;
        uniform sampler2D uSource;
        uniform vec2 uSize;
        uniform vec2 uStep;
        void main()
        {
            vec2 uv = gl_FragCoord.xy / uSize;
            vec3 c = texture(uSource, uv).rgb * 0.2270270;
            c += texture(uSource, uv + uStep * 1.3846154).rgb * 0.3162162;
            c += texture(uSource, uv - uStep * 1.3846154).rgb * 0.3162162;
            c += texture(uSource, uv + uStep * 3.2307692).rgb * 0.0702703;
            c += texture(uSource, uv - uStep * 3.2307692).rgb * 0.0702703;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Every effect over the scene, onto the window.</summary>
    public const string Composite = """
        #version 330
        out vec4 finalColor;
        uniform sampler2D uScene;
        uniform sampler2D uBloomA;
        uniform sampler2D uBloomB;
        uniform vec2 uSize;
        uniform float uBloom;
        uniform float uFlare;
        uniform float uChromatic;
        uniform float uDistortion;
        uniform vec2 uGrade;
        uniform vec3 uFilter;
        uniform float uBorder;
        uniform vec3 uBorderColor;
        uniform float uCells;
        uniform float uTime;
        uniform float uRipple;
        uniform float uRippleStrength;

        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            float a = hash(i);
            float b = hash(i + vec2(1.0, 0.0));
            float c = hash(i + vec2(0.0, 1.0));
            float d = hash(i + vec2(1.0, 1.0));
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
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
                float front = uRipple * 0.75;
                float x = (r - front) / 0.09;
                float fade = 1.0 - uRipple * 0.5;
                float push = exp(-x * x) * sin(x * 2.5) * 0.035 * fade * uRippleStrength;
                uv -= (d / max(r, 1e-4)) * push / vec2(aspect, 1.0);
            }
        #endif
        #ifdef CHROMA
            vec2 off = (uv - 0.5) * dot(uv - 0.5, uv - 0.5) * uChromatic * 0.09;
            vec3 col = vec3(texture(uScene, uv - off).r, texture(uScene, uv).g, texture(uScene, uv + off).b);
        #else
            vec3 col = texture(uScene, uv).rgb;
        #endif
        #ifdef BLOOM
            col += (texture(uBloomA, uv).rgb * 0.6 + texture(uBloomB, uv).rgb * 0.9) * uBloom;
        #endif
        #ifdef FLARE
            {
                vec2 g = 0.5 - uv;
                vec3 f = texture(uBloomB, 0.5 + g * 0.55).rgb * vec3(0.55, 0.75, 1.0)
                       + texture(uBloomB, 0.5 + g * 1.35).rgb * vec3(1.0, 0.75, 0.45)
                       + texture(uBloomB, 0.5 + normalize(g + 1e-5) * 0.32 - g * 0.2).rgb * vec3(0.8, 0.5, 1.0) * 0.6;
                col += f * uFlare * 2.2;
            }
        #endif
        #ifdef GRADE
            col = max((col - 0.5) * uGrade.x + 0.5, 0.0);
            float l = dot(col, vec3(0.2126, 0.7152, 0.0722));
            col = max(mix(vec3(l), col, uGrade.y), 0.0) * uFilter;
        #endif
        #ifdef BORDER
            {
                vec2 p = gl_FragCoord.xy;
                float side = min(uSize.x, uSize.y);
                float e = min(min(p.x, uSize.x - p.x), min(p.y, uSize.y - p.y)) / side;
                // Cells drift along the edge; shards flicker in place with hard edges.
                vec2 q = p / side * 14.0;
                float n = noise(q + vec2(uTime * 0.6, -uTime * 0.45) * uCells + floor(uTime * 6.0) * 3.7 * (1.0 - uCells));
                float width = 0.03 + 0.04 * n;
                float soft = mix(0.004, 0.05, uCells);
                float a = 1.0 - smoothstep(width - soft, width + soft, e);
                float rim = 1.0 - smoothstep(0.0, 0.012, e);
                float body = mix(step(0.55, n) * 0.5 + 0.5, 0.55 + 0.45 * n, uCells);
                col = mix(col, uBorderColor * (body + rim * 0.6), a * uBorder * 0.85);
            }
        #endif
            finalColor = vec4(clamp(col, 0.0, 1.0), 1.0);
        }
        """;
}
