namespace Twinreach.Engine.Tweening;

/// <summary>
/// An animation that drives a value through a getter and a setter, or a <see cref="Sequence"/> of
/// such animations. Tweens are made by a <see cref="TweenManager"/>, which advances them from its
/// <see cref="TweenManager.Update"/>, and configured with the fluent methods of
/// <see cref="TweenSettings"/>.
/// </summary>
/// <remarks>
/// A tween's time runs in three stages: its delay (waited once), then <see cref="Loops"/> loops of
/// <see cref="Duration"/> seconds each, then completion, when the value is set exactly to where the
/// last loop ends and the <see cref="TweenSettings.OnComplete{T}"/> callback runs. A tween placed in
/// a sequence has no clock of its own: the sequence plays it, so it cannot be paused, played or
/// rewound by itself, and its delay and loops are fixed once it is placed.
/// </remarks>
public abstract class Tween
{
    // Frame times such as 0.02f or 1/60f do not add up to round numbers: fifty frames of 0.02f
    // come to slightly less than one second. A time this close to a boundary (the end of the
    // delay, of a loop, of the tween) counts as having reached it, so a one-second tween ends on
    // frame 50 and not on frame 51.
    internal const double TimeEpsilon = 1e-6;

    private enum Life { Alive, Completed, Killed }

    private enum PendingJump { None, Complete, Rewind, RewindPastDelay, Restart }

    private Life _life;
    private bool _paused;
    private bool _touched;
    private bool _started;
    private bool _delayDone;
    private double _delayElapsed;
    private double _elapsed;
    private bool _endReached;
    private int _renderDepth;
    private PendingJump _pending;
    private Action? _onComplete;
    private float _delay;
    private int _loops = 1;

    private protected Tween(TweenManager manager, Ease ease)
    {
        Manager = manager;
        Ease = ease;
    }

    /// <summary>The name given with <see cref="TweenSettings.SetId{T}"/>, for <see cref="TweenManager.Kill(string, bool)"/>.</summary>
    public string? Id { get; internal set; }

    /// <summary>The object being animated, given with <see cref="TweenSettings.SetTarget{T}"/>.</summary>
    public object? Target { get; internal set; }

    /// <summary>The ease of each loop. <see cref="TweenManager.DefaultEase"/> unless set; sequences default to <see cref="Ease.Linear"/>.</summary>
    public Ease Ease { get; internal set; }

    /// <summary>Seconds waited once, before the first loop.</summary>
    public float Delay => _delay;

    /// <summary>The number of loops; −1 loops forever.</summary>
    public int Loops => _loops;

    /// <summary>How loops after the first are played.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>The length of one loop in seconds.</summary>
    public abstract float Duration { get; }

    /// <summary>
    /// Seconds played since the delay ended, counting every loop; it stops at the total length when
    /// the tween completes.
    /// </summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>False once the tween has completed or been killed, or its sequence has.</summary>
    public bool IsActive => _life == Life.Alive && (Parent is null || Parent.IsActive);

    /// <summary>True while the tween is active and its clock runs: not paused, nor inside a paused sequence.</summary>
    public bool IsPlaying => IsActive && (Parent is null ? !_paused : Parent.IsPlaying);

    internal TweenManager Manager { get; }

    /// <summary>Whether the manager's list holds this tween (it lets go of finished ones).</summary>
    internal bool Listed { get; set; }

    /// <summary>The number of the manager's update during which this tween was restarted; that update does not advance it.</summary>
    internal int HeldThroughUpdate { get; set; }

    internal Sequence? Parent { get; private set; }

    /// <summary>The sequence time, relative to this tween's slot, at which the sequence last played it; −1 before it was reached.</summary>
    internal double ParentTime { get; set; } = -1;

    /// <summary>Completed or killed in its own right (a sequence skips such a child).</summary>
    internal bool IsDropped => _life != Life.Alive;

    internal bool HasStarted => _started;

    /// <summary>True once the manager has given this tween any time, even if only delay.</summary>
    internal bool HasRun => _touched;

    /// <summary>The seconds this tween takes inside a sequence: its delay and all of its loops.</summary>
    internal double SlotLength => _delay + LoopLength * _loops;

    internal abstract double LoopLength { get; }

    /// <summary>Stops the clock. Has no effect on a tween that is no longer active.</summary>
    /// <exception cref="InvalidOperationException">The tween is inside a sequence.</exception>
    public void Pause()
    {
        ThrowIfNested(nameof(Pause));
        if (IsActive)
            _paused = true;
    }

    /// <summary>Restarts the clock after <see cref="Pause"/> or <see cref="Rewind"/>.</summary>
    /// <exception cref="InvalidOperationException">The tween is inside a sequence.</exception>
    public void Play()
    {
        ThrowIfNested(nameof(Play));
        _paused = false;
    }

    /// <summary>
    /// Stops the tween for good, leaving the value where it is and skipping the completion
    /// callback; with <paramref name="complete"/>, does <see cref="Complete"/> instead. Killing a
    /// tween inside a sequence takes it out of the sequence's playback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
            Complete();
        else
            _life = Life.Killed;
    }

    /// <summary>
    /// Jumps to the end: the value is set to where the last loop ends, every callback still ahead
    /// in a sequence runs in order, and the completion callback runs. A forever-looping tween ends
    /// at the end of the loop it is in. Called from a callback of this same sequence, the jump
    /// happens as soon as that callback's step of playback has returned.
    /// </summary>
    public void Complete()
    {
        if (!IsActive)
            return;
        if (_renderDepth > 0)
        {
            _pending = PendingJump.Complete;
            return;
        }
        int loops = _loops > 0 ? _loops : CurrentLoop() + 1;
        _delayDone = true;
        _delayElapsed = _delay;
        Render(LoopLength * loops, loops, fire: true);
        // A child's natural end leaves it in its sequence (a loop of the sequence replays it);
        // an explicit completion takes it out.
        if (Parent is not null && _life == Life.Alive)
            _life = Life.Completed;
    }

    /// <summary>
    /// Puts the value back to its start value and pauses the tween; <see cref="Play"/> plays it
    /// again from the start. A tween still in its delay has set nothing, so there is nothing to
    /// put back. With <paramref name="includeDelay"/> false, playing again skips the delay. No
    /// effect on a tween that is no longer active.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tween is inside a sequence.</exception>
    public void Rewind(bool includeDelay = true)
    {
        ThrowIfNested(nameof(Rewind));
        if (!IsActive)
            return;
        if (_renderDepth > 0)
        {
            _pending = includeDelay ? PendingJump.Rewind : PendingJump.RewindPastDelay;
            return;
        }
        ResetForReplay();
        _delayDone = !includeDelay;
        _delayElapsed = includeDelay ? 0 : _delay;
        _paused = true;
    }

    /// <summary>
    /// Plays the tween again from the beginning, as if it had just been made with the same
    /// settings and callbacks: it waits its delay again, reads its start value anew when it begins,
    /// and plays all of its loops. It works whether the tween is still playing (what it has moved
    /// goes back to its start value first, as <see cref="Rewind"/> does), paused, completed or
    /// killed: a tween kept and restarted replaces making a new one each time, and allocates
    /// nothing. Restarted from its own callback, it starts over once that callback's step of
    /// playback has returned; restarted from another tween's callback, it first moves in the
    /// manager's next update.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tween is inside a sequence.</exception>
    public void Restart()
    {
        ThrowIfNested(nameof(Restart));
        if (_renderDepth > 0)
        {
            _pending = PendingJump.Restart;
            return;
        }
        if (IsActive && _started)
            ResetValue();
        ForgetPlayback();
        _paused = false;
        Manager.Readmit(this);
    }

    /// <summary>Forgets everything about the last playing, this tween's parts included, and comes alive again.</summary>
    private protected virtual void ForgetPlayback()
    {
        _life = Life.Alive;
        _touched = false;
        _started = false;
        _delayDone = false;
        _delayElapsed = 0;
        _elapsed = 0;
        _endReached = false;
        _pending = PendingJump.None;
        ParentTime = -1;
    }

    /// <summary>A child of a restarting sequence forgets its playing too.</summary>
    private protected static void ForgetPlaybackOf(Tween child) => child.ForgetPlayback();

    internal void SetDelayCore(float seconds)
    {
        TweenManager.ThrowIfBadTime(seconds, nameof(seconds));
        ThrowIfPlaced("delay");
        _delay = seconds;
    }

    internal void SetLoopsCore(int loops, LoopType type)
    {
        if (loops != -1 && loops < 1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be at least 1, or -1 to loop forever.");
        ThrowIfPlaced("loops");
        _loops = loops;
        LoopType = type;
    }

    internal void SetOnCompleteCore(Action? callback) => _onComplete = callback;

    internal void AttachTo(Sequence parent) => Parent = parent;

    /// <summary>Advances a tween that the manager runs directly.</summary>
    internal void Advance(double deltaSeconds)
    {
        _touched = true;
        if (!_delayDone)
        {
            _delayElapsed += deltaSeconds;
            if (_delayElapsed < _delay - TimeEpsilon)
                return;
            // Whatever of this frame lies beyond the delay already counts as playing time.
            deltaSeconds = _delayElapsed - _delay;
            _delayElapsed = _delay;
            _delayDone = true;
        }
        Render(_elapsed + deltaSeconds, _loops, fire: true);
    }

    /// <summary>
    /// Plays a child of a sequence at <paramref name="slotTime"/> seconds into its slot (its delay
    /// included). Callbacks run only with <paramref name="fire"/>, which the sequence gives when
    /// its playhead moves forward in time.
    /// </summary>
    internal void RenderInSequence(double slotTime, bool fire)
    {
        ParentTime = slotTime;
        double elapsed = slotTime - _delay;
        if (elapsed < -TimeEpsilon)
        {
            // Played back into its delay: show the start value again, if it has one yet.
            if (_started)
                Render(0, _loops, fire: false);
            return;
        }
        Render(Math.Max(0, elapsed), _loops, fire);
    }

    /// <summary>Puts a started tween back to its start value and forgets how far it had played.</summary>
    internal void ResetForReplay()
    {
        if (_started)
            ResetValue();
        _elapsed = 0;
        _endReached = false;
        ParentTime = -1;
    }

    internal virtual int KillMatching(string? id, object? target, bool complete)
    {
        bool matches = (id is not null && string.Equals(Id, id, StringComparison.Ordinal))
            || (target is not null && ReferenceEquals(Target, target));
        if (!matches)
            return 0;
        Kill(complete);
        return 1;
    }

    private protected bool IsBackward(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Called once, when the tween first plays after its delay: the place to read start values.</summary>
    private protected abstract void Begin();

    /// <summary>
    /// Shows the tween at <paramref name="local"/> seconds into loop <paramref name="loop"/>.
    /// <paramref name="ended"/> marks the very end of the last loop, where values must be exact.
    /// </summary>
    private protected abstract void Sample(int loop, double local, bool ended, bool fire);

    /// <summary>Sets the value back to its start value (only called once <see cref="Begin"/> has run).</summary>
    private protected abstract void ResetValue();

    private void Render(double elapsed, int loops, bool fire)
    {
        _touched = true;
        _renderDepth++;
        try
        {
            if (!_started)
            {
                _started = true;
                Begin();
            }
            double length = LoopLength;
            int loop;
            double local;
            bool ended;
            // A forever loop of no length would never get anywhere; it ends at once instead.
            if (length <= 0 || (loops > 0 && elapsed >= length * loops - TimeEpsilon))
            {
                ended = true;
                loop = Math.Max(loops, 1) - 1;
                local = Math.Max(length, 0);
                elapsed = local * Math.Max(loops, 1);
            }
            else
            {
                // Overshoot carries into the next loops: 2.25 s of a 1 s tween is 0.25 s into loop 2.
                double whole = Math.Floor((elapsed + TimeEpsilon) / length);
                loop = whole >= int.MaxValue ? int.MaxValue - 1 : (int)whole;
                local = Math.Clamp(elapsed - whole * length, 0, length);
                ended = false;
            }
            _elapsed = Math.Max(0, elapsed);
            Sample(loop, local, ended, fire);
            if (!ended)
                _endReached = false;
            else if (fire && !_endReached && IsActive)
                Finish();
        }
        finally
        {
            _renderDepth--;
        }
        if (_renderDepth == 0 && _pending != PendingJump.None)
            RunPendingJump();
    }

    private void Finish()
    {
        _endReached = true;
        if (Parent is null)
            _life = Life.Completed;
        _onComplete?.Invoke();
    }

    private void RunPendingJump()
    {
        PendingJump pending = _pending;
        _pending = PendingJump.None;
        if (pending == PendingJump.Complete)
            Complete();
        else if (pending == PendingJump.Restart)
            Restart();
        else
            Rewind(includeDelay: pending == PendingJump.Rewind);
    }

    private int CurrentLoop()
    {
        double length = LoopLength;
        return length > 0 ? (int)Math.Min(Math.Floor((_elapsed + TimeEpsilon) / length), int.MaxValue - 1) : 0;
    }

    private void ThrowIfNested(string operation)
    {
        if (Parent is not null)
            throw new InvalidOperationException($"{operation} acts on the sequence, not on a tween inside it.");
    }

    private void ThrowIfPlaced(string setting)
    {
        if (Parent is not null)
            throw new InvalidOperationException($"The {setting} of a tween must be set before it is placed in a sequence.");
    }
}
