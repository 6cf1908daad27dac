using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// A match particle. It rises out of its facelet, wiggles over it, then flies to the interface (the colour's
/// objective bar, or the power-up button when it carries a collectible power-up) or, with nowhere to go, fades
/// where it is. Phases, one per frame step: rise, wiggle, travel, fade; then it goes back to its pool. It runs on
/// game time and stands still while the game is paused. <see cref="onComplete"/> and the power-up hand-over
/// happen exactly once per launch, even when the particle is switched off before it finishes.
/// </summary>
public sealed class GuidedParticle : Component, ISwapListed
{
    private const float WiggleAmplitude = 0.05f;
    private const float FadeDelay = 0.1f;
    private const int TrailPoints = 8;

    /// <summary>Above this many particles out at once, none draws a trail.</summary>
    public const int CrowdedParticles = 120;
    private const float TrailStep = 0.02f;

    public AudioSource? audioSource;
    public Sound? sfxMove;

    public Vector3 initialDirection;
    public Vector3 targetWorldPosition;
    public ParticlePool? pool;

    public Renderer? coreMeshRenderer;
    public Renderer? shellMeshRenderer;
    public MaterialFader? coreMaterial;
    public MaterialFader? shellMaterial;

    /// <summary>A short glowing trail while the particle flies; none draws no trail.</summary>
    public LineRenderer? trail;

    public float targetDistanceFromCamera;
    public int targetIdProgressBar;
    public float particleSize = 0.35f;
    public float aboveMoveDuration = 0.3f;
    public float wiggleDuration = 2f;
    public float maxAnimDuration = 8f;
    public float fadeOutDuration = 0.4f;

    public Action? onComplete;
    public Action<PowerUp?>? onCompletePowerUp;

    /// <summary>The cubelet the particle rose from.</summary>
    public Transform? parentRef;

    public PowerUp? powerUp;
    public float timer;
    public Vector3 wiggleCenter;
    public Vector3 initialLocalPos;
    public Vector3 moveAboveTarget;
    public float distanceBelow = -0.25f;
    public float distanceAbove = 0.15f;
    public Vector3 wiggleNoiseSeed;
    public float speed = 3f;
    public float avoidanceStrength = 5f;
    public float pathWobble = 1f;
    public float maxSpeedMultiplier = 4f;
    public float speedUpDuration = 3f;
    public Vector3 selfRotationAxis;
    public float selfRotationSpeed;
    public float rotationSpeedMin = 90f;
    public float rotationSpeedMax = 180f;

    public bool transitionedToAbove;
    public bool transitionedToWiggle;
    public bool transitionedToFinal;
    public bool transitionedToDestroy;
    public bool fadeOutCommand;
    public bool increasedScore;
    public bool gavePowerUp;
    public bool hasPowerUp;
    public bool hasUnCollectibePowerUp;
    public bool isGoingToObjective;
    public bool uiChanging;
    public bool isGamePaused;

    public float forbiddenRadius = 3f;
    public Vector3 forbiddenCenter = Vector3.Zero;

    /// <summary>The random draws of a launch (noise seed, spin); the shared source unless a test fixes it.</summary>
    public IRandomSource? random;

    private readonly Vector3[] _trailPoints = new Vector3[TrailPoints];
    private int _trailCount;
    private float _trailTimer;
    private bool _launched;
    private Vector3 _flightScale;
    private float _flightDepth;
    private Color _color = Color.White;

    /// <summary>Whether the particle is out on a launch (between <see cref="SetPath"/> and its end).</summary>
    public bool IsLaunched => _launched;

    /// <summary>The particle's colour now (the facelet's, or the palette cycle of a power-up).</summary>
    public Color CurrentColor => _color;

    /// <summary>Whether the particle flies to the interface after wiggling.</summary>
    public bool HasDestination => isGoingToObjective || hasPowerUp;

    protected override void Awake()
    {
        coreMaterial ??= MakeFader(coreMeshRenderer);
        shellMaterial ??= MakeFader(shellMeshRenderer);
        // The trail's room, made with the particle: a pooled particle may first fly free many launches later.
        trail?.SetPositionCount(TrailPoints);
        trail?.SetPositionCount(0);
    }

    private static MaterialFader? MakeFader(Renderer? renderer) =>
        renderer == null ? null : new MaterialFader(renderer, false) { clock = Clock.Game };

    // Where this particle sits in the event relay's list; -1 when not listening.
    int ISwapListed.SwapListIndex { get; set; } = -1;

    // Queued in its pool; asking the queue would cost a walk of it on every return.
    internal bool inPool;

    protected override void OnEnable() => ParticleEventRelay.Add(this);

    protected override void OnDisable()
    {
        ParticleEventRelay.Remove(this);
        if (trail != null)
        {
            trail.Enabled = false;
        }
        if (_launched && !transitionedToDestroy)
        {
            // Switched off before the end (pool reset, scene unload): the game still gets its point and power-up.
            _launched = false;
            RaiseComplete();
            GivePowerUp(onlyCollectible: true);
        }
    }

    /// <summary>
    /// Launches the particle from a facelet: number <paramref name="number"/> of the <paramref name="count"/>
    /// particles of that facelet, going to the objective bar <paramref name="targetProgressBarID"/> when
    /// <paramref name="hasObjective"/>. <paramref name="avoidRadius"/> is the radius round the shape's centre the
    /// flight keeps out of; the three durations are the rise, the wiggle and the longest a phase may take.
    /// </summary>
    public void SetPath(Facelet facelet, int count, int number, bool hasObjective, float targetDistCamera, int targetProgressBarID,
        float avoidRadius, float animFloatDuration, float animWiggleDuration, float animTravelMaxDuration,
        Action onCompleteCallback, Action<PowerUp?> onCompletePowerUpCallback)
    {
        if (facelet == null || facelet.IsDestroyed)
        {
            Log.Error("A particle was launched without a facelet; it ends at once.");
            onComplete = onCompleteCallback;
            onCompletePowerUp = onCompletePowerUpCallback;
            increasedScore = false;
            gavePowerUp = false;
            powerUp = null;
            RaiseComplete();
            GivePowerUp(onlyCollectible: false);
            pool?.ReturnParticle(this);
            return;
        }
        if (!SceneObject.ActiveInHierarchy)
        {
            SceneObject.SetActive(true);
        }
        onComplete = onCompleteCallback;
        onCompletePowerUp = onCompletePowerUpCallback;
        targetDistanceFromCamera = targetDistCamera;
        targetIdProgressBar = targetProgressBarID;

        powerUp = facelet.powerUp;
        isGoingToObjective = hasObjective;
        _color = facelet.Color;
        coreMaterial?.SetColor(_color);
        coreMaterial?.SetAlpha(0f);
        shellMaterial?.SetColor(GlowLook.GlowTint(_color));
        shellMaterial?.SetAlpha(0f);
        Transform? cubelet = facelet.parentCubelet != null ? facelet.parentCubelet.Transform : facelet.Transform.Parent;
        parentRef = cubelet;
        Transform.SetParent(cubelet, false);
        Transform.LocalScale = new Vector3(particleSize, particleSize, particleSize);

        initialLocalPos = facelet.Transform.LocalPosition;
        initialDirection = Geometry.Normalize(initialLocalPos);
        if (initialDirection == Vector3.Zero)
        {
            initialDirection = Directions.Up;
        }
        Transform.LocalRotation = Geometry.LookRotation(initialDirection, UpAcross(initialDirection));

        hasPowerUp = facelet.hasPowerUp && facelet.powerUp is { collectible: true };
        hasUnCollectibePowerUp = facelet.hasPowerUp;

        Vector3 offset = Vector3.Zero;
        if (!hasUnCollectibePowerUp && count >= 2)
        {
            float angle = 2f * MathF.PI * number / count;
            Quaternion toDirection = Geometry.FromToRotation(Directions.Forward, initialDirection);
            offset = Vector3.Transform(new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f), toDirection) / 10f;
        }
        Vector3 start = initialLocalPos + initialDirection * distanceBelow + offset;
        moveAboveTarget = initialLocalPos + initialDirection * (distanceAbove - distanceBelow) + offset;
        initialLocalPos = start;
        Transform.LocalPosition = start;

        ComputeTarget();
        aboveMoveDuration = NonNegative(animFloatDuration, 0.3f);
        wiggleDuration = NonNegative(animWiggleDuration, 2f);
        maxAnimDuration = NonNegative(animTravelMaxDuration, 8f);
        timer = 0f;
        transitionedToAbove = false;
        transitionedToWiggle = false;
        transitionedToFinal = false;
        transitionedToDestroy = false;
        fadeOutCommand = false;
        increasedScore = false;
        gavePowerUp = false;
        uiChanging = false;
        forbiddenRadius = MathF.Abs(avoidRadius);
        IRandomSource rng = random ?? RandomSource.Shared;
        wiggleNoiseSeed = InsideUnitBall(rng) * 100f;
        selfRotationAxis = OnUnitSphere(rng);
        selfRotationSpeed = rng.Range(rotationSpeedMin, rotationSpeedMax);
        _trailCount = 0;
        _trailTimer = 0f;
        _flightDepth = 0f;
        if (trail != null)
        {
            trail.SetPositionCount(0);
            trail.Enabled = false;
        }
        _launched = true;

        coreMaterial?.FadeIn(aboveMoveDuration, FadeDelay);
        shellMaterial?.FadeIn(aboveMoveDuration, FadeDelay);
        if (audioSource != null)
        {
            audioSource.Loop = false;
            audioSource.Stop();
        }
        RunRoutine(FreeFade().Begin(audioSource, sfxMove, aboveMoveDuration, 1f, startPlaying: true, looping: true));
    }

    // The launch's sound fades, reused from launch to launch. Fades can overlap (a flight aimed again after an
    // interface change ends twice), so a few are kept; with all of them running a fresh one goes beside them.
    private readonly SoundFade?[] _fades = new SoundFade?[3];

    private SoundFade FreeFade()
    {
        for (int i = 0; i < _fades.Length; i++)
        {
            if (_fades[i] is not SoundFade fade)
            {
                return _fades[i] = new SoundFade();
            }
            if (!fade.InUse)
            {
                return fade;
            }
        }
        return new SoundFade();
    }

    /// <summary>The interface moved (a layout change): aim again at where the target is now.</summary>
    public void UpdateTargetScreenPos()
    {
        ComputeTarget();
        // A particle with nowhere to go has no flight to resume.
        if (HasDestination)
        {
            transitionedToFinal = false;
            transitionedToDestroy = false;
        }
        uiChanging = true;
    }

    internal void OnPause(bool paused)
    {
        isGamePaused = paused;
        if (audioSource == null || !_launched)
        {
            return;
        }
        if (paused)
        {
            audioSource.Pause();
        }
        else
        {
            audioSource.UnPause();
        }
    }

    /// <summary>The world point of the target: the power-up button or the objective bar, in front of the camera.</summary>
    private void ComputeTarget()
    {
        Vector2 screen;
        if (hasPowerUp)
        {
            screen = GameUIController.Instance?.GetPowerUpBTScreenPos() ?? DefaultScreenTarget();
        }
        else if (isGoingToObjective)
        {
            screen = ObjectivesController.Instance?.GetProgressBarScreenPos(targetIdProgressBar) ?? DefaultScreenTarget();
        }
        else
        {
            return;
        }
        if (Camera.Main is not Camera cam)
        {
            return;
        }
        targetWorldPosition = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, targetDistanceFromCamera));
    }

    /// <summary>The top centre of the screen, where a missing interface would show its goals.</summary>
    public static Vector2 DefaultScreenTarget() => new(Screen.Width * 0.5f, Screen.Height * 0.9f);

    protected override void Update()
    {
        if (!_launched || isGamePaused)
        {
            return;
        }
        float dt = Clock.Game.DeltaTime;
        timer += dt;
        coreMaterial?.Update(null);
        shellMaterial?.Update(null);
        if (transitionedToAbove && transitionedToWiggle)
        {
            Transform.Rotate(selfRotationAxis, selfRotationSpeed * dt, true);
        }
        if (hasPowerUp)
        {
            CyclePaletteColor();
        }

        if (!transitionedToAbove)
        {
            Rise();
        }
        else if (!transitionedToWiggle)
        {
            Wiggle();
        }
        else if (!transitionedToFinal)
        {
            Travel(dt);
        }
        else
        {
            Fade();
        }

        if (!transitionedToDestroy && timer > maxAnimDuration)
        {
            timer = 0f;
            if (!transitionedToFinal)
            {
                EndTravel();
            }
            transitionedToFinal = true;
            if (HasDestination)
            {
                ComputeTarget();
                Transform.Position = targetWorldPosition;
            }
        }
        UpdateTrail(dt);
    }

    private void Rise()
    {
        float k = aboveMoveDuration > 0f ? Geometry.Clamp01(timer / aboveMoveDuration) : 1f;
        Transform.LocalPosition = Vector3.Lerp(initialLocalPos, moveAboveTarget, k);
        if (k >= 1f)
        {
            wiggleCenter = Transform.LocalPosition;
            timer = 0f;
            transitionedToAbove = true;
        }
    }

    private void Wiggle()
    {
        float t = Clock.Game.Time * 1.5f;
        var n = new Vector3(
            Noise.Perlin(t, wiggleNoiseSeed.X) - 0.5f,
            Noise.Perlin(t, wiggleNoiseSeed.Y) - 0.5f,
            Noise.Perlin(t, wiggleNoiseSeed.Z) - 0.5f);
        Transform.LocalPosition = wiggleCenter + n * (WiggleAmplitude * 2f);
        if (timer < wiggleDuration)
        {
            return;
        }
        if (HasDestination)
        {
            // Free of the cubelet, so turns of the shape no longer carry it along.
            Transform.SetParent(null, true);
            _flightScale = Transform.LocalScale;
            _flightDepth = DepthFromCamera();
        }
        else
        {
            EndTravel();
            transitionedToFinal = true;
        }
        timer = 0f;
        transitionedToWiggle = true;
    }

    private void Travel(float dt)
    {
        Vector3 pos = Transform.Position;
        if (uiChanging || Vector3.Distance(pos, targetWorldPosition) < 1f)
        {
            ComputeTarget();
        }
        Vector3 target = targetWorldPosition;
        Vector3 d = Geometry.Normalize(target - pos);
        float fromCenter = Vector3.Distance(pos, forbiddenCenter);
        if (fromCenter < forbiddenRadius)
        {
            Vector3 toCenter = Geometry.Normalize(forbiddenCenter - pos);
            d -= toCenter * Geometry.Clamp((forbiddenRadius - fromCenter) * 0.5f, 0f, 1f) * avoidanceStrength;
        }
        float time = Clock.Game.Time;
        float p = Noise.Perlin(time, 0f);
        float q = Noise.Perlin(0f, time);
        d += new Vector3(p - 0.5f, p - 0.5f, q - 0.5f) * pathWobble;
        d = Geometry.Normalize(d);
        float boost = (maxSpeedMultiplier - 1f) * Geometry.Clamp(speedUpDuration > 0f ? timer / speedUpDuration : 1f, 0f, 1f) + 1f;
        float step = boost * speed * dt;
        float left = Vector3.Distance(pos, target);
        // Within one step the particle lands: a fixed step could otherwise hop back and forth over the target.
        Vector3 next = left <= step ? target : Geometry.MoveTowards(pos, pos + d, step);
        Transform.Position = next;
        KeepScreenSize();
        if (Vector3.Distance(next, target) < 0.1f)
        {
            Transform.Position = target;
            timer = 0f;
            transitionedToFinal = true;
            uiChanging = false;
            EndTravel();
        }
    }

    /// <summary>
    /// The target sits just in front of the camera: the particle shrinks with its distance from the camera so it
    /// keeps the size it had on the shape instead of filling the view as it arrives.
    /// </summary>
    private void KeepScreenSize()
    {
        if (_flightDepth <= 1e-3f)
        {
            return;
        }
        float k = Geometry.Clamp(DepthFromCamera() / _flightDepth, 0.05f, 1f);
        Transform.LocalScale = _flightScale * k;
    }

    private float DepthFromCamera() =>
        Camera.Main is Camera cam ? Vector3.Dot(Transform.Position - cam.Transform.Position, cam.Transform.Forward) : 0f;

    /// <summary>The flight is over: the power-up goes to the player and the moving sound dies away.</summary>
    private void EndTravel()
    {
        GivePowerUp(onlyCollectible: false);
        if (audioSource != null && SceneObject.ActiveInHierarchy)
        {
            RunRoutine(FreeFade().Begin(audioSource, sfxMove, fadeOutDuration, 0f, startPlaying: false, looping: false));
        }
    }

    private void Fade()
    {
        if (!fadeOutCommand)
        {
            fadeOutCommand = true;
            coreMaterial?.FadeOut(fadeOutDuration, FadeDelay);
            shellMaterial?.FadeOut(fadeOutDuration, FadeDelay);
        }
        if (uiChanging && HasDestination)
        {
            ComputeTarget();
            Transform.Position = targetWorldPosition;
        }
        if (HasDestination)
        {
            KeepScreenSize();
        }
        if (timer >= fadeOutDuration)
        {
            Finish();
        }
    }

    /// <summary>The end of a launch: callbacks once, then back to the pool.</summary>
    private void Finish()
    {
        if (transitionedToDestroy)
        {
            return;
        }
        transitionedToDestroy = true;
        _launched = false;
        RaiseComplete();
        GivePowerUp(onlyCollectible: false);
        if (pool != null && !pool.IsDestroyed)
        {
            pool.ReturnParticle(this);
        }
        else
        {
            Log.Error("No pool linked to this particle");
            SceneObject.Destroy(SceneObject);
        }
    }

    private void RaiseComplete()
    {
        if (increasedScore)
        {
            return;
        }
        increasedScore = true;
        Action? callback = onComplete;
        onComplete = null;
        callback?.Invoke();
    }

    /// <summary>Hands the facelet's power-up (or null) to the game, once per launch.</summary>
    private void GivePowerUp(bool onlyCollectible)
    {
        if (gavePowerUp)
        {
            return;
        }
        gavePowerUp = true;
        Action<PowerUp?>? callback = onCompletePowerUp;
        onCompletePowerUp = null;
        PowerUp? given = hasUnCollectibePowerUp && (!onlyCollectible || hasPowerUp) ? powerUp : null;
        callback?.Invoke(given);
    }

    private void CyclePaletteColor()
    {
        CubePalette? palette = pool?.palette;
        int length = palette?.Length ?? 0;
        if (palette == null || length == 0)
        {
            return;
        }
        float x = Geometry.Repeat(Clock.Game.Time * speed * 4f, length);
        int i = Math.Clamp((int)MathF.Floor(x), 0, length - 1);
        Color a = palette.colors[i]?.color ?? Color.White;
        Color b = palette.colors[(i + 1) % length]?.color ?? Color.White;
        _color = Color.Lerp(a, b, x - MathF.Floor(x));
        coreMaterial?.SetColor(_color);
        shellMaterial?.SetColor(GlowLook.GlowTint(_color));
    }

    /// <summary>A few recent places while the particle flies free, so it leaves a short streak.</summary>
    private void UpdateTrail(float dt)
    {
        if (trail == null)
        {
            return;
        }
        // In a swarm (a clear-all on a big shape) the trails cost more than they show: the glows carry the look.
        bool flying = _launched && transitionedToWiggle && HasDestination && ParticleEventRelay.Count <= CrowdedParticles;
        if (!flying)
        {
            if (trail.Enabled)
            {
                trail.Enabled = false;
            }
            return;
        }
        Vector3 here = Transform.Position;
        _trailTimer += dt;
        if (_trailCount == 0 || _trailTimer >= TrailStep)
        {
            _trailTimer = 0f;
            int keep = Math.Min(_trailCount, TrailPoints - 1);
            for (int i = keep; i > 0; i--)
            {
                _trailPoints[i] = _trailPoints[i - 1];
            }
            _trailCount = keep + 1;
        }
        _trailPoints[0] = here;
        float alpha = coreMaterial?.Alpha ?? 1f;
        Color glow = GlowLook.GlowTint(_color);
        trail.StartColor = glow.WithAlpha(0.8f * alpha);
        trail.EndColor = glow.WithAlpha(0f);
        trail.StartWidth = Transform.LossyScale.X * 0.45f;
        trail.EndWidth = 0f;
        trail.SetPositions(_trailPoints.AsSpan(0, _trailCount));
        if (!trail.Enabled && _trailCount >= 2)
        {
            trail.Enabled = true;
        }
    }

    /// <summary>World up made square to the direction, or world right when the direction is nearly vertical.</summary>
    internal static Vector3 UpAcross(Vector3 direction)
    {
        Vector3 reference = MathF.Abs(Vector3.Dot(Directions.Up, direction)) > 0.99f ? Directions.Right : Directions.Up;
        return Geometry.Normalize(reference - Vector3.Dot(reference, direction) * direction);
    }

    private static float NonNegative(float value, float fallback)
    {
        if (float.IsFinite(value) && value >= 0f)
        {
            return value;
        }
        Log.Warning($"Particle duration {value} is not a usable number of seconds; using {fallback}.");
        return fallback;
    }

    private static Vector3 InsideUnitBall(IRandomSource rng)
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
        return Vector3.Zero;
    }

    private static Vector3 OnUnitSphere(IRandomSource rng)
    {
        Vector3 v = InsideUnitBall(rng);
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Directions.Up;
    }

    /// <summary>
    /// A particle object: the particle with its moving sound source and trail, a core card and a shell card that
    /// face the camera. <paramref name="sfxMove"/> is the looping sound of the flight (none flies silently).
    /// </summary>
    public static ObjectTemplate CreateTemplate(Sound? sfxMove = null)
    {
        Material core = GlowLook.CreateCoreMaterial();
        Material shell = GlowLook.CreateShellMaterial();
        return new ObjectTemplate("GuidedParticle", parent =>
        {
            var obj = new SceneObject("GuidedParticle", parent);
            AudioSource source = obj.AddComponent<AudioSource>();
            LineRenderer line = obj.AddComponent<LineRenderer>();
            line.Blend = BlendMode.Additive;
            line.Enabled = false;

            var coreObj = new SceneObject("Core", obj.Transform);
            coreObj.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
            Renderer coreRenderer = coreObj.AddComponent<Renderer>();
            coreRenderer.Mesh = GlowLook.Card;
            coreRenderer.Material = core;
            coreObj.AddComponent<FaceCamera>();

            var shellObj = new SceneObject("Shell", obj.Transform);
            shellObj.Transform.LocalScale = new Vector3(2.4f, 2.4f, 2.4f);
            Renderer shellRenderer = shellObj.AddComponent<Renderer>();
            shellRenderer.Mesh = GlowLook.Card;
            shellRenderer.Material = shell;
            shellObj.AddComponent<FaceCamera>();

            GuidedParticle particle = obj.AddComponent<GuidedParticle>();
            particle.audioSource = source;
            particle.sfxMove = sfxMove;
            particle.trail = line;
            particle.coreMeshRenderer = coreRenderer;
            particle.shellMeshRenderer = shellRenderer;
            return obj;
        });
    }
}
