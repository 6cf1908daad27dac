using System.Numerics;
using TwistMatch.Engine.Rendering.PostProcessing;
using TwistMatch.Engine.Services;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// The post-processing pass: when a frame has an effect on, the screen cameras draw into a texture of the
/// window's size, bloom is taken from it at a quarter of the size (a bright pass, then its blur with the flares),
/// and one full-screen shader puts the scene and every effect on the window; the border is drawn over it in
/// strips along the edges, and the interface after, untouched. A frame without an effect draws straight to
/// the window and pays nothing; the border alone needs no texture either.
/// Construct after the window exists.
/// </summary>
public sealed class PostProcessPass : IDisposable
{
    private readonly Rl.Shader? _extract;
    private readonly Rl.Shader? _glowPlain;
    private readonly Rl.Shader? _glowFlare;
    private readonly Rl.Shader? _border;
    private readonly Rl.Shader? _filter;
    private readonly uint _quadArray;
    private readonly uint _quadBuffer;
    private readonly Dictionary<PostProcessFeatures, Rl.Shader?> _composites = [];
    private Rl.RenderTexture2D _scene;
    private Rl.RenderTexture2D _quarter;
    private Rl.RenderTexture2D _quarterTemp;
    private int _width;
    private int _height;
    private int _sceneWidth;
    private int _sceneHeight;
    private bool _broken;
    private PostProcessState _state;
    private PostProcessFeatures _features;

    public PostProcessPass()
    {
        _extract = ShaderLoader.Compile(PostProcessShaders.Vertex, PostProcessShaders.Extract);
        _glowPlain = ShaderLoader.Compile(PostProcessShaders.Vertex, PostProcessShaders.Glow);
        _glowFlare = ShaderLoader.Compile(PostProcessShaders.Vertex, ShaderLoader.WithDefines(PostProcessShaders.Glow, "#define FLARE 1")!);
        _border = ShaderLoader.Compile(PostProcessShaders.Vertex, PostProcessShaders.Border);
        _filter = ShaderLoader.Compile(PostProcessShaders.Vertex, PostProcessShaders.Filter);
        _quadArray = CreateQuad(out _quadBuffer);
        if (_border == null)
        {
            Log.Warning("The screen border shader does not compile; the border is not drawn.");
        }
        if (_extract == null || _glowPlain == null)
        {
            Log.Warning("The post-processing shaders do not compile; the frame is drawn without bloom.");
        }
    }

    /// <summary>Leaves the pass out whatever the effects (frame-time comparisons).</summary>
    public bool Bypassed { get; set; }

    /// <summary>Whether the frame last begun draws through the pass.</summary>
    public bool Active { get; private set; }

    /// <summary>The effects of the frame last begun.</summary>
    public PostProcessFeatures Features => _features;

    private const PostProcessFeatures GlowFeatures = PostProcessFeatures.Bloom | PostProcessFeatures.LensFlare;

    // Effects that need the scene's pixels: only these draw the scene into a texture first.
    private const PostProcessFeatures SceneFeatures = GlowFeatures | PostProcessFeatures.Chromatic
        | PostProcessFeatures.Distortion | PostProcessFeatures.Grade | PostProcessFeatures.Ripple;

    /// <summary>
    /// Reads the frame's effects and, when one of them needs the scene's pixels, gives the texture the screen
    /// cameras should draw into; null means draw to the window as usual (the border alone is drawn over the
    /// window's picture). Bloom only counts when something in the scene glows (<paramref name="sceneGlows"/>):
    /// on a plain frame it would add nothing above its threshold.
    /// </summary>
    public Rl.RenderTexture2D? Begin(int width, int height, bool sceneGlows)
    {
        Active = false;
        _intoTexture = false;
        _state = PostProcessState.Gather();
        _features = _state.Features;
        if (!sceneGlows)
        {
            _features &= ~PostProcessFeatures.Bloom;
        }
        if (_extract == null || _glowPlain == null)
        {
            _features &= ~GlowFeatures;
        }
        if (_features == PostProcessFeatures.None || Bypassed || width <= 0 || height <= 0)
        {
            return null;
        }
        _width = width;
        _height = height;
        Active = true;
        _filterOnly = (_features & SceneFeatures) == PostProcessFeatures.Grade && _filter != null
            && MathF.Abs(_state.Contrast - 1f) < 1e-3f && MathF.Abs(_state.Saturation - 1f) < 1e-3f;
        if ((_features & SceneFeatures) == 0 || _filterOnly || _broken || !EnsureTargets(width, height))
        {
            return null;
        }
        _intoTexture = true;
        return _scene;
    }

    private bool _intoTexture;
    private bool _filterOnly;
    // Four strips along the edges, two triangles each, in clip space; rewritten only when the window's size changes.
    private const int StripVertices = 24;
    private readonly float[] _stripCorners = new float[StripVertices * 2];
    private uint _stripArray;
    private uint _stripBuffer;
    private (int W, int H) _stripSize;

    private unsafe void UpdateStrips()
    {
        if (_stripArray != 0 && _stripSize == (_width, _height))
        {
            return;
        }
        _stripSize = (_width, _height);
        float reach = Math.Min(MathF.Ceiling(Math.Min(_width, _height) * PostProcessShaders.BorderReach), Math.Min(_width, _height) / 2f);
        float rx = 2f * reach / _width;
        float ry = 2f * reach / _height;
        int n = 0;
        void Rect(float x0, float y0, float x1, float y1)
        {
            ReadOnlySpan<float> c = [x0, y0, x1, y0, x1, y1, x0, y0, x1, y1, x0, y1];
            c.CopyTo(_stripCorners.AsSpan(n));
            n += c.Length;
        }
        Rect(-1f, -1f, 1f, -1f + ry);
        Rect(-1f, 1f - ry, 1f, 1f);
        Rect(-1f, -1f + ry, -1f + rx, 1f - ry);
        Rect(1f - rx, -1f + ry, 1f, 1f - ry);
        if (_stripArray == 0)
        {
            _stripArray = Rl.Rlgl.LoadVertexArray();
            Rl.Rlgl.EnableVertexArray(_stripArray);
            fixed (float* p = _stripCorners)
            {
                _stripBuffer = Rl.Rlgl.LoadVertexBuffer(p, _stripCorners.Length * sizeof(float), true);
            }
            Rl.Rlgl.SetVertexAttribute(0, 2, GlFloat, false, 0, 0);
            Rl.Rlgl.EnableVertexAttribute(0);
            Rl.Rlgl.DisableVertexArray();
        }
        else
        {
            fixed (float* p = _stripCorners)
            {
                Rl.Rlgl.UpdateVertexBuffer(_stripBuffer, p, _stripCorners.Length * sizeof(float), 0);
            }
        }
    }

    /// <summary>After the scene was drawn (into the texture from <see cref="Begin"/>, if any): the effects onto the window.</summary>
    public void End()
    {
        if (!Active)
        {
            return;
        }
        Rl.Rlgl.DrawRenderBatchActive();
        if (_intoTexture)
        {
            Rl.Rlgl.DisableColorBlend();
            bool glow = (_features & GlowFeatures) != 0;
            if (glow)
            {
                Bright();
            }
            if (Composite(_features & SceneFeatures) is Rl.Shader shader)
            {
                Apply(shader);
            }
            else
            {
                // The scene still reaches the window, without its effects.
                Rl.Raylib.DrawTextureRec(_scene.Texture, new Rl.Rectangle(0, 0, _sceneWidth, -_sceneHeight), Vector2.Zero, Rl.Color.White);
            }
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.EnableColorBlend();
        }
        else if (_filterOnly)
        {
            DrawFilter();
        }
        if ((_features & PostProcessFeatures.Border) != 0)
        {
            DrawBorder();
        }
    }

    private const int GlFloat = 0x1406;

    // GL blend factors: the picture times the filter.
    private const int GlZero = 0;
    private const int GlDstColor = 0x0306;
    private const int GlFuncAdd = 0x8006;

    /// <summary>
    /// The colour-blind filter on its own (it stays on for the players who use it): multiplied into the frame
    /// by the blend, so it needs no texture of the scene.
    /// </summary>
    private void DrawFilter()
    {
        Rl.Shader s = _filter!.Value;
        Set(s, "uFilter", _state.ColorFilter);
        Rl.Rlgl.SetBlendFactors(GlDstColor, GlZero, GlFuncAdd);
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Custom);
        Quad(s);
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
    }

    /// <summary>Four strips along the edges, as deep as the border can reach, blended over the frame: the middle never runs the shader.</summary>
    private void DrawBorder()
    {
        if (_border is not Rl.Shader s)
        {
            return;
        }
        Set(s, "uSize", new Vector2(_width, _height));
        Set(s, "uBorder", _state.BorderIntensity);
        Set(s, "uBorderColor", _state.BorderColor);
        Set(s, "uCells", _state.BorderCells);
        Set(s, "uTime", Clock.Real.Time % 1000f);
        UpdateStrips();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableShader(s.Id);
        Rl.Rlgl.EnableVertexArray(_stripArray);
        Rl.Rlgl.DrawVertexArray(0, StripVertices);
        Rl.Rlgl.DisableVertexArray();
        Rl.Rlgl.DisableShader();
    }

    /// <summary>
    /// The glow in two small passes (every change of target costs software GL a flush): the bright parts at a
    /// quarter of the size, then their blur with the flares added.
    /// </summary>
    private void Bright()
    {
        int qw = _quarter.Texture.Width;
        int qh = _quarter.Texture.Height;
        Rl.Shader extract = _extract!.Value;
        Rl.Raylib.BeginTextureMode(_quarter);
        Set(extract, "uSource", _scene.Texture);
        Set(extract, "uSize", new Vector2(qw, qh));
        Set(extract, "uSourceTexel", new Vector2(1f / _sceneWidth, 1f / _sceneHeight));
        Set(extract, "uThreshold", _state.BloomThreshold);
        Apply(extract);
        Rl.Raylib.EndTextureMode();

        Rl.Shader glow = (_features & PostProcessFeatures.LensFlare) != 0 && _glowFlare is Rl.Shader f ? f : _glowPlain!.Value;
        Rl.Raylib.BeginTextureMode(_quarterTemp);
        Set(glow, "uSource", _quarter.Texture);
        Set(glow, "uSize", new Vector2(qw, qh));
        Set(glow, "uStep", new Vector2(3f / qw, 3f / qh));
        Set(glow, "uBloom", (_features & PostProcessFeatures.Bloom) != 0 ? _state.BloomIntensity : 0f);
        Set(glow, "uFlare", _state.LensFlare);
        Apply(glow);
        Rl.Raylib.EndTextureMode();
    }

    // The textures of the next quad, bound to the units after raylib's own.
    private readonly (int Loc, Rl.Texture2D Texture)[] _samplers = new (int, Rl.Texture2D)[3];
    private int _samplerCount;

    /// <summary>
    /// One full-screen quad with the shader into the bound target, from a vertex buffer made once. Not through
    /// raylib's batch: rewriting its one vertex buffer while software GL still holds the frame's earlier draws
    /// that used it makes the driver finish those draws first.
    /// </summary>
    private void Apply(Rl.Shader shader) => Quad(shader);

    private void Quad(Rl.Shader shader)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableShader(shader.Id);
        for (int i = 0; i < _samplerCount; i++)
        {
            Rl.Rlgl.ActiveTextureSlot(i + 1);
            Rl.Rlgl.EnableTexture(_samplers[i].Texture.Id);
            int unit = i + 1;
            Rl.Raylib.SetShaderValue(shader, _samplers[i].Loc, unit, Rl.ShaderUniformDataType.Int);
        }
        Rl.Rlgl.EnableVertexArray(_quadArray);
        Rl.Rlgl.DrawVertexArray(0, 6);
        Rl.Rlgl.DisableVertexArray();
        for (int i = 0; i < _samplerCount; i++)
        {
            Rl.Rlgl.ActiveTextureSlot(i + 1);
            Rl.Rlgl.DisableTexture();
        }
        Rl.Rlgl.ActiveTextureSlot(0);
        _samplerCount = 0;
        Rl.Rlgl.DisableShader();
    }

    private Rl.Shader? Composite(PostProcessFeatures form)
    {
        // Bloom and flares reach the composite as one glow texture: one form serves both.
        if ((form & GlowFeatures) != 0)
        {
            form = (form & ~GlowFeatures) | PostProcessFeatures.Bloom;
        }
        if (!_composites.TryGetValue(form, out Rl.Shader? shader))
        {
            shader = ShaderLoader.Compile(PostProcessShaders.Vertex, ShaderLoader.WithDefines(PostProcessShaders.Composite, Defines(form))!);
            if (shader == null)
            {
                Log.Warning($"The post-processing shader does not compile for {form}; those effects are left out.");
            }
            _composites[form] = shader;
        }
        if (shader is not Rl.Shader s)
        {
            return null;
        }
        Set(s, "uScene", _scene.Texture);
        if ((form & GlowFeatures) != 0)
        {
            Set(s, "uGlow", _quarterTemp.Texture);
        }
        Set(s, "uSize", new Vector2(_width, _height));
        Set(s, "uChromatic", _state.Chromatic);
        Set(s, "uDistortion", _state.Distortion);
        Set(s, "uGrade", new Vector2(_state.Contrast, _state.Saturation));
        Set(s, "uFilter", _state.ColorFilter);
        Set(s, "uRipple", _state.RippleProgress);
        Set(s, "uRippleStrength", _state.RippleStrength);
        return s;
    }

    /// <summary>The defines of a composite form.</summary>
    internal static string Defines(PostProcessFeatures form)
    {
        var lines = new List<string>(7);
        void Add(PostProcessFeatures f, string name)
        {
            if ((form & f) != 0)
            {
                lines.Add("#define " + name + " 1");
            }
        }
        if ((form & GlowFeatures) != 0)
        {
            lines.Add("#define GLOW 1");
        }
        Add(PostProcessFeatures.Chromatic, "CHROMA");
        Add(PostProcessFeatures.Distortion, "DISTORT");
        Add(PostProcessFeatures.Grade, "GRADE");
        Add(PostProcessFeatures.Ripple, "RIPPLE");
        return string.Join("\n", lines);
    }

    private bool EnsureTargets(int width, int height)
    {
        if (width == _sceneWidth && height == _sceneHeight && _scene.Id != 0)
        {
            return true;
        }
        FreeTargets();
        _scene = Rl.Raylib.LoadRenderTexture(width, height);
        _quarter = Rl.Raylib.LoadRenderTexture(Math.Max(1, width / 4), Math.Max(1, height / 4));
        _quarterTemp = Rl.Raylib.LoadRenderTexture(Math.Max(1, width / 4), Math.Max(1, height / 4));
        foreach (Rl.RenderTexture2D t in (ReadOnlySpan<Rl.RenderTexture2D>)[_scene, _quarter, _quarterTemp])
        {
            if (t.Id == 0 || !Rl.Raylib.IsRenderTextureValid(t))
            {
                Log.Warning("The post-processing targets could not be made; the frame is drawn without effects.");
                FreeTargets();
                _broken = true;
                return false;
            }
            Rl.Raylib.SetTextureFilter(t.Texture, Rl.TextureFilter.Bilinear);
            Rl.Raylib.SetTextureWrap(t.Texture, Rl.TextureWrap.Clamp);
        }
        _sceneWidth = width;
        _sceneHeight = height;
        return true;
    }

    private void FreeTargets()
    {
        foreach (Rl.RenderTexture2D t in (ReadOnlySpan<Rl.RenderTexture2D>)[_scene, _quarter, _quarterTemp])
        {
            if (t.Id != 0)
            {
                Rl.Raylib.UnloadRenderTexture(t);
            }
        }
        _scene = _quarter = _quarterTemp = default;
        _sceneWidth = _sceneHeight = 0;
    }

    // Looked up once per shader and name: asking the library marshals the name on every call.
    private static readonly Dictionary<(uint, string), int> Locations = [];

    private static int Loc(Rl.Shader s, string name)
    {
        if (!Locations.TryGetValue((s.Id, name), out int loc))
        {
            loc = Rl.Raylib.GetShaderLocation(s, name);
            Locations[(s.Id, name)] = loc;
        }
        return loc;
    }

    private void Set(Rl.Shader s, string name, Rl.Texture2D texture)
    {
        int loc = Loc(s, name);
        if (loc >= 0 && _samplerCount < _samplers.Length)
        {
            _samplers[_samplerCount++] = (loc, texture);
        }
    }

    private static void Set(Rl.Shader s, string name, float value)
    {
        int loc = Loc(s, name);
        if (loc >= 0)
        {
            Rl.Raylib.SetShaderValue(s, loc, value, Rl.ShaderUniformDataType.Float);
        }
    }

    private static void Set(Rl.Shader s, string name, Vector2 value)
    {
        int loc = Loc(s, name);
        if (loc >= 0)
        {
            Rl.Raylib.SetShaderValue(s, loc, value, Rl.ShaderUniformDataType.Vec2);
        }
    }

    private static void Set(Rl.Shader s, string name, Vector3 value)
    {
        int loc = Loc(s, name);
        if (loc >= 0)
        {
            Rl.Raylib.SetShaderValue(s, loc, value, Rl.ShaderUniformDataType.Vec3);
        }
    }

    private static unsafe uint CreateQuad(out uint buffer)
    {
        // Two triangles over the whole target, in clip space.
        ReadOnlySpan<float> corners = [-1f, -1f, 1f, -1f, 1f, 1f, -1f, -1f, 1f, 1f, -1f, 1f];
        uint array = Rl.Rlgl.LoadVertexArray();
        Rl.Rlgl.EnableVertexArray(array);
        fixed (float* p = corners)
        {
            buffer = Rl.Rlgl.LoadVertexBuffer(p, corners.Length * sizeof(float), false);
        }
        Rl.Rlgl.SetVertexAttribute(0, 2, GlFloat, false, 0, 0);
        Rl.Rlgl.EnableVertexAttribute(0);
        Rl.Rlgl.DisableVertexArray();
        return array;
    }

    public void Dispose()
    {
        FreeTargets();
        Rl.Rlgl.UnloadVertexArray(_quadArray);
        Rl.Rlgl.UnloadVertexBuffer(_quadBuffer);
        if (_stripArray != 0)
        {
            Rl.Rlgl.UnloadVertexArray(_stripArray);
            Rl.Rlgl.UnloadVertexBuffer(_stripBuffer);
        }
        foreach (Rl.Shader? s in _composites.Values)
        {
            if (s is Rl.Shader shader)
            {
                Rl.Raylib.UnloadShader(shader);
            }
        }
        _composites.Clear();
        foreach (Rl.Shader? s in (ReadOnlySpan<Rl.Shader?>)[_extract, _glowPlain, _glowFlare, _border, _filter])
        {
            if (s is Rl.Shader shader)
            {
                Rl.Raylib.UnloadShader(shader);
            }
        }
        Locations.Clear();
    }
}
