using System.Numerics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Services;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Draws the blended pass's lines and small flat meshes (cards, sprites) through raylib's immediate-mode batch:
/// the vertices are placed in world space on the CPU, so everything that shares a texture and a blend mode goes
/// out in one draw. Both sides are drawn. Lines are soft across their width from a small profile texture.
/// </summary>
internal sealed class BlendedBatch : IDisposable
{
    /// <summary>Meshes up to this many vertices are batched; bigger ones are drawn on their own.</summary>
    public const int MaxMeshVertices = 16;

    // Quads are the batch's own mode: switching modes would drop the texture set for the draw.
    private const int Quads = 0x0007;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform vec4 uViewProj[4];
        out vec2 vUv;
        out vec4 vColor;
        void main()
        {
            vUv = vertexTexCoord;
            vColor = vertexColor;
            vec3 w = vertexPosition;
            gl_Position = w.x * uViewProj[0] + w.y * uViewProj[1] + w.z * uViewProj[2] + uViewProj[3];
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 vUv;
        in vec4 vColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, vUv) * vColor; }
        """;

    private static readonly int MainTexId = ShaderProperty.ToId("_MainTex");

    private readonly Rl.Shader? _shader;
    private readonly int _locViewProj;
    private readonly uint _profile;
    private readonly float[] _rows = new float[16];
    private BatchVertex[] _strip = new BatchVertex[64];
    private bool _open;
    private bool _additive;
    private uint _texture;
    private int _pending;

    public BlendedBatch()
    {
        _shader = ShaderLoader.Compile(Vertex, Fragment);
        if (_shader is Rl.Shader s)
        {
            _locViewProj = Rl.Raylib.GetShaderLocation(s, "uViewProj");
            _profile = LoadProfile();
        }
        else
        {
            Log.Warning("The blended batch shader does not compile; lines are not drawn and small blended meshes are drawn one by one.");
        }
    }

    /// <summary>Whether the batch can draw (its shader compiled).</summary>
    public bool Available => _shader != null && _profile != 0;

    /// <summary>Draw calls the batch sent since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Whether a renderer is drawn by the batch rather than on its own.</summary>
    public static bool Takes(Renderer r) =>
        r.Mesh is Mesh m && m.Vertices.Length <= MaxMeshVertices && m.Indices.Length >= 3
        && r.Material?.ShaderName is "Unlit" or "VertexColor";

    /// <summary>Opens the batch for one camera: everything added until <see cref="End"/> shares its view.</summary>
    public void Begin(in Matrix4x4 viewProj)
    {
        if (_shader is not Rl.Shader s || _open)
        {
            return;
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Raylib.BeginShaderMode(s);
        RaylibConvert.Rows(viewProj, _rows);
        Rl.Raylib.SetShaderValueV(s, _locViewProj, _rows, Rl.ShaderUniformDataType.Vec4, 4);
        _open = true;
        _additive = false;
        _texture = 0;
        _pending = 0;
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
    }

    /// <summary>Sends what is left and restores the state the scene renderer expects.</summary>
    public void End()
    {
        if (!_open)
        {
            return;
        }
        Break();
        Rl.Raylib.EndShaderMode();
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        _open = false;
    }

    public void AddLine(LineRenderer line, Vector3 eye, Vector3 viewForward, bool orthographic)
    {
        int need = LineStrip.VertexCount(line.PositionCount);
        if (!_open || need == 0)
        {
            return;
        }
        if (_strip.Length < need)
        {
            _strip = new BatchVertex[Math.Max(need, _strip.Length * 2)];
        }
        int count = LineStrip.Build(line, eye, viewForward, orthographic, _strip);
        Use(line.Blend == BlendMode.Additive, _profile);
        int quads = count / 2 - 1;
        Rl.Rlgl.CheckRenderBatchLimit(quads * 4);
        Rl.Rlgl.SetTexture(_profile);
        Rl.Rlgl.Begin(Quads);
        for (int i = 0; i < quads; i++)
        {
            Put(_strip[i * 2]);
            Put(_strip[i * 2 + 1]);
            Put(_strip[i * 2 + 3]);
            Put(_strip[i * 2 + 2]);
        }
        Rl.Rlgl.End();
        _pending += quads * 4;
    }

    public void AddRenderer(Renderer r, bool additive, TextureCache textures)
    {
        if (!_open || r.Mesh is not Mesh mesh)
        {
            return;
        }
        Texture? tex = r.TryGetEffective(MainTexId, out PropertyValue t) ? t.Texture : null;
        uint id = tex != null && textures.Resolve(tex) is Rl.Texture2D gpu ? gpu.Id : Rl.Rlgl.GetTextureIdDefault();
        Use(additive, id);
        Vector4 color = RendererColor.Of(r);
        bool vertexColors = mesh.Colors != null && r.Material!.ShaderName == "VertexColor";
        Matrix4x4 m = r.Transform.LocalToWorldMatrix;
        int[] idx = mesh.Indices;
        int triangles = idx.Length / 3;
        Rl.Rlgl.CheckRenderBatchLimit(triangles * 4);
        Rl.Rlgl.SetTexture(id);
        Rl.Rlgl.Begin(Quads);
        for (int i = 0; i < triangles * 3; i += 3)
        {
            // A triangle is a quad whose last corner repeats.
            BatchVertex last = Corner(mesh, idx[i + 2], m, color, vertexColors);
            Put(Corner(mesh, idx[i], m, color, vertexColors));
            Put(Corner(mesh, idx[i + 1], m, color, vertexColors));
            Put(last);
            Put(last);
        }
        Rl.Rlgl.End();
        _pending += triangles * 4;
    }

    private static BatchVertex Corner(Mesh mesh, int k, in Matrix4x4 m, Vector4 color, bool vertexColors)
    {
        if ((uint)k >= (uint)mesh.Vertices.Length)
        {
            k = 0;
        }
        Vector4 c = vertexColors && k < mesh.Colors!.Length ? color * mesh.Colors[k].ToVector4() : color;
        Vector2 uv = k < mesh.Uvs.Length ? mesh.Uvs[k] : Vector2.Zero;
        return new BatchVertex(Vector3.Transform(mesh.Vertices[k], m), uv, c);
    }

    /// <summary>Switches blend mode and texture; each switch with vertices waiting is one more draw.</summary>
    private void Use(bool additive, uint texture)
    {
        if (additive != _additive)
        {
            Break();
            Rl.Rlgl.SetBlendMode(additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
            _additive = additive;
        }
        if (texture != _texture)
        {
            if (_pending > 0)
            {
                DrawCalls++;
                _pending = 0;
            }
            _texture = texture;
        }
    }

    private void Break()
    {
        if (_pending > 0)
        {
            Rl.Rlgl.DrawRenderBatchActive();
            DrawCalls++;
            _pending = 0;
        }
    }

    public void ResetCount() => DrawCalls = 0;

    private static void Put(in BatchVertex v)
    {
        Rl.Rlgl.Color4ub(RaylibConvert.ToByte(v.Color.X), RaylibConvert.ToByte(v.Color.Y), RaylibConvert.ToByte(v.Color.Z), RaylibConvert.ToByte(v.Color.W));
        Rl.Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rl.Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
    }

    /// <summary>The soft profile across a line's width: v runs down the rows.</summary>
    internal static float Profile(float v)
    {
        float d = MathF.Min(1f, MathF.Abs(v - 0.5f) * 2f);
        float e = Math.Clamp((d - 0.1f) / 0.25f, 0f, 1f);
        float core = 1f - e * e * (3f - 2f * e);
        float halo = (1f - d) * (1f - d);
        return MathF.Max(core, halo * 0.55f);
    }

    private static unsafe uint LoadProfile()
    {
        const int w = 4;
        const int h = 64;
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            byte a = RaylibConvert.ToByte(Profile((y + 0.5f) / h));
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = a;
            }
        }
        uint id;
        fixed (byte* p = pixels)
        {
            id = Rl.Rlgl.LoadTexture(p, w, h, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
        }
        if (id != 0)
        {
            var tex = new Rl.Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            Rl.Raylib.SetTextureFilter(tex, Rl.TextureFilter.Bilinear);
            Rl.Raylib.SetTextureWrap(tex, Rl.TextureWrap.Clamp);
        }
        return id;
    }

    public void Dispose()
    {
        if (_profile != 0)
        {
            Rl.Rlgl.UnloadTexture(_profile);
        }
        if (_shader is Rl.Shader s)
        {
            Rl.Raylib.UnloadShader(s);
        }
    }
}
