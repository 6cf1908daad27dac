using TwistMatch.Engine.Rendering;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// The coloured light shown over a matched facelet: placed just above the face, fades in, may flicker, and
/// fades out and goes (back to its template for reuse when rented from one, see <see cref="Restart"/>).
/// Smallest working form: a plain alpha fade written to "_Tint" and "_Alpha".
/// </summary>
public sealed class ProjectorController : Component
{
    /// <summary>Height of the projector above its face.</summary>
    public const float distance = 0.03f;

    private const float FadeDelay = 0.1f;

    /// <summary>Scale of the volumetric light mesh.</summary>
    public static Vector3 volumetricLightScaler = new(0.45f, 0.25f, 0.45f);

    private static int _tintId = -1;
    private static int _alphaId = -1;

    private readonly PropertyBlock _block = new();

    public Renderer? projectorMeshRenderer;
    public bool flicker;
    public float flickerSpeed = 30f;
    public float flickerStrength = 0.25f;
    public Color defaultColor = new(1, 1, 1, 1);

    private bool isVisibleProjector;
    private float _alpha;
    private float _fadeFrom;
    private float _fadeTo;
    private float _fadeTime;
    private float _fadeDuration;
    private bool _fading;
    private bool _destroyWhenFaded;
    private bool _paused;
    private bool _hiddenForPause;
    private Color _color = new(1, 1, 1, 1);

    /// <summary>The colour drawn now (with its alpha).</summary>
    public Color CurrentColor => _color.WithAlpha(_hiddenForPause ? 0f : _alpha);

    /// <summary>Back to the state of a new projector, for one reused from its template.</summary>
    public void Restart()
    {
        flicker = false;
        defaultColor = new Color(1, 1, 1, 1);
        isVisibleProjector = false;
        _alpha = 0f;
        _fadeFrom = 0f;
        _fadeTo = 0f;
        _fadeTime = 0f;
        _fadeDuration = 0f;
        _fading = false;
        _destroyWhenFaded = false;
        _paused = false;
        _hiddenForPause = false;
        _color = new Color(1, 1, 1, 1);
    }

    /// <summary>Places the projector over a facelet and fades it in with a colour.</summary>
    public void PointProjector(Facelet faceletTarget, Color color, float durationIn)
    {
        defaultColor = color;
        _color = color;
        Transform.LocalScale = volumetricLightScaler;
        Vector3 local = faceletTarget.Transform.LocalPosition;
        Vector3 n = Geometry.Normalize(local);
        Transform.LocalPosition = local + n * distance;
        Vector3 reference = MathF.Abs(Vector3.Dot(n, Directions.Forward)) > 0.99f ? Directions.Right : Directions.Forward;
        Vector3 s = Geometry.Normalize(Vector3.Cross(reference, n));
        Transform.LocalRotation = Geometry.LookRotation(Vector3.Cross(n, s), n);
        FadeIn(durationIn);
        // Drawn before its first update: with its own colour and alpha, not the material's white (new) or the last
        // match's (reused).
        Push();
    }

    public void FadeIn(float duration)
    {
        StartFade(1f, duration);
        _destroyWhenFaded = false;
        isVisibleProjector = true;
    }

    public void FadeOutAndDestroy(float duration)
    {
        StartFade(0f, duration);
        _destroyWhenFaded = true;
        isVisibleProjector = false;
    }

    /// <summary>Holds the fade while the game is paused; hiding shows nothing until shown again.</summary>
    public void HideForPause(bool hide)
    {
        _paused = hide;
        _hiddenForPause = hide;
        Push();
    }

    public bool IsVisibleProjector() => isVisibleProjector;

    private void StartFade(float to, float duration)
    {
        _fadeFrom = _alpha;
        _fadeTo = to;
        _fadeTime = 0f;
        _fadeDuration = MathF.Max(0f, duration);
        _fading = true;
    }

    protected override void Update()
    {
        if (_paused)
        {
            return;
        }
        if (_fading)
        {
            _fadeTime += Clock.DeltaTime;
            float k = _fadeDuration > 0f ? Geometry.Clamp01((_fadeTime - FadeDelay) / _fadeDuration) : _fadeTime >= FadeDelay ? 1f : 0f;
            _alpha = Geometry.LerpUnclamped(_fadeFrom, _fadeTo, k);
            if (k >= 1f)
            {
                _fading = false;
                if (_destroyWhenFaded)
                {
                    // Every matched face shows one: a rented projector goes back for the next match.
                    SceneObject.Release(SceneObject);
                    return;
                }
            }
        }
        if (flicker)
        {
            float f = Noise.Perlin(Clock.Time * flickerSpeed, 0f) * flickerStrength + 1f;
            _color = new Color(defaultColor.R * f, defaultColor.G * f, defaultColor.B * f, defaultColor.A);
        }
        Push();
    }

    private void Push()
    {
        if (projectorMeshRenderer == null)
        {
            return;
        }
        if (_tintId < 0)
        {
            _tintId = ShaderProperty.ToId("_Tint");
            _alphaId = ShaderProperty.ToId("_Alpha");
        }
        Color c = CurrentColor;
        _block.SetColor(_tintId, c);
        _block.SetFloat(_alphaId, c.A);
        projectorMeshRenderer.SetPropertyBlock(_block);
    }

    /// <summary>A projector object: a transparent box renderer with this controller.</summary>
    public static ObjectTemplate CreateTemplate(Material? material = null)
    {
        Material shared = material ?? new Material("Projector") { Transparent = true };
        return new ObjectTemplate("Projector", parent =>
        {
            var obj = new SceneObject("Projector", parent);
            Renderer renderer = obj.AddComponent<Renderer>();
            renderer.Mesh = Mesh.UnitBox;
            renderer.Material = shared;
            ProjectorController controller = obj.AddComponent<ProjectorController>();
            controller.projectorMeshRenderer = renderer;
            return obj;
        });
    }
}
