#version 330
// A soft vertical gradient with a vignette, darker at the corners so the shape stands out in the middle.
uniform vec2 uResolution;
uniform vec3 uTop;
uniform vec3 uBottom;

out vec4 finalColor;

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453);
}

void main()
{
    vec2 uv = gl_FragCoord.xy / max(uResolution, vec2(1.0));
    vec3 c = mix(uBottom, uTop, smoothstep(0.0, 1.0, uv.y));
    vec2 d = (uv - 0.5) * vec2(uResolution.x / max(uResolution.y, 1.0), 1.0);
    float v = 1.0 - smoothstep(0.35, 1.05, length(d));
    c *= 0.72 + 0.28 * v;
    // A little noise keeps the gradient from banding in 8-bit colour.
    c += (hash(gl_FragCoord.xy) - 0.5) / 255.0;
    finalColor = vec4(c, 1.0);
}
