/*
 * Plays the punch and shake tweens of a TweenManager in fixed time steps and follows the moving
 * value through a Probe. Each tween gets the probe's Get and Set, so it reads its start from the
 * probe and writes every step back to it. Both kinds swing around that start and must finish
 * exactly on it, so the final checks allow no tolerance, while peaks and halfway points do.
 * Managers are not shared between tests.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Tweening;

namespace Twinreach.Tests.Engine.Tweening;

public class PunchShakeTests
{
    /// <summary>
    /// No component is zero and no two are equal, so swinging around the origin or mixing up axes
    /// would show.
    /// </summary>
    private static readonly Vec3 Start = new(1, 2, 3);

    [Fact]
    public void Single_punch_peaks_at_a_third_of_the_duration_and_settles_back()
    {
        var manager = new TweenManager();
        var value = new Probe<Vec3>(Start);
        var punch = new Vec3(0, 5, 0);
        // With vibrato 1 the 0.1 s splits into 1/30 s out and 2/30 s back, so the three equal
        // updates land on the peak, halfway home and the end.
        manager.Punch(value.Get, value.Set, punch, 0.1f, vibrato: 1);

        manager.Update(1f / 30f);
        TweenClock.AssertClose(Start + punch, value.Value);

        // Halfway back with the per-swing OutQuad ease: three quarters of the way home.
        manager.Update(1f / 30f);
        TweenClock.AssertClose(Start + punch * 0.25f, value.Value);

        manager.Update(1f / 30f);
        Assert.Equal(Start, value.Value);
        // A finished punch leaves the manager by itself.
        Assert.Equal(0, manager.ActiveCount);
    }

    [Fact]
    public void Single_punch_sampled_finely_never_passes_its_peak()
    {
        var manager = new TweenManager();
        var value = new Probe<Vec3>(Start);
        manager.Punch(value.Get, value.Set, new Vec3(0, 5, 0), 0.1f, vibrato: 1);

        int peakFrame = 0;
        float peak = float.MinValue;
        for (int frame = 1; frame <= 60; frame++)
        {
            manager.Update(1f / 600f);
            // The slack of 1e-4 is only at the top. The value may not dip below its start at all.
            Assert.InRange(value.Value.Y, Start.Y, Start.Y + 5f + 1e-4f);
            // A strict comparison keeps the first frame that reaches the peak, even if a later one
            // equals it.
            if (value.Value.Y > peak)
                (peak, peakFrame) = (value.Value.Y, frame);
        }

        Assert.InRange(peakFrame, 19, 21); // 1/30 s is frame 20
        Assert.Equal(Start, value.Value);
    }

    // vibrato 4 over 1 s: four swings of 0.1, 0.2, 0.3 and 0.4 s, with strength falling by a
    // quarter of the punch after each: out +10, back -7.5 (times the elasticity), out +5, home.
    [Theory]
    [InlineData(1f, -7.5f)]
    [InlineData(0.5f, -3.75f)]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7.5f)] // elasticity is clamped to 0..1
    [InlineData(-1f, 0f)]
    public void Punch_swings_shrink_and_elasticity_limits_the_back_swings(float elasticity, float backSwing)
    {
        var manager = new TweenManager();
        var value = new Probe<Vec3>(Start);
        manager.Punch(value.Get, value.Set, new Vec3(0, 10, 0), 1f, vibrato: 4, elasticity: elasticity).SetEase(Ease.Linear);

        float[] expected = [10f, backSwing, 5f, 0f];
        // Each update stops right at the end of a swing, at 0.1, 0.3, 0.6 and 1 s, where the full
        // size of that swing can be read.
        float[] steps = [0.1f, 0.2f, 0.3f, 0.4f];
        for (int i = 0; i < steps.Length; i++)
        {
            manager.Update(steps[i]);
            Assert.Equal(Start.Y + expected[i], value.Value.Y, 1e-3f);
        }
        Assert.Equal(Start, value.Value);
    }

    [Fact]
    public void Many_swing_punch_goes_both_ways_and_ends_exactly_on_its_start()
    {
        var manager = new TweenManager();
        var value = new Probe<Vec3>(Vec3.Zero);
        manager.Update(0.5f);
        value.Value = Start; // the start is read when the punch starts, not when it is made
        manager.Punch(value.Get, value.Set, new Vec3(2, 0, -1), 1f, vibrato: 10);

        float highest = float.MinValue, lowest = float.MaxValue;
        for (int frame = 0; frame < 60; frame++)
        {
            manager.Update(1f / 60f);
            highest = MathF.Max(highest, value.Value.X);
            lowest = MathF.Min(lowest, value.Value.X);
        }

        // Frames of 1/60 s need not fall exactly on the peak of the first swing, hence the wide
        // tolerance of 0.05.
        Assert.Equal(Start.X + 2f, highest, 0.05f);
        // Shows only that the punch swings clearly to the other side, without fixing how far.
        Assert.True(lowest < Start.X - 0.5f, $"lowest {lowest}");
        Assert.Equal(Start, value.Value);
    }

    [Theory]
    [InlineData(true, 90f)]
    [InlineData(false, 90f)]
    [InlineData(true, 0f)]
    [InlineData(false, 180f)]
    public void Shake_stays_within_its_strength_on_its_own_axes_and_ends_on_its_start(bool fadeOut, float randomness)
    {
        var manager = new TweenManager();
        var rotation = new Probe<Vec3>(new Vec3(5, 6, 30));
        // The strength lies on Z alone, so X and Y must not move at all and Z must stay within 30
        // - 20 and 30 + 20.
        manager.Shake(rotation.Get, rotation.Set, 0.8f, new Vec3(0, 0, 20), vibrato: 20, randomness: randomness, fadeOut: fadeOut);

        float widest = 0;
        // 48 frames of 1/60 s cover the whole 0.8 s, so the last one must bring the value home.
        for (int frame = 0; frame < 48; frame++)
        {
            manager.Update(1f / 60f);
            Assert.Equal(5f, rotation.Value.X);
            Assert.Equal(6f, rotation.Value.Y);
            Assert.InRange(rotation.Value.Z, 10f, 50f);
            widest = MathF.Max(widest, MathF.Abs(rotation.Value.Z - 30f));
        }

        // The range checks alone would also pass for a shake that never moves, so some real
        // movement is required.
        Assert.True(widest > 1f, $"the shake hardly moved: {widest}");
        Assert.Equal(new Vec3(5, 6, 30), rotation.Value);
    }

    // With no randomness every swing reverses the last one at full size, or shrinking evenly to
    // nothing with fadeOut. vibrato 5 over 1 s: swings end at 0.2, 0.4, 0.6, 0.8, and home at 1.
    [Theory]
    [InlineData(true, new[] { 20f, 15f, 10f, 5f })]
    [InlineData(false, new[] { 20f, 20f, 20f, 20f })]
    public void Shake_without_randomness_alternates_and_fades_evenly(bool fadeOut, float[] sizes)
    {
        var manager = new TweenManager();
        var value = new Probe<Vec3>(Vec3.Zero);
        manager.Shake(value.Get, value.Set, 1f, new Vec3(20, 0, 0), vibrato: 5, randomness: 0, fadeOut: fadeOut)
            .SetEase(Ease.Linear);

        // The test does not assume which way the first swing goes. It records that sign, and the
        // later swings must alternate against it.
        float firstSign = 0;
        for (int i = 0; i < sizes.Length; i++)
        {
            manager.Update(0.2f);
            float x = value.Value.X;
            // With fadeOut the sizes are 20 * (1 - i / 4), which gives 20, 15, 10 and 5. Without
            // it they stay at 20.
            Assert.Equal(sizes[i], MathF.Abs(x), 1e-3f);
            if (i == 0)
                firstSign = MathF.Sign(x);
            Assert.Equal(i % 2 == 0 ? firstSign : -firstSign, MathF.Sign(x));
        }
        // The fifth swing is the way home.
        manager.Update(0.2f);
        Assert.Equal(Vec3.Zero, value.Value);
    }

    [Fact]
    public void Shake_replays_the_same_for_the_same_seed()
    {
        // Samples a whole 0.5 s shake in 30 frames, so a comparison covers the path and not just
        // its end.
        List<Vec3> Record(TweenManager manager)
        {
            var value = new Probe<Vec3>(Vec3.Zero);
            manager.Shake(value.Get, value.Set, 0.5f, new Vec3(3, 3, 3));
            var samples = new List<Vec3>();
            for (int frame = 0; frame < 30; frame++)
            {
                manager.Update(1f / 60f);
                samples.Add(value.Value);
            }
            return samples;
        }

        // Every recording gets a new manager, so that both sides start with an unused random
        // generator. Two managers made without a seed must agree as well.
        Assert.Equal(Record(new TweenManager()), Record(new TweenManager()));
        // A seed of 7 and a Random made from 7 must lead to the same shake.
        Assert.Equal(Record(new TweenManager(7)), Record(new TweenManager(new Random(7))));
        Assert.NotEqual(Record(new TweenManager(7)), Record(new TweenManager(8)));
    }
}
