using System.Globalization;

namespace TwistMatch.Engine.Interface;

/// <summary>Formatting for interface texts, always in the invariant culture, so "{0:0.0}" never shows a comma.</summary>
public static class TextFormat
{
    public static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);

    public static string Format(string format, float value) => string.Format(CultureInfo.InvariantCulture, format, value);

    public static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>A fraction as a whole percentage, halves to even ("12.5" gives 12).</summary>
    public static string Percent(float fraction) =>
        ((int)MathF.Round(fraction * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
}
