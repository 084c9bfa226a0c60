namespace Twinreach.Engine.Tweening;

/// <summary>
/// The fluent settings of a tween. Each returns the tween it was given, typed as it was given, so
/// settings chain on a <see cref="Sequence"/> as well as on a plain tween.
/// </summary>
public static class TweenSettings
{
    /// <summary>Names the tween, for <see cref="TweenManager.Kill(string, bool)"/>.</summary>
    public static T SetId<T>(this T tween, string? id) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Id = id;
        return tween;
    }

    /// <summary>Records the object being animated, for <see cref="TweenManager.KillTarget"/> and <see cref="TweenManager.RewindTarget"/>.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Target = target;
        return tween;
    }

    /// <summary>
    /// Waits <paramref name="seconds"/> before the first loop (once, not before every loop). The
    /// start value is read when the delay is over. No effect once the delay has been waited.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tween is already in a sequence.</exception>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Sets the ease of each loop (of each segment, for punch and shake).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Ease = ease;
        return tween;
    }

    /// <summary>
    /// Plays the tween <paramref name="loops"/> times (−1: forever, and a forever loop never calls
    /// its completion callback by itself). With <see cref="LoopType.Yoyo"/> each way is one loop,
    /// so an even number of loops ends back on the start value.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="loops"/> is 0 or below −1.</exception>
    /// <exception cref="InvalidOperationException">The tween is already in a sequence.</exception>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    /// <summary>
    /// Sets the callback run when the last loop ends (replacing any earlier one). It runs inside
    /// <see cref="TweenManager.Update"/>, after the value has been set to its end. It does not run
    /// when the tween is killed, unless the kill asks to complete. A tween inside a sequence calls
    /// it each time the sequence plays it to its end going forward.
    /// </summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetOnCompleteCore(callback);
        return tween;
    }
}
