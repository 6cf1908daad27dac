#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform vec4 uViewProj[4];
uniform vec4 uModel[3];

out vec2 vUv;
out vec3 vNormal;
out vec4 vColor;

void main()
{
    vec4 p = vec4(vertexPosition, 1.0);
    vec3 world = vec3(dot(uModel[0], p), dot(uModel[1], p), dot(uModel[2], p));
    vec4 n = vec4(vertexNormal, 0.0);
    vNormal = vec3(dot(uModel[0], n), dot(uModel[1], n), dot(uModel[2], n));
    vUv = vertexTexCoord;
    vColor = vertexColor;
    gl_Position = world.x * uViewProj[0] + world.y * uViewProj[1] + world.z * uViewProj[2] + uViewProj[3];
}
