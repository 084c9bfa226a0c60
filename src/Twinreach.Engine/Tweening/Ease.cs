namespace Twinreach.Engine.Tweening;

/// <summary>
/// The shape of a tween's progress over one loop. "In" eases start slowly, "Out" eases end slowly
/// and "InOut" eases do both. Back eases overshoot (by 1.70158, or 1.70158 × 1.525 for
/// <see cref="InOutBack"/>), Elastic eases wobble past the ends and Bounce eases bounce on them.
/// Curves are computed by <see cref="Eases.Evaluate"/>.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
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
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}
