namespace Twinreach.Engine.Tweening;

/// <summary>A tween from the value its getter returns when it starts to a fixed end value.</summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly T _end;
    private readonly float _duration;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T>? _resolvePathEnd;
    private T _start = default!;
    private T _pathEnd = default!;

    // resolvePathEnd: given the start and end values, the value to interpolate towards when that
    // is not the end value itself (an angle tween heads for whichever turn of the end angle is
    // nearest). The tween still finishes exactly on the end value.
    internal ValueTween(TweenManager manager, Func<T> get, Action<T> set, T end, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T>? resolvePathEnd = null)
        : base(manager, TweenManager.DefaultEase)
    {
        _get = get;
        _set = set;
        _end = end;
        _duration = duration;
        _lerp = lerp;
        _resolvePathEnd = resolvePathEnd;
    }

    public override float Duration => _duration;

    internal override double LoopLength => _duration;

    private protected override void Begin()
    {
        _start = _get();
        _pathEnd = _resolvePathEnd is null ? _end : _resolvePathEnd(_start, _end);
    }

    private protected override void Sample(int loop, double local, bool ended, bool fire)
    {
        bool backward = IsBackward(loop);
        if (ended)
        {
            // Exactly the end (or, after a Yoyo's return leg, exactly the start), not a lerp
            // that may land a rounding error away from it.
            _set(backward ? _start : _end);
            return;
        }
        float progress = (float)(local / _duration);
        if (backward)
            progress = 1f - progress;
        _set(_lerp(_start, _pathEnd, Eases.Evaluate(Ease, progress)));
    }

    private protected override void ResetValue() => _set(_start);
}
