/*
 * Checks Easing.Evaluate in several independent ways. Each Ease is compared with a formula in
 * double precision at a row of points, a few values are worked out by hand, and the in, out and
 * in-out forms of a family are checked against each other. One test makes sure that the formula
 * table covers the whole enum, because the comparison looks its formula up there and would throw
 * for a missing key. The last test covers times outside 0 to 1.
 */
using TwistMatch.Engine.Tweening;

namespace TwistMatch.Engine.Tests.Tweening;

public class EaseTests
{
    private const double C1 = 1.70158;
    /// <summary>
    /// Used by the in-out form of Back only; the plain in and out forms use C1 and C3.
    /// </summary>
    private const double C2 = C1 * 1.525;
    /// <summary>
    /// Must be C1 + 1 for the curve to meet its ends: InBack at 1 is C3 - C1 = 1, and OutBack at 0
    /// is 1 - C3 + C1 = 0.
    /// </summary>
    private const double C3 = C1 + 1;
    /// <summary>
    /// With time multiplied by 10 inside the sine, one wave of InElastic or OutElastic takes 0.3 of
    /// the curve.
    /// </summary>
    private const double C4 = 2 * Math.PI / 3;
    /// <summary>
    /// For the in-out form, where time is multiplied by 20, so one wave takes 4.5 / 20 = 0.225 of
    /// the curve.
    /// </summary>
    private const double C5 = 2 * Math.PI / 4.5;

    /// <summary>
    /// Holds both ends, the middle where the in-out forms change branch, and points on either side.
    /// They also reach all four arcs of OutBounce: 0.25 lies in the first, 0.5 in the second, 0.75
    /// and 0.9 in the third and 1 in the last.
    /// </summary>
    private static readonly double[] Points = [0, 0.1, 0.25, 0.5, 0.75, 0.9, 1];

    /// <summary>
    /// Linear is left out because it has no in, out and in-out forms.
    /// </summary>
    private static readonly string[] Families = ["Sine", "Quad", "Cubic", "Quart", "Quint", "Expo", "Circ", "Back", "Elastic", "Bounce"];

    // The textbook formulas, in double precision, written independently of the engine's.
    private static readonly Dictionary<Ease, Func<double, double>> Formula = new()
    {
        [Ease.Linear] = t => t,
        [Ease.InSine] = t => 1 - Math.Cos(t * Math.PI / 2),
        [Ease.OutSine] = t => Math.Sin(t * Math.PI / 2),
        [Ease.InOutSine] = t => -(Math.Cos(Math.PI * t) - 1) / 2,
        [Ease.InQuad] = t => t * t,
        [Ease.OutQuad] = t => 1 - (1 - t) * (1 - t),
        [Ease.InOutQuad] = t => t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2,
        [Ease.InCubic] = t => t * t * t,
        [Ease.OutCubic] = t => 1 - Math.Pow(1 - t, 3),
        [Ease.InOutCubic] = t => t < 0.5 ? 4 * t * t * t : 1 - Math.Pow(-2 * t + 2, 3) / 2,
        [Ease.InQuart] = t => Math.Pow(t, 4),
        [Ease.OutQuart] = t => 1 - Math.Pow(1 - t, 4),
        [Ease.InOutQuart] = t => t < 0.5 ? 8 * Math.Pow(t, 4) : 1 - Math.Pow(-2 * t + 2, 4) / 2,
        [Ease.InQuint] = t => Math.Pow(t, 5),
        [Ease.OutQuint] = t => 1 - Math.Pow(1 - t, 5),
        [Ease.InOutQuint] = t => t < 0.5 ? 16 * Math.Pow(t, 5) : 1 - Math.Pow(-2 * t + 2, 5) / 2,
        [Ease.InExpo] = t => t == 0 ? 0 : Math.Pow(2, 10 * t - 10),
        [Ease.OutExpo] = t => t == 1 ? 1 : 1 - Math.Pow(2, -10 * t),
        [Ease.InOutExpo] = t => t == 0 ? 0 : t == 1 ? 1 : t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2,
        [Ease.InCirc] = t => 1 - Math.Sqrt(1 - t * t),
        [Ease.OutCirc] = t => Math.Sqrt(1 - Math.Pow(t - 1, 2)),
        [Ease.InOutCirc] = t => t < 0.5 ? (1 - Math.Sqrt(1 - Math.Pow(2 * t, 2))) / 2 : (Math.Sqrt(1 - Math.Pow(-2 * t + 2, 2)) + 1) / 2,
        [Ease.InBack] = t => C3 * t * t * t - C1 * t * t,
        [Ease.OutBack] = t => 1 + C3 * Math.Pow(t - 1, 3) + C1 * Math.Pow(t - 1, 2),
        [Ease.InOutBack] = t => t < 0.5
            ? Math.Pow(2 * t, 2) * ((C2 + 1) * 2 * t - C2) / 2
            : (Math.Pow(2 * t - 2, 2) * ((C2 + 1) * (t * 2 - 2) + C2) + 2) / 2,
        [Ease.InElastic] = t => t == 0 ? 0 : t == 1 ? 1 : -Math.Pow(2, 10 * t - 10) * Math.Sin((t * 10 - 10.75) * C4),
        [Ease.OutElastic] = t => t == 0 ? 0 : t == 1 ? 1 : Math.Pow(2, -10 * t) * Math.Sin((t * 10 - 0.75) * C4) + 1,
        [Ease.InOutElastic] = t => t == 0 ? 0 : t == 1 ? 1 : t < 0.5
            ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * C5)) / 2
            : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * C5) / 2 + 1,
        [Ease.InBounce] = t => 1 - OutBounce(1 - t),
        [Ease.OutBounce] = OutBounce,
        [Ease.InOutBounce] = t => t < 0.5 ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
    };

    /// <summary>
    /// Four parabolas of the same steepness, each with its own centre and lowest value. They join
    /// because n1 equals d1 squared: at t = 1 / d1 the first gives 1, and the second gives 0.25 +
    /// 0.75 = 1. At t = 1 the last gives 0.015625 + 0.984375 = 1.
    /// </summary>
    private static double OutBounce(double t)
    {
        const double n1 = 7.5625;
        const double d1 = 2.75;
        if (t < 1 / d1)
        {
            return n1 * t * t;
        }
        if (t < 2 / d1)
        {
            // Distance from the centre of this arc, at about 0.545. For t = 0.5 the square term is
            // 0.015625, which gives the 0.765625 used in the hand-worked values.
            double u = t - 1.5 / d1;
            return n1 * u * u + 0.75;
        }
        if (t < 2.5 / d1)
        {
            double u = t - 2.25 / d1;
            return n1 * u * u + 0.9375;
        }
        double v = t - 2.625 / d1;
        return n1 * v * v + 0.984375;
    }

    /// <summary>
    /// Built from the enum itself, so a newly added Ease is tested without touching this line.
    /// </summary>
    public static TheoryData<Ease> EveryEase => new(Enum.GetValues<Ease>());

    public static TheoryData<string> EveryFamily => new(Families);

    [Fact]
    public void every_ease_has_a_reference_formula_and_every_family_comes_in_in_out_and_in_out()
    {
        // Both sides are sorted, as a dictionary promises no order for its keys. An Ease added
        // without a formula fails here.
        Assert.Equal(Enum.GetValues<Ease>().Order(), Formula.Keys.Order());
        foreach (string family in Families)
        {
            foreach (string form in new[] { "In", "Out", "InOut" })
            {
                Assert.True(Enum.TryParse(form + family, out Ease _), $"{form}{family} is missing");
            }
        }
    }

    [Theory]
    [MemberData(nameof(EveryEase))]
    public void each_ease_follows_its_formula_along_the_curve_not_only_at_the_ends(Ease ease)
    {
        // Mismatches are gathered and not asserted one at a time, so a failure lists every wrong
        // point of the curve.
        var wrong = new List<string>();
        foreach (double t in Points)
        {
            double expected = Formula[ease](t);
            float actual = Easing.Evaluate(ease, (float)t);
            // The tolerance leaves room for the engine working in float, from a time that was
            // itself rounded to float.
            if (Math.Abs(actual - expected) > 1e-5)
            {
                wrong.Add($"{ease}({t}) = {actual}, expected {expected}");
            }
        }
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Two examples: OutQuart at 0.5 is 1 - 0.0625 = 0.9375, and OutBack at 0.5 is 1 - 0.3376975 +
    /// 0.425395 = 1.0876975, so a result above 1 is right and must not be cut off.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    public void worked_values_by_hand(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    /// <summary>
    /// Out must equal 1 - In(1 - t). For most families the in-out form is the in curve at half size
    /// followed by its turned-over copy: for Quad, 0.25 gives In(0.5) / 2 = 0.125 and 0.75 gives 1
    /// - 0.125 = 0.875.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryFamily))]
    public void out_is_in_turned_over_and_in_out_is_in_then_out_at_half_size(string family)
    {
        Ease @in = Enum.Parse<Ease>("In" + family);
        Ease @out = Enum.Parse<Ease>("Out" + family);
        Ease inOut = Enum.Parse<Ease>("InOut" + family);
        // Back and Elastic give their in-out form its own overshoot and period, so only the turn-over holds there.
        bool halves = family is not ("Back" or "Elastic");
        foreach (double p in Points)
        {
            float t = (float)p;
            Assert.Equal(1f - Easing.Evaluate(@in, 1f - t), Easing.Evaluate(@out, t), 4);
            if (halves)
            {
                float expected = t < 0.5f ? Easing.Evaluate(@in, 2f * t) / 2f : 1f - Easing.Evaluate(@in, 2f - 2f * t) / 2f;
                Assert.Equal(expected, Easing.Evaluate(inOut, t), 4);
            }
        }
    }

    /// <summary>
    /// The time is limited, not the result. InQuad at 2 would be 4 by its formula but must give its
    /// end value 1, while OutBack may still pass 1 inside the curve.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutBack, -0.5f, 0f)]
    [InlineData(Ease.OutBack, 1.5f, 1f)]
    [InlineData(Ease.InQuad, 2f, 1f)]
    public void times_outside_the_curve_are_held_at_its_ends(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }
}
