/*
 * Pins down how the manager runs an update: the order in which it visits tweens, what callbacks
 * may do to the set of tweens while it is being walked, which time steps it accepts, and what its
 * counts include. Most tests call Update directly with large steps, so that several tweens end, or
 * are killed or created, within one update. Callbacks write to a log, a counter or a captured
 * variable, which is checked once the update has returned. The last test measures memory and needs
 * a warm-up run before it starts counting.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Tweening;

namespace Twinreach.Tests.Engine.Tweening;

public class TweenManagerTests
{
    [Fact]
    public void Callbacks_of_one_update_run_in_creation_order()
    {
        var manager = new TweenManager();
        var log = new List<string>();
        float sink = 0;
        // Created in an order different from the order in which they reach their ends.
        manager.To(() => sink, v => sink = v, 1f, 0.3f).OnComplete(() => log.Add("first"));
        // The three tweens would end at 0.3, 0.1 and 0.2 s, but the single 1 s update carries all
        // of them past their ends, so sorting by end time would log second, third, first.
        manager.To(() => sink, v => sink = v, 1f, 0.1f).OnComplete(() => log.Add("second"));
        manager.To(() => sink, v => sink = v, 1f, 0.2f).OnComplete(() => log.Add("third"));

        manager.Update(1f);

        Assert.Equal(["first", "second", "third"], log);
    }

    [Fact]
    public void Tween_made_in_a_callback_starts_on_the_next_update()
    {
        var manager = new TweenManager();
        var first = new Probe<float>(0f);
        var second = new Probe<float>(0f);
        // The first tween ends at 0.5 s inside a 0.75 s update. The 0.25 s left over is not handed
        // to the tween made in its callback, which stays untouched until the next update and then
        // moves by that update's 0.25 s alone.
        manager.To(first.Get, first.Set, 1f, 0.5f).OnComplete(() =>
            manager.To(second.Get, second.Set, 1f, 1f).SetEase(Ease.Linear));

        manager.Update(0.75f);
        Assert.Equal(0, second.Reads + second.Writes);
        Assert.Equal(1, manager.ActiveCount);

        manager.Update(0.25f);
        Assert.Equal(0.25f, second.Value, 1e-5f);
    }

    [Fact]
    public void Delay_of_a_tween_made_between_updates_counts_from_the_next_update()
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        manager.Update(5f); // time that passed before the tween existed does not count
        manager.To(value.Get, value.Set, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        // Half of this second goes to the delay and half to the tween, giving 0.5. Counting the
        // earlier 5 s would have finished it.
        manager.Update(1f);

        Assert.Equal(0.5f, value.Value, 1e-5f);
    }

    [Fact]
    public void Killing_from_a_callback_skips_only_the_killed_tweens()
    {
        var manager = new TweenManager();
        var earlier = new Probe<float>(0f);
        var later = new Probe<float>(0f);
        var bystander = new Probe<float>(0f);
        int completions = 0;
        // Declared before it is assigned because the callback captures it. The callback runs only
        // inside Update, by which time the variable is set.
        Tween? killer = null;
        Tween earlierTween = manager.To(earlier.Get, earlier.Set, 1f, 1f).SetEase(Ease.Linear);
        // Sits second of four in creation order, and its 0.1 s ends in the first update. The
        // callback therefore runs after the earlier tween has moved and before the later one and
        // the bystander are reached.
        killer = manager.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() =>
        {
            completions++;
            earlierTween.Kill();
            manager.Kill("later");
            killer!.Kill(); // the tween whose callback is running
            // The tween is already completing, so neither kill may run this callback again, not
            // even the one that asks for completion.
            killer.Kill(complete: true);
        });
        manager.To(later.Get, later.Set, 1f, 1f).SetEase(Ease.Linear).SetId("later");
        manager.To(bystander.Get, bystander.Set, 1f, 1f).SetEase(Ease.Linear);

        manager.Update(0.5f);
        // Gives killed tweens a chance to move again: the earlier one must stay at 0.5 while the
        // bystander adds 0.25 and reaches 0.75.
        manager.Update(0.25f);

        Assert.Equal(1, completions);
        Assert.Equal(0.5f, earlier.Value, 1e-5f); // already advanced before the kill
        Assert.Equal(0, later.Writes); // reached after the kill, in the same update
        Assert.Equal(0.75f, bystander.Value, 1e-5f);
        Assert.Equal(1, manager.ActiveCount);
    }

    [Fact]
    public void Completing_a_later_tween_from_a_callback_calls_it_back_once_and_skips_it()
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        var log = new List<string>();
        Tween? later = null;
        manager.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() =>
        {
            log.Add("first done");
            // The later tween is only due at 1 s. Killing it with complete runs its callback
            // before Kill returns, which is why "later done" is logged between the two entries of
            // this callback.
            later!.Kill(complete: true);
            log.Add("first returns");
        });
        later = manager.To(value.Get, value.Set, 2f, 1f).OnComplete(() => log.Add("later done"));

        manager.Update(0.5f);
        // Brings the total to 1 s, when the later tween would have ended by itself; a second
        // "later done" would appear here if it were still being updated.
        manager.Update(0.5f);

        Assert.Equal(["first done", "later done", "first returns"], log);
        Assert.Equal(2f, value.Value);
        Assert.Equal(0, manager.ActiveCount);
    }

    [Fact]
    public void Update_from_inside_an_update_is_refused()
    {
        var manager = new TweenManager();
        Exception? caught = null;
        // The nested call's exception is caught inside the callback and kept, so the outer update
        // can finish and the type can be checked afterwards.
        manager.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => caught = Record.Exception(() => manager.Update(0.1f)));

        manager.Update(1f);

        Assert.IsType<InvalidOperationException>(caught);
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a plain test
    /// for negative values would let it through. Zero is not in the list, as an update of no time
    /// is valid.
    /// </summary>
    [Theory]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Update_refuses_a_time_that_is_not_a_frame(float deltaSeconds)
    {
        var manager = new TweenManager();
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.Update(deltaSeconds));
    }

    [Fact]
    public void Counts_tell_the_host_whether_anything_is_animating()
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        Assert.Equal(0, manager.ActiveCount);

        Tween paused = manager.To(value.Get, value.Set, 1f, 2f);
        // Two tweens of 0.5 s one after the other make a 1 s sequence, which is finished and gone
        // after the run below, while the paused tween remains active.
        manager.CreateSequence()
            .Append(manager.To(value.Get, value.Set, 1f, 0.5f))
            .Append(manager.To(value.Get, value.Set, 0f, 0.5f));
        paused.Pause();
        Assert.Equal(2, manager.ActiveCount); // the sequence counts once, its tweens not at all
        Assert.Equal(1, manager.PlayingCount);

        TweenClock.Run(manager, 1.0);
        Assert.Equal(1, manager.ActiveCount);
        Assert.Equal(0, manager.PlayingCount);

        paused.Kill();
        Assert.Equal(0, manager.ActiveCount);
    }

    [Fact]
    public void Steady_updates_allocate_nothing()
    {
        var manager = new TweenManager();
        float x = 0, angle = 0;
        Vec3 position = Vec3.Zero, rotation = Vec3.Zero;
        Rgba colour = Rgba.White;
        int callbacks = 0;
        // Every tween and sequence here loops forever, so none ends during the measurement and the
        // set of tweens stays constant.
        for (int i = 0; i < 20; i++)
        {
            manager.To(() => x, v => x = v, i, 0.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBounce);
            manager.ToAngle(() => angle, v => angle = v, 350, 0.4f).SetLoops(-1);
            manager.To(() => colour, v => colour = v, Rgba.Clear, 0.5f).SetLoops(-1, LoopType.Yoyo);
            manager.Punch(() => position, v => position = v, new Vec3(1, 2, 0), 0.5f).SetLoops(-1);
            manager.Shake(() => rotation, v => rotation = v, 0.5f, new Vec3(0, 0, 20)).SetLoops(-1);
            manager.CreateSequence()
                .Append(manager.To(() => x, v => x = v, 1, 0.2f))
                .AppendCallback(() => callbacks++)
                .Join(manager.To(() => position, v => position = v, Vec3.One, 0.1f))
                .AppendInterval(0.05f)
                .SetLoops(-1, LoopType.Yoyo);
        }
        TweenClock.Run(manager, 1.0); // first frames start tweens and lay out sequences

        // The counter covers the current thread only, so work on other threads does not disturb
        // it. The difference is taken before the assertions run, which keeps their own allocations
        // out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        TweenClock.Run(manager, 2.0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty measurement: with 20 sequences, more than 20 calls means at
        // least one of them looped and ran its callback again.
        Assert.True(callbacks > 20);
        Assert.Equal(0, allocated);
    }
}
