/*
 * Checks Eases.Evaluate, first for properties that whole groups of curves share, then for single
 * points on chosen curves. The end checks and the in-out symmetry take their cases from the Ease
 * enum itself, so a new member joins them without an edit here. The In and Out pairs and the known
 * points are listed by hand and need a new row for a new family.
 */
using Twinreach.Engine.Tweening;

namespace Twinreach.Tests.Engine.Tweening;

public class EasesTests
{
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    /// <summary>
    /// Selects by member name, with case, so an in-out ease is covered only if its name starts with
    /// "InOut".
    /// </summary>
    public static TheoryData<Ease> InOutEases =>
        new(Enum.GetValues<Ease>().Where(e => e.ToString().StartsWith("InOut", StringComparison.Ordinal)));

    // Each family's "In" ease with its "Out" partner.
    public static TheoryData<Ease, Ease> InOutPairs => new()
    {
        { Ease.InSine, Ease.OutSine },
        { Ease.InQuad, Ease.OutQuad },
        { Ease.InCubic, Ease.OutCubic },
        { Ease.InQuart, Ease.OutQuart },
        { Ease.InQuint, Ease.OutQuint },
        { Ease.InExpo, Ease.OutExpo },
        { Ease.InCirc, Ease.OutCirc },
        { Ease.InElastic, Ease.OutElastic },
        { Ease.InBack, Ease.OutBack },
        { Ease.InBounce, Ease.OutBounce },
    };

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Ends_are_exact_and_the_curve_meets_them(Ease ease)
    {
        // Compared without a tolerance, unlike the inner points, so a curve that ends on 0.9999999
        // fails.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // Out of range is clamped rather than extrapolated.
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1.5f));
        // The formula itself runs into the ends: no jump hidden behind the exact endpoints.
        Assert.InRange(Eases.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        // The margin of 0.01 leaves room for curves that are steep at an end: InCirc at 1 - 1e-5
        // is about 1 - sqrt(2e-5) = 0.9955.
        Assert.InRange(Eases.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
    }

    [Theory]
    [MemberData(nameof(InOutPairs))]
    public void Out_ease_is_the_in_ease_turned_around(Ease inEase, Ease outEase)
    {
        // Out(t) must equal 1 - In(1 - t). For the Quad pair at t = 0.2 that is 1 - 0.8^2 = 0.36.
        for (float t = 0.05f; t < 1f; t += 0.05f)
            Assert.Equal(1f - Eases.Evaluate(inEase, 1f - t), Eases.Evaluate(outEase, t), 1e-5f);
    }

    [Theory]
    [MemberData(nameof(InOutEases))]
    public void InOut_ease_is_symmetric_about_its_midpoint(Ease ease)
    {
        // A half turn about (0.5, 0.5) must map the curve onto itself. InOutQuad gives 0.125 at
        // 0.25, so it must give 0.875 at 0.75. Each step checks such a pair, so the loop needs
        // only the lower half.
        Assert.Equal(0.5f, Eases.Evaluate(ease, 0.5f), 1e-5f);
        for (float t = 0.05f; t < 0.5f; t += 0.05f)
            Assert.Equal(1f - Eases.Evaluate(ease, t), Eases.Evaluate(ease, 1f - t), 1e-5f);
    }

    // Values worked out by hand from each curve's formula.
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)] // 1 - cos(pi/4)
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)] // 2^-5
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)] // 1 - sqrt(3/4)
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)] // -2^-5 * sin(pi/6)
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)] // 2.70158/8 - 1.70158/4
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)] // 7.5625 * (0.5 - 1.5/2.75)^2 + 0.75
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)] // 7.5625 * 0.04, first arc
    public void Curve_passes_through_known_points(Ease ease, float t, float expected)
    {
        // OutBounce has two rows because it is built from arcs: 0.2 lies before 1/2.75 = 0.364, in
        // the first arc, and 0.5 lies in the second.
        Assert.Equal(expected, Eases.Evaluate(ease, t), 1e-5f);
    }

    [Fact]
    public void InOutBack_pulls_back_below_zero_early_and_overshoots_one_late()
    {
        // Only the input is clamped to 0..1, not the result. The value is about -0.0375 at 0.1
        // and, by symmetry, about 1.0375 at 0.9.
        Assert.True(Eases.Evaluate(Ease.InOutBack, 0.1f) < 0f);
        Assert.True(Eases.Evaluate(Ease.InOutBack, 0.9f) > 1f);
        // The in-out overshoot is 1.70158 * 1.525; at t = 0.1 that gives (0.2^2 * (3.5949095 * 0.2 - 2.5949095)) / 2.
        Assert.Equal(0.04f * (3.5949095f * 0.2f - 2.5949095f) / 2f, Eases.Evaluate(Ease.InOutBack, 0.1f), 1e-5f);
    }
}
