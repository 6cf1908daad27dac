using System.Globalization;
using System.Text;

namespace TwistMatch.Engine.Interface;

/// <summary>Formatting for interface texts, always in the invariant culture, so "{0:0.0}" never shows a comma.</summary>
public static class TextFormat
{
    public static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);

    public static string Format(string format, float value) => string.Format(CultureInfo.InvariantCulture, format, value);

    /// <summary>Formats one value into the span without allocating (once the format has been seen); false when it does not fit.</summary>
    public static bool TryWrite<T>(Span<char> destination, string format, T value, out int written)
    {
        CompositeFormat composite = Composites.GetOrAdd(format, static f => CompositeFormat.Parse(f));
        return destination.TryWrite(CultureInfo.InvariantCulture, composite, out written, value);
    }

    // Parsed once per format string.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, CompositeFormat> Composites = new();

    public static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>A fraction as a whole percentage, halves to even ("12.5" gives 12).</summary>
    public static string Percent(float fraction) =>
        ((int)MathF.Round(fraction * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
}
