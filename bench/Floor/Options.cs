/*
 * Turns the floor program's arguments into an immutable set of options. Parse starts from the
 * property defaults and replaces the record with a changed copy for each recognised option, so a
 * repeated option takes its last value. The range checks sit in the case guards: a bad or missing
 * value matches no case and lands in the default branch, which returns null with a message.
 */
using System.Globalization;

namespace TwistMatch.Bench.Floor;

/// <summary>The floor program's command line.</summary>
public sealed record Options
{
    public string Kind { get; init; } = "cube";

    public int Size { get; init; } = 10;

    public bool Hollow { get; init; } = true;

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public int Frames { get; init; } = 1500;

    /// <summary>The game's camera: position, forward, up (left-handed world) and field of view; null for ShapeLab's.</summary>
    public float[]? Camera { get; init; }

    /// <summary>
    /// Zero leaves the frames back to back; only a value above 0 makes the draw loop wait.
    /// </summary>
    public int Fps { get; init; }

    /// <summary>
    /// Works together with WarmUpMs: a frame is counted only once both limits have been passed.
    /// </summary>
    public int WarmUpFrames { get; init; } = 120;

    public double WarmUpMs { get; init; } = 1000;

    public string? ScreenshotPath { get; init; }

    public bool Help { get; init; }

    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Only looks ahead; the index moves past the value at the foot of the loop. Null when
            // the option is the last argument.
            string? v = i + 1 < args.Count ? args[i + 1] : null;
            // NumberStyles.None admits digits only, so "-5", "+5", " 5" and a null value all fail,
            // as does a number outside min to max.
            bool Int(out int n, int min, int max) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min && n <= max;
            switch (a)
            {
                // Options without a value use continue, which skips the extra step at the foot of
                // the loop; break here would swallow the next argument.
                case "--help":
                    o = o with { Help = true };
                    continue;
                case "--hollow":
                    o = o with { Hollow = true };
                    continue;
                case "--filled":
                    o = o with { Hollow = false };
                    continue;
                case "--shape" when v is "cube" or "sphere":
                    o = o with { Kind = v };
                    break;
                case "--size" when Int(out int n, 1, 20):
                    o = o with { Size = n };
                    break;
                case "--frames" when Int(out int n, 1, 1_000_000):
                    o = o with { Frames = n };
                    break;
                case "--fps" when Int(out int n, 0, 10_000):
                    o = o with { Fps = n };
                    break;
                case "--warm-up-frames" when Int(out int n, 0, 1_000_000):
                    o = o with { WarmUpFrames = n };
                    break;
                case "--warm-up-ms" when Int(out int n, 0, 1_000_000):
                    o = o with { WarmUpMs = n };
                    break;
                // The split is on a lower-case x and must give exactly two parts: "1280x720"
                // passes, "1280X720" and "1280" do not.
                case "--window" when v?.Split('x') is [string w, string h]
                                     && int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out int width)
                                     && int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out int height)
                                     && width >= 64 && height >= 64:
                    o = o with { Width = width, Height = height };
                    break;
                // Index 9 is the field of view in degrees, which must lie strictly between 0 and
                // 180.
                case "--camera" when Numbers(v, 10) is float[] c && c[9] > 0 && c[9] < 180:
                    o = o with { Camera = c };
                    break;
                case "--screenshot" when v != null && v.EndsWith(".png", StringComparison.OrdinalIgnoreCase):
                    o = o with { ScreenshotPath = v };
                    break;
                default:
                    // The following argument is quoted only when it does not look like another
                    // option.
                    error = $"Unknown option or bad value: '{a}'{(v != null && !v.StartsWith("--", StringComparison.Ordinal) ? $" '{v}'" : "")}.";
                    return null;
            }
            // Steps over the value that the matched case has just used.
            i++;
        }
        return o;
    }

    /// <summary>
    /// Gives exactly count finite numbers or null, never a partly filled array; a null string, a
    /// wrong number of parts, "NaN" and infinities are refused.
    /// </summary>
    private static float[]? Numbers(string? s, int count)
    {
        string[]? parts = s?.Split(',');
        if (parts == null || parts.Length != count)
        {
            return null;
        }
        var values = new float[count];
        for (int k = 0; k < count; k++)
        {
            if (!float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out values[k]) || !float.IsFinite(values[k]))
            {
                return null;
            }
        }
        return values;
    }
}
