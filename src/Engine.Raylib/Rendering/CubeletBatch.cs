using System.Numerics;
using System.Runtime.CompilerServices;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Services;
using EngineMaterial = TwistMatch.Engine.Rendering.Material;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Draws every cubelet renderer in a handful of draw calls. One static mesh holds <see cref="ChunkSize"/> unit
/// boxes whose vertices name their row in a float data texture; each frame only the rows of renderers whose
/// property block or transform changed are packed and uploaded. Cubelets are grouped by their icon array and
/// render layer: the frame's cubelets are gathered once, and each camera draws the groups of its layers, so a
/// second camera on another layer neither repacks nor redraws the first one's shape.
/// </summary>
internal sealed class CubeletBatch : IDisposable
{
    /// <summary>Boxes per draw call: 24 vertices each must fit raylib's 16-bit indices.</summary>
    public const int ChunkSize = 2048;

    private sealed class Group
    {
        public required object Key { get; init; }
        public required int Layer { get; init; }
        public TextureArray? Icons;
        public Vector4[] Data = [];
        public Rl.Texture2D DataTexture;
        public Renderer?[] Slots = [];
        public EngineMaterial?[] Materials = [];
        public int[] MaterialVersions = [];
        public int[] PropertyVersions = [];
        public int[] TransformVersions = [];
        public int Capacity;
        public int Count;
        public int DirtyMin = int.MaxValue;
        public int DirtyMax = -1;
        public int MaterialVersion = -1;
        public bool WarnedMissingIcons;
        public bool Moved = true;
        public bool Repacked = true;
        public bool SharedLook;
        public bool ShowsIcons;
        public bool Bright;
        public bool Symbols;
        public bool RefreshedThisFrame;
        // Cubelets added this frame in their old slot with nothing changed since their packing, transform included.
        public int UnchangedAdds;
        public readonly List<Renderer> Frame = [];
        public readonly List<Chunk> Chunks = [];

        // Every listed face's four vertices, box after box, and the side of the lattice it looks to (OffLattice
        // for a box off it). The chunks' vertex buffers hold the faces of the sides a camera can see.
        public Vector3[] FacePositions = [];
        public Vector3[] FaceNormals = [];
        public Vector2[] FaceUvs = [];
        public Vector2[] FaceSlots = [];
        public byte[] FaceSides = [];
        public int[] ChunkFaceEnd = [];
        // Per side of the lattice: its outward unit normal, and the least of normal · point over its faces' planes.
        // An eye with normal · eye at or below that sees every face of the side from behind.
        public readonly Vector3[] SideNormals = new Vector3[6];
        public readonly float[] SideLeast = new float[6];
        public float SideMargin;
        public int BuiltSides;
        public bool FacesStale = true;
        public int FrameSides;
        public int LastFrameSides = AllSides;
        public bool DrawnThisFrame;
    }

    private const byte OffLattice = 6;
    private const int AllSides = 63;

    /// <summary>Up to <see cref="ChunkSize"/> boxes drawn by one call, with the index list of their open faces.</summary>
    private sealed class Chunk
    {
        public Rl.Mesh Mesh;
        public int Triangles;
    }

    /// <summary>One compiled form of the cubelet shader and its uniform locations.</summary>
    private sealed class Variant
    {
        public Variant(Rl.Shader shader)
        {
            Shader = shader;
            Material = Rl.Raylib.LoadMaterialDefault();
            Material.Shader = shader;
            ViewProj = Rl.Raylib.GetShaderLocation(shader, "uViewProj");
            RowBase = Rl.Raylib.GetShaderLocation(shader, "uRowBase");
            AtlasLayers = Rl.Raylib.GetShaderLocation(shader, "uAtlasLayers");
            Time = Rl.Raylib.GetShaderLocation(shader, "uTime");
            CameraPos = Rl.Raylib.GetShaderLocation(shader, "uCameraPos");
            LightDir = Rl.Raylib.GetShaderLocation(shader, "uLightDir");
            Look = Rl.Raylib.GetShaderLocation(shader, "uLook");
        }

        public readonly Rl.Shader Shader;
        public Rl.Material Material;
        public readonly int ViewProj;
        public readonly int RowBase;
        public readonly int AtlasLayers;
        public readonly int Time;
        public readonly int CameraPos;
        public readonly int LightDir;
        public readonly int Look;

        // The view this form's uniforms hold (see SetView): a form is brought up to date when a draw uses it.
        public int ViewStamp = -1;
    }

    /// <summary>Define that builds the variant reading the shared pixel-grid look from uniforms.</summary>
    private const string SharedLookDefine = "#define SHARED_LOOK 1";

    /// <summary>
    /// Define that builds the variant without the icon lookup. Software GL runs both sides of a branch, so a
    /// shape with no icon on show would otherwise pay for an atlas fetch on every face pixel.
    /// </summary>
    private const string NoIconsDefine = "#define NO_ICONS 1";

    /// <summary>Define that builds the variant for draws with no colour above 1: no glow, and display colours as they are.</summary>
    private const string NoGlowDefine = "#define NO_GLOW 1";

    /// <summary>Define that builds the variant drawing colour-blind symbols; the others hold none of that work.</summary>
    private const string SymbolsDefine = "#define SYMBOLS 1";

    // The forms of the shader by what a draw needs, indexed by these bits; the full form (per-cubelet look,
    // icons, glow) is the plain file and stands in for any form that does not build.
    private const int SharedForm = 1;
    private const int IconsForm = 2;
    private const int BrightForm = 4;
    private const int FullForm = IconsForm | BrightForm;

    // Forms with symbols are built when a draw first needs one: most players never turn them on.
    private const int SymbolsForm = 8;

    private readonly Variant?[] _forms = new Variant?[16];
    private readonly List<Variant> _variants = [];
    private readonly bool _flat;
    private readonly Dictionary<(object Icons, int Layer), Group> _groups = [];
    private readonly object _noIcons = new();
    private Group? _lastAdded;
    private readonly float[] _viewProj = new float[16];
    private Vector3 _cameraPos;
    private Vector3 _lightDir;
    private float _time;
    private readonly float[] _look = new float[20];
    private readonly Dictionary<(int, int, int), int> _centres = [];
    private readonly OpenCells _open = new();
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Vector2[] _slots = [];

    public CubeletBatch()
    {
        if (ShaderLoader.Load("Cubelet", FallbackShaders.CubeletVertex, FallbackShaders.CubeletFragment, out _flat) is not Rl.Shader s)
        {
            Log.Error("No cubelet shader could be compiled; cubelets are not drawn.");
            return;
        }
        var full = new Variant(s);
        _forms[FullForm] = full;
        // The file compiled once already, so further builds with defines are quiet; the flat fall-back has one form.
        for (int form = 0; form < SymbolsForm; form++)
        {
            if (form != FullForm)
            {
                _forms[form] = Build(Defines(form)) ?? full;
            }
        }
        foreach (Variant? v in _forms)
        {
            if (v != null && !_variants.Contains(v))
            {
                _variants.Add(v);
            }
        }
    }

    private static string Defines(int form)
    {
        var lines = new List<string>(3);
        if ((form & SharedForm) != 0)
        {
            lines.Add(SharedLookDefine);
        }
        if ((form & IconsForm) == 0)
        {
            lines.Add(NoIconsDefine);
        }
        if ((form & BrightForm) == 0)
        {
            lines.Add(NoGlowDefine);
        }
        if ((form & SymbolsForm) != 0)
        {
            lines.Add(SymbolsDefine);
        }
        return string.Join("\n", lines);
    }

    private Variant? Build(string defines) =>
        !_flat && ShaderLoader.Load("Cubelet", null, null, defines, out _) is Rl.Shader s ? new Variant(s) : null;

    /// <summary>True when the shader file could not be used and faces are drawn as flat colours.</summary>
    public bool IsFlatFallback => _flat;

    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Whether a draw since <see cref="BeginFrame"/> had a colour above 1 (the glowing form).</summary>
    public bool DrewBright { get; private set; }

    /// <summary>Starts the frame's gathering: every cubelet renderer to draw this frame, for all cameras, is added next.</summary>
    public void BeginFrame()
    {
        DrewBright = false;
        foreach (Group g in _groups.Values)
        {
            g.Frame.Clear();
            g.UnchangedAdds = 0;
            g.RefreshedThisFrame = false;
            if (g.DrawnThisFrame)
            {
                g.LastFrameSides = g.FrameSides;
            }
            g.DrawnThisFrame = false;
        }
    }

    public void Add(Renderer renderer)
    {
        // A cubelet in the same place as at its last packing, with the same block and material, keeps its group:
        // the property lookup for its icons is left out (a steady frame adds thousands).
        Group? last = _lastAdded;
        int slot = last?.Frame.Count ?? 0;
        if (last != null && slot < last.Count && Unchanged(last, slot, renderer) && last.Layer == (renderer.RenderLayer & 31))
        {
            if (last.TransformVersions[slot] == renderer.Transform.Version && last.MaterialVersions[slot] == last.MaterialVersion)
            {
                last.UnchangedAdds++;
            }
            last.Frame.Add(renderer);
            return;
        }
        TextureArray? icons = CubeletPacker.FaceTextures(renderer);
        object key = icons ?? _noIcons;
        int layer = renderer.RenderLayer & 31;
        // A shape's cubelets come one after another with the same icons and layer: skip the lookup for them.
        Group? g = _lastAdded;
        if (g == null || !ReferenceEquals(g.Key, key) || g.Layer != layer)
        {
            if (!_groups.TryGetValue((key, layer), out g))
            {
                g = new Group { Key = key, Layer = layer, Icons = icons };
                _groups[(key, layer)] = g;
            }
            _lastAdded = g;
        }
        g.Frame.Add(renderer);
    }

    private static bool Unchanged(Group g, int slot, Renderer r)
    {
        EngineMaterial? material = r.Material;
        return ReferenceEquals(g.Slots[slot], r) && g.PropertyVersions[slot] == r.PropertyVersion
            && ReferenceEquals(g.Materials[slot], material) && g.MaterialVersions[slot] == (material?.Properties.Version ?? 0);
    }

    /// <summary>
    /// Draws the gathered cubelets on the layers of <paramref name="cullingMask"/> for one camera. A group is
    /// packed and uploaded the first time a camera draws it in the frame; later cameras reuse that.
    /// </summary>
    public void Draw(int cullingMask, in Matrix4x4 viewProj, Vector3 cameraPos, Vector3 lightDir, float time, TextureCache textures)
    {
        DrawCallsLastFrame = 0;
        if (_forms[FullForm] == null)
        {
            return;
        }
        bool viewSet = false;
        foreach (Group g in _groups.Values)
        {
            if (g.Frame.Count == 0 || !SceneRenderer.Draws(cullingMask, g.Layer))
            {
                continue;
            }
            if (!viewSet)
            {
                SetView(viewProj, cameraPos, lightDir, time);
                viewSet = true;
            }
            if (!g.RefreshedThisFrame)
            {
                Refresh(g);
                g.RefreshedThisFrame = true;
            }
            ShowSides(g, cameraPos);
            DrawGroup(g, textures);
        }
    }

    /// <summary>
    /// Fills the chunks with the faces of the sides this eye can see, when they hold fewer. Faces of a side seen
    /// from behind would all be culled anyway: leaving them out spares the vertex stage and the triangle setup
    /// they would cost. Several cameras on one group get the sides any of them sees; a side no longer seen is
    /// dropped only once a whole frame went without it, so cameras taking turns never refill the chunks twice a frame.
    /// </summary>
    private void ShowSides(Group g, Vector3 eye)
    {
        int needed = 0;
        for (int side = 0; side < 6; side++)
        {
            if (Vector3.Dot(g.SideNormals[side], eye) > g.SideLeast[side] - g.SideMargin)
            {
                needed |= 1 << side;
            }
        }
        int wanted = g.DrawnThisFrame ? g.FrameSides | needed : needed;
        g.FrameSides = wanted;
        bool first = !g.DrawnThisFrame;
        g.DrawnThisFrame = true;
        if (g.FacesStale || (g.BuiltSides & wanted) != wanted
            || (first && g.BuiltSides != wanted && g.LastFrameSides == wanted))
        {
            EmitFaces(g, wanted);
        }
    }

    private void SetView(in Matrix4x4 viewProj, Vector3 cameraPos, Vector3 lightDir, float time)
    {
        RaylibConvert.Rows(viewProj, _viewProj);
        _cameraPos = cameraPos;
        _lightDir = lightDir;
        _time = time;
        _viewStamp++;
    }

    private int _viewStamp;

    /// <summary>
    /// Gives a form the camera's uniforms when a draw first uses it under this view: a frame draws with one or
    /// two of the forms, and each upload switches the GL program.
    /// </summary>
    private void SetView(Variant v)
    {
        if (v.ViewStamp == _viewStamp)
        {
            return;
        }
        v.ViewStamp = _viewStamp;
        Rl.Raylib.SetShaderValueV(v.Shader, v.ViewProj, _viewProj, Rl.ShaderUniformDataType.Vec4, 4);
        Rl.Raylib.SetShaderValue(v.Shader, v.Time, _time, Rl.ShaderUniformDataType.Float);
        Rl.Raylib.SetShaderValue(v.Shader, v.CameraPos, _cameraPos, Rl.ShaderUniformDataType.Vec3);
        Rl.Raylib.SetShaderValue(v.Shader, v.LightDir, _lightDir, Rl.ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// The form's shader. The first draw with symbols builds every symbols form at once, so a flash, an icon or a
    /// glow appearing later in the game never waits for a build; a form that fails falls back to its plain twin.
    /// </summary>
    private Variant FormOf(int form)
    {
        if (_forms[form] is Variant ready)
        {
            return ready;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool failed = false;
        for (int f = SymbolsForm; f < _forms.Length; f++)
        {
            Variant? built = Build(Defines(f));
            if (built != null)
            {
                _variants.Add(built);
            }
            failed |= built == null;
            _forms[f] = built ?? _forms[f & ~SymbolsForm];
        }
        if (failed)
        {
            Log.Warning("The cubelet shader with colour-blind symbols could not be built; faces show their colours only.");
        }
        Log.Info($"Cubelet shader forms with colour-blind symbols built in {clock.ElapsedMilliseconds} ms.");
        return _forms[form]!;
    }

    private void Refresh(Group g)
    {
        int n = g.Frame.Count;
        // A shape at rest: every cubelet in its slot, none moved or repainted, so there is nothing to pack,
        // list or upload, and the walk over thousands of them is left out.
        if (n == g.Count && g.UnchangedAdds == n && !g.Moved && !g.Repacked && g.DirtyMax < g.DirtyMin)
        {
            return;
        }
        if (n > g.Capacity)
        {
            Grow(g, n);
        }
        for (int i = 0; i < n; i++)
        {
            Renderer r = g.Frame[i];
            int materialVersion = r.Material?.Properties.Version ?? 0;
            g.Materials[i] = r.Material;
            g.MaterialVersions[i] = materialVersion;
            if (!ReferenceEquals(g.Slots[i], r) || g.TransformVersions[i] != r.Transform.Version)
            {
                g.Moved = true;
            }
            if (!ReferenceEquals(g.Slots[i], r) || g.PropertyVersions[i] != r.PropertyVersion
                || g.TransformVersions[i] != r.Transform.Version || g.MaterialVersion != materialVersion)
            {
                g.Slots[i] = r;
                g.PropertyVersions[i] = r.PropertyVersion;
                g.TransformVersions[i] = r.Transform.Version;
                Span<Vector4> row = g.Data.AsSpan(i * CubeletPacker.RowTexels, CubeletPacker.RowTexels);
                CubeletPacker.Pack(r, row, RuntimeHelpers.GetHashCode(r));
                if (g.Icons == null && !g.WarnedMissingIcons && WantsIcons(row))
                {
                    g.WarnedMissingIcons = true;
                    Log.Warning("Cubelet faces ask for power-up icons but no \"_FaceTextures\" array was given; drawing their colours only.");
                }
                g.DirtyMin = Math.Min(g.DirtyMin, i);
                g.DirtyMax = Math.Max(g.DirtyMax, i);
                g.Repacked = true;
            }
        }
        for (int i = n; i < g.Count; i++)
        {
            g.Slots[i] = null;
            g.Materials[i] = null;
        }
        if (n != g.Count)
        {
            g.Moved = true;
        }
        g.Count = n;
        if (g.Moved)
        {
            g.Moved = false;
            BuildFaceLists(g);
        }
        if (g.Repacked)
        {
            g.Repacked = false;
            g.SharedLook = AllShareLook(g);
            g.ShowsIcons = AnyWantsIcons(g);
            g.Bright = AnyBright(g);
            g.Symbols = AnyShowsSymbols(g);
        }
        if (n > 0)
        {
            g.MaterialVersion = g.Frame[n - 1].Material?.Properties.Version ?? 0;
        }
        if (g.DirtyMax >= g.DirtyMin)
        {
            int rows = g.DirtyMax - g.DirtyMin + 1;
            var rect = new Rl.Rectangle(0, g.DirtyMin, CubeletPacker.RowTexels, rows);
            ReadOnlySpan<Vector4> span = g.Data.AsSpan(g.DirtyMin * CubeletPacker.RowTexels, rows * CubeletPacker.RowTexels);
            Rl.Raylib.UpdateTextureRec(g.DataTexture, rect, span);
            g.DirtyMin = int.MaxValue;
            g.DirtyMax = -1;
        }
    }

    /// <summary>
    /// Lists the faces worth drawing. Boxes at rest sit on one lattice (their centres a spacing apart, their
    /// axes shared); a face looking at a lattice neighbour a small gap away can never be seen once both boxes
    /// are stretched over half the gap, so it is left out and the stretch written to the row. In a shape at
    /// rest that removes most faces; faces looking into a sealed hollow (a hollow cube's inside) go too.
    /// Boxes off the lattice (a turning slice) keep every face and no stretch.
    /// Rebuilt only when some box moved.
    /// </summary>
    private void BuildFaceLists(Group g)
    {
        _centres.Clear();
        Vector3 origin = Vector3.Zero;
        Vector3[] axes = _axes;
        float boxLength = 1f;
        float spacing = 1f;
        bool lattice = g.Count > 1 && FindLattice(g, out origin, axes, out boxLength, out spacing);
        float stretch = lattice ? (spacing - boxLength) / (2f * boxLength) : 0f;
        if (lattice && stretch >= 0f && stretch <= MaxStretch)
        {
            for (int i = 0; i < g.Count; i++)
            {
                if (LatticeIndex(g, i, origin, axes, boxLength, spacing) is (int, int, int) key)
                {
                    _centres.TryAdd(key, i);
                }
            }
        }
        // Only with every box in its own lattice place is a hollow surely sealed: a box off the lattice may
        // open a way in, so then faces towards empty cells are all kept.
        bool sealedKnown = _centres.Count == g.Count;
        if (sealedKnown)
        {
            _open.Build(_centres.Keys);
        }
        while (g.Chunks.Count * ChunkSize < g.Count)
        {
            g.Chunks.Add(new Chunk { Mesh = BuildChunkMesh() });
        }
        if (g.FacePositions.Length < g.Capacity * 24)
        {
            g.FacePositions = new Vector3[g.Capacity * 24];
            g.FaceNormals = new Vector3[g.Capacity * 24];
            g.FaceUvs = new Vector2[g.Capacity * 24];
            g.FaceSlots = new Vector2[g.Capacity * 24];
            g.FaceSides = new byte[g.Capacity * 6];
        }
        if (g.ChunkFaceEnd.Length < g.Chunks.Count)
        {
            g.ChunkFaceEnd = new int[g.Chunks.Count];
        }
        Mesh box = Mesh.UnitBox;
        for (int f = 0; f < 6; f++)
        {
            Vector3 n = box.Normals[f * 4];
            g.SideNormals[f] = lattice ? Vector3.Normalize(axes[0] * n.X + axes[1] * n.Y + axes[2] * n.Z) : Vector3.Zero;
            g.SideLeast[f] = float.PositiveInfinity;
        }
        g.SideMargin = 1e-3f * boxLength;
        Span<float> ext = stackalloc float[6];
        int count = 0;
        for (int c = 0; c < g.Chunks.Count; c++)
        {
            int end = Math.Min(g.Count, (c + 1) * ChunkSize);
            for (int i = c * ChunkSize; i < end; i++)
            {
                (int, int, int)? key = _centres.Count > 0 ? LatticeIndex(g, i, origin, axes, boxLength, spacing) : null;
                bool onLattice = key is (int, int, int) k0 && _centres.TryGetValue(k0, out int owner) && owner == i;
                int local = i - c * ChunkSize;
                for (int f = 0; f < 6; f++)
                {
                    ext[f] = 0f;
                    if (onLattice && key is (int x, int y, int z))
                    {
                        int d = f % 2 == 0 ? 1 : -1;
                        (int, int, int) n = (f / 2) switch
                        {
                            0 => (x + d, y, z),
                            1 => (x, y + d, z),
                            _ => (x, y, z + d),
                        };
                        if (_centres.ContainsKey(n))
                        {
                            ext[f] = stretch;
                            continue;
                        }
                        if (sealedKnown && !_open.IsOpen(n.Item1, n.Item2, n.Item3))
                        {
                            continue;
                        }
                    }
                    byte side = OffLattice;
                    if (onLattice)
                    {
                        side = (byte)f;
                        Vector3 n = box.Normals[f * 4];
                        Vector3 toFace = (Axis(g, i, 0) * n.X + Axis(g, i, 1) * n.Y + Axis(g, i, 2) * n.Z) * 0.5f;
                        g.SideLeast[f] = MathF.Min(g.SideLeast[f], Vector3.Dot(g.SideNormals[f], Centre(g, i) + toFace));
                    }
                    g.FaceSides[count / 4] = side;
                    for (int v = 0; v < 4; v++)
                    {
                        g.FacePositions[count] = box.Vertices[f * 4 + v];
                        g.FaceNormals[count] = box.Normals[f * 4 + v];
                        g.FaceUvs[count] = box.Uvs[f * 4 + v];
                        g.FaceSlots[count] = new Vector2(local, f);
                        count++;
                    }
                }
                int o = i * CubeletPacker.RowTexels + CubeletPacker.StretchTexel;
                g.Data[o] = new Vector4(ext[0], ext[1], ext[2], ext[3]);
                g.Data[o + 1] = new Vector4(ext[4], ext[5], 0f, 0f);
            }
            g.ChunkFaceEnd[c] = count / 4;
        }
        g.FacesStale = true;
        if (g.Count > 0)
        {
            g.DirtyMin = 0;
            g.DirtyMax = g.Count - 1;
        }
    }

    /// <summary>Writes into each chunk's vertex buffers the listed faces of the given sides and every face off the lattice.</summary>
    private void EmitFaces(Group g, int sides)
    {
        g.BuiltSides = sides;
        g.FacesStale = false;
        if (_positions.Length < ChunkSize * 24)
        {
            _positions = new Vector3[ChunkSize * 24];
            _normals = new Vector3[ChunkSize * 24];
            _uvs = new Vector2[ChunkSize * 24];
            _slots = new Vector2[ChunkSize * 24];
        }
        int face = 0;
        for (int c = 0; c < g.Chunks.Count; c++)
        {
            int count = 0;
            int end = g.ChunkFaceEnd[c];
            for (; face < end; face++)
            {
                byte side = g.FaceSides[face];
                if (side != OffLattice && (sides & (1 << side)) == 0)
                {
                    continue;
                }
                int o = face * 4;
                g.FacePositions.AsSpan(o, 4).CopyTo(_positions.AsSpan(count));
                g.FaceNormals.AsSpan(o, 4).CopyTo(_normals.AsSpan(count));
                g.FaceUvs.AsSpan(o, 4).CopyTo(_uvs.AsSpan(count));
                g.FaceSlots.AsSpan(o, 4).CopyTo(_slots.AsSpan(count));
                count += 4;
            }
            Chunk chunk = g.Chunks[c];
            chunk.Triangles = count / 2;
            if (count > 0)
            {
                // Buffer slots of a raylib mesh: 0 positions, 1 texture coordinates, 2 normals, 5 second coordinates.
                Rl.Raylib.UpdateMeshBuffer(chunk.Mesh, 0, (ReadOnlySpan<Vector3>)_positions.AsSpan(0, count), 0);
                Rl.Raylib.UpdateMeshBuffer(chunk.Mesh, 1, (ReadOnlySpan<Vector2>)_uvs.AsSpan(0, count), 0);
                Rl.Raylib.UpdateMeshBuffer(chunk.Mesh, 2, (ReadOnlySpan<Vector3>)_normals.AsSpan(0, count), 0);
                Rl.Raylib.UpdateMeshBuffer(chunk.Mesh, 5, (ReadOnlySpan<Vector2>)_slots.AsSpan(0, count), 0);
            }
        }
    }

    /// <summary>Largest gap, as a share of the box, that is closed by stretching; wider gaps stay visible.</summary>
    private const float MaxStretch = 0.1f;

    private readonly Vector3[] _axes = new Vector3[3];

    /// <summary>The lattice of the first box: its centre, unit axes, box length and the spacing to its nearest neighbour.</summary>
    private static bool FindLattice(Group g, out Vector3 origin, Vector3[] axes, out float boxLength, out float spacing)
    {
        origin = Centre(g, 0);
        boxLength = Axis(g, 0, 0).Length();
        spacing = 0f;
        if (boxLength < 1e-5f)
        {
            return false;
        }
        for (int a = 0; a < 3; a++)
        {
            axes[a] = Vector3.Normalize(Axis(g, 0, a));
        }
        float best = float.MaxValue;
        for (int i = 1; i < g.Count; i++)
        {
            float d = Vector3.Distance(Centre(g, i), origin);
            if (d > boxLength * 0.5f && d < best)
            {
                best = d;
            }
        }
        spacing = best;
        return best < boxLength * (1f + 2f * MaxStretch) + 1e-4f;
    }

    /// <summary>The box's whole-number place on the lattice, or null when it is turned or off the lattice.</summary>
    private static (int, int, int)? LatticeIndex(Group g, int slot, Vector3 origin, Vector3[] axes, float boxLength, float spacing)
    {
        for (int a = 0; a < 3; a++)
        {
            Vector3 axis = Axis(g, slot, a);
            if (Vector3.Dot(axis, axes[a]) < boxLength * 0.9999f)
            {
                return null;
            }
        }
        Vector3 rel = Centre(g, slot) - origin;
        Span<int> idx = stackalloc int[3];
        for (int a = 0; a < 3; a++)
        {
            float t = Vector3.Dot(rel, axes[a]) / spacing;
            float r = MathF.Round(t);
            if (MathF.Abs(t - r) > 0.01f)
            {
                return null;
            }
            idx[a] = (int)r;
        }
        return (idx[0], idx[1], idx[2]);
    }

    private static Vector3 Centre(Group g, int slot)
    {
        int o = slot * CubeletPacker.RowTexels;
        return new Vector3(g.Data[o].W, g.Data[o + 1].W, g.Data[o + 2].W);
    }

    /// <summary>World offset of one box length along a local axis (the matrix row of that axis).</summary>
    private static Vector3 Axis(Group g, int slot, int axis)
    {
        int o = slot * CubeletPacker.RowTexels;
        return axis switch
        {
            0 => new Vector3(g.Data[o].X, g.Data[o + 1].X, g.Data[o + 2].X),
            1 => new Vector3(g.Data[o].Y, g.Data[o + 1].Y, g.Data[o + 2].Y),
            _ => new Vector3(g.Data[o].Z, g.Data[o + 1].Z, g.Data[o + 2].Z),
        };
    }

    /// <summary>A shape in one palette gives every cubelet the same pixel-grid look; the shader then reads it from uniforms.</summary>
    private static bool AllShareLook(Group g)
    {
        ReadOnlySpan<Vector4> first = g.Data.AsSpan(0, CubeletPacker.RowTexels);
        for (int i = 1; i < g.Count; i++)
        {
            if (!CubeletPacker.SameLook(first, g.Data.AsSpan(i * CubeletPacker.RowTexels, CubeletPacker.RowTexels)))
            {
                return false;
            }
        }
        return g.Count > 0;
    }

    private static bool AnyWantsIcons(Group g)
    {
        for (int i = 0; i < g.Count; i++)
        {
            if (WantsIcons(g.Data.AsSpan(i * CubeletPacker.RowTexels, CubeletPacker.RowTexels)))
            {
                return true;
            }
        }
        return false;
    }

    private static bool AnyBright(Group g)
    {
        for (int i = 0; i < g.Count; i++)
        {
            if (CubeletPacker.IsBright(g.Data.AsSpan(i * CubeletPacker.RowTexels, CubeletPacker.RowTexels)))
            {
                return true;
            }
        }
        return false;
    }

    private static bool AnyShowsSymbols(Group g)
    {
        for (int i = 0; i < g.Count; i++)
        {
            if (CubeletPacker.ShowsSymbols(g.Data.AsSpan(i * CubeletPacker.RowTexels, CubeletPacker.RowTexels)))
            {
                return true;
            }
        }
        return false;
    }

    private static bool WantsIcons(ReadOnlySpan<Vector4> row)
    {
        for (int f = 0; f < 6; f++)
        {
            if (row[CubeletPacker.FaceTexel(f) + 3].Z > 0.5f)
            {
                return true;
            }
        }
        return false;
    }

    private unsafe void DrawGroup(Group g, TextureCache textures)
    {
        float layers = 0f;
        Rl.Texture2D atlas = default;
        if (g.Icons != null && textures.GetAtlas(g.Icons, out int count) is Rl.Texture2D a)
        {
            atlas = a;
            layers = count;
        }
        bool icons = g.ShowsIcons && layers > 0f;
        int form = (g.SharedLook ? SharedForm : 0) | (icons ? IconsForm : 0) | (g.Bright ? BrightForm : 0)
            | (g.Symbols && !_flat ? SymbolsForm : 0);
        DrewBright |= g.Bright;
        Variant v = FormOf(form);
        SetView(v);
        Rl.Shader shader = v.Shader;
        Rl.Raylib.SetShaderValue(shader, v.AtlasLayers, layers, Rl.ShaderUniformDataType.Float);
        if (g.SharedLook && v.Look >= 0)
        {
            for (int t = 0; t < 5; t++)
            {
                Vector4 look = g.Data[CubeletPacker.BackgroundTexel + t];
                _look[t * 4] = look.X;
                _look[t * 4 + 1] = look.Y;
                _look[t * 4 + 2] = look.Z;
                _look[t * 4 + 3] = look.W;
            }
            Rl.Raylib.SetShaderValueV(shader, v.Look, _look, Rl.ShaderUniformDataType.Vec4, 5);
        }
        v.Material.Maps[0].Texture = g.DataTexture;
        v.Material.Maps[1].Texture = atlas;
        for (int c = 0; c < g.Chunks.Count; c++)
        {
            Chunk chunk = g.Chunks[c];
            if (chunk.Triangles == 0)
            {
                continue;
            }
            Rl.Raylib.SetShaderValue(shader, v.RowBase, (float)(c * ChunkSize), Rl.ShaderUniformDataType.Float);
            Rl.Mesh m = chunk.Mesh;
            m.TriangleCount = chunk.Triangles;
            Rl.Raylib.DrawMesh(m, v.Material, Matrix4x4.Identity);
            DrawCallsLastFrame++;
        }
    }

    private static unsafe void Grow(Group g, int needed)
    {
        int capacity = Math.Max(64, g.Capacity);
        while (capacity < needed)
        {
            capacity *= 2;
        }
        if (g.Capacity > 0)
        {
            Rl.Raylib.UnloadTexture(g.DataTexture);
        }
        g.Capacity = capacity;
        g.Data = new Vector4[capacity * CubeletPacker.RowTexels];
        g.Slots = new Renderer?[capacity];
        g.Materials = new EngineMaterial?[capacity];
        g.MaterialVersions = new int[capacity];
        g.PropertyVersions = new int[capacity];
        g.TransformVersions = new int[capacity];
        g.Count = 0;
        uint id = Rl.Rlgl.LoadTexture(null, CubeletPacker.RowTexels, capacity, Rl.PixelFormat.UncompressedR32G32B32A32, 1);
        g.DataTexture = new Rl.Texture2D
        {
            Id = id,
            Width = CubeletPacker.RowTexels,
            Height = capacity,
            Mipmaps = 1,
            Format = Rl.PixelFormat.UncompressedR32G32B32A32,
        };
        Rl.Raylib.SetTextureFilter(g.DataTexture, Rl.TextureFilter.Point);
    }

    /// <summary>
    /// A chunk's mesh: room for every face of <see cref="ChunkSize"/> boxes. Its vertices are rewritten with
    /// the listed faces only (see <see cref="BuildFaceLists"/>), so the vertex stage never runs for hidden
    /// faces; the index buffer is a fixed run of quads.
    /// </summary>
    private static Rl.Mesh BuildChunkMesh()
    {
        int faces = ChunkSize * 6;
        var mesh = new Rl.Mesh(faces * 4, faces * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        mesh.AllocIndices();
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        for (int k = 0; k < faces; k++)
        {
            int b = k * 4;
            // Turned round: OpenGL keeps counter-clockwise triangles, engine meshes wind clockwise.
            idx[k * 6] = (ushort)b;
            idx[k * 6 + 1] = (ushort)(b + 1);
            idx[k * 6 + 2] = (ushort)(b + 2);
            idx[k * 6 + 3] = (ushort)b;
            idx[k * 6 + 4] = (ushort)(b + 2);
            idx[k * 6 + 5] = (ushort)(b + 3);
        }
        Rl.Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (Group g in _groups.Values)
        {
            if (g.Capacity > 0)
            {
                Rl.Raylib.UnloadTexture(g.DataTexture);
            }
        }
        foreach (Group g in _groups.Values)
        {
            foreach (Chunk c in g.Chunks)
            {
                Rl.Raylib.UnloadMesh(c.Mesh);
            }
        }
        _groups.Clear();
        foreach (Variant v in _variants)
        {
            Rl.Raylib.UnloadShader(v.Shader);
        }
        _variants.Clear();
    }
}
