using System.Numerics;
using TwistMatch.Engine.Rendering.PostProcessing;
using TwistMatch.Engine.Services;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// The post-processing pass: when a frame has an effect on, the screen cameras draw into a texture of the
/// window's size, bloom is taken from it at a quarter and an eighth of the size (a bright pass and two blurs
/// each), and one full-screen shader puts the scene and every effect on the window; the interface is drawn
/// after, untouched. A frame without an effect draws straight to the window and pays nothing.
/// Construct after the window exists.
/// </summary>
public sealed class PostProcessPass : IDisposable
{
    private readonly Rl.Shader? _extract;
    private readonly Rl.Shader? _blur;
    private readonly Dictionary<PostProcessFeatures, Rl.Shader?> _composites = [];
    private Rl.RenderTexture2D _scene;
    private Rl.RenderTexture2D _quarter;
    private Rl.RenderTexture2D _quarterTemp;
    private Rl.RenderTexture2D _eighth;
    private Rl.RenderTexture2D _eighthTemp;
    private int _width;
    private int _height;
    private bool _broken;
    private PostProcessState _state;
    private PostProcessFeatures _features;

    public PostProcessPass()
    {
        _extract = ShaderLoader.Compile(null, PostProcessShaders.Extract);
        _blur = ShaderLoader.Compile(null, PostProcessShaders.Blur);
        if (_extract == null || _blur == null)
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

    /// <summary>
    /// Reads the frame's effects and, when there is one, gives the texture the screen cameras should draw into;
    /// null means draw to the window as usual. Bloom only counts when something in the scene glows
    /// (<paramref name="sceneGlows"/>): on a plain frame it would add nothing above its threshold.
    /// </summary>
    public Rl.RenderTexture2D? Begin(int width, int height, bool sceneGlows)
    {
        Active = false;
        _state = PostProcessState.Gather();
        _features = _state.Features;
        if (!sceneGlows)
        {
            _features &= ~PostProcessFeatures.Bloom;
        }
        if (_features == PostProcessFeatures.None || Bypassed || _broken || width <= 0 || height <= 0)
        {
            return null;
        }
        if (!EnsureTargets(width, height))
        {
            return null;
        }
        Active = true;
        return _scene;
    }

    /// <summary>After the scene was drawn into the texture from <see cref="Begin"/>: the effects onto the window.</summary>
    public void End()
    {
        if (!Active)
        {
            return;
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.DisableColorBlend();
        bool glow = (_features & (PostProcessFeatures.Bloom | PostProcessFeatures.LensFlare)) != 0 && _extract != null && _blur != null;
        if (glow)
        {
            Bright();
        }
        PostProcessFeatures form = glow ? _features : _features & ~(PostProcessFeatures.Bloom | PostProcessFeatures.LensFlare);
        if (Composite(form) is Rl.Shader shader)
        {
            Apply(shader, _width, _height);
        }
        else
        {
            // The scene still reaches the window, without its effects.
            Rl.Raylib.DrawTextureRec(_scene.Texture, new Rl.Rectangle(0, 0, _width, -_height), Vector2.Zero, Rl.Color.White);
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableColorBlend();
    }

    private void Bright()
    {
        int qw = _quarter.Texture.Width;
        int qh = _quarter.Texture.Height;
        int ew = _eighth.Texture.Width;
        int eh = _eighth.Texture.Height;
        Rl.Shader extract = _extract!.Value;
        Rl.Shader blur = _blur!.Value;
        Rl.Raylib.BeginTextureMode(_quarter);
        Set(extract, "uSource", _scene.Texture);
        Set(extract, "uSize", new Vector2(qw, qh));
        Set(extract, "uSourceTexel", new Vector2(1f / _width, 1f / _height));
        Set(extract, "uThreshold", _state.BloomThreshold);
        Apply(extract, qw, qh);
        Rl.Raylib.EndTextureMode();
        BlurPair(blur, _quarter, _quarterTemp);

        Rl.Raylib.BeginTextureMode(_eighth);
        // A blurred quarter read at the eighth's texel centres: a plain bilinear downsample.
        Set(blur, "uSource", _quarter.Texture);
        Set(blur, "uSize", new Vector2(ew, eh));
        Set(blur, "uStep", new Vector2(0.5f / qw, 0f));
        Apply(blur, ew, eh);
        Rl.Raylib.EndTextureMode();
        BlurPair(blur, _eighth, _eighthTemp);
    }

    private void BlurPair(Rl.Shader blur, Rl.RenderTexture2D target, Rl.RenderTexture2D temp)
    {
        int w = target.Texture.Width;
        int h = target.Texture.Height;
        Rl.Raylib.BeginTextureMode(temp);
        Set(blur, "uSource", target.Texture);
        Set(blur, "uSize", new Vector2(w, h));
        Set(blur, "uStep", new Vector2(1f / w, 0f));
        Apply(blur, w, h);
        Rl.Raylib.EndTextureMode();
        Rl.Raylib.BeginTextureMode(target);
        Set(blur, "uSource", temp.Texture);
        Set(blur, "uStep", new Vector2(0f, 1f / h));
        Apply(blur, w, h);
        Rl.Raylib.EndTextureMode();
    }

    // Samplers are bound once the shader is on: switching shaders flushes the batch, and the flush lets go of
    // every texture bound for it.
    private readonly (int Loc, Rl.Texture2D Texture)[] _samplers = new (int, Rl.Texture2D)[3];
    private int _samplerCount;

    private void Apply(Rl.Shader shader, int w, int h)
    {
        Rl.Raylib.BeginShaderMode(shader);
        for (int i = 0; i < _samplerCount; i++)
        {
            Rl.Raylib.SetShaderValueTexture(shader, _samplers[i].Loc, _samplers[i].Texture);
        }
        _samplerCount = 0;
        Rl.Raylib.DrawRectangle(0, 0, w, h, Rl.Color.White);
        Rl.Raylib.EndShaderMode();
    }

    private Rl.Shader? Composite(PostProcessFeatures form)
    {
        if (!_composites.TryGetValue(form, out Rl.Shader? shader))
        {
            shader = ShaderLoader.Compile(null, ShaderLoader.WithDefines(PostProcessShaders.Composite, Defines(form))!);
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
        Set(s, "uSize", new Vector2(_width, _height));
        if ((form & (PostProcessFeatures.Bloom | PostProcessFeatures.LensFlare)) != 0)
        {
            Set(s, "uBloomA", _quarter.Texture);
            Set(s, "uBloomB", _eighth.Texture);
        }
        Set(s, "uBloom", _state.BloomIntensity);
        Set(s, "uFlare", _state.LensFlare);
        Set(s, "uChromatic", _state.Chromatic);
        Set(s, "uDistortion", _state.Distortion);
        Set(s, "uGrade", new Vector2(_state.Contrast, _state.Saturation));
        Set(s, "uFilter", _state.ColorFilter);
        Set(s, "uBorder", _state.BorderIntensity);
        Set(s, "uBorderColor", _state.BorderColor);
        Set(s, "uCells", _state.BorderCells);
        Set(s, "uTime", Clock.Real.Time % 1000f);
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
        Add(PostProcessFeatures.Bloom, "BLOOM");
        Add(PostProcessFeatures.LensFlare, "FLARE");
        Add(PostProcessFeatures.Chromatic, "CHROMA");
        Add(PostProcessFeatures.Distortion, "DISTORT");
        Add(PostProcessFeatures.Grade, "GRADE");
        Add(PostProcessFeatures.Border, "BORDER");
        Add(PostProcessFeatures.Ripple, "RIPPLE");
        return string.Join("\n", lines);
    }

    private bool EnsureTargets(int width, int height)
    {
        if (width == _width && height == _height && _scene.Id != 0)
        {
            return true;
        }
        FreeTargets();
        _scene = Rl.Raylib.LoadRenderTexture(width, height);
        _quarter = Rl.Raylib.LoadRenderTexture(Math.Max(1, width / 4), Math.Max(1, height / 4));
        _quarterTemp = Rl.Raylib.LoadRenderTexture(Math.Max(1, width / 4), Math.Max(1, height / 4));
        _eighth = Rl.Raylib.LoadRenderTexture(Math.Max(1, width / 8), Math.Max(1, height / 8));
        _eighthTemp = Rl.Raylib.LoadRenderTexture(Math.Max(1, width / 8), Math.Max(1, height / 8));
        foreach (Rl.RenderTexture2D t in (ReadOnlySpan<Rl.RenderTexture2D>)[_scene, _quarter, _quarterTemp, _eighth, _eighthTemp])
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
        _width = width;
        _height = height;
        return true;
    }

    private void FreeTargets()
    {
        foreach (Rl.RenderTexture2D t in (ReadOnlySpan<Rl.RenderTexture2D>)[_scene, _quarter, _quarterTemp, _eighth, _eighthTemp])
        {
            if (t.Id != 0)
            {
                Rl.Raylib.UnloadRenderTexture(t);
            }
        }
        _scene = _quarter = _quarterTemp = _eighth = _eighthTemp = default;
        _width = _height = 0;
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

    public void Dispose()
    {
        FreeTargets();
        foreach (Rl.Shader? s in _composites.Values)
        {
            if (s is Rl.Shader shader)
            {
                Rl.Raylib.UnloadShader(shader);
            }
        }
        _composites.Clear();
        foreach (Rl.Shader? s in (ReadOnlySpan<Rl.Shader?>)[_extract, _blur])
        {
            if (s is Rl.Shader shader)
            {
                Rl.Raylib.UnloadShader(shader);
            }
        }
        Locations.Clear();
    }
}
