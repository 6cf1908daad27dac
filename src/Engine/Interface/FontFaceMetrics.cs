namespace TwistMatch.Engine.Interface;

/// <summary>A typeface's vertical metrics per unit of font size: ascent above the baseline, descent below it (positive), extra gap between lines.</summary>
public readonly record struct FontFaceMetrics(float Ascent, float Descent, float LineGap)
{
    /// <summary>Baseline to baseline, per unit of font size.</summary>
    public float LineHeight => Ascent + Descent + LineGap;
}
