#version 330
// Guide and hint arrows: a tinted, see-through glow whose rim takes the fresnel colour.
in vec2 vUv;
in vec3 vNormal;
in vec4 vColor;

uniform vec4 _Color;
uniform vec4 _Tint;
uniform float _Alpha;
uniform float _EmissionFade;
uniform vec4 _FresnelColor;
uniform vec3 uLightDir;

out vec4 finalColor;

void main()
{
    vec3 n = length(vNormal) > 0.0 ? normalize(vNormal) : vec3(0.0, 0.0, -1.0);
    // The light is fixed to the camera, so its direction stands in for the view direction.
    float facing = clamp(dot(n, -uLightDir), 0.0, 1.0);
    float rim = pow(1.0 - facing, 2.0);
    vec3 base = _Color.rgb * _Tint.rgb * vColor.rgb;
    vec3 c = base * (0.55 + 0.45 * facing) + base * 0.6 * _EmissionFade + _FresnelColor.rgb * rim * 0.8;
    float a = clamp(_Alpha * _Color.a * _Tint.a, 0.0, 1.0) * (0.75 + 0.25 * rim);
    finalColor = vec4(min(c, vec3(1.0)), a);
}
