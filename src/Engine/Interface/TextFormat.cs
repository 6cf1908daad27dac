using System.Globalization;

namespace TwistMatch.Engine.Interface;

/// <summary>Formatting for interface texts, always in the invariant culture, so "{0:0.0}" never shows a comma.</summary>
public static class TextFormat
{
    public static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);

    public static string Format(string format, float value) => string.Format(CultureInfo.InvariantCulture, format, value);

    /// <summary>
    /// Formats one value into the span without allocating: a format with one item "{0}" or "{0:spec}" and plain
    /// text around it. False when it does not fit or the format is anything else (the caller then formats a string).
    /// </summary>
    /// <remarks>
    /// Plain calls on the value's own type rather than a generic formatter: a generic one boxes its value until the
    /// runtime has optimised it, and a label is written only once a second or so.
    /// </remarks>
    public static bool TryWrite(Span<char> destination, string format, int value, out int written)
    {
        written = 0;
        if (!Split(format, out ReadOnlySpan<char> before, out ReadOnlySpan<char> spec, out ReadOnlySpan<char> after)
            || !before.TryCopyTo(destination)
            || !value.TryFormat(destination[before.Length..], out int n, spec, CultureInfo.InvariantCulture))
        {
            return false;
        }
        return Finish(destination, before.Length + n, after, out written);
    }

    /// <inheritdoc cref="TryWrite(Span{char}, string, int, out int)"/>
    public static bool TryWrite(Span<char> destination, string format, float value, out int written)
    {
        written = 0;
        if (!Split(format, out ReadOnlySpan<char> before, out ReadOnlySpan<char> spec, out ReadOnlySpan<char> after)
            || !before.TryCopyTo(destination)
            || !value.TryFormat(destination[before.Length..], out int n, spec, CultureInfo.InvariantCulture))
        {
            return false;
        }
        return Finish(destination, before.Length + n, after, out written);
    }

    private static bool Finish(Span<char> destination, int at, ReadOnlySpan<char> after, out int written)
    {
        written = 0;
        if (!after.TryCopyTo(destination[at..]))
        {
            return false;
        }
        written = at + after.Length;
        return true;
    }

    // "text{0}text" or "text{0:spec}text", with no other braces.
    private static bool Split(string format, out ReadOnlySpan<char> before, out ReadOnlySpan<char> spec, out ReadOnlySpan<char> after)
    {
        before = spec = after = default;
        int open = format.IndexOf('{');
        if (open < 0 || open + 2 >= format.Length || format[open + 1] != '0')
        {
            return false;
        }
        int close = format.IndexOf('}', open);
        if (close < 0 || (format[open + 2] != '}' && format[open + 2] != ':'))
        {
            return false;
        }
        ReadOnlySpan<char> rest = format.AsSpan(close + 1);
        if (format.AsSpan(0, open).IndexOfAny('{', '}') >= 0 || rest.IndexOfAny('{', '}') >= 0)
        {
            return false;
        }
        before = format.AsSpan(0, open);
        spec = format[open + 2] == ':' ? format.AsSpan(open + 3, close - open - 3) : default;
        after = rest;
        return true;
    }

    public static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>A fraction as a whole percentage, halves to even ("12.5" gives 12).</summary>
    public static string Percent(float fraction) =>
        ((int)MathF.Round(fraction * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
}
