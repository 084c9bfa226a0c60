/*
 * Checks what a value tween writes: the eased value between start and end, the exact end value,
 * the moment the start is read, and the interpolation of numbers, vectors, colours, angles and
 * custom types. A probe holds the animated value, the manager's To or ToAngle builds the tween
 * around its Get and Set, and frames are run to a chosen point, often halfway. Values on the way
 * are compared with a tolerance because frame times add up with rounding. Final values are
 * compared exactly, since the tween must land on the end it was given.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Tweening;

namespace Twinreach.Tests.Engine.Tweening;

public class ValueTweenTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5, 0.25f)]
    [InlineData(Ease.Linear, 1.5, 0.75f)]
    [InlineData(Ease.InQuad, 1.0, 0.25f)]
    [InlineData(Ease.OutQuad, 1.0, 0.75f)]
    [InlineData(Ease.InCubic, 1.0, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5, 0.125f)]
    public void Value_follows_the_eased_progress(Ease ease, double seconds, float easedProgress)
    {
        var manager = new TweenManager();
        var value = new Probe<float>(2f);
        // Runs from 2 to 10 over 2 s, so seconds, progress and value all differ. InOutQuad at 0.5
        // s is at progress 0.25, eases to 2 * 0.25 * 0.25 = 0.125 and gives 3.
        manager.To(value.Get, value.Set, 10f, 2f).SetEase(ease);

        TweenClock.Run(manager, seconds);

        Assert.Equal(2f + 8f * easedProgress, value.Value, 1e-4f);
    }

    [Fact]
    public void Default_ease_is_OutQuad()
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        Tween tween = manager.To(value.Get, value.Set, 10f, 1f);

        TweenClock.Run(manager, 0.25);

        Assert.Equal(TweenManager.DefaultEase, tween.Ease);
        // OutQuad at a quarter is 1 - 0.75 * 0.75 = 0.4375, so the value is 4.375.
        Assert.Equal(10f * (1f - 0.75f * 0.75f), value.Value, 1e-4f);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.OutElastic)]
    public void Last_update_sets_exactly_the_end_value(Ease ease)
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0.1f);
        // Neither 0.1 nor 0.7 has an exact binary form, so start plus difference could miss the
        // end by a rounding step. The exact comparison below allows no such miss.
        manager.To(value.Get, value.Set, 0.7f, 0.3f).SetEase(ease);

        TweenClock.Run(manager, 0.5);

        Assert.Equal(0.7f, value.Value);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends_and_nothing_is_set_before()
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        Tween tween = manager.To(value.Get, value.Set, 10f, 1f).SetEase(Ease.Linear).SetDelay(1f);

        TweenClock.Run(manager, 0.5);
        Assert.Equal(0, value.Reads);
        Assert.Equal(0, value.Writes);
        Assert.Equal(0f, tween.Elapsed);

        value.Value = 6f; // something else moves the value while the tween waits
        TweenClock.Run(manager, 1.0);

        Assert.Equal(1, value.Reads);
        // Half a second into the tween, halfway from 6 to 10. A start read at creation would have
        // given 5. Elapsed leaves the delay out, so it is 0.5 and not 1.5.
        Assert.Equal(8f, value.Value, 1e-4f);
        Assert.Equal(0.5f, tween.Elapsed, 1e-4f);
    }

    [Fact]
    public void Vector_and_colour_tweens_move_every_component()
    {
        var manager = new TweenManager();
        var position = new Probe<Vec2>(new Vec2(0, 10));
        var scale = new Probe<Vec3>(new Vec3(1, 1, 1));
        var colour = new Probe<Rgba>(new Rgba(0, 0, 0, 0));
        manager.To(position.Get, position.Set, new Vec2(4, -10), 1f).SetEase(Ease.Linear);
        manager.To(scale.Get, scale.Set, new Vec3(3, 5, -1), 1f).SetEase(Ease.Linear);
        manager.To(colour.Get, colour.Set, new Rgba(1, 0.5f, 0.25f, 1), 1f).SetEase(Ease.Linear);

        TweenClock.Run(manager, 0.5);

        // The Vec2 is widened with a zero Z so that the same comparison helper serves both vector
        // sizes.
        TweenClock.AssertClose(new Vec3(2, 0, 0), new Vec3(position.Value, 0));
        TweenClock.AssertClose(new Vec3(2, 3, 0), scale.Value);
        Rgba c = colour.Value;
        TweenClock.AssertClose(new Vec3(0.5f, 0.25f, 0.125f), new Vec3(c.R, c.G, c.B));
        Assert.Equal(0.5f, c.A, 1e-4f);

        TweenClock.Run(manager, 0.5);

        Assert.Equal(new Vec2(4, -10), position.Value);
        Assert.Equal(new Vec3(3, 5, -1), scale.Value);
        Assert.Equal(new Rgba(1, 0.5f, 0.25f, 1), colour.Value);
    }

    [Fact]
    public void Generic_tween_interpolates_with_the_given_lerp()
    {
        var manager = new TweenManager();
        var value = new Probe<double>(1.0);
        // This lerp is geometric: halfway from 1 to 100 is 100 to the power 0.5, which is 10,
        // where a linear one would give 50.5.
        manager.To(value.Get, value.Set, 100.0, 1f, static (a, b, t) => a * Math.Pow(b / a, t)).SetEase(Ease.Linear);

        TweenClock.Run(manager, 0.5);

        Assert.Equal(10.0, value.Value, 1e-3);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20, so halfway is 360, not wrapped to 0. From 0 to 810 the
    /// two full turns are dropped, leaving 90 and a midpoint of 45.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 360f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(-170f, 170f, -180f)]
    [InlineData(0f, 720f + 90f, 45f)]
    [InlineData(90f, -90f, 0f)] // a half turn goes the way of the plain difference
    [InlineData(30f, 30f, 30f)]
    public void Angle_turns_the_shortest_way_and_ends_on_the_given_angle(float from, float to, float halfway)
    {
        var manager = new TweenManager();
        var angle = new Probe<float>(from);
        manager.ToAngle(angle.Get, angle.Set, to, 1f).SetEase(Ease.Linear);

        TweenClock.Run(manager, 0.5);
        Assert.Equal(halfway, angle.Value, 1e-3f);

        TweenClock.Run(manager, 0.5);
        // The last write is the angle as given, not the turned one: 10 rather than 370, and 810
        // rather than 90.
        Assert.Equal(to, angle.Value);
    }

    [Fact]
    public void Euler_angles_turn_the_shortest_way_on_each_axis()
    {
        var manager = new TweenManager();
        var euler = new Probe<Vec3>(new Vec3(350, 10, 0));
        // Each axis picks its own direction: X turns +20 through 360, Y turns -20 through 0, and Z
        // goes to 270 by turning -90, so it is at -45 halfway.
        manager.ToAngle(euler.Get, euler.Set, new Vec3(10, 350, 270), 1f).SetEase(Ease.Linear);

        TweenClock.Run(manager, 0.5);

        TweenClock.AssertClose(new Vec3(360, 0, -45), euler.Value, 1e-3f);
    }

    [Fact]
    public void Zero_duration_tween_lands_on_its_end_at_the_first_update()
    {
        var manager = new TweenManager();
        var value = new Probe<float>(0f);
        int completions = 0;
        manager.To(value.Get, value.Set, 5f, 0f).OnComplete(() => completions++);

        // A step of zero is accepted and is enough to start, finish and call back a tween that has
        // no length.
        manager.Update(0f);

        Assert.Equal(5f, value.Value);
        Assert.Equal(1, completions);
        Assert.Equal(0, manager.ActiveCount);
    }
}
