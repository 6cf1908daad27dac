#version 330
// An objective item: a flat-topped hexagon with a rim in _Color and a darker inside of the same colour, so
// light text reads on any palette colour.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 _Color;

out vec4 finalColor;

void main()
{
    vec2 p = abs(vec2(fragTexCoord.x * 2.0 - 1.0, fragTexCoord.y * 2.0 - 1.0));
    // Distance to a hexagon of circumradius 0.98 with flat top and bottom.
    float d = max(p.y - 0.8487, dot(p, vec2(0.866025, 0.5)) - 0.8487);
    float px = max(length(vec2(dFdx(d), dFdy(d))), 1e-4);
    float inside = clamp(0.5 - d / px, 0.0, 1.0);
    if (inside <= 0.0)
    {
        discard;
    }
    float rim = clamp((d + 0.16) / px + 0.5, 0.0, 1.0);
    vec3 core = _Color.rgb * (0.32 + 0.12 * (1.0 - fragTexCoord.y));
    vec3 col = mix(core, _Color.rgb, rim);
    finalColor = vec4(col, inside * _Color.a) * fragColor;
}
