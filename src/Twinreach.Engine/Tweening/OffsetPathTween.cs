using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Tweening;

/// <summary>
/// A tween through a chain of offsets from the start value, one straight segment after another,
/// ending back on the start value (punch and shake). The ease applies to each segment.
/// </summary>
internal sealed class OffsetPathTween : Tween
{
    private readonly Func<Vec3> _get;
    private readonly Action<Vec3> _set;
    private readonly Vec3[] _offsets;
    private readonly double[] _segmentEnds;
    private readonly float _duration;
    private Vec3 _start;

    // offsets: where each segment ends, relative to the start value; the last one is zero.
    // segmentEnds: when each segment ends, in seconds, rising to duration.
    internal OffsetPathTween(TweenManager manager, Func<Vec3> get, Action<Vec3> set, Vec3[] offsets,
        double[] segmentEnds, float duration)
        : base(manager, TweenManager.DefaultEase)
    {
        _get = get;
        _set = set;
        _offsets = offsets;
        _segmentEnds = segmentEnds;
        _duration = duration;
    }

    public override float Duration => _duration;

    internal override double LoopLength => _duration;

    private protected override void Begin() => _start = _get();

    private protected override void Sample(int loop, double local, bool ended, bool fire)
    {
        if (ended)
        {
            _set(_start);
            return;
        }
        double time = IsBackward(loop) ? _duration - local : local;
        int segment = 0;
        while (segment < _segmentEnds.Length - 1 && time >= _segmentEnds[segment])
            segment++;
        double segmentStart = segment == 0 ? 0 : _segmentEnds[segment - 1];
        double segmentLength = _segmentEnds[segment] - segmentStart;
        float progress = segmentLength > 0 ? (float)((time - segmentStart) / segmentLength) : 1f;
        Vec3 from = segment == 0 ? Vec3.Zero : _offsets[segment - 1];
        _set(_start + Vec3.Lerp(from, _offsets[segment], Eases.Evaluate(Ease, progress)));
    }

    private protected override void ResetValue() => _set(_start);
}
