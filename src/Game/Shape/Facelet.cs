using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Shape;

/// <summary>
/// One face of a cubelet. Carries the colour id and power-up of the slot it occupies, its interaction flags,
/// and the fades that its frame update writes into its cubelet's material values.
/// </summary>
public sealed partial class Facelet : Component, ISwapListed
{
    /// <summary>Length of one structure flash, in seconds.</summary>
    public const float flashDuration = 0.1f;

    private const float ColorChangeEpsilon = 9.9999994e-11f;

    // Logical fields.

    /// <summary>Current outward normal in the shape's logical frame.</summary>
    public Vector3Int logicalPosition;

    public Cubelet? parentCubelet;

    public FaceType faceType;

    /// <summary>The renderer that draws this face (its cubelet's); bound by the template.</summary>
    public Renderer? faceRenderer;

    public PowerUp? powerUp;
    public bool hasPowerUp;

    // Scene data.

    public float blinkSpeed = 2f;
    public Color pauseFaceColor = new(0, 0, 0, 1);
    public ObjectTemplate? projectorTemplate;
    public float flickerSpeed = 20f;
    public float flickerStrength = 0.25f;
    public Color virusSpreadColor = new(0.5450981f, 0f, 0f, 1f);
    public Color skullSpreadColor = new(0, 0, 0, 1);
    public float forceHideDuration = 0.4f;
    public float shaderFaceSizeNominal = 0.7f;
    public float borderFadeDuration = 0.4f;

    private FaceletVisualState visualState;
    private bool repaint;
    private CubePalette? palette;
    private int colorId = -1;
    private Color currentLogicalColor = new(1, 1, 1, 1);
    private Color previewMatchColor = new(0, 0, 0, 1);
    private float timeSyncPreview;

    private bool forceHideColor;
    private bool forceHideReset;
    private float forceHideTimer;
    private bool isGamePaused;
    private bool projectorWasHidden;

    private Color currentBorderColor = new(1, 1, 1, 1);
    private Color targetBorderColor = new(1, 1, 1, 1);
    private float borderFadeTime;
    private bool isBorderFading;

    private Color currentStructColor = new(0, 0, 0, 1);
    private Color flashStructColor = new(1, 1, 1, 1);
    private Color flashTintedStructColor = new(1, 1, 1, 1);
    private Color defaultStructColor = new(1, 1, 1, 1);
    private float flashDurationModified = flashDuration;
    private bool isStructFlashing;
    private bool isStructFlashingDown;
    private bool isSourceOfFlash;
    private float structFadeTime;
    private float structFlashdelaySec;
    private Queue<StructFlash>? structFlashQueue;

    private ProjectorController? projectorInstance;
    private AudioSource? audioSource;
    private bool turnOffOnNextUpdate;

    private CubeData? colorStoreOwner;
    private int colorStoreIndex;

    /// <summary>Index in the pause relay while subscribed; −1 otherwise.</summary>
    int ISwapListed.SwapListIndex { get; set; } = -1;

    private readonly record struct StructFlash(bool SourceOfFlash, Color Tint, float DelaySec);

    /// <summary>True when it lies on the outside of the shape.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>Its colour id; −1 until the first assignment.</summary>
    public int ColorId => colorId;

    /// <summary>The logical colour: the palette colour of its id.</summary>
    public Color Color => currentLogicalColor;

    /// <summary>The colour shown on a previewed match: logical colour × 1.8.</summary>
    public Color PreviewMatchColor => previewMatchColor;

    public CubePalette? Palette => palette;

    public FaceletVisualState VisualState => visualState;

    /// <summary>Whether the next frame recomputes the face and border colours.</summary>
    public bool NeedsRepaint => repaint;

    public Color CurrentBorderColor => currentBorderColor;

    public Color TargetBorderColor => targetBorderColor;

    public bool IsBorderFading => isBorderFading;

    public Color CurrentStructColor => currentStructColor;

    public Color DefaultStructColor => defaultStructColor;

    public bool IsStructFlashing => isStructFlashing;

    public bool IsSourceOfFlash => isSourceOfFlash;

    public int QueuedStructFlashCount => structFlashQueue?.Count ?? 0;

    public bool IsGamePaused => isGamePaused;

    public ProjectorController? ProjectorInstance => projectorInstance;

    /// <summary>Game time step of this frame: frame time × the game's speed, zero while paused.</summary>
    // Colour animations follow the game clock (speed and pause); the pause handler also stops them at once.
    private float GameDeltaTime => isGamePaused ? 0f : Clock.Game.DeltaTime;

    protected override void OnEnable() => FaceletPauseRelay.Add(this);

    protected override void OnDisable() => FaceletPauseRelay.Remove(this);

    /// <summary>The shape whose colour table this facelet writes to, and its place there.</summary>
    internal CubeData? ColorStoreOwner => colorStoreOwner;

    internal int ColorStoreIndex => colorStoreIndex;

    /// <summary>Joins a shape's colour table; the shape that held it before stops relying on its table.</summary>
    internal void AttachColorStore(CubeData owner, int index)
    {
        if (colorStoreOwner != null && colorStoreOwner != owner)
        {
            colorStoreOwner.ReleaseColorStore();
        }
        colorStoreOwner = owner;
        colorStoreIndex = index;
        owner.StoreColor(index, colorId);
    }

    /// <summary>Its own sound source (added when it first becomes valid).</summary>
    public AudioSource? GetAudioSource() => audioSource;

    /// <summary>Sets the colour id and logical colour, and offers the facelet a power-up from its cubelet's pool.</summary>
    public void SetColorId(int id)
    {
        if (palette == null)
        {
            Log.Error("No palette set for this facelet!");
            return;
        }
        colorId = id;
        colorStoreOwner?.StoreColor(colorStoreIndex, id);
        currentLogicalColor = palette.GetColorById(id);
        Repaint();
        previewMatchColor = currentLogicalColor * 1.8f;
        PowerUpArray? pool = parentCubelet?.powerUpArray;
        if (pool != null)
        {
            PowerUp? spawned = pool.TrySpawnPowerUp();
            if (spawned != null)
            {
                SetPowerUp(spawned);
            }
        }
    }

    /// <summary>Takes a palette and a colour id; resets border and structure colours to the palette's.</summary>
    public void SetMaterialPalette(CubePalette cubePalette, int initColorId)
    {
        if (faceRenderer == null)
        {
            Log.Error("faceRenderer not found in Facelet " + Name + " !");
            return;
        }
        palette = cubePalette;
        SetColorId(initColorId);
        currentBorderColor = cubePalette.edgeBasic;
        targetBorderColor = cubePalette.edgeBasic;
        defaultStructColor = cubePalette.structBasic;
        flashStructColor = cubePalette.structFlash;
        flashTintedStructColor = cubePalette.structFlash;
    }

    /// <summary>Takes a palette without a colour (invalid faces).</summary>
    public void SetEmptyMaterialPalette(CubePalette cubePalette)
    {
        if (faceRenderer == null)
        {
            Log.Error("faceRenderer not found in Facelet " + Name + " !");
            return;
        }
        palette = cubePalette;
        Repaint();
    }

    /// <summary>Valid faces are drawn, invalid ones switched off from the next frame on.</summary>
    public void SetValidFace(bool valid)
    {
        IsValid = valid;
        turnOffOnNextUpdate = true;
        WakeUpdates();
        if (valid && audioSource == null)
        {
            audioSource = SceneObject.AddComponent<AudioSource>();
            audioSource.PlayOnAwake = false;
        }
    }

    /// <summary>Default structure colour: the palette's checkerboard colour or its basic one.</summary>
    public void SetCheckered(bool isCheckered)
    {
        if (palette == null)
        {
            return;
        }
        defaultStructColor = isCheckered ? palette.structCheckboard : palette.structBasic;
    }

    /// <summary>Shows a power-up on the face (replacing any it holds).</summary>
    public void SetPowerUp(PowerUp p)
    {
        powerUp = p;
        hasPowerUp = true;
        if (parentCubelet != null)
        {
            parentCubelet.SetTexSel(faceType, p.arrayIndex);
            parentCubelet.SetUseTexture(faceType, true);
            parentCubelet.SetTexInv(faceType, 0f);
        }
    }

    /// <summary>Gives the power-up back to the pool and hides its image.</summary>
    public void RemovePowerUp()
    {
        if (!hasPowerUp || powerUp == null)
        {
            Log.Error("Removing PowerUp but power up is null !");
            return;
        }
        parentCubelet?.powerUpArray?.DeclareOneLessPresent();
        hasPowerUp = false;
        if (parentCubelet != null)
        {
            parentCubelet.SetUseTexture(faceType, false);
            parentCubelet.SetTexInv(faceType, 0f);
        }
        powerUp = null;
    }

    public void SetSelected(bool selected) => SetFlag(FaceletVisualState.Selected, selected);

    public void SetSelectedTwoSlices(bool selected) => SetFlag(FaceletVisualState.InSlices, selected);

    public void SetSelectedOneSlice(bool selected) => SetFlag(FaceletVisualState.Rotating, selected);

    public void SetDisplayHint(bool hinted) => SetFlag(FaceletVisualState.Hint, hinted);

    private void SetFlag(FaceletVisualState flag, bool on)
    {
        FaceletVisualState next = on ? visualState | flag : visualState & ~flag;
        if (next != visualState)
        {
            visualState = next;
            Repaint();
        }
    }

    /// <summary>Starts or stops the blinking preview of a match this face would be part of.</summary>
    public void SetPreviewMatch(bool previewed)
    {
        if ((visualState & FaceletVisualState.PreviewMatch) != 0)
        {
            if (previewed)
            {
                return;
            }
            visualState &= ~FaceletVisualState.PreviewMatch;
            Repaint();
            AudioSystem.StopMonoVolume(parentCubelet?.sfxMatchPreview);
            return;
        }
        timeSyncPreview = 0f;
        Repaint();
        if (previewed)
        {
            AudioSystem.PlayMonoVolume(parentCubelet?.sfxMatchPreview, false, true);
            visualState |= FaceletVisualState.PreviewMatch;
        }
        else
        {
            AudioSystem.StopMonoVolume(parentCubelet?.sfxMatchPreview);
        }
    }

    /// <summary>Queues a structure flash; flashes run one after another, each starting once the previous one ends.</summary>
    public void QueueStructFlash(bool sourceOfFlash, Color tint, float delaySec)
    {
        (structFlashQueue ??= new Queue<StructFlash>()).Enqueue(new StructFlash(sourceOfFlash, tint, delaySec));
        TryStartNextFlash();
    }

    private void TryStartNextFlash()
    {
        if (isStructFlashing || structFlashQueue == null || structFlashQueue.Count == 0)
        {
            return;
        }
        StructFlash flash = structFlashQueue.Dequeue();
        structFadeTime = 0f;
        isSourceOfFlash = flash.SourceOfFlash;
        structFlashdelaySec = flash.DelaySec;
        flashTintedStructColor = flash.Tint * flashStructColor.MaxColorComponent;
        parentCubelet?.SetStructColor(faceType, defaultStructColor);
        isStructFlashingDown = false;
        isStructFlashing = true;
        WakeUpdates();
    }

    /// <summary>Follows the game's pause: fades the face to the pause colour and back.</summary>
    public void HandlePauseCallback(bool isPaused) => HandlePauseCallback(isPaused, false);

    /// <summary>As <see cref="HandlePauseCallback(bool)"/>; with instant the next frame shows the end state.</summary>
    public void HandlePauseCallback(bool isPaused, bool instant)
    {
        isGamePaused = isPaused;
        forceHideTimer = 0f;
        forceHideColor = true;
        WakeUpdates();
        if (isPaused)
        {
            forceHideReset = false;
            if (projectorInstance != null && !projectorInstance.IsDestroyed && projectorInstance.IsVisibleProjector())
            {
                projectorWasHidden = true;
                projectorInstance.HideForPause(true);
            }
        }
        else
        {
            forceHideReset = true;
            if (projectorWasHidden)
            {
                projectorWasHidden = false;
                if (projectorInstance != null && !projectorInstance.IsDestroyed)
                {
                    projectorInstance.HideForPause(false);
                }
            }
        }
        if (instant)
        {
            forceHideTimer = forceHideDuration;
        }
    }

    protected override void Update()
    {
        Cubelet? cubelet = parentCubelet;
        if (cubelet == null)
        {
            return;
        }

        if (turnOffOnNextUpdate)
        {
            cubelet.SetFaceOff(faceType, !IsValid);
            // Pushed at once so the switch shows from this frame even when nothing else is repainted.
            cubelet.Apply();
            turnOffOnNextUpdate = false;
        }

        if (repaint)
        {
            // The symbol goes with the colour (the cubelet's first frame replaces what was stored before it).
            cubelet.SetSymbol(faceType, colorId);
            cubelet.SetFaceColor(faceType, currentLogicalColor);
        }

        if ((visualState & FaceletVisualState.PreviewMatch) != 0)
        {
            timeSyncPreview = Geometry.PingPong(Clock.Time * blinkSpeed);
            cubelet.SetFaceColor(faceType, Color.LerpUnclamped(currentLogicalColor, previewMatchColor, timeSyncPreview));
        }

        if (forceHideColor)
        {
            forceHideTimer += Clock.DeltaTime;
            float k = forceHideDuration > 0f ? Geometry.Clamp01(forceHideTimer / forceHideDuration) : 1f;
            Color face = forceHideReset
                ? Color.LerpUnclamped(pauseFaceColor, currentLogicalColor, k)
                : Color.LerpUnclamped(cubelet.GetFaceColor(faceType), pauseFaceColor, k);
            // A paused face hides its colour, so its colour-blind symbol goes too.
            cubelet.SetSymbol(faceType, forceHideReset ? colorId : -1);
            cubelet.SetFaceColor(faceType, face);
            if (forceHideReset && k >= 1f)
            {
                // Back on the logical colour: stop here, or this step would freeze every later preview blink.
                forceHideColor = false;
            }
        }

        if (repaint)
        {
            Color target = ComputeBorderTarget(cubelet);
            targetBorderColor = target;
            if (Color.DistanceSquared(target, currentBorderColor) >= ColorChangeEpsilon)
            {
                borderFadeTime = 0f;
                isBorderFading = true;
            }
            repaint = false;
        }

        if (isBorderFading)
        {
            borderFadeTime += GameDeltaTime;
            float k = borderFadeDuration > 0f ? Geometry.Clamp01(borderFadeTime / borderFadeDuration) : 1f;
            currentBorderColor = Color.LerpUnclamped(currentBorderColor, targetBorderColor, k);
            cubelet.SetBorderColor(faceType, currentBorderColor);
            if (k >= 1f)
            {
                isBorderFading = false;
            }
        }

        if (isStructFlashing)
        {
            UpdateStructFlash(cubelet);
        }

        // Nothing left to fade or blink: out of the update pass until something above is asked for again
        // (a shape at rest holds thousands of faces).
        if (!turnOffOnNextUpdate && !repaint && !forceHideColor && !isBorderFading && !isStructFlashing
            && (visualState & FaceletVisualState.PreviewMatch) == 0)
        {
            SleepUpdates();
        }
    }

    /// <summary>The next frame recomputes the face and border colours.</summary>
    private void Repaint()
    {
        repaint = true;
        WakeUpdates();
    }

    /// <summary>Border precedence: rest, then both slices, the turning slice, the touched face, a previewed match.</summary>
    private Color ComputeBorderTarget(Cubelet cubelet)
    {
        CubePalette? p = cubelet.palette ?? palette;
        Color target = p?.edgeBasic ?? targetBorderColor;
        if (p != null)
        {
            if ((visualState & FaceletVisualState.InSlices) != 0)
            {
                target = p.edgeSlices;
            }
            if ((visualState & FaceletVisualState.Rotating) != 0)
            {
                target = p.edgeSlice;
            }
            if ((visualState & FaceletVisualState.Selected) != 0)
            {
                target = p.edgeSelect;
            }
        }
        if ((visualState & FaceletVisualState.PreviewMatch) != 0)
        {
            target = previewMatchColor;
        }
        return target;
    }

    private void UpdateStructFlash(Cubelet cubelet)
    {
        structFadeTime += GameDeltaTime;
        if (structFadeTime < structFlashdelaySec)
        {
            return;
        }
        float a = flashDurationModified > 0f
            ? Geometry.Clamp01((structFadeTime - structFlashdelaySec) / flashDurationModified)
            : 1f;
        Color c;
        if (a <= 0.5f)
        {
            c = Color.Lerp(defaultStructColor, flashTintedStructColor, Geometry.Clamp01(2f * a));
        }
        else
        {
            isStructFlashingDown = true;
            c = Color.Lerp(flashTintedStructColor, defaultStructColor, Geometry.Clamp01(2f * (a - 0.5f)));
        }
        currentStructColor = c;
        cubelet.SetStructColor(faceType, c);
        if (a >= 1f)
        {
            isStructFlashing = false;
            isStructFlashingDown = false;
            flashDurationModified = flashDuration;
            isSourceOfFlash = false;
            TryStartNextFlash();
        }
    }

    /// <summary>Whether the running flash is in its fading half.</summary>
    public bool IsStructFlashingDown => isStructFlashingDown;

    /// <summary>Length of the next structure flash; a flash wave shortens it per ring.</summary>
    public float FlashDurationModified
    {
        get => flashDurationModified;
        set => flashDurationModified = value;
    }
}
