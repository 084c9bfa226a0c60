/*
 * Exercises what a caller can do to a tween once it exists: kill, complete, rewind, pause, play
 * and restart it, directly or through the manager by id or target. Each test makes its own
 * manager, ties tweens to probes that count reads and writes, and moves time only through
 * TweenClock.Run, so control calls land between frames. Most tests use a linear ease over one
 * second wherever a midway value is checked, which makes the expected value the fraction of the
 * second elapsed since any delay.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Tweening;

namespace Twinreach.Tests.Engine.Tweening;

public class TweenControlTests
{
    [Fact]
    public void Kill_by_id_stops_only_the_tweens_with_that_id()
    {
        var manager = new TweenManager();
        var a1 = new Probe<float>(0f);
        var a2 = new Probe<float>(0f);
        var b = new Probe<float>(0f);
        int aCompletions = 0, bCompletions = 0;
        manager.To(a1.Get, a1.Set, 1f, 1f).SetEase(Ease.Linear).SetId("a").OnComplete(() => aCompletions++);
        // Created between the two "a" tweens, so killing by id must pick its matches from both
        // sides of one that stays.
        manager.To(b.Get, b.Set, 1f, 1f).SetEase(Ease.Linear).SetId("b").OnComplete(() => bCompletions++);
        manager.To(a2.Get, a2.Set, 1f, 1f).SetEase(Ease.Linear).SetId("a").OnComplete(() => aCompletions++);
        TweenClock.Run(manager, 0.5);

        // Kill returns how many tweens it stopped. Without the complete flag they stay where they
        // were, at 0.5 after half of a one second run, and their completion callbacks are not
        // called.
        Assert.Equal(2, manager.Kill("a"));
        Assert.Equal(1, manager.ActiveCount);
        TweenClock.Run(manager, 1.0);

        Assert.Equal(0.5f, a1.Value, 1e-4f);
        Assert.Equal(0.5f, a2.Value, 1e-4f);
        Assert.Equal(1f, b.Value);
        Assert.Equal(0, aCompletions);
        Assert.Equal(1, bCompletions);
    }

    /// <summary>
    /// The end depends on the loops: one Restart loop ends at 1, while two Yoyo loops go from 0 to
    /// 1 and back, ending at 0.
    /// </summary>
    [Theory]
    [InlineData(1, LoopType.Restart, 1f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(-1, LoopType.Restart, 1f)] // a forever loop finishes the loop it is in
    public void Kill_with_complete_jumps_to_the_end_and_calls_back_once(int loops, LoopType type, float endValue)
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        int completions = 0;
        Tween tween = manager.To(value.Get, value.Set, 1f, 1f).SetLoops(loops, type).OnComplete(() => completions++);
        TweenClock.Run(manager, 0.25);

        tween.Kill(complete: true);
        // The second call finds the tween already inactive, so it must not raise the completion
        // count to 2.
        tween.Kill(complete: true);
        TweenClock.Run(manager, 1.0);

        Assert.Equal(endValue, value.Value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Complete_during_the_delay_reads_the_start_then_and_lands_on_the_end()
    {
        var manager = new TweenManager();
        var value = new Probe<float>(3f);
        int completions = 0;
        Tween tween = manager.To(value.Get, value.Set, 1f, 1f).SetDelay(5f).SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => completions++);
        TweenClock.Run(manager, 1.0);

        tween.Complete();

        // Only one of the five seconds of delay has passed, and a delayed tween reads nothing
        // while it waits, so this single read is the one Complete makes to learn the start.
        Assert.Equal(1, value.Reads);
        Assert.Equal(3f, value.Value); // two Yoyo loops end where they started
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Kill_target_stops_that_target_and_can_complete_it()
    {
        var manager = new TweenManager();
        object node = new(), other = new();
        var moved = new Probe<float>(0f);
        var faded = new Probe<float>(1f);
        var kept = new Probe<float>(0f);
        int completions = 0;
        manager.To(moved.Get, moved.Set, 4f, 1f).SetTarget(node).OnComplete(() => completions++);
        manager.To(faded.Get, faded.Set, 0f, 1f).SetTarget(node).OnComplete(() => completions++);
        manager.To(kept.Get, kept.Set, 1f, 1f).SetTarget(other);
        TweenClock.Run(manager, 0.25);

        // Completion happens inside this call: both end values, 4 and 0, and both callbacks are
        // checked with no frame run in between.
        Assert.Equal(2, manager.KillTarget(node, complete: true));

        Assert.Equal(4f, moved.Value);
        Assert.Equal(0f, faded.Value);
        Assert.Equal(2, completions);
        Assert.Equal(1, manager.ActiveCount);
    }

    [Fact]
    public void Killing_a_tween_in_its_delay_never_touches_the_value()
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        Tween tween = manager.To(value.Get, value.Set, 1f, 1f).SetDelay(1f);
        TweenClock.Run(manager, 0.5);

        tween.Kill();
        TweenClock.Run(manager, 2.0);

        // The start is read only when the delay ends, so a tween killed at 0.5 s of a 1 s delay
        // has made neither a read nor a write.
        Assert.Equal(0, value.Reads + value.Writes);
        Assert.Equal(0, manager.ActiveCount);
    }

    /// <summary>
    /// The replay lasts 0.5 s. With the delay included, all of it goes on waiting and the value
    /// stays 0; without it, the tween moves at once and reaches 0.5.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.5f)]
    public void Rewind_puts_the_start_back_and_pauses_until_played(bool includeDelay, float afterReplay)
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        Tween tween = manager.To(value.Get, value.Set, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // 1.25 s less the 0.5 s delay leaves 0.75 s of movement.
        TweenClock.Run(manager, 1.25);
        Assert.Equal(0.75f, value.Value, 1e-4f);

        tween.Rewind(includeDelay);
        Assert.Equal(0f, value.Value);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        // A rewound tween is paused but still active, so a full second of frames must not move it.
        TweenClock.Run(manager, 1.0);
        Assert.Equal(0f, value.Value);

        tween.Play();
        TweenClock.Run(manager, 0.5);
        Assert.Equal(afterReplay, value.Value, 1e-4f);
    }

    [Fact]
    public void Rewinding_a_tween_that_has_not_started_sets_nothing()
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        Tween tween = manager.To(value.Get, value.Set, 1f, 1f).SetDelay(1f);
        TweenClock.Run(manager, 0.5);

        // No start has been read during the delay, so there is nothing to put back; the tween is
        // still left paused.
        tween.Rewind();

        Assert.Equal(0, value.Writes);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void Rewind_target_rewinds_only_that_target()
    {
        var manager = new TweenManager();
        object node = new();
        var mine = new Probe<float>(0f);
        var notMine = new Probe<float>(0f);
        manager.To(mine.Get, mine.Set, 1f, 1f).SetTarget(node);
        manager.To(notMine.Get, notMine.Set, 1f, 1f).SetTarget(new object());
        TweenClock.Run(manager, 0.5);
        float notMineBefore = notMine.Value;

        Assert.Equal(1, manager.RewindTarget(node));
        TweenClock.Run(manager, 0.25);

        Assert.Equal(0f, mine.Value);
        // No ease is set here, so the test asks only that the other tween moved on, not for an
        // exact value.
        Assert.True(notMine.Value > notMineBefore);
        Assert.Equal(2, manager.ActiveCount);
        // The rewound tween still counts as active but not as playing, which is why the two counts
        // differ.
        Assert.Equal(1, manager.PlayingCount);
    }

    [Fact]
    public void Pause_stops_the_clock_delay_included()
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        Tween tween = manager.To(value.Get, value.Set, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        TweenClock.Run(manager, 0.25);

        tween.Pause();
        // Three seconds would outlast both the remaining delay and the tween if either kept
        // running during the pause.
        TweenClock.Run(manager, 3.0);
        Assert.Equal(0, value.Writes);
        Assert.Equal(0, manager.PlayingCount);
        Assert.Equal(1, manager.ActiveCount);

        tween.Play();
        // The first 0.25 s uses up what was left of the delay, and the other 0.5 s brings the
        // value to 0.5.
        TweenClock.Run(manager, 0.75);
        Assert.Equal(0.5f, value.Value, 1e-4f);
    }

    [Fact]
    public void A_finished_tween_ignores_further_control()
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        int completions = 0;
        Tween tween = manager.To(value.Get, value.Set, 1f, 1f).OnComplete(() => completions++);
        TweenClock.Run(manager, 0.5);
        tween.Kill();
        // Taken after the kill, so any later write by Complete, Rewind or Play shows up as a
        // difference. Restart is the one control that does revive an ended tween, as the next test
        // shows.
        int writes = value.Writes;

        tween.Complete();
        tween.Rewind();
        tween.Play();
        TweenClock.Run(manager, 1.0);

        Assert.Equal(writes, value.Writes);
        Assert.Equal(0, completions);
        Assert.False(tween.IsPlaying);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Ending { Running, Completed, Killed, Paused }

    [Theory]
    [InlineData(Ending.Running)]
    [InlineData(Ending.Completed)]
    [InlineData(Ending.Killed)]
    [InlineData(Ending.Paused)]
    public void Restart_plays_again_from_its_delay_with_the_start_read_anew(Ending ending)
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        int completions = 0;
        Tween tween = manager.To(value.Get, value.Set, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => completions++);
        // Delay and movement take 1.5 s together: 2 s is enough to finish, while 1 s stops
        // halfway, at 0.5.
        TweenClock.Run(manager, ending == Ending.Completed ? 2.0 : 1.0);
        if (ending == Ending.Killed)
            tween.Kill();
        if (ending == Ending.Paused)
            tween.Pause();
        int completedBefore = completions;
        // A tween still under way puts back what it moved; one that ended leaves the value, which becomes its start.
        float start = ending == Ending.Completed ? 1f : ending == Ending.Killed ? 0.5f : 0f;

        tween.Restart();

        Assert.True(tween.IsPlaying);
        Assert.Equal(start, value.Value, 1e-4f);
        TweenClock.Run(manager, 0.5);
        Assert.Equal(start, value.Value, 1e-4f); // the delay again
        TweenClock.Run(manager, 0.5);
        // Halfway from the new start to 1: 0.5 when running or paused, 0.75 after a kill, and 1
        // after a completion, where start and end are equal.
        Assert.Equal(start + (1f - start) / 2, value.Value, 1e-4f);
        TweenClock.Run(manager, 1.0);
        Assert.Equal(1f, value.Value);
        Assert.Equal(completedBefore + 1, completions);
        Assert.Equal(0, manager.ActiveCount);
    }

    [Fact]
    public void A_tween_restarted_from_its_own_completion_loops_and_one_kept_and_restarted_allocates_nothing()
    {
        var manager = new TweenManager();
        var scale = Vec3.One;
        int completions = 0;
        Tween punch = manager.Punch(() => scale, v => scale = v, Vec3.One, 0.2f);
        // Restarts the tween from inside its own completion, while the manager is still updating.
        // Runs one and two restart it and the third does not, so three runs of 0.2 s fit in the
        // second below.
        punch.OnComplete(() =>
        {
            if (++completions < 3)
                punch.Restart();
        });
        TweenClock.Run(manager, 1.0);
        Assert.Equal(3, completions);
        Assert.Equal(Vec3.One, scale);

        // The runs above serve as a warm-up, so first-use allocations fall outside the
        // measurement. The counter covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            punch.Restart();
            // 0.1 s is half the punch, so each restart catches it midway and the completion
            // callback is not reached.
            TweenClock.Run(manager, 0.1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Twenty restarts still leave one active tween: restarting must not register it again.
        Assert.Equal(1, manager.ActiveCount);
    }

    [Fact]
    public void A_restarted_sequence_replays_its_tweens_and_callbacks_and_a_tween_inside_one_cannot_restart_alone()
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        int calls = 0;
        var inner = manager.To(value.Get, value.Set, 1f, 0.5f).SetEase(Ease.Linear);
        var sequence = manager.CreateSequence().Append(inner).AppendCallback(() => calls++);
        TweenClock.Run(manager, 1.0);
        Assert.Equal((1f, 1), (value.Value, calls));

        // A restart reads the start anew. Left at 1, the inner tween would run from 1 to 1 and the
        // midway check of 0.5 would fail.
        value.Value = 0f;
        sequence.Restart();
        TweenClock.Run(manager, 0.25);
        Assert.Equal(0.5f, value.Value, 1e-4f);
        TweenClock.Run(manager, 0.5);
        Assert.Equal((1f, 2), (value.Value, calls));
        // The sequence drives the inner tween's time, so only the sequence may be restarted. One
        // that has already played also refuses further tweens.
        Assert.Throws<InvalidOperationException>(inner.Restart);
        Assert.Throws<InvalidOperationException>(() => sequence.Append(manager.To(value.Get, value.Set, 0f, 1f)));
    }
}
