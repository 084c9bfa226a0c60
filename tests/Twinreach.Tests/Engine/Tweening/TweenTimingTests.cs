/*
 * Checks when things happen over time: the frame in which a tween completes, where loops are at a
 * given moment, how a delay and loops add up, and that an endless loop never completes. Time is
 * fed either as many short frames or as one long update, and both must give the same value. Most
 * expected numbers come from splitting the elapsed time into delay, whole loops and the remainder
 * within the current loop. A linear ease is set where that remainder should equal the value
 * itself.
 */
using Twinreach.Engine.Tweening;

namespace Twinreach.Tests.Engine.Tweening;

public class TweenTimingTests
{
    // 0.02f and 1/144f are a little under their true values, 0.1f and 1/60f a little over; either
    // way the callback comes in the frame that reaches 1.5 s.
    [Theory]
    [InlineData(10)]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(144)]
    public void Completion_callback_runs_in_the_frame_that_reaches_delay_plus_duration(int fps)
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        // Matches no frame number, so a callback that never ran fails the final check.
        int completedOnFrame = -1;
        int frame = 0;
        manager.To(value.Get, value.Set, 1f, 1f).SetDelay(0.5f).OnComplete(() =>
        {
            Assert.Equal(1f, value.Value); // the end value is set before the callback runs
            completedOnFrame = frame;
        });

        // Gives 15 frames at 10 fps, 75 at 50 and 216 at 144.
        int expectedFrame = (int)Math.Round(1.5 * fps);
        // The loop variable is the captured one, so the callback records the frame being updated.
        // Five extra frames let a late callback report its actual frame.
        for (frame = 1; frame <= expectedFrame + 5; frame++)
            manager.Update(1f / fps);

        Assert.Equal(expectedFrame, completedOnFrame);
    }

    /// <summary>
    /// Yoyo at 3.75 s has done three loops and is in loop 3, an odd one that runs backwards, so 1 -
    /// 0.75 = 0.25. No time falls on a whole second, where Restart jumps from 1 to 0 and a tiny
    /// rounding difference would change the result completely.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.25, 0.25f)]
    [InlineData(LoopType.Restart, 3, 2.5, 0.5f)]
    [InlineData(LoopType.Yoyo, -1, 0.5, 0.5f)]
    [InlineData(LoopType.Yoyo, -1, 1.25, 0.75f)] // loop 1 comes back
    [InlineData(LoopType.Yoyo, -1, 2.25, 0.25f)] // loop 2 goes forward again
    [InlineData(LoopType.Yoyo, -1, 3.75, 0.25f)]
    [InlineData(LoopType.Restart, -1, 7.75, 0.75f)]
    public void Loops_are_sampled_the_same_in_one_long_update_as_frame_by_frame(LoopType type, int loops, double seconds, float expected)
    {
        var stepped = new Probe<float>(0f);
        var jumped = new Probe<float>(0f);
        var frameManager = new TweenManager();
        var jumpManager = new TweenManager();
        frameManager.To(stepped.Get, stepped.Set, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        jumpManager.To(jumped.Get, jumped.Set, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);

        TweenClock.Run(frameManager, seconds);
        // One step may span several loops, up to seven whole ones at 7.75 s, so the loop has to be
        // worked out from the total time.
        jumpManager.Update((float)seconds);

        Assert.Equal(expected, stepped.Value, 1e-4f);
        Assert.Equal(expected, jumped.Value, 1e-4f);
    }

    [Fact]
    public void Yoyo_comes_back_along_the_same_eased_path()
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        // InQuad at 0.75 gives 0.5625. Easing the return trip afresh would give 1 - 0.25 * 0.25 =
        // 0.9375 instead, so the test tells the two apart.
        manager.To(value.Get, value.Set, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);

        TweenClock.Run(manager, 1.25); // a quarter of the way back is where it was at 0.75 s

        Assert.Equal(0.75f * 0.75f, value.Value, 1e-4f);
    }

    /// <summary>
    /// With Yoyo an odd number of loops ends on the target and an even number ends on the start.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    public void Finite_loops_end_exactly_where_the_last_loop_ends_and_call_back_once(LoopType type, int loops, float endValue)
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        int completions = 0;
        manager.To(value.Get, value.Set, 1f, 0.5f).SetLoops(loops, type).OnComplete(() => completions++);

        // Stops 0.1 s short of the end: 1.4 s for three loops, 0.9 s for two. The next run goes
        // well past the end, so a repeated callback would be counted.
        TweenClock.Run(manager, 0.5 * loops - 0.1);
        Assert.Equal(0, completions);

        TweenClock.Run(manager, 1.0);
        Assert.Equal(endValue, value.Value);
        Assert.Equal(1, completions);
        Assert.Equal(0, manager.ActiveCount);
    }

    [Fact]
    public void Delay_is_waited_once_not_before_every_loop()
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        int completions = 0;
        manager.To(value.Get, value.Set, 1f, 1f).SetEase(Ease.Linear).SetDelay(1f).SetLoops(2)
            .OnComplete(() => completions++);

        // 1 s of delay, a full first loop and half of the second. If the delay came before each
        // loop, the second would still be waiting here.
        TweenClock.Run(manager, 2.5);
        Assert.Equal(0.5f, value.Value, 1e-4f);

        // Reaches 3 s, the delay plus two loops, where completion is due.
        TweenClock.Run(manager, 0.5);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Yoyo)]
    public void Forever_loop_never_completes(LoopType type)
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        int completions = 0;
        Tween tween = manager.To(value.Get, value.Set, 1f, 0.5f).SetLoops(-1, type).OnComplete(() => completions++);

        TweenClock.Run(manager, 20.0);
        // After 40 loops in short frames, a single step covers 2000 more; neither may end the
        // tween.
        manager.Update(1000f);

        Assert.Equal(0, completions);
        Assert.True(tween.IsActive);
        Assert.Equal(1, manager.ActiveCount);
    }
}
