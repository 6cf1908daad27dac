using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Services;
using EngineMaterial = TwistMatch.Engine.Rendering.Material;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Draws the world for every enabled camera in depth order: the background, cubelets through the batched path,
/// every other renderer one by one with the plain shader, then transparent renderers back to front.
/// Construct after the window exists.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private static readonly int ColorId = ShaderProperty.ToId("_Color");
    private static readonly int MainTexId = ShaderProperty.ToId("_MainTex");

    private readonly TextureCache _textures = new();
    private readonly MeshCache _meshes = new();
    private readonly CubeletBatch _cubelets;
    private readonly Rl.Shader? _unlit;
    private readonly Rl.Shader? _background;
    private Rl.Material _unlitMaterial;
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _opaque = [];
    private readonly List<(float Distance, Renderer Renderer)> _transparent = [];
    private readonly float[] _rows = new float[16];
    private readonly float[] _columns = new float[12];
    private readonly int _locUnlitViewProj;
    private readonly int _locUnlitModel;
    private readonly int _locUnlitColor;
    private readonly int _locUnlitUseTexture;
    private readonly int _locUnlitUseVertexColor;
    private readonly int _locUnlitShade;
    private readonly int _locUnlitLight;
    private readonly int _locBgResolution;
    private readonly int _locBgTop;
    private readonly int _locBgBottom;

    public SceneRenderer()
    {
        _cubelets = new CubeletBatch();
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
        }
        _background = ShaderLoader.Load("Background", null, null, out _);
        if (_background is Rl.Shader b)
        {
            _locBgResolution = Rl.Raylib.GetShaderLocation(b, "uResolution");
            _locBgTop = Rl.Raylib.GetShaderLocation(b, "uTop");
            _locBgBottom = Rl.Raylib.GetShaderLocation(b, "uBottom");
        }
    }

    /// <summary>Whether the cubelet shader file failed and flat colours are drawn.</summary>
    public bool CubeletsFlat => _cubelets.IsFlatFallback;

    public int DrawCallsLastFrame { get; private set; }

    internal TextureCache Textures => _textures;

    /// <summary>Draws all cameras into the current frame buffer of the given pixel size.</summary>
    public void Render(int width, int height)
    {
        DrawCallsLastFrame = 0;
        _cameras.Clear();
        foreach (Camera c in Camera.All)
        {
            if (c.Enabled && c.SceneObject.ActiveInHierarchy && c.TargetTexture == null)
            {
                _cameras.Add(c);
            }
        }
        _cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        if (_cameras.Count == 0)
        {
            Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 255));
            return;
        }
        bool first = true;
        foreach (Camera cam in _cameras)
        {
            if (first)
            {
                DrawBackground(cam.BackgroundColor, width, height);
                first = false;
            }
            else
            {
                Rl.Rlgl.DrawRenderBatchActive();
                Rl.Rlgl.ClearScreenBuffers();
            }
            DrawCamera(cam);
        }
    }

    private void DrawBackground(Color bg, int width, int height)
    {
        Rl.Raylib.ClearBackground(RaylibConvert.ToRaylib(bg));
        var top = new Vector3(bg.R * 1.3f + 0.03f, bg.G * 1.3f + 0.03f, bg.B * 1.3f + 0.04f);
        var bottom = new Vector3(bg.R * 0.55f, bg.G * 0.55f, bg.B * 0.6f);
        if (_background is Rl.Shader s)
        {
            Rl.Raylib.SetShaderValue(s, _locBgResolution, new Vector2(width, height), Rl.ShaderUniformDataType.Vec2);
            Rl.Raylib.SetShaderValue(s, _locBgTop, top, Rl.ShaderUniformDataType.Vec3);
            Rl.Raylib.SetShaderValue(s, _locBgBottom, bottom, Rl.ShaderUniformDataType.Vec3);
            Rl.Raylib.BeginShaderMode(s);
            Rl.Raylib.DrawRectangle(0, 0, width, height, new Rl.Color(255, 255, 255, 255));
            Rl.Raylib.EndShaderMode();
        }
        else
        {
            Rl.Raylib.DrawRectangleGradientV(0, 0, width, height, RaylibConvert.ToRaylib(new Color(top.X, top.Y, top.Z, 1)), RaylibConvert.ToRaylib(new Color(bottom.X, bottom.Y, bottom.Z, 1)));
        }
        Rl.Rlgl.DrawRenderBatchActive();
    }

    private void DrawCamera(Camera cam)
    {
        Matrix4x4 viewProj = cam.ViewMatrix * cam.ProjectionMatrix;
        Vector3 camPos = cam.Transform.Position;
        // Light from over the viewer's left shoulder, fixed to the camera so shading never flips as the shape turns.
        Vector3 lightDir = Vector3.Normalize(Vector3.Transform(new Vector3(0.45f, -0.6f, 0.66f), cam.Transform.Rotation));
        int mask = cam.CullingMask;

        _cubelets.BeginFrame();
        _opaque.Clear();
        _transparent.Clear();
        foreach (Renderer r in Renderer.All)
        {
            if (!r.Enabled || r.Material == null || (mask & (1 << (r.RenderLayer & 31))) == 0)
            {
                continue;
            }
            if (r.Material.ShaderName == CubeletProperties.ShaderName)
            {
                _cubelets.Add(r);
            }
            else if (r.Mesh != null)
            {
                if (r.Material.Transparent)
                {
                    _transparent.Add((Vector3.DistanceSquared(r.Transform.Position, camPos), r));
                }
                else
                {
                    _opaque.Add(r);
                }
            }
        }

        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
        _cubelets.Draw(viewProj, camPos, lightDir, Clock.Time, _textures);
        DrawCallsLastFrame += _cubelets.DrawCallsLastFrame;

        if (_unlit is Rl.Shader u && (_opaque.Count > 0 || _transparent.Count > 0))
        {
            RaylibConvert.Rows(viewProj, _rows);
            Rl.Raylib.SetShaderValueV(u, _locUnlitViewProj, _rows, Rl.ShaderUniformDataType.Vec4, 4);
            Rl.Raylib.SetShaderValue(u, _locUnlitLight, lightDir, Rl.ShaderUniformDataType.Vec3);
            _opaque.Sort((a, b) => a.Material!.RenderQueue.CompareTo(b.Material!.RenderQueue));
            foreach (Renderer r in _opaque)
            {
                DrawPlain(r, u);
            }
            if (_transparent.Count > 0)
            {
                _transparent.Sort((a, b) =>
                {
                    int q = a.Renderer.Material!.RenderQueue.CompareTo(b.Renderer.Material!.RenderQueue);
                    return q != 0 ? q : b.Distance.CompareTo(a.Distance);
                });
                Rl.Rlgl.DisableDepthMask();
                Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
                foreach ((float _, Renderer r) in _transparent)
                {
                    DrawPlain(r, u);
                }
                Rl.Rlgl.EnableDepthMask();
            }
        }
        Rl.Rlgl.DisableDepthTest();
    }

    private void DrawPlain(Renderer r, Rl.Shader shader)
    {
        if (_meshes.Get(r.Mesh!) is not Rl.Mesh mesh)
        {
            return;
        }
        EngineMaterial mat = r.Material!;
        Vector4 color = r.TryGetEffective(ColorId, out PropertyValue c) ? c.Vector : mat.Color.ToVector4();
        Texture? tex = r.TryGetEffective(MainTexId, out PropertyValue t) ? t.Texture : null;
        Rl.Texture2D? gpu = tex is Texture2D t2 ? _textures.Get(t2) : null;
        RaylibConvert.Columns(r.Transform.LocalToWorldMatrix, _columns);
        Rl.Raylib.SetShaderValueV(shader, _locUnlitModel, _columns, Rl.ShaderUniformDataType.Vec4, 3);
        Rl.Raylib.SetShaderValue(shader, _locUnlitColor, color, Rl.ShaderUniformDataType.Vec4);
        Rl.Raylib.SetShaderValue(shader, _locUnlitUseTexture, gpu.HasValue ? 1f : 0f, Rl.ShaderUniformDataType.Float);
        Rl.Raylib.SetShaderValue(shader, _locUnlitUseVertexColor, r.Mesh!.Colors != null && mat.ShaderName == "VertexColor" ? 1f : 0f, Rl.ShaderUniformDataType.Float);
        Rl.Raylib.SetShaderValue(shader, _locUnlitShade, mat.ShaderName == "Unlit" ? 0f : 1f, Rl.ShaderUniformDataType.Float);
        SetTexture(gpu ?? default);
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
        _meshes.Dispose();
        _textures.Dispose();
        if (_unlit is Rl.Shader u)
        {
            Rl.Raylib.UnloadShader(u);
        }
        if (_background is Rl.Shader b)
        {
            Rl.Raylib.UnloadShader(b);
        }
    }
}
