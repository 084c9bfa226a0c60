/*
 * Checks how a Sequence lays tweens, gaps and callbacks on one timeline, and how that timeline
 * behaves when it loops, runs backwards, is nested, eased, killed, completed or rewound. A test
 * makes tweens with the shared manager, places them before the first update, then moves time on
 * and reads the probes and the log. Append adds at the end, Join starts together with the tween
 * appended last, and Insert takes a time counted from the start of the sequence. Completion
 * callbacks write names to the log, so one comparison covers their order and their number. xUnit
 * creates the class anew for each test, so manager, probes and log start fresh.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Tweening;

namespace Twinreach.Tests.Engine.Tweening;

public class SequenceTests
{
    private readonly TweenManager _manager = new();
    private readonly Probe<float> _x = new(0f);
    private readonly Probe<float> _y = new(0f);
    private readonly Probe<float> _z = new(0f);
    private readonly List<string> _log = [];

    /// <summary>
    /// The linear ease makes expected values plain proportions of the time passed. Without a name
    /// no completion callback is set and the log stays untouched.
    /// </summary>
    private Tween Linear(Probe<float> value, float end, float duration, string? name = null)
    {
        Tween tween = _manager.To(value.Get, value.Set, end, duration).SetEase(Ease.Linear);
        return name is null ? tween : tween.OnComplete(() => _log.Add(name));
    }

    // x: 0 -> 1 over [0, 1], then on to 3 over [1, 2]; y: 0 -> 1 over [1, 1.5] (joined);
    // z: 0 -> 1 over [0.25, 0.75] (inserted); half a second of nothing; a callback at 2.5.
    private Sequence BuildTimeline() =>
        _manager.CreateSequence()
            .Append(Linear(_x, 1f, 1f, "x1"))
            .Append(Linear(_x, 3f, 1f, "x2"))
            .Join(Linear(_y, 1f, 0.5f, "y"))
            .Insert(0.25f, Linear(_z, 1f, 0.5f, "z"))
            .AppendInterval(0.5f)
            .AppendCallback(() => _log.Add("callback"))
            .OnComplete(() => _log.Add("sequence"));

    [Theory]
    [InlineData(0.5, 0.5f, 0f, 0.5f)]
    [InlineData(1.25, 1.5f, 0.5f, 1f)]
    [InlineData(1.5, 2f, 1f, 1f)]
    [InlineData(2.25, 3f, 1f, 1f)]
    public void Append_join_and_insert_place_tweens_on_one_timeline(double seconds, float x, float y, float z)
    {
        // The result is not needed, because the manager that created the sequence also runs it.
        BuildTimeline();

        TweenClock.Run(_manager, seconds);

        // At 1.25 s, x is a quarter of the way from 1 to 3, so 1.5, y is halfway through its half
        // second, and z has been finished since 0.75 s.
        Assert.Equal(x, _x.Value, 1e-4f);
        Assert.Equal(y, _y.Value, 1e-4f);
        Assert.Equal(z, _z.Value, 1e-4f);
    }

    [Fact]
    public void Callbacks_come_in_the_frames_that_reach_them()
    {
        Sequence sequence = BuildTimeline();
        // The two appended tweens and the interval add up to 1 + 1 + 0.5. The joined and inserted
        // tweens lie inside that span and add nothing.
        Assert.Equal(2.5f, sequence.Duration);
        var frames = new Dictionary<string, int>();
        for (int frame = 1; frame <= 160; frame++)
        {
            int logged = _log.Count;
            _manager.Update(1f / 60f);
            // Gives every name logged during this update the current frame. A callback that came
            // again in a later frame would overwrite its number and fail the check below.
            foreach (string name in _log.Skip(logged))
                frames[name] = frame;
        }

        // z ends at 0.75 s, and 0.75 * 60 = 45. The other frame numbers follow in the same way.
        Assert.Equal(45, frames["z"]);
        Assert.Equal(60, frames["x1"]);
        Assert.Equal(90, frames["y"]);
        Assert.Equal(120, frames["x2"]);
        Assert.Equal(150, frames["callback"]);
        Assert.Equal(150, frames["sequence"]);
    }

    [Fact]
    public void One_long_update_runs_everything_in_timeline_order()
    {
        // Drives the inserted tween only. The "b" entries in the log come from the second appended
        // tween, which moves _x.
        var b = new Probe<float>(0f);
        var sequence = _manager.CreateSequence()
            .Append(_manager.To(_x.Get, _x.Set, 1f, 1f).OnComplete(() => _log.Add("a done")))
            .AppendCallback(() => _log.Add("between"))
            .Append(_manager.To(() => { _log.Add($"b reads {_x.Value}"); return _x.Value; }, _x.Set, 5f, 1f)
                .OnComplete(() => _log.Add("b done")))
            .Insert(0.5f, _manager.To(b.Get, b.Set, 1f, 0.2f).OnComplete(() => _log.Add("inserted done")))
            .OnComplete(() => _log.Add("sequence done"));

        _manager.Update(10f);

        // The inserted tween was added last but ends at 0.7 s, so it comes first. "b reads 1"
        // shows that a tween reads its start only when the playhead gets to it, after the one
        // before has ended, even within a single update.
        Assert.Equal(["inserted done", "a done", "between", "b reads 1", "b done", "sequence done"], _log);
        Assert.Equal(5f, _x.Value);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Restart_loops_replay_children_from_their_start_values()
    {
        int callbacks = 0;
        _manager.CreateSequence()
            .Append(Linear(_x, 1f, 1f))
            .Append(Linear(_x, 3f, 1f))
            .Join(Linear(_y, 1f, 1f))
            .AppendCallback(() => callbacks++)
            .SetLoops(2)
            .OnComplete(() => _log.Add("done"));

        // One loop lasts 2 s, so this stops half a second into the second one.
        TweenClock.Run(_manager, 2.5);
        Assert.Equal(0.5f, _x.Value, 1e-4f);
        Assert.Equal(0f, _y.Value); // not reached yet in this loop: back at its start
        Assert.Equal(1, callbacks);

        TweenClock.Run(_manager, 1.0);
        Assert.Equal(2f, _x.Value, 1e-4f); // the second tween kept the start it read in loop 0
        TweenClock.Run(_manager, 0.5);
        Assert.Equal(3f, _x.Value);
        // The callback sits at the end of the loop and has run at 2 s and at 4 s, while OnComplete
        // comes once, after the last loop.
        Assert.Equal(2, callbacks);
        Assert.Equal(["done"], _log);
    }

    [Fact]
    public void Yoyo_plays_back_without_calling_back_on_the_way()
    {
        int callbacks = 0;
        _manager.CreateSequence()
            .Append(Linear(_x, 1f, 1f, "x1"))
            .AppendCallback(() => callbacks++)
            .Append(Linear(_y, 1f, 1f))
            .SetLoops(3, LoopType.Yoyo);

        // The first pass ends at 2 s, so at 2.5 s the playhead is back at 1.5 s and y at a half.
        TweenClock.Run(_manager, 2.5); // back through the second tween
        Assert.Equal(1f, _x.Value);
        Assert.Equal(0.5f, _y.Value, 1e-4f);
        TweenClock.Run(_manager, 1.0); // back through the first
        Assert.Equal(0.5f, _x.Value, 1e-4f);
        Assert.Equal(0f, _y.Value, 1e-4f);
        // The playhead has passed both the callback and the end of x1 going backwards, and neither
        // may count again.
        Assert.Equal(1, callbacks);
        Assert.Equal(["x1"], _log);

        TweenClock.Run(_manager, 2.5); // forward again to the end
        Assert.Equal(1f, _x.Value);
        Assert.Equal(1f, _y.Value);
        // The third pass runs forward, so the callback and x1 each come a second time.
        Assert.Equal(2, callbacks);
        Assert.Equal(["x1", "x1"], _log);
    }

    [Fact]
    public void Nested_sequence_plays_backwards_inside_a_yoyo()
    {
        Sequence inner = _manager.CreateSequence().Append(Linear(_x, 1f, 1f)).Append(Linear(_x, 2f, 1f));
        _manager.CreateSequence().AppendInterval(0.5f).Append(inner).SetLoops(2, LoopType.Yoyo);

        // One outer pass lasts 2.5 s, so after 3.5 s the playhead stands at 5 - 3.5 = 1.5 s. The
        // interval takes the first 0.5 s of that, which leaves inner at 1 s.
        TweenClock.Run(_manager, 3.5); // 1.5 s into the way back: inner at 1 s of 2
        Assert.Equal(1f, _x.Value, 1e-4f);
        TweenClock.Run(_manager, 0.5);
        Assert.Equal(0.5f, _x.Value, 1e-4f);
        // Inner is back at its start after half of this second. The rest runs back through the
        // interval, and at 5 s the outer sequence is done and leaves the manager.
        TweenClock.Run(_manager, 1.0);
        Assert.Equal(0f, _x.Value);
        Assert.Equal(0, _manager.ActiveCount);
    }

    [Fact]
    public void Looping_nested_sequence_played_backwards_calls_nothing_back()
    {
        int callbacks = 0;
        Sequence inner = _manager.CreateSequence()
            .Append(Linear(_x, 1f, 0.5f))
            .AppendCallback(() => callbacks++)
            .SetLoops(2);
        _manager.CreateSequence().Append(inner).SetLoops(2, LoopType.Yoyo);

        TweenClock.Run(_manager, 1.0);
        // Inner plays its 0.5 s loop twice within the one second, so its callback comes at 0.5 s
        // and at 1 s.
        Assert.Equal(2, callbacks);

        // At 1.75 s the playhead is back at 0.25 s, halfway through the first inner loop.
        TweenClock.Run(_manager, 0.75); // back into the inner sequence's first loop
        Assert.Equal(0.5f, _x.Value, 1e-4f);
        TweenClock.Run(_manager, 0.25);
        Assert.Equal(2, callbacks);
        Assert.Equal(0f, _x.Value);
    }

    // InQuad: 1 s into 2 s is a quarter of the timeline. InBack first pulls the playhead back
    // before 0, where nothing has started yet, so nothing may be read or set.
    [Theory]
    [InlineData(Ease.InQuad, 1.0, 0.5f)]
    [InlineData(Ease.InBack, 0.5, 0f)]
    public void Sequence_ease_reshapes_its_timeline(Ease ease, double seconds, float x)
    {
        _manager.CreateSequence().Append(Linear(_x, 1f, 1f)).Append(Linear(_y, 1f, 1f)).SetEase(ease);

        TweenClock.Run(_manager, seconds);

        Assert.Equal(x, _x.Value, 1e-4f);
        // Counts accesses instead of checking the value, because a tween started too early could
        // write y's own 0 and go unnoticed.
        Assert.Equal(0, _y.Reads + _y.Writes);
    }

    [Fact]
    public void Completing_a_tween_that_its_sequence_already_ended_does_not_call_back_again()
    {
        Tween first = Linear(_x, 1f, 0.5f, "first");
        _manager.CreateSequence().Append(first).Append(Linear(_y, 1f, 1f));
        TweenClock.Run(_manager, 0.75);

        // The tween ended at 0.5 s inside the sequence, which still has time to run, so completing
        // it by its own handle must add no second "first".
        first.Complete();
        TweenClock.Run(_manager, 1.0);

        Assert.Equal(["first"], _log);
        Assert.False(first.IsActive);
    }

    [Fact]
    public void Delay_and_elapsed_of_a_sequence()
    {
        Sequence sequence = _manager.CreateSequence().Append(Linear(_x, 1f, 1f)).SetDelay(1f);

        TweenClock.Run(_manager, 1.25);

        Assert.Equal(0.25f, _x.Value, 1e-4f);
        // Elapsed leaves out the delay: 1.25 s less the 1 s delay is 0.25 s.
        Assert.Equal(0.25f, sequence.Elapsed, 1e-4f);
    }

    [Fact]
    public void Placed_tweens_are_run_only_by_their_sequence()
    {
        Sequence sequence = _manager.CreateSequence().Insert(1f, Linear(_x, 1f, 1f));
        sequence.Pause();

        TweenClock.Run(_manager, 3.0);

        // The sequence is paused and the tween placed in it is never touched in 3 s. If the
        // manager still ran it on its own, it would have been.
        Assert.Equal(0, _x.Reads + _x.Writes);
        // The paused sequence stays active and counts once. The tween inside it is not counted
        // separately.
        Assert.Equal(1, _manager.ActiveCount);
    }

    [Fact]
    public void Killing_the_sequence_from_its_own_callback_stops_it_there()
    {
        // Declared first so that the callback can capture the variable. The callback runs only
        // during Update, when the sequence has long been assigned.
        Sequence? sequence = null;
        sequence = _manager.CreateSequence()
            .Append(Linear(_x, 1f, 1f))
            .AppendCallback(() => sequence!.Kill())
            .AppendCallback(() => _log.Add("after kill"))
            .Append(Linear(_y, 1f, 1f))
            .OnComplete(() => _log.Add("sequence"));

        // Long enough for the whole timeline, so the kill has to stop the rest within this very
        // update. A killed sequence does not call OnComplete either.
        _manager.Update(5f);

        Assert.Empty(_log);
        Assert.Equal(0, _y.Reads + _y.Writes);
        Assert.Equal(0, _manager.ActiveCount);
    }

    [Fact]
    public void Complete_runs_the_callbacks_still_ahead_in_order()
    {
        Sequence sequence = BuildTimeline();
        TweenClock.Run(_manager, 0.5);

        sequence.Complete();

        // Nothing had finished at 0.5 s. The names come in the order of their end times, 0.75, 1,
        // 1.5, 2 and 2.5 s, with the sequence itself last.
        Assert.Equal(["z", "x1", "y", "x2", "callback", "sequence"], _log);
        Assert.Equal((3f, 1f, 1f), (_x.Value, _y.Value, _z.Value));
        TweenClock.Run(_manager, 1.0);
        // Six names were logged by Complete, and later updates may add no more.
        Assert.Equal(6, _log.Count);
    }

    [Fact]
    public void Complete_from_its_own_callback_finishes_after_that_callback()
    {
        Sequence? sequence = null;
        sequence = _manager.CreateSequence()
            .AppendCallback(() =>
            {
                // Complete is called before "first" is logged, yet "second" has to come after it.
                // The remaining steps therefore wait until the running callback has returned.
                sequence!.Complete();
                _log.Add("first");
            })
            .AppendCallback(() => _log.Add("second"))
            .Append(Linear(_x, 1f, 1f, "x"))
            .OnComplete(() => _log.Add("sequence"));

        _manager.Update(0.1f);

        Assert.Equal(["first", "second", "x", "sequence"], _log);
        Assert.Equal(1f, _x.Value);
    }

    [Fact]
    public void Rewind_puts_every_child_back_to_the_sequence_start()
    {
        Sequence sequence = _manager.CreateSequence()
            .Append(Linear(_x, 1f, 1f))
            .Append(Linear(_x, 3f, 1f))
            .Join(Linear(_y, 2f, 1f));
        TweenClock.Run(_manager, 1.5);

        sequence.Rewind();
        // x must return to 0, where the first tween began, and not to 1, where the second did. The
        // children have to be put back so that the earliest has the last word.
        Assert.Equal((0f, 0f), (_x.Value, _y.Value));

        sequence.Play();
        TweenClock.Run(_manager, 1.5);
        // The replay gives the same as a first run: x is halfway from 1 to 3 and y halfway from 0
        // to 2.
        Assert.Equal(2f, _x.Value, 1e-4f);
        Assert.Equal(1f, _y.Value, 1e-4f);
    }

    [Fact]
    public void Kill_by_id_and_target_reach_inside_sequences()
    {
        object node = new();
        _manager.CreateSequence()
            .Append(Linear(_x, 1f, 1f).SetId("x"))
            .Join(Linear(_y, 1f, 1f).SetTarget(node))
            .Join(Linear(_z, 1f, 1f));
        TweenClock.Run(_manager, 0.5);

        // Kill returns how many tweens it removed. Without complete, x stays at the 0.5 it had
        // reached.
        Assert.Equal(1, _manager.Kill("x"));
        // With complete, y jumps to its end value before it goes.
        Assert.Equal(1, _manager.KillTarget(node, complete: true));
        TweenClock.Run(_manager, 0.25);

        Assert.Equal(0.5f, _x.Value, 1e-4f);
        Assert.Equal(1f, _y.Value);
        // The tween that was not killed plays on, so removing its neighbours does not stop the
        // sequence.
        Assert.Equal(0.75f, _z.Value, 1e-4f);
    }

    [Theory]
    [InlineData("already run")]
    [InlineData("forever")]
    [InlineData("itself")]
    [InlineData("in another sequence")]
    [InlineData("other manager")]
    public void Tweens_that_cannot_be_placed_are_refused(string problem)
    {
        Sequence sequence = _manager.CreateSequence();
        Tween tween = Linear(_x, 1f, 1f);
        switch (problem)
        {
            case "already run":
                _manager.Update(0.1f);
                // The update also reached the first sequence. A new one makes sure that the tween
                // is the only thing that has already run.
                sequence = _manager.CreateSequence();
                break;
            case "forever":
                // A loop count of -1 never ends, so nothing could be placed behind such a tween.
                tween.SetLoops(-1);
                break;
            case "itself":
                tween = sequence;
                break;
            case "in another sequence":
                _manager.CreateSequence().Append(tween);
                break;
            case "other manager":
                tween = new TweenManager().To(() => 0f, _ => { }, 1f, 1f);
                break;
        }

        // Assert.Throws accepts only this exact type. A tween that cannot be placed is an argument
        // error, unlike a change to a sequence already under way, which gives
        // InvalidOperationException.
        Assert.Throws<ArgumentException>(() => sequence.Append(tween));
    }

    [Fact]
    public void A_sequence_and_its_tweens_are_fixed_once_set_going()
    {
        Tween child = Linear(_x, 1f, 1f);
        Sequence sequence = _manager.CreateSequence().Append(child);

        // No update has run yet: being placed is enough to fix the child's delay, loops and
        // pausing.
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => child.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => child.Pause());

        _manager.Update(0.1f);
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        // The new tween could be placed elsewhere, so the refusal comes from the started sequence.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(Linear(_y, 1f, 1f)));
    }

    [Fact]
    public void Punch_inside_a_sequence_ends_on_its_start()
    {
        var position = new Probe<Vec3>(new Vec3(1, 1, 0));
        // Both tweens are made while the position is (1, 1, 0). The punch must end on (4, 1, 0),
        // so it has to read its start when its turn comes at 0.5 s, not when it is made.
        _manager.CreateSequence()
            .Append(_manager.To(position.Get, position.Set, new Vec3(4, 1, 0), 0.5f))
            .Append(_manager.Punch(position.Get, position.Set, new Vec3(0, 1, 0), 0.5f));

        TweenClock.Run(_manager, 1.0);

        Assert.Equal(new Vec3(4, 1, 0), position.Value);
    }
}
