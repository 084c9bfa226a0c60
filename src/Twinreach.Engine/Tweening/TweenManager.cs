using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Tweening;

/// <summary>
/// Creates and runs the tweens of one scene. The frame loop owns it and calls <see cref="Update"/>
/// once a frame; its only clock is the time given there. Not thread-safe: use it from the thread
/// that runs the frame loop.
/// </summary>
/// <remarks>
/// A tween drives its value through a getter and a setter, so the manager knows nothing about
/// scenes. Shortcuts for scene properties are one-line extension methods, for example
/// <c>manager.To(() =&gt; node.Opacity, v =&gt; node.Opacity = v, 0f, 0.3f).SetTarget(node)</c>,
/// which then work with <see cref="KillTarget"/> and <see cref="RewindTarget"/>.
/// </remarks>
public sealed class TweenManager
{
    /// <summary>The ease a tween gets when none is set. Sequences get <see cref="Ease.Linear"/> instead, so that they leave their tweens' timing alone.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>The seed of the random source of a manager made without one, so that shakes replay the same way every run.</summary>
    public const int DefaultSeed = 20_240_601;

    // Every tween made by this manager, in creation order. Finished tweens and tweens placed in a
    // sequence are taken out, but only when no loop over the list is running (see Compact).
    private readonly List<Tween> _tweens = [];
    private readonly Random _random;
    private int _iterating;
    private bool _updating;
    private int _updateNumber;

    /// <summary>A manager whose random source is seeded with <see cref="DefaultSeed"/>.</summary>
    public TweenManager()
        : this(new Random(DefaultSeed))
    {
    }

    /// <summary>A manager whose random source is seeded with <paramref name="seed"/>.</summary>
    public TweenManager(int seed)
        : this(new Random(seed))
    {
    }

    /// <summary>A manager that draws the offsets of <see cref="Shake"/> from <paramref name="random"/>.</summary>
    public TweenManager(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        _random = random;
    }

    /// <summary>
    /// The tweens still to finish, paused or waiting out a delay included (a sequence counts as
    /// one). When it is 0, nothing will change until a new tween is made.
    /// </summary>
    public int ActiveCount => Count(playingOnly: false);

    /// <summary>
    /// The active tweens that are not paused. While it is above 0 the host keeps calling
    /// <see cref="Update"/> every frame; values may change on any of them.
    /// </summary>
    public int PlayingCount => Count(playingOnly: true);

    /// <summary>
    /// Advances every playing tween by <paramref name="deltaSeconds"/>, in creation order.
    /// </summary>
    /// <remarks>
    /// <para>Completion and sequence callbacks run inside this call, each to its end, in creation
    /// order of the tweens that reach them (within a sequence, in timeline order).</para>
    /// <para>A tween made during this call (in a callback, say) is first advanced by the next
    /// call. A tween made between two calls gets the whole of the next call's time, its delay
    /// included: a delay counts from the first update after the tween was made.</para>
    /// <para>A callback may make, kill, complete, pause or rewind any tween, including the one
    /// calling back: a killed tween that has not been reached yet in this call is not advanced,
    /// and every other tween is advanced once. An exception from a callback leaves this call at
    /// once; the tweens after that one are not advanced in that frame.</para>
    /// </remarks>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="deltaSeconds"/> is negative, infinite or NaN.</exception>
    /// <exception cref="InvalidOperationException">Called from inside a callback of this manager's update.</exception>
    public void Update(float deltaSeconds)
    {
        ThrowIfBadTime(deltaSeconds, nameof(deltaSeconds));
        if (_updating)
            throw new InvalidOperationException("TweenManager.Update cannot be called from inside its own update.");
        _updating = true;
        _updateNumber++;
        _iterating++;
        try
        {
            // The count is taken once: tweens made by callbacks in this update are appended
            // beyond it and wait for the next update, as do tweens restarted by them.
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                Tween tween = _tweens[i];
                if (tween.Parent is null && tween.IsPlaying && tween.HeldThroughUpdate != _updateNumber)
                    tween.Advance(deltaSeconds);
            }
        }
        finally
        {
            _updating = false;
            EndIteration();
        }
    }

    /// <summary>Tweens the float behind <paramref name="get"/> and <paramref name="set"/> to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    /// <remarks>The start value is read from <paramref name="get"/> when the tween starts, after its delay.</remarks>
    public Tween To(Func<float> get, Action<float> set, float end, float duration) =>
        To(get, set, end, duration, static (a, b, t) => a + (b - a) * t);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Vec2> get, Action<Vec2> set, Vec2 end, float duration) =>
        To(get, set, end, duration, Vec2.Lerp);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Vec3> get, Action<Vec3> set, Vec3 end, float duration) =>
        To(get, set, end, duration, Vec3.Lerp);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public Tween To(Func<Rgba> get, Action<Rgba> set, Rgba end, float duration) =>
        To(get, set, end, duration, Rgba.Lerp);

    /// <summary>Tweens a value of any type, given how to interpolate it (<paramref name="lerp"/>(start, end, eased progress)).</summary>
    public Tween To<T>(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(lerp);
        ThrowIfBadTime(duration, nameof(duration));
        return Add(new ValueTween<T>(this, get, set, end, duration, lerp));
    }

    /// <summary>
    /// Tweens an angle in degrees to <paramref name="endDegrees"/> the shortest way round: from 350
    /// to 10 it turns +20, not −340. On the way the value runs on from the start (350 → 360 → 370);
    /// the last update sets exactly <paramref name="endDegrees"/>. A half turn goes the way of the
    /// plain difference.
    /// </summary>
    public Tween ToAngle(Func<float> get, Action<float> set, float endDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        ThrowIfBadTime(duration, nameof(duration));
        return Add(new ValueTween<float>(this, get, set, endDegrees, duration,
            static (a, b, t) => a + (b - a) * t,
            static (start, end) => start + ShortestTurn(start, end)));
    }

    /// <summary>Tweens Euler angles in degrees, each axis the shortest way round (see <see cref="ToAngle(Func{float}, Action{float}, float, float)"/>).</summary>
    public Tween ToAngle(Func<Vec3> get, Action<Vec3> set, Vec3 endDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        ThrowIfBadTime(duration, nameof(duration));
        return Add(new ValueTween<Vec3>(this, get, set, endDegrees, duration, Vec3.Lerp,
            static (start, end) => start + new Vec3(
                ShortestTurn(start.X, end.X), ShortestTurn(start.Y, end.Y), ShortestTurn(start.Z, end.Z))));
    }

    /// <summary>
    /// Springs the value out by <paramref name="punch"/> and back to where it started, swinging to
    /// and fro with fading strength; it ends exactly on the start value. The ease (default
    /// <see cref="DefaultEase"/>) shapes each swing.
    /// </summary>
    /// <param name="get">Reads the value; called once, when the punch starts.</param>
    /// <param name="set">Writes the value.</param>
    /// <param name="punch">The first and strongest swing, as an offset from the start value.</param>
    /// <param name="duration">Seconds from the start to the return.</param>
    /// <param name="vibrato">Swings per second; there are at least two (out and back).</param>
    /// <param name="elasticity">0 to 1: how far the swings against the punch go, relative to the ones with it.</param>
    public Tween Punch(Func<Vec3> get, Action<Vec3> set, Vec3 punch, float duration, int vibrato = 10, float elasticity = 1)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        ThrowIfBadTime(duration, nameof(duration));
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        int segments = Math.Max(2, (int)(vibrato * duration));

        // Segment i lasts in proportion to i + 1: quick snap out, slower and slower swings.
        var ends = new double[segments];
        double total = segments * (segments + 1) / 2.0;
        double sum = 0;
        for (int i = 0; i < segments; i++)
        {
            sum += i + 1;
            ends[i] = duration * (sum / total);
        }
        ends[^1] = duration;

        var offsets = new Vec3[segments];
        float fullStrength = punch.Length;
        float strength = fullStrength;
        float fade = fullStrength / segments;
        for (int i = 0; i < segments; i++)
        {
            if (i == segments - 1)
                offsets[i] = Vec3.Zero;
            else if (i == 0)
                offsets[i] = punch;
            else if (i % 2 == 1)
                offsets[i] = (-punch).ClampLength(strength * elasticity);
            else
                offsets[i] = punch.ClampLength(strength);
            if (i < segments - 1)
                strength -= fade;
        }
        return Add(new OffsetPathTween(this, get, set, offsets, ends, duration));
    }

    /// <summary>
    /// Shakes the value around its start with random offsets, each axis within ±<paramref name="strength"/>
    /// on that axis, and ends exactly on the start value. The offsets are drawn now, from this
    /// manager's random source. The ease (default <see cref="DefaultEase"/>) shapes each swing.
    /// </summary>
    /// <param name="get">Reads the value; called once, when the shake starts.</param>
    /// <param name="set">Writes the value.</param>
    /// <param name="duration">Seconds from the start to the return.</param>
    /// <param name="strength">The largest offset on each axis; an axis with 0 does not move.</param>
    /// <param name="vibrato">Swings per second, in equal steps; there are at least two.</param>
    /// <param name="randomness">
    /// 0 to 180 degrees: each swing reverses the last one, turned by a random angle up to this
    /// much, so its size on an axis is the cosine of that angle. 0 swings to the full strength
    /// every time; 90 swings anywhere from nothing to the full strength; beyond 90 a swing may
    /// carry on the same way as the last.
    /// </param>
    /// <param name="fadeOut">Whether the swings shrink steadily to nothing; without it they keep their size until the final return.</param>
    public Tween Shake(Func<Vec3> get, Action<Vec3> set, float duration, Vec3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        ThrowIfBadTime(duration, nameof(duration));
        float maxTurn = Math.Clamp(randomness, 0f, 180f) * (MathF.PI / 180f);
        int segments = Math.Max(2, (int)(vibrato * duration));

        var ends = new double[segments];
        for (int i = 0; i < segments; i++)
            ends[i] = duration * ((i + 1) / (double)segments);
        ends[^1] = duration;

        float signX = RandomSign(), signY = RandomSign(), signZ = RandomSign();
        var offsets = new Vec3[segments];
        for (int i = 0; i < segments - 1; i++)
        {
            float envelope = fadeOut ? (segments - 1 - i) / (float)(segments - 1) : 1f;
            offsets[i] = new Vec3(
                strength.X * envelope * signX * RandomSwing(maxTurn),
                strength.Y * envelope * signY * RandomSwing(maxTurn),
                strength.Z * envelope * signZ * RandomSwing(maxTurn));
            signX = -signX;
            signY = -signY;
            signZ = -signZ;
        }
        offsets[^1] = Vec3.Zero;
        return Add(new OffsetPathTween(this, get, set, offsets, ends, duration));
    }

    /// <summary>An empty sequence, to fill with <see cref="Sequence.Append"/> and the like before the next update.</summary>
    public Sequence CreateSequence() => Add(new Sequence(this));

    /// <summary>
    /// Kills every tween with id <paramref name="id"/>, including tweens inside sequences (see
    /// <see cref="Tween.Kill"/>). Tweens made by callbacks that this runs are left alone.
    /// </summary>
    /// <returns>How many tweens were killed.</returns>
    public int Kill(string id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return KillMatching(id, null, complete);
    }

    /// <summary>
    /// Kills every tween whose target is <paramref name="target"/> (compared by reference),
    /// including tweens inside sequences, so nothing goes on animating an object being removed.
    /// </summary>
    /// <returns>How many tweens were killed.</returns>
    public int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillMatching(null, target, complete);
    }

    /// <summary>Kills every tween of this manager, as when its scene closes.</summary>
    /// <returns>How many tweens (sequences counting as one) were killed.</returns>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        _iterating++;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                Tween tween = _tweens[i];
                if (tween.Parent is null && tween.IsActive)
                {
                    tween.Kill(complete);
                    killed++;
                }
            }
        }
        finally
        {
            EndIteration();
        }
        return killed;
    }

    /// <summary>
    /// Rewinds (and pauses) every tween whose target is <paramref name="target"/>; see
    /// <see cref="Tween.Rewind"/>. A tween inside a sequence is rewound with its sequence, so this
    /// matches sequences by their own target only.
    /// </summary>
    /// <returns>How many tweens were rewound.</returns>
    public int RewindTarget(object target, bool includeDelay = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        int rewound = 0;
        _iterating++;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                Tween tween = _tweens[i];
                if (tween.Parent is null && tween.IsActive && ReferenceEquals(tween.Target, target))
                {
                    tween.Rewind(includeDelay);
                    rewound++;
                }
            }
        }
        finally
        {
            EndIteration();
        }
        return rewound;
    }

    internal static void ThrowIfBadTime(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "A time in seconds must be finite and not negative.");
    }

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/> degrees, in [−180, 180].</summary>
    private static float ShortestTurn(float from, float to)
    {
        float turn = (to - from) % 360f;
        if (turn > 180f)
            turn -= 360f;
        else if (turn < -180f)
            turn += 360f;
        return turn;
    }

    private float RandomSign() => _random.Next(2) == 0 ? 1f : -1f;

    private float RandomSwing(float maxTurn) => MathF.Cos((float)(_random.NextDouble() * 2 - 1) * maxTurn);

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        tween.Listed = true;
        return tween;
    }

    /// <summary>Takes a restarted tween back into the list if it had been let go, to be advanced from the next update on.</summary>
    internal void Readmit(Tween tween)
    {
        if (_updating)
            tween.HeldThroughUpdate = _updateNumber;
        if (!tween.Listed)
            Add(tween);
    }

    private int KillMatching(string? id, object? target, bool complete)
    {
        int killed = 0;
        _iterating++;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                Tween tween = _tweens[i];
                if (tween.Parent is null && tween.IsActive)
                    killed += tween.KillMatching(id, target, complete);
            }
        }
        finally
        {
            EndIteration();
        }
        return killed;
    }

    private int Count(bool playingOnly)
    {
        int count = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween tween = _tweens[i];
            if (tween.Parent is null && (playingOnly ? tween.IsPlaying : tween.IsActive))
                count++;
        }
        return count;
    }

    private void EndIteration()
    {
        if (--_iterating == 0)
            Compact();
    }

    // Drops finished tweens and tweens now owned by a sequence, keeping creation order. Runs only
    // when no loop over the list is in progress (a callback may kill tweens from inside one), so
    // indexes never shift under a running loop.
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween tween = _tweens[i];
            if (tween.Parent is null && tween.IsActive)
                _tweens[kept++] = tween;
            else
                tween.Listed = false;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
