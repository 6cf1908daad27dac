using System.Numerics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// Sets its canvas's scale factor from the window: a constant factor, a factor that follows the window against a
/// reference resolution, or one that keeps sizes physical from the screen's dots per inch. Recomputed when the
/// window is resized and whenever a setting changes.
/// </summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
        ConstantPhysicalSize,
    }

    public enum ScreenMatchMode
    {
        /// <summary>Blend between fitting the width (0) and the height (1), on a logarithmic scale.</summary>
        MatchWidthOrHeight,

        /// <summary>The canvas is never smaller than the reference resolution: the smaller factor.</summary>
        Expand,

        /// <summary>The canvas is never larger than the reference resolution: the larger factor.</summary>
        Shrink,
    }

    /// <summary>The dots per inch at which a physical-size canvas has a factor of 1.</summary>
    public const float ReferenceDpi = 96f;

    private Canvas? _canvas;

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(800f, 600f);

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 fits the width, 1 the height, values between blend them.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The factor these settings give on a screen of the given size and density.</summary>
    public static float ComputeScaleFactor(ScaleMode mode, float constant, Vector2 reference, ScreenMatchMode match,
        float matchWidthOrHeight, int screenWidth, int screenHeight, float dpi)
    {
        switch (mode)
        {
            case ScaleMode.ConstantPixelSize:
                return constant > 0f ? constant : 1f;
            case ScaleMode.ConstantPhysicalSize:
                return (dpi > 0f ? dpi : ReferenceDpi) / ReferenceDpi;
        }
        if (reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }
        float kx = screenWidth / reference.X;
        float ky = screenHeight / reference.Y;
        switch (match)
        {
            case ScreenMatchMode.Expand:
                return MathF.Min(kx, ky);
            case ScreenMatchMode.Shrink:
                return MathF.Max(kx, ky);
            default:
                // A blend of the two logarithms: half-way between a factor of 2 and 1/2 is 1, not 1.25.
                float t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
                return MathF.Pow(2f, float.Lerp(MathF.Log2(kx), MathF.Log2(ky), t));
        }
    }

    /// <summary>The factor for the current window.</summary>
    public float CurrentScaleFactor => ComputeScaleFactor(UiScaleMode, ScaleFactor, ReferenceResolution, MatchMode,
        MatchWidthOrHeight, Screen.Width, Screen.Height, Screen.Dpi);

    /// <summary>Writes the factor for the current window into the canvas.</summary>
    public void Refresh()
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas == null)
        {
            return;
        }
        _canvas.ScaleFactor = CurrentScaleFactor;
        _canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }

    protected internal override void OnEnable()
    {
        Screen.Resized += Refresh;
        Refresh();
    }

    protected internal override void OnDisable() => Screen.Resized -= Refresh;
}
