using System.Numerics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Services;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Draws the blended pass's lines, small flat meshes (cards, sprites) and projector light volumes: the vertices
/// are placed in world space on the CPU (<see cref="BlendedVertices"/>), go to the GPU in one buffer upload, and
/// each run of one texture and blend mode is one draw. Per-vertex calls into the window library cost more than
/// the drawing itself here. Both sides are drawn, so a projector's back faces are left out on the CPU. Lines
/// are soft across their width from a small profile texture, projectors towards their face edges from another.
/// </summary>
internal sealed class BlendedBatch : IDisposable
{
    /// <summary>Meshes up to this many vertices are batched; bigger ones are drawn on their own.</summary>
    public const int MaxMeshVertices = 16;

    /// <summary>Projector meshes up to this many vertices are batched.</summary>
    public const int MaxProjectorVertices = 64;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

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
    private readonly uint _softBox;
    private readonly float[] _rows = new float[16];
    private readonly BlendedVertices _vertices = new();
    private BatchVertex[] _strip = new BatchVertex[64];
    private bool _open;
    private Vector3 _eye;
    private Vector3 _viewForward;
    private bool _orthographic;
    // A few buffers taken in turn: rewriting the one the last draw read would make software GL wait for it.
    private const int Buffers = 3;
    private readonly uint[] _vaos = new uint[Buffers];
    private readonly uint[] _vbos = new uint[Buffers];
    private readonly uint[] _ebos = new uint[Buffers];
    private readonly int[] _capacities = new int[Buffers];
    private readonly int[] _indexCapacities = new int[Buffers];
    private uint _vbo;
    private int _turn;
    private uint _vao;
    private readonly HashSet<uint> _unmipped = [];

    public BlendedBatch()
    {
        _shader = ShaderLoader.Compile(Vertex, Fragment);
        if (_shader is Rl.Shader s)
        {
            _locViewProj = Rl.Raylib.GetShaderLocation(s, "uViewProj");
            _profile = LoadTexture(64, (_, v) => Profile(v));
            _softBox = LoadTexture(64, SoftBox);
        }
        else
        {
            Log.Warning("The blended batch shader does not compile; lines are not drawn and small blended meshes are drawn one by one.");
        }
    }

    /// <summary>Whether the batch can draw (its shader compiled).</summary>
    public bool Available => _shader != null && _profile != 0 && _softBox != 0;

    /// <summary>Draw calls the batch sent since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Whether a renderer is drawn by the batch rather than on its own.</summary>
    public static bool Takes(Renderer r) =>
        r.Mesh is Mesh m && m.Indices.Length >= 3 && r.Material?.ShaderName is string name
        && (name is "Unlit" or "VertexColor" ? m.Vertices.Length <= MaxMeshVertices
            : name == SceneRenderer.ProjectorShader && m.Vertices.Length <= MaxProjectorVertices && m.Normals.Length == m.Vertices.Length);

    /// <summary>Opens the batch for one camera: everything added until <see cref="End"/> shares its view.</summary>
    public void Begin(in Matrix4x4 viewProj, Vector3 eye, Vector3 viewForward, bool orthographic)
    {
        if (_shader == null || _open)
        {
            return;
        }
        RaylibConvert.Rows(viewProj, _rows);
        _eye = eye;
        _viewForward = viewForward;
        _orthographic = orthographic;
        _vertices.Clear();
        _open = true;
    }

    /// <summary>Uploads what was added in one call, draws it run by run and restores the state the scene renderer expects.</summary>
    public void End()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        _vertices.Seal();
        if (_vertices.Vertices.Length == 0 || _shader is not Rl.Shader s)
        {
            return;
        }
        // Whatever raylib's own batch holds was meant to land first.
        Rl.Rlgl.DrawRenderBatchActive();
        if (!Upload(_vertices.Vertices, _vertices.Indices))
        {
            return;
        }
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Raylib.SetShaderValueV(s, _locViewProj, _rows, Rl.ShaderUniformDataType.Vec4, 4);
        bool? additive = null;
        int boundBase = -1;
        // Indexed: a foreach over the interface would box its enumerator every frame.
        IReadOnlyList<BlendedRun> runs = _vertices.Runs;
        for (int r = 0; r < runs.Count; r++)
        {
            BlendedRun run = runs[r];
            if (additive != run.Additive)
            {
                Rl.Rlgl.SetBlendMode(run.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
                additive = run.Additive;
            }
            // Set each time: a blend switch may have flushed raylib's batch, which unbinds all of these.
            Rl.Rlgl.EnableShader(s.Id);
            Rl.Rlgl.EnableVertexArray(_vao);
            if (run.BaseVertex != boundBase)
            {
                // The run's indices count from its first vertex: the attributes start there.
                Point(run.BaseVertex);
                boundBase = run.BaseVertex;
            }
            Rl.Rlgl.ActiveTextureSlot(0);
            Rl.Rlgl.EnableTexture(run.Texture);
            unsafe
            {
                Rl.Rlgl.DrawVertexArrayElements(run.Start, run.Count, null);
            }
            DrawCalls++;
        }
        Rl.Rlgl.DisableVertexArray();
        Rl.Rlgl.DisableTexture();
        Rl.Rlgl.DisableShader();
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
    }

    /// <summary>Writes the vertices and indices into this turn's dynamic buffers, growing them when they do not fit.</summary>
    private unsafe bool Upload(ReadOnlySpan<PackedVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        int turn = _turn;
        _turn = (_turn + 1) % Buffers;
        if (_vaos[turn] == 0)
        {
            _vaos[turn] = Rl.Rlgl.LoadVertexArray();
            if (_vaos[turn] == 0)
            {
                return false;
            }
        }
        _vao = _vaos[turn];
        Rl.Rlgl.EnableVertexArray(_vao);
        if (vertices.Length > _capacities[turn])
        {
            if (_vbos[turn] != 0)
            {
                Rl.Rlgl.UnloadVertexBuffer(_vbos[turn]);
            }
            _capacities[turn] = Math.Max(vertices.Length, Math.Max(4096, _capacities[turn] * 2));
            _vbos[turn] = Rl.Rlgl.LoadVertexBuffer(null, _capacities[turn] * PackedVertex.Size, true);
            _vbo = _vbos[turn];
            Point(0);
            Rl.Rlgl.EnableVertexAttribute(0);
            Rl.Rlgl.EnableVertexAttribute(1);
            Rl.Rlgl.EnableVertexAttribute(3);
        }
        if (indices.Length > _indexCapacities[turn])
        {
            if (_ebos[turn] != 0)
            {
                Rl.Rlgl.UnloadVertexBuffer(_ebos[turn]);
            }
            _indexCapacities[turn] = Math.Max(indices.Length, Math.Max(6144, _indexCapacities[turn] * 2));
            // Made while the vertex array is bound, so the array keeps it as its index buffer.
            _ebos[turn] = Rl.Rlgl.LoadVertexBufferElement(null, _indexCapacities[turn] * sizeof(ushort), true);
        }
        _vbo = _vbos[turn];
        fixed (PackedVertex* p = vertices)
        {
            Rl.Rlgl.UpdateVertexBuffer(_vbo, p, vertices.Length * PackedVertex.Size, 0);
        }
        fixed (ushort* p = indices)
        {
            Rl.Rlgl.UpdateVertexBufferElements(_ebos[turn], p, indices.Length * sizeof(ushort), 0);
        }
        Rl.Rlgl.DisableVertexArray();
        return _vbo != 0 && _ebos[turn] != 0;
    }

    /// <summary>Points the bound vertex array's attributes at the buffer from vertex <paramref name="first"/> on.</summary>
    private void Point(int first)
    {
        int at = first * PackedVertex.Size;
        Rl.Rlgl.EnableVertexBuffer(_vbo);
        Rl.Rlgl.SetVertexAttribute(0, 3, GlFloat, false, PackedVertex.Size, at);
        Rl.Rlgl.SetVertexAttribute(1, 2, GlFloat, false, PackedVertex.Size, at + 12);
        Rl.Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, PackedVertex.Size, at + 20);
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
        bool seen = false;
        for (int i = 0; i < count && !seen; i++)
        {
            seen = !Invisible(_strip[i].Color.W);
        }
        if (!seen)
        {
            return;
        }
        _vertices.AddStrip(_strip.AsSpan(0, count), line.Blend == BlendMode.Additive, _profile);
    }

    public void AddRenderer(Renderer r, bool additive, TextureCache textures)
    {
        if (!_open || r.Mesh is not Mesh mesh || Invisible(RendererColor.Of(r).W))
        {
            // Fully faded looks (a projector or particle waiting to fade in) change no pixel in either blend.
            return;
        }
        Texture? tex = r.TryGetEffective(MainTexId, out PropertyValue t) ? t.Texture : null;
        uint id = tex != null && textures.Resolve(tex) is Rl.Texture2D gpu ? Unmipped(gpu) : Rl.Rlgl.GetTextureIdDefault();
        Vector4 color = RendererColor.Of(r);
        bool projector = r.Material!.ShaderName == SceneRenderer.ProjectorShader;
        if (projector)
        {
            // The projector's soft falloff lives in its texture; the vertex colour carries the tint.
            color = new Vector4(Vector3.Min(new Vector3(color.X, color.Y, color.Z), Vector3.One), color.W);
            id = _softBox;
        }
        bool vertexColors = mesh.Colors != null && r.Material!.ShaderName == "VertexColor";
        _vertices.AddMesh(mesh, r.Transform.LocalToWorldMatrix, color, vertexColors, additive, id,
            projector, _eye, _viewForward, _orthographic);
    }

    public void ResetCount() => DrawCalls = 0;

    /// <summary>Whether an alpha rounds to nothing in the vertex colour's byte.</summary>
    internal static bool Invisible(float alpha) => RaylibConvert.ToByte(alpha) == 0;

    /// <summary>
    /// The batch samples its textures bilinear only: blending between mip levels made the small particle cores
    /// cost milliseconds a frame under software GL, and their smooth round looks show no difference.
    /// </summary>
    private uint Unmipped(Rl.Texture2D gpu)
    {
        if (gpu.Mipmaps > 1 && _unmipped.Add(gpu.Id))
        {
            Rl.Raylib.SetTextureFilter(gpu, Rl.TextureFilter.Bilinear);
        }
        return gpu.Id;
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

    /// <summary>
    /// A projector face's light at a UV, as the plain shader's soft volume drew it: strongest in the middle,
    /// fading out towards the edges, at half strength.
    /// </summary>
    internal static float SoftBox(float u, float v)
    {
        float d = MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f)) * 2f;
        float e = Math.Clamp((d - 0.15f) / 0.85f, 0f, 1f);
        return (1f - e * e * (3f - 2f * e)) * 0.5f;
    }

    /// <summary>A white texture whose alpha is <paramref name="alpha"/> at each texel centre.</summary>
    private static unsafe uint LoadTexture(int size, Func<float, float, float> alpha)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = RaylibConvert.ToByte(alpha((x + 0.5f) / size, (y + 0.5f) / size));
            }
        }
        uint id;
        fixed (byte* p = pixels)
        {
            id = Rl.Rlgl.LoadTexture(p, size, size, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
        }
        if (id != 0)
        {
            var tex = new Rl.Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            Rl.Raylib.SetTextureFilter(tex, Rl.TextureFilter.Bilinear);
            Rl.Raylib.SetTextureWrap(tex, Rl.TextureWrap.Clamp);
        }
        return id;
    }

    public void Dispose()
    {
        for (int i = 0; i < Buffers; i++)
        {
            if (_vbos[i] != 0)
            {
                Rl.Rlgl.UnloadVertexBuffer(_vbos[i]);
            }
            if (_ebos[i] != 0)
            {
                Rl.Rlgl.UnloadVertexBuffer(_ebos[i]);
            }
            if (_vaos[i] != 0)
            {
                Rl.Rlgl.UnloadVertexArray(_vaos[i]);
            }
        }
        if (_profile != 0)
        {
            Rl.Rlgl.UnloadTexture(_profile);
        }
        if (_softBox != 0)
        {
            Rl.Rlgl.UnloadTexture(_softBox);
        }
        if (_shader is Rl.Shader s)
        {
            Rl.Raylib.UnloadShader(s);
        }
    }
}
