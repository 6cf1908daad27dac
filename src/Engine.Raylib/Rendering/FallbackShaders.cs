/*
 * Holds GLSL sources as constants, to be compiled elsewhere. The cubelet pair reads its
 * per-cubelet data from a texture, while the unlit pair takes its model matrix and colour from
 * uniforms. Both vertex shaders multiply by uViewProj as four rows, so the sender must keep that
 * layout.
 */
namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Built-in shaders used when a shader file is missing or does not compile: flat colours, so the scene stays
/// readable and the fault is visible.
/// </summary>
internal static class FallbackShaders
{
    /// <summary>
    /// Each cubelet is one texture row: vertexTexCoord2.x plus uRowBase, rounded by the added 0.5,
    /// so 3 with base 64 reads row 67. Texels 0 to 2 turn the position into world space. Blocks of
    /// five texels start at 8, chosen by vertexTexCoord2.y: block 2 starts at 18, with its colour
    /// at 18, structure colour at 20 and switches at 21.
    /// </summary>
    public const string CubeletVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        uniform sampler2D texture0;
        uniform vec4 uViewProj[4];
        uniform float uRowBase;
        out vec2 vUv;
        flat out vec4 vFace;
        flat out vec4 vStruct;
        flat out vec4 vSwitches;
        vec4 row(int r, int t) { return texelFetch(texture0, ivec2(t, r), 0); }
        void main()
        {
            int r = int(vertexTexCoord2.x + uRowBase + 0.5);
            int t = 8 + int(vertexTexCoord2.y + 0.5) * 5;
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 w = vec3(dot(row(r, 0), p), dot(row(r, 1), p), dot(row(r, 2), p));
            vUv = vertexTexCoord;
            vFace = row(r, t);
            vStruct = row(r, t + 2);
            vSwitches = row(r, t + 3);
            gl_Position = w.x * uViewProj[0] + w.y * uViewProj[1] + w.z * uViewProj[2] + uViewProj[3];
        }
        """;

    /// <summary>
    /// The face colour fills a centred square whose side is vSwitches.x: 0.8 covers 0.1 to 0.9 of
    /// each axis. Outside it, or when vSwitches.y is 0.5 or more, the slightly lightened structure
    /// colour shows.
    /// </summary>
    public const string CubeletFragment = """
        #version 330
        in vec2 vUv;
        flat in vec4 vFace;
        flat in vec4 vStruct;
        flat in vec4 vSwitches;
        out vec4 finalColor;
        void main()
        {
            vec2 d = abs(vUv - 0.5);
            bool inFace = vSwitches.y < 0.5 && max(d.x, d.y) < 0.5 * clamp(vSwitches.x, 0.0, 1.0);
            finalColor = vec4(min(inFace ? vFace.rgb : vStruct.rgb + vec3(0.08), vec3(1.0)), 1.0);
        }
        """;

    /// <summary>Vertex colour only: the background needs no texture read per pixel.</summary>
    public const string VertexColorFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// The uModel and uViewProj arrays have the sizes CustomShaders.Draw uploads: three and four
    /// vec4.
    /// </summary>
    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec4 uViewProj[4];
        uniform vec4 uModel[3];
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 w = vec3(dot(uModel[0], p), dot(uModel[1], p), dot(uModel[2], p));
            gl_Position = w.x * uViewProj[0] + w.y * uViewProj[1] + w.z * uViewProj[2] + uViewProj[3];
        }
        """;

    /// <summary>
    /// The clamp covers alpha as well, so a component of 1.4 is written as 1.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        uniform vec4 uColor;
        out vec4 finalColor;
        void main() { finalColor = clamp(uColor, 0.0, 1.0); }
        """;
}
