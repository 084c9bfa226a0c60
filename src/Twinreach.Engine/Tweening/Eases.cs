/*
 * Turns a tween's linear progress into eased progress through stateless arithmetic, so the same
 * ease and progress give the same result on each call. Evaluate settles the two ends first and
 * then picks one formula per ease. The power eases share Pow and InOutPower, and the three bounce
 * eases are OutBounce taken directly, mirrored or split into halves. OffsetPathTween applies the
 * result within each segment, while Sequence uses it to place its playhead when its ease is not
 * linear.
 */
namespace Twinreach.Engine.Tweening;

/// <summary>The curves behind <see cref="Ease"/>.</summary>
public static class Eases
{
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Larger than the plain overshoot because each half of InOutBack is scaled to half height,
    /// which would shrink the swing.
    /// </summary>
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// One full sine wave per 3 units of 10t, so the wobble repeats every 0.3 of the progress.
    /// </summary>
    private const float ElasticPhase = 2f * MathF.PI / 3f;
    private const float ElasticInOutPhase = 2f * MathF.PI / 4.5f;
    /// <summary>
    /// Equals BounceSpan squared, so the first arc of OutBounce reaches exactly 1 at t = 1 / 2.75.
    /// Change the two together or the arcs no longer meet.
    /// </summary>
    private const float BounceScale = 7.5625f;
    private const float BounceSpan = 2.75f;

    /// <summary>
    /// The eased progress for a linear progress <paramref name="t"/> from 0 to 1. Values outside
    /// 0..1 (and NaN) are clamped, and the ends are exact: 0 gives 0 and 1 gives 1 for every ease,
    /// so a tween never ends a hair away from its target. Between the ends, Back and Elastic eases
    /// leave the 0..1 range.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Written as a negation because NaN fails every comparison; t <= 0f would let it through
        // to the formulas.
        if (!(t > 0f))
            return 0f;
        if (t >= 1f)
            return 1f;
        // The ends must be handled before this point: InExpo at 0, for example, would give 2^-10,
        // about 0.001. An undefined ease therefore throws only for progress strictly between 0 and
        // 1.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => Pow(t, 2),
            Ease.OutQuad => 1f - Pow(1f - t, 2),
            Ease.InOutQuad => InOutPower(t, 2),
            Ease.InCubic => Pow(t, 3),
            Ease.OutCubic => 1f - Pow(1f - t, 3),
            Ease.InOutCubic => InOutPower(t, 3),
            Ease.InQuart => Pow(t, 4),
            Ease.OutQuart => 1f - Pow(1f - t, 4),
            Ease.InOutQuart => InOutPower(t, 4),
            Ease.InQuint => Pow(t, 5),
            Ease.OutQuint => 1f - Pow(1f - t, 5),
            Ease.InOutQuint => InOutPower(t, 5),
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f
                ? MathF.Pow(2f, 20f * t - 10f) / 2f
                : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - Pow(t - 1f, 2)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - Pow(2f * t, 2))) / 2f
                : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPhase),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPhase) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPhase)) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPhase) / 2f + 1f,
            Ease.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            Ease.OutBack => 1f + (BackOvershoot + 1f) * Pow(t - 1f, 3) + BackOvershoot * Pow(t - 1f, 2),
            Ease.InOutBack => t < 0.5f
                ? Pow(2f * t, 2) * ((BackInOutOvershoot + 1f) * 2f * t - BackInOutOvershoot) / 2f
                : (Pow(2f * t - 2f, 2) * ((BackInOutOvershoot + 1f) * (2f * t - 2f) + BackInOutOvershoot) + 2f) / 2f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f
                ? (1f - OutBounce(1f - 2f * t)) / 2f
                : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    /// <summary>
    /// Multiplies repeatedly, so power must be at least 1; a power of 0 would return x. Negative
    /// bases keep their sign for odd powers, which OutBack's cubic term relies on.
    /// </summary>
    private static float Pow(float x, int power)
    {
        float result = x;
        for (int i = 1; i < power; i++)
            result *= x;
        return result;
    }

    /// <summary>
    /// Both halves give 0.5 at t = 0.5, so the curve has no jump. With power 2, 0.25 gives 2 ×
    /// 0.0625 = 0.125 and 0.75 gives 1 - 0.25 / 2 = 0.875.
    /// </summary>
    private static float InOutPower(float t, int power) =>
        t < 0.5f ? Pow(2f, power - 1) * Pow(t, power) : 1f - Pow(-2f * t + 2f, power) / 2f;

    /// <summary>
    /// Four parabolic arcs that touch 1 where they join. Each later branch shifts t to its arc's
    /// centre and adds that arc's lowest value: 0.5 falls in the second arc, becomes about -0.045
    /// and gives 0.0156 + 0.75 = 0.7656.
    /// </summary>
    private static float OutBounce(float t)
    {
        if (t < 1f / BounceSpan)
            return BounceScale * t * t;
        if (t < 2f / BounceSpan)
        {
            t -= 1.5f / BounceSpan;
            return BounceScale * t * t + 0.75f;
        }
        if (t < 2.5f / BounceSpan)
        {
            t -= 2.25f / BounceSpan;
            return BounceScale * t * t + 0.9375f;
        }
        t -= 2.625f / BounceSpan;
        return BounceScale * t * t + 0.984375f;
    }
}
