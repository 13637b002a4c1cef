/*
 * Checks the easing functions by sampling EaseCurves.Evaluate directly, with no scene or clock.
 * One theory holds every Ease value to the same rules at the ends and beyond them, and the other
 * scans chosen curves finely for their extremes and for any step backwards.
 */
using Savanna.Runtime.Tween;

namespace Savanna.Runtime.Tests.Tween;

public class EaseCurveTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added curve is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> Every => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(Every))]
    public void Every_curve_starts_at_0_ends_at_1_and_meets_both_without_a_jump(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseCurves.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1.5f));
        // A millionth inside each end must still be near 0 or 1, which catches a formula that is
        // right only because the end is special-cased.
        Assert.InRange(EaseCurves.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(EaseCurves.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
        if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal))
        {
            // Both halves meet in the middle, and without a step there.
            Assert.Equal(0.5f, EaseCurves.Evaluate(ease, 0.5f), 3);
            Assert.Equal(EaseCurves.Evaluate(ease, 0.5f - 1e-6f), EaseCurves.Evaluate(ease, 0.5f + 1e-6f), 2);
        }
    }

    [Theory]
    // Curve, lowest and highest value between the ends, and whether it only ever goes forwards.
    [InlineData(Ease.Linear, 0f, 1f, true)]
    [InlineData(Ease.InQuad, 0f, 1f, true)]
    [InlineData(Ease.OutCubic, 0f, 1f, true)]
    [InlineData(Ease.InOutQuint, 0f, 1f, true)]
    [InlineData(Ease.InOutSine, 0f, 1f, true)]
    [InlineData(Ease.OutExpo, 0f, 1f, true)]
    [InlineData(Ease.InOutCirc, 0f, 1f, true)]
    [InlineData(Ease.InBack, -0.1f, 1f, false)]
    [InlineData(Ease.OutBack, 0f, 1.1f, false)]
    [InlineData(Ease.InOutBack, -0.1f, 1.1f, false)]
    [InlineData(Ease.OutElastic, 0f, 1.37f, false)]
    [InlineData(Ease.OutBounce, 0f, 1f, false)]
    public void Back_and_elastic_curves_overshoot_and_the_others_stay_within_the_way(Ease ease, float lowest, float highest, bool forwardOnly)
    {
        // Starting from the end values means low and high move only on an overshoot: Linear leaves
        // 0 and 1, InBack pulls low to about -0.1.
        float low = 0f, high = 1f, last = 0f;
        bool forward = true;
        for (int i = 0; i <= 10_000; i++)
        {
            float v = EaseCurves.Evaluate(ease, i / 10_000f);
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
            // The margin absorbs float rounding. One real step back clears the flag for good.
            if (v < last - 1e-6f) forward = false;
            last = v;
        }
        Assert.Equal(lowest, low, 2);
        Assert.Equal(highest, high, 2);
        Assert.Equal(forwardOnly, forward);
    }
}
