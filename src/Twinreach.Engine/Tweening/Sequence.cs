namespace Twinreach.Engine.Tweening;

/// <summary>
/// A tween made of other tweens and callbacks laid out on one timeline. Made by
/// <see cref="TweenManager.CreateSequence"/>; it takes every setting a tween takes (delay, loops,
/// id, target, completion callback; its ease, <see cref="Ease.Linear"/> unless set, reshapes its
/// whole timeline). The tweens placed in it belong to it: the manager no longer runs them itself.
/// </summary>
/// <remarks>
/// <para>A sequence is built before it starts playing (before the first <see cref="TweenManager.Update"/>
/// after its delay), and each tween is configured before it is placed: the layout uses the delay
/// and loops the tween has at that moment.</para>
/// <para>A placed tween reads its start value when the playhead first reaches it, so a tween
/// appended after another one on the same value starts from where the first one ended.</para>
/// <para>Callbacks (those of <see cref="AppendCallback"/> and the completion callbacks of placed
/// tweens) run when the playhead passes them going forward, once per forward pass: in each loop,
/// and in each forward leg of a <see cref="LoopType.Yoyo"/> loop, but not on the way back. When one
/// update passes several of them, they run in timeline order, and tweens starting at the same time
/// as a callback start after it if they were added after it.</para>
/// </remarks>
public sealed class Sequence : Tween
{
    // Sentinel playhead for "before the beginning of a forward pass", so that callbacks and
    // tweens at time 0 count as passed when the pass begins.
    private const double BeforeStart = -1;

    private readonly List<Entry> _entries = [];
    // Every time at which something starts, ends or calls back, sorted. Playback stops at each
    // one it crosses, so that a long frame still runs things in timeline order: a tween ends (and
    // calls back) before the next one reads its start value.
    private double[] _marks = [];
    private double _length;
    private double _lastTweenStart;
    private int _loop;
    private double _playhead = BeforeStart;

    internal Sequence(TweenManager manager)
        : base(manager, Ease.Linear)
    {
    }

    /// <inheritdoc />
    public override float Duration => (float)_length;

    internal override double LoopLength => _length;

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    /// <exception cref="ArgumentException">The tween cannot be placed (see <see cref="Insert"/>).</exception>
    /// <exception cref="InvalidOperationException">The sequence has started playing or is itself placed.</exception>
    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        double start = _length;
        Place(new Entry(start, tween.SlotLength, tween, null));
        _lastTweenStart = start;
        _length = start + tween.SlotLength;
        return this;
    }

    /// <summary>
    /// Places <paramref name="tween"/> to start together with the tween added last (by
    /// <see cref="Append"/>, <see cref="Join"/> or <see cref="Insert"/>); at 0 if there is none.
    /// </summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        Place(new Entry(_lastTweenStart, tween.SlotLength, tween, null));
        _length = Math.Max(_length, _lastTweenStart + tween.SlotLength);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> to start <paramref name="atSeconds"/> into the sequence, which grows if it ends later.</summary>
    /// <exception cref="ArgumentException">
    /// The tween belongs to another manager, is already in a sequence, is no longer active, has
    /// already been run by the manager, loops forever, or is this sequence or one containing it.
    /// </exception>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        TweenManager.ThrowIfBadTime(atSeconds, nameof(atSeconds));
        Adopt(tween);
        Place(new Entry(atSeconds, tween.SlotLength, tween, null));
        _lastTweenStart = atSeconds;
        _length = Math.Max(_length, atSeconds + tween.SlotLength);
        return this;
    }

    /// <summary>Lengthens the sequence by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        TweenManager.ThrowIfBadTime(seconds, nameof(seconds));
        ThrowIfLocked();
        _length += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the playhead reaches the current end of the sequence.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfLocked();
        Place(new Entry(_length, 0, null, callback));
        return this;
    }

    internal override int KillMatching(string? id, object? target, bool complete)
    {
        int killed = base.KillMatching(id, target, complete);
        if (killed > 0)
            return killed;
        // Reach inside, so that nothing keeps animating an object that is being removed.
        for (int i = 0; i < _entries.Count && IsActive; i++)
        {
            Tween? child = _entries[i].Tween;
            if (child is not null && !child.IsDropped)
                killed += child.KillMatching(id, target, complete);
        }
        return killed;
    }

    private protected override void Begin()
    {
        // A restarted sequence keeps the layout it made when it first began: it cannot change.
        if (_marks.Length > 0)
            return;
        var marks = new List<double>(_entries.Count * 2);
        foreach (Entry entry in _entries)
        {
            marks.Add(entry.Start);
            if (entry.Tween is not null)
                marks.Add(entry.Start + entry.Length);
        }
        marks.Sort();
        int distinct = 0;
        for (int i = 0; i < marks.Count; i++)
            if (distinct == 0 || marks[i] != marks[distinct - 1])
                marks[distinct++] = marks[i];
        _marks = marks.GetRange(0, distinct).ToArray();
    }

    private protected override void Sample(int loop, double local, bool ended, bool fire)
    {
        // Whole loops crossed since the last sample are played through, so that their callbacks
        // run and each loop starts from a clean slate.
        while (_loop < loop)
        {
            MovePlayhead(IsBackward(_loop) ? 0 : _length, fire);
            if (!IsActive)
                return;
            _loop++;
            if (LoopType == LoopType.Restart)
            {
                ResetChildren();
                _playhead = BeforeStart;
            }
            else if (!IsBackward(_loop))
            {
                _playhead = BeforeStart;
            }
        }
        // Going back in time only happens when an enclosing sequence plays this one backwards.
        while (_loop > loop)
        {
            MovePlayhead(IsBackward(_loop) ? _length : 0, fire: false);
            _loop--;
            if (LoopType == LoopType.Restart)
                MovePlayhead(_length, fire: false);
        }
        double position;
        if (ended)
            position = IsBackward(loop) ? 0 : _length;
        else
        {
            double progress = local / _length;
            if (IsBackward(loop))
                progress = 1 - progress;
            position = Ease == Ease.Linear ? progress * _length : _length * Eases.Evaluate(Ease, (float)progress);
        }
        MovePlayhead(position, fire);
    }

    private protected override void ResetValue()
    {
        ResetChildren();
        _loop = 0;
        _playhead = BeforeStart;
    }

    private protected override void ForgetPlayback()
    {
        base.ForgetPlayback();
        _loop = 0;
        _playhead = BeforeStart;
        foreach (Entry entry in _entries)
            if (entry.Tween is { } child)
                ForgetPlaybackOf(child);
    }

    private void ResetChildren()
    {
        // Latest first, so that where several tweens drive one value, the earliest one's start
        // value is the one left showing.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Tween? child = _entries[i].Tween;
            if (child is not null && !child.IsDropped && child.ParentTime >= 0)
                child.ResetForReplay();
        }
    }

    private void MovePlayhead(double to, bool fire)
    {
        double from = _playhead;
        if (to > from)
        {
            for (int i = 0; i < _marks.Length; i++)
            {
                double mark = _marks[i];
                if (mark <= from)
                    continue;
                if (mark >= to)
                    break;
                StepForward(from, mark, fire);
                from = _playhead = mark;
                if (!IsActive)
                    return;
            }
            StepForward(from, to, fire);
        }
        else if (to < from)
        {
            for (int i = _marks.Length - 1; i >= 0; i--)
            {
                double mark = _marks[i];
                if (mark >= from)
                    continue;
                if (mark <= to)
                    break;
                StepBackward(mark);
                from = _playhead = mark;
                if (!IsActive)
                    return;
            }
            StepBackward(to);
        }
        _playhead = to;
    }

    // No mark lies strictly between from and to, so every entry is either wholly behind, wholly
    // ahead or spanning the step, and entry order (by start time) is timeline order.
    private void StepForward(double from, double to, bool fire)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry entry = _entries[i];
            if (entry.Start > to)
                break;
            if (entry.Callback is not null)
            {
                if (fire && entry.Start > from)
                {
                    entry.Callback();
                    if (!IsActive)
                        return;
                }
                continue;
            }
            Tween child = entry.Tween!;
            if (child.IsDropped)
                continue;
            double slotTime = Math.Min(to - entry.Start, entry.Length);
            if (slotTime == child.ParentTime)
                continue;
            child.RenderInSequence(slotTime, fire);
            if (!IsActive)
                return;
        }
    }

    private void StepBackward(double to)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Entry entry = _entries[i];
            Tween? child = entry.Tween;
            // A child never reached has nothing to play back.
            if (child is null || child.IsDropped || child.ParentTime < 0)
                continue;
            double slotTime = Math.Clamp(to - entry.Start, 0, entry.Length);
            if (slotTime == child.ParentTime)
                continue;
            child.RenderInSequence(slotTime, fire: false);
            if (!IsActive)
                return;
        }
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfLocked();
        if (tween.Manager != Manager)
            throw new ArgumentException("The tween belongs to another TweenManager.", nameof(tween));
        if (tween.Parent is not null)
            throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (!tween.IsActive)
            throw new ArgumentException("The tween has completed or been killed.", nameof(tween));
        if (tween.HasRun)
            throw new ArgumentException("The tween has already been run by the manager; place tweens in a sequence before the next update.", nameof(tween));
        if (tween.Loops < 0)
            throw new ArgumentException("A forever-looping tween never ends, so it cannot be placed in a sequence.", nameof(tween));
        for (Tween? outer = this; outer is not null; outer = outer.Parent)
            if (outer == tween)
                throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        tween.AttachTo(this);
    }

    private void ThrowIfLocked()
    {
        if (HasStarted || _marks.Length > 0)
            throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        if (Parent is not null)
            throw new InvalidOperationException("A sequence cannot change once it has been placed in another sequence.");
    }

    // Keeps entries sorted by start time; entries with equal starts stay in the order they were added.
    private void Place(Entry entry)
    {
        int index = _entries.Count;
        while (index > 0 && _entries[index - 1].Start > entry.Start)
            index--;
        _entries.Insert(index, entry);
    }

    private readonly record struct Entry(double Start, double Length, Tween? Tween, Action? Callback);
}
