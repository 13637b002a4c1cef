namespace Savanna.Runtime.Tween;

/// <summary>
/// The named curves a move can follow: how far along the way (0 at the start, 1 at the end) the object
/// is at each share of the move's time. "In" curves start slowly, "Out" curves end slowly, "InOut"
/// curves do both; Back curves overshoot, Elastic curves swing, Bounce curves bounce at their slow end.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>The shapes of the <see cref="Ease"/> curves.</summary>
public static class EaseCurves
{
    // Back curves dip (or, going out, overshoot) by a tenth of the way. For u²((s + 1)u − s) the dip
    // is 4s³ / (27(s + 1)²); 1.70158 makes it 0.1, and 2.5949 makes it 0.2, which the half-size
    // halves of an in-and-out curve scale back to a tenth.
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = 2.5949095f;

    // Elastic curves swing round their end a few times, a period of 0.3 each, dying away as 2^(-10t).
    private const float ElasticPeriod = 0.3f;

    /// <summary>
    /// The share of the way covered at share <paramref name="t"/> of the time. Exactly 0 at or before
    /// the start and exactly 1 at or after the end; Back and Elastic curves leave 0..1 in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.InQuad => In(t, 2),
            Ease.OutQuad => Out(t, 2),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => In(t, 3),
            Ease.OutCubic => Out(t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => In(t, 4),
            Ease.OutQuart => Out(t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InQuint => In(t, 5),
            Ease.OutQuint => Out(t, 5),
            Ease.InOutQuint => InOut(t, 5),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI * 0.5f),
            Ease.OutSine => MathF.Sin(t * MathF.PI * 0.5f),
            Ease.InOutSine => 0.5f - 0.5f * MathF.Cos(t * MathF.PI),
            Ease.InExpo => ExpoIn(t),
            Ease.OutExpo => 1f - ExpoIn(1f - t),
            Ease.InOutExpo => t < 0.5f ? 0.5f * ExpoIn(2f * t) : 1f - 0.5f * ExpoIn(2f - 2f * t),
            Ease.InCirc => CircIn(t),
            Ease.OutCirc => 1f - CircIn(1f - t),
            Ease.InOutCirc => t < 0.5f ? 0.5f * CircIn(2f * t) : 1f - 0.5f * CircIn(2f - 2f * t),
            Ease.InBack => BackIn(t, BackOvershoot),
            Ease.OutBack => 1f - BackIn(1f - t, BackOvershoot),
            Ease.InOutBack => t < 0.5f ? 0.5f * BackIn(2f * t, BackOvershootInOut) : 1f - 0.5f * BackIn(2f - 2f * t, BackOvershootInOut),
            Ease.InElastic => 1f - ElasticOut(1f - t),
            Ease.OutElastic => ElasticOut(t),
            Ease.InOutElastic => t < 0.5f ? 0.5f - 0.5f * ElasticOut(1f - 2f * t) : 0.5f + 0.5f * ElasticOut(2f * t - 1f),
            Ease.InBounce => 1f - BounceOut(1f - t),
            Ease.OutBounce => BounceOut(t),
            Ease.InOutBounce => t < 0.5f ? 0.5f - 0.5f * BounceOut(1f - 2f * t) : 0.5f + 0.5f * BounceOut(2f * t - 1f),
            _ => t,
        };
    }

    private static float Pow(float t, int n)
    {
        float r = t;
        for (int i = 1; i < n; i++) r *= t;
        return r;
    }

    private static float In(float t, int n) => Pow(t, n);

    private static float Out(float t, int n) => 1f - Pow(1f - t, n);

    private static float InOut(float t, int n) => t < 0.5f ? 0.5f * Pow(2f * t, n) : 1f - 0.5f * Pow(2f - 2f * t, n);

    // 2^(10t), shifted and scaled so that it meets 0 and 1 exactly.
    private static float ExpoIn(float t) => (MathF.Pow(2f, 10f * t) - 1f) / 1023f;

    private static float CircIn(float t) => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));

    private static float BackIn(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float ElasticOut(float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        // Starts at 0 (the cosine is 1 there) and swings round 1 with a falling reach.
        return 1f - MathF.Pow(2f, -10f * t) * MathF.Cos(2f * MathF.PI * t / ElasticPeriod);
    }

    private static float BounceOut(float t)
    {
        // A fall over the first 1/2.75 of the time, then three bounces of one parabola's shape, each
        // half as long as the one before and a quarter as high: 1/4, 1/16 and 1/64 of the way.
        const float unit = 1f / 2.75f;
        const float k = 7.5625f;
        if (t < unit) return k * t * t;
        if (t < 2f * unit)
        {
            t -= 1.5f * unit;
            return k * t * t + 0.75f;
        }
        if (t < 2.5f * unit)
        {
            t -= 2.25f * unit;
            return k * t * t + 0.9375f;
        }
        t -= 2.625f * unit;
        return k * t * t + 0.984375f;
    }
}
