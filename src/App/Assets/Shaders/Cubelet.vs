#version 330
// Cubelets are drawn many at once: every vertex carries its cubelet's row in the data texture (texcoord2.x)
// and its face (texcoord2.y); the row holds the world matrix and the per-face values.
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
// share one pixel-grid look (one palette), that look comes from uniforms in the fragment stage, which saves
// five fetches per vertex and sixteen values per triangle.
out vec2 vUv;
// A box face is flat, so its lighting is one value per face.
flat out float vNdl;
out float vFacing;
flat out vec4 vFace;
flat out vec4 vBorder;
flat out vec4 vStruct;
flat out vec4 vSwitches;
flat out float vSeed;
#ifdef SYMBOLS
flat out float vSymbol;
#endif
#ifndef SHARED_LOOK
flat out vec4 vGridBack;
flat out vec4 vGridLine;
flat out vec4 vTwinkleLow;
flat out vec4 vTwinkleHigh;
flat out float vGridSize;
#endif

vec4 row(int r, int texel) { return texelFetch(texture0, ivec2(texel, r), 0); }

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
    vNdl = max(dot(normal, -uLightDir), 0.0);
    vFacing = dot(normal, normalize(uCameraPos - world));
    vUv = vec2(dot(local, right), dot(local, up)) + 0.5;

#ifdef SHARED_LOOK
    vSeed = float(r) * 7.0 + float(face);
#else
    vGridBack = row(r, 3);
    vGridLine = row(r, 4);
    vTwinkleLow = row(r, 5);
    vTwinkleHigh = row(r, 6);
    vec4 g = row(r, 7);
    vGridSize = g.x;
    vSeed = g.y * 7.0 + float(face);
#endif

    int t = 8 + face * 5;
    vFace = row(r, t);
    vBorder = row(r, t + 1);
    vStruct = row(r, t + 2);
    vSwitches = row(r, t + 3);
#ifdef SYMBOLS
    vSymbol = row(r, t + 4).y;
#endif

    gl_Position = world.x * uViewProj[0] + world.y * uViewProj[1] + world.z * uViewProj[2] + uViewProj[3];
}
