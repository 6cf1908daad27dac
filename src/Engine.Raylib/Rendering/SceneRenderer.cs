using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Services;
using EngineMaterial = TwistMatch.Engine.Rendering.Material;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Draws the world for every enabled camera in depth order: the background, cubelets through the batched path,
/// every other renderer one by one with the plain shader, then the blended pass: transparent renderers back to
/// front, additive ones after them, and line renderers, small blended meshes and projector lights through one
/// vertex buffer filled on the CPU.
/// Construct after the window exists.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly int MainTexId = ShaderProperty.ToId("_MainTex");

    /// <summary>Materials of this shader are soft additive light volumes tinted by "_Tint" and "_Alpha".</summary>
    public const string ProjectorShader = "Projector";

    private readonly TextureCache _textures = new();
    private readonly MeshCache _meshes = new();
    private readonly CubeletBatch _cubelets;
    private readonly CustomShaders _custom = new();
    private readonly BlendedBatch _batch;
    private readonly Rl.Shader? _vertexColor;
    private readonly Rl.Shader? _unlit;
    private Rl.Material _unlitMaterial;
    private readonly List<Camera> _cameras = [];
    private readonly List<Camera> _targetCameras = [];
    private readonly List<RenderTexture> _clearedTargets = [];
    private readonly List<Renderer> _meshRenderers = [];
    private readonly List<Renderer> _opaque = [];
    private readonly List<BlendedItem> _blended = [];
    private readonly float[] _rows = new float[16];
    private readonly float[] _columns = new float[12];
    private readonly int _locUnlitViewProj;
    private readonly int _locUnlitModel;
    private readonly int _locUnlitColor;
    private readonly int _locUnlitUseTexture;
    private readonly int _locUnlitUseVertexColor;
    private readonly int _locUnlitShade;
    private readonly int _locUnlitLight;
    private readonly int _locUnlitSoft;

    public SceneRenderer()
    {
        _cubelets = new CubeletBatch();
        _batch = new BlendedBatch();
        _vertexColor = ShaderLoader.Compile(BackgroundVertex, BackgroundFragment)
            ?? ShaderLoader.Compile(null, FallbackShaders.VertexColorFragment);
        _unlit = ShaderLoader.Load("Unlit", FallbackShaders.UnlitVertex, FallbackShaders.UnlitFragment, out _);
        if (_unlit is Rl.Shader u)
        {
            _unlitMaterial = Rl.Raylib.LoadMaterialDefault();
            _unlitMaterial.Shader = u;
            _locUnlitViewProj = Rl.Raylib.GetShaderLocation(u, "uViewProj");
            _locUnlitModel = Rl.Raylib.GetShaderLocation(u, "uModel");
            _locUnlitColor = Rl.Raylib.GetShaderLocation(u, "uColor");
            _locUnlitUseTexture = Rl.Raylib.GetShaderLocation(u, "uUseTexture");
            _locUnlitUseVertexColor = Rl.Raylib.GetShaderLocation(u, "uUseVertexColor");
            _locUnlitShade = Rl.Raylib.GetShaderLocation(u, "uShade");
            _locUnlitLight = Rl.Raylib.GetShaderLocation(u, "uLightDir");
            _locUnlitSoft = Rl.Raylib.GetShaderLocation(u, "uSoft");
        }
    }

    /// <summary>Whether the cubelet shader file failed and flat colours are drawn.</summary>
    public bool CubeletsFlat => _cubelets.IsFlatFallback;

    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Whether the screen cameras drew anything that glows last frame: colours above 1 or blended light.</summary>
    public bool GlowedLastFrame { get; private set; }

    private bool _glowing;

    /// <summary>Compiles these material shaders now instead of at their first draw.</summary>
    public void WarmUp(IEnumerable<string> shaderNames)
    {
        foreach (string name in shaderNames)
        {
            if (name != ProjectorShader && name != "Cubelet")
            {
                _custom.Has(name);
            }
        }
    }

    internal TextureCache Textures => _textures;

    /// <summary>
    /// Draws every camera: first those with a target texture, each into its own target, then the screen
    /// cameras into the current frame buffer of the given pixel size, or into <paramref name="screenTarget"/>
    /// (of that size) when given.
    /// </summary>
    public void Render(int width, int height, Rl.RenderTexture2D? screenTarget = null)
    {
        GlowedLastFrame = _glowing;
        _glowing = false;
        DrawCallsLastFrame = 0;
        _textures.SweepTargets();
        _cameras.Clear();
        _targetCameras.Clear();
        _clearedTargets.Clear();
        IReadOnlyList<Camera> all = Camera.All;
        for (int i = 0; i < all.Count; i++)
        {
            Camera c = all[i];
            if (c.Enabled && c.SceneObject.ActiveInHierarchy)
            {
                (c.TargetTexture == null ? _cameras : _targetCameras).Add(c);
            }
        }
        _blendedDrawn = false;
        if (_cameras.Count + _targetCameras.Count > 0)
        {
            Gather();
        }
        if (_targetCameras.Count > 0)
        {
            _targetCameras.Sort(ByDepth);
            foreach (Camera cam in _targetCameras)
            {
                DrawIntoTarget(cam);
            }
        }
        if (screenTarget is Rl.RenderTexture2D into)
        {
            _textures.BeginDrawingInto(null, into);
        }
        if (_cameras.Count == 0)
        {
            Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 255));
        }
        else
        {
            _cameras.Sort(ByDepth);
            bool first = true;
            foreach (Camera cam in _cameras)
            {
                // Only depth starts afresh: the first camera's background covers the frame, later cameras draw over it.
                GlClear.DepthAndStencil();
                DrawCamera(cam, cam.ViewMatrix * cam.ProjectionMatrix, first ? cam.BackgroundColor : null, width, height);
                first = false;
            }
            _glowing = _cubelets.DrewBright || _blendedDrawn;
        }
        if (screenTarget != null)
        {
            Rl.Rlgl.DrawRenderBatchActive();
            _textures.EndDrawingInto();
        }
    }

    private bool _blendedDrawn;

    private static int ByDepth(Camera a, Camera b) => a.Depth.CompareTo(b.Depth);

    /// <summary>
    /// Sorts the frame's renderers once for every camera: cubelets into the batch (grouped by layer, so each
    /// camera draws only its layers' groups), everything else with a mesh into one list that cameras filter.
    /// </summary>
    private void Gather()
    {
        _cubelets.BeginFrame();
        _meshRenderers.Clear();
        IReadOnlyList<Renderer> renderers = Renderer.All;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            if (!r.Enabled || r.Material == null)
            {
                continue;
            }
            if (r.Material.ShaderName == CubeletProperties.ShaderName)
            {
                _cubelets.Add(r);
            }
            else if (r.Mesh != null)
            {
                _meshRenderers.Add(r);
            }
        }
    }

    /// <summary>
    /// A camera's pass into its render texture. The picture is drawn upside down (y flipped in the
    /// projection, so the culled side flips too): the target then holds row 0 at the top like every engine
    /// texture, and materials and the interface sample it the same way as an image.
    /// </summary>
    private void DrawIntoTarget(Camera cam)
    {
        RenderTexture texture = cam.TargetTexture!;
        if (_textures.Target(texture) is not Rl.RenderTexture2D target)
        {
            return;
        }
        int w = texture.Width;
        int h = texture.Height;
        _textures.BeginDrawingInto(texture, target);
        // Its own depth and its own clear, alpha included: a 0 alpha leaves the view see-through. As on the
        // screen, a later camera into the same texture draws over the first with fresh depth.
        bool first = !_clearedTargets.Contains(texture);
        // A clear skips depth while depth writes are off, and whatever drew last may have left them off.
        Rl.Rlgl.EnableDepthMask();
        if (first)
        {
            Rl.Raylib.ClearBackground(RaylibConvert.ToRaylib(cam.BackgroundColor));
            _clearedTargets.Add(texture);
        }
        else
        {
            GlClear.DepthAndStencil();
        }
        // The gradient's 2D quads must land the same way up as the flipped scene.
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.Ortho(0, w, 0, h, 0, 1);
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.SetCullFace(CullFront);
        DrawCamera(cam, cam.ViewMatrix * cam.ProjectionMatrix * FlipY, first && cam.GradientInTarget ? cam.BackgroundColor : null, w, h);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetCullFace(CullBack);
        _textures.EndDrawingInto();
    }

    private static readonly Matrix4x4 FlipY = Matrix4x4.CreateScale(1f, -1f, 1f);

    // raylib's face culling modes.
    private const int CullFront = 0;
    private const int CullBack = 1;

    // The background's colours, interpolated flat on the screen: its quads face the viewer, so the perspective
    // correction software GL would otherwise do on every pixel changes nothing.
    private const string BackgroundVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        noperspective out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BackgroundFragment = """
        #version 330
        noperspective in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// Drawn first, over the whole frame, with neither depth test nor depth writes. Under software GL that
    /// shades a pixel for less than testing depth for the pixels the shape leaves; and the quads, which raylib
    /// steps a little nearer with every draw, can no longer cover the far side of a large shape.
    /// </summary>
    private void DrawBackground(Color bg, int width, int height)
    {
        // A vertical gradient darkened towards the corners, drawn as a coarse grid of vertex-coloured cells:
        // as smooth as a full-screen shader here, at a fraction of the fill cost under software GL.
        const int cols = 16;
        const int rows = 9;
        // Opaque: no blending, so the pass writes pixels without reading them back.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableColorBlend();
        if (_vertexColor is Rl.Shader vc)
        {
            Rl.Raylib.BeginShaderMode(vc);
        }
        float cw = width / (float)cols;
        float ch = height / (float)rows;
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < cols; i++)
            {
                var rect = new Rl.Rectangle(i * cw, j * ch, cw + 0.5f, ch + 0.5f);
                Rl.Raylib.DrawRectangleGradientEx(rect,
                    BackgroundAt(bg, i / (float)cols, j / (float)rows, width, height),
                    BackgroundAt(bg, i / (float)cols, (j + 1) / (float)rows, width, height),
                    BackgroundAt(bg, (i + 1) / (float)cols, (j + 1) / (float)rows, width, height),
                    BackgroundAt(bg, (i + 1) / (float)cols, j / (float)rows, width, height));
            }
        }
        Rl.Rlgl.DrawRenderBatchActive();
        if (_vertexColor != null)
        {
            Rl.Raylib.EndShaderMode();
        }
        Rl.Rlgl.EnableColorBlend();
    }

    /// <summary>The background colour at a point given in 0–1 from the top-left.</summary>
    internal static Rl.Color BackgroundAt(Color bg, float u, float v, int width, int height)
    {
        float t = 1f - v;
        float s = t * t * (3f - 2f * t);
        float k = 0.58f + (1.3f - 0.58f) * s;
        float aspect = width / (float)Math.Max(1, height);
        float dx = (u - 0.5f) * aspect;
        float dy = v - 0.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float e = Math.Clamp((d - 0.35f) / 0.7f, 0f, 1f);
        float vignette = 1f - e * e * (3f - 2f * e);
        float m = k * (0.72f + 0.28f * vignette);
        return RaylibConvert.ToRaylib(new Color(bg.R * m + 0.02f * s, bg.G * m + 0.02f * s, bg.B * m + 0.03f * s, 1f));
    }

    /// <summary>Whether a camera's culling mask takes a render layer (a bit index; only the low five bits count).</summary>
    internal static bool Draws(int cullingMask, int renderLayer) => (cullingMask & (1 << (renderLayer & 31))) != 0;

    private void DrawCamera(Camera cam, in Matrix4x4 viewProj, Color? background, int width, int height)
    {
        Vector3 camPos = cam.Transform.Position;
        // Light from over the viewer's left shoulder, fixed to the camera so shading never flips as the shape turns.
        Vector3 lightDir = Vector3.Normalize(Vector3.Transform(new Vector3(0.45f, -0.6f, 0.66f), cam.Transform.Rotation));
        int mask = cam.CullingMask;

        _opaque.Clear();
        _blended.Clear();
        foreach (Renderer r in _meshRenderers)
        {
            if (!Draws(mask, r.RenderLayer))
            {
                continue;
            }
            if (IsBlended(r.Material!))
            {
                _blended.Add(new BlendedItem(r.Material!.RenderQueue, IsAdditive(r.Material),
                    Vector3.DistanceSquared(r.Transform.Position, camPos), r, null));
            }
            else
            {
                _opaque.Add(r);
            }
        }
        if (_batch.Available)
        {
            IReadOnlyList<LineRenderer> lines = LineRenderer.All;
            for (int i = 0; i < lines.Count; i++)
            {
                LineRenderer line = lines[i];
                if (line.Enabled && line.PositionCount >= 2 && Draws(mask, line.RenderLayer))
                {
                    _blended.Add(new BlendedItem(line.RenderQueue, line.Blend == BlendMode.Additive,
                        Vector3.DistanceSquared(Middle(line), camPos), null, line));
                }
            }
        }

        Rl.Rlgl.DrawRenderBatchActive();
        if (background is Color bgColor)
        {
            // Under everything, with no depth test: the shape and the rest draw over it.
            Rl.Rlgl.DisableDepthTest();
            Rl.Rlgl.DisableDepthMask();
            Rl.Rlgl.DisableBackfaceCulling();
            DrawBackground(bgColor, width, height);
        }
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
        _cubelets.Draw(mask, viewProj, CubeletEye(cam), lightDir, Clock.Time, _textures);
        DrawCallsLastFrame += _cubelets.DrawCallsLastFrame;

        if (_unlit is Rl.Shader u && _opaque.Count > 0)
        {
            RaylibConvert.Rows(viewProj, _rows);
            Rl.Raylib.SetShaderValueV(u, _locUnlitViewProj, _rows, Rl.ShaderUniformDataType.Vec4, 4);
            Rl.Raylib.SetShaderValue(u, _locUnlitLight, lightDir, Rl.ShaderUniformDataType.Vec3);
            _opaque.Sort((a, b) => a.Material!.RenderQueue.CompareTo(b.Material!.RenderQueue));
            foreach (Renderer r in _opaque)
            {
                Draw(r, u, viewProj, camPos, lightDir);
            }
        }
        if (_blended.Count > 0)
        {
            DrawBlended(cam, viewProj, camPos, lightDir);
        }
        Rl.Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Where the cubelet shader sees faces from. An orthographic camera looks along one direction everywhere,
    /// so its eye is put far back along it: every face then shades by that one direction.
    /// </summary>
    private static Vector3 CubeletEye(Camera cam) =>
        cam.Orthographic ? cam.Transform.Position - cam.Transform.Forward * (cam.FarClip + 1e4f) : cam.Transform.Position;

    /// <summary>A draw of the blended pass: a renderer or a line.</summary>
    private readonly record struct BlendedItem(int Queue, bool Additive, float Distance, Renderer? Renderer, LineRenderer? Line);

    /// <summary>Drawn after opaque geometry without depth writes: transparent materials, additive ones and the projector's light.</summary>
    internal static bool IsBlended(EngineMaterial m) => m.IsBlended || m.ShaderName == ProjectorShader;

    internal static bool IsAdditive(EngineMaterial m) => m.Blend == BlendMode.Additive || m.ShaderName == ProjectorShader;

    /// <summary>
    /// Order of the blended pass: by queue; within a queue the alpha-blended draws back to front, then the
    /// additive ones (adding is order-free, so they follow the alpha draws and share blend switches).
    /// </summary>
    private static int CompareBlended(BlendedItem a, BlendedItem b)
    {
        int q = a.Queue.CompareTo(b.Queue);
        if (q != 0)
        {
            return q;
        }
        int k = a.Additive.CompareTo(b.Additive);
        return k != 0 ? k : b.Distance.CompareTo(a.Distance);
    }

    private static Vector3 Middle(LineRenderer line)
    {
        ReadOnlySpan<Vector3> p = line.Positions;
        return (p[0] + p[^1]) * 0.5f;
    }

    private void DrawBlended(Camera cam, in Matrix4x4 viewProj, Vector3 camPos, Vector3 lightDir)
    {
        _blended.Sort(CompareBlended);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        _batch.ResetCount();
        Vector3 forward = cam.Transform.Forward;
        bool open = false;
        foreach (BlendedItem item in _blended)
        {
            // Particles and lightning glow; the hint's soft light volumes and plain transparent things do not, so a
            // game at rest never pays for bloom.
            _blendedDrawn |= item.Line != null
                || (item.Additive && item.Renderer?.Material?.ShaderName != ProjectorShader);
            if (item.Line is LineRenderer line)
            {
                Open(ref open, viewProj, camPos, forward, cam.Orthographic);
                _batch.AddLine(line, camPos, forward, cam.Orthographic);
                continue;
            }
            Renderer r = item.Renderer!;
            if (_batch.Available && BlendedBatch.Takes(r))
            {
                Open(ref open, viewProj, camPos, forward, cam.Orthographic);
                _batch.AddRenderer(r, item.Additive, _textures);
                continue;
            }
            if (open)
            {
                _batch.End();
                open = false;
            }
            if (_unlit is Rl.Shader u)
            {
                Rl.Rlgl.SetBlendMode(item.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
                Rl.Raylib.SetShaderValue(u, _locUnlitLight, lightDir, Rl.ShaderUniformDataType.Vec3);
                Draw(r, u, viewProj, camPos, lightDir);
            }
        }
        if (open)
        {
            _batch.End();
        }
        DrawCallsLastFrame += _batch.DrawCalls;
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Rlgl.EnableDepthMask();
    }

    private void Open(ref bool open, in Matrix4x4 viewProj, Vector3 eye, Vector3 forward, bool orthographic)
    {
        if (!open)
        {
            _batch.Begin(viewProj, eye, forward, orthographic);
            open = true;
        }
    }

    /// <summary>Built-in looks; any other shader name is looked up as a shader file.</summary>
    private static bool IsBuiltIn(string shaderName) => shaderName is "Unlit" or "Standard" or "VertexColor" or ProjectorShader;

    private void Draw(Renderer r, Rl.Shader plain, in Matrix4x4 viewProj, Vector3 camPos, Vector3 lightDir)
    {
        if (!IsBuiltIn(r.Material!.ShaderName) && _meshes.Get(r.Mesh!) is Rl.Mesh mesh
            && _custom.Draw(r, mesh, viewProj, camPos, lightDir, _textures))
        {
            DrawCallsLastFrame++;
            return;
        }
        DrawPlain(r, plain, viewProj);
    }

    private void DrawPlain(Renderer r, Rl.Shader shader, in Matrix4x4 viewProj)
    {
        // Custom shaders set their own view; the plain one needs it again after them.
        RaylibConvert.Rows(viewProj, _rows);
        Rl.Raylib.SetShaderValueV(shader, _locUnlitViewProj, _rows, Rl.ShaderUniformDataType.Vec4, 4);
        if (_meshes.Get(r.Mesh!) is not Rl.Mesh mesh)
        {
            return;
        }
        EngineMaterial mat = r.Material!;
        bool light = mat.ShaderName == ProjectorShader;
        Vector4 color = RendererColor.Of(r);
        Texture? tex = r.TryGetEffective(MainTexId, out PropertyValue t) ? t.Texture : null;
        Rl.Texture2D? gpu = tex != null ? _textures.Resolve(tex) : null;
        RaylibConvert.Columns(r.Transform.LocalToWorldMatrix, _columns);
        Rl.Raylib.SetShaderValueV(shader, _locUnlitModel, _columns, Rl.ShaderUniformDataType.Vec4, 3);
        Rl.Raylib.SetShaderValue(shader, _locUnlitColor, color, Rl.ShaderUniformDataType.Vec4);
        Rl.Raylib.SetShaderValue(shader, _locUnlitUseTexture, gpu.HasValue ? 1f : 0f, Rl.ShaderUniformDataType.Float);
        Rl.Raylib.SetShaderValue(shader, _locUnlitUseVertexColor, r.Mesh!.Colors != null && mat.ShaderName == "VertexColor" ? 1f : 0f, Rl.ShaderUniformDataType.Float);
        Rl.Raylib.SetShaderValue(shader, _locUnlitShade, mat.ShaderName == "Unlit" || light ? 0f : 1f, Rl.ShaderUniformDataType.Float);
        Rl.Raylib.SetShaderValue(shader, _locUnlitSoft, light ? 1f : 0f, Rl.ShaderUniformDataType.Float);
        SetTexture(gpu ?? default);
        // The blend mode is the pass's: the blended pass sets additive for the projector's light.
        Rl.Raylib.DrawMesh(mesh, _unlitMaterial, Matrix4x4.Identity);
        DrawCallsLastFrame++;
    }

    private unsafe void SetTexture(Rl.Texture2D texture)
    {
        // The default material's white texture stands in when a renderer has none.
        if (texture.Id != 0)
        {
            _unlitMaterial.Maps[0].Texture = texture;
        }
    }

    public void Dispose()
    {
        _cubelets.Dispose();
        _batch.Dispose();
        _custom.Dispose();
        if (_vertexColor is Rl.Shader vc)
        {
            Rl.Raylib.UnloadShader(vc);
        }
        _meshes.Dispose();
        _textures.Dispose();
        if (_unlit is Rl.Shader u)
        {
            Rl.Raylib.UnloadShader(u);
        }
    }
}
