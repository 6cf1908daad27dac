#version 330
// Plain objects: the material colour times the texture, softly shaded so shapes read.
in vec2 vUv;
in vec3 vNormal;
in vec4 vColor;

uniform sampler2D texture0;
uniform vec4 uColor;
uniform float uUseTexture;
uniform float uUseVertexColor;
uniform float uShade;
uniform float uSoft;
uniform vec3 uLightDir;

out vec4 finalColor;

void main()
{
    vec4 c = uColor;
    if (uUseTexture > 0.5)
    {
        c *= texture(texture0, vUv);
    }
    if (uUseVertexColor > 0.5)
    {
        c *= vColor;
    }
    float l = length(vNormal) > 0.0 ? max(dot(normalize(vNormal), -uLightDir), 0.0) : 1.0;
    c.rgb *= mix(1.0, 0.6 + 0.4 * l, uShade);
    if (uSoft > 0.5)
    {
        // Light volumes: strongest in the middle of each side, fading out to the edges.
        vec2 d = abs(vUv - 0.5) * 2.0;
        c.a *= (1.0 - smoothstep(0.15, 1.0, max(d.x, d.y))) * 0.5;
    }
    finalColor = vec4(min(c.rgb, vec3(1.0)), clamp(c.a, 0.0, 1.0));
}
