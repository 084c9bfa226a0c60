/*
 * Covers the looping idle animations and a set of static helpers for text, random picks, squash
 * tweens and scroll snapping. Time moves when a test ticks the scene by Frame, so delays and tween
 * positions are checked by counting frames. The Idle helper builds the animated objects, while
 * each test switches on the one animation it needs and then watches scale or rotation. The scene
 * is shared by a test's steps and disposed after it, which also ends its tweens.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Presentation;

namespace Twinreach.Tests.Presentation;

public sealed class IdleAndHelperTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly Scene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Builds the component with the given number of child items, each 0.2 s behind the one before.
    /// With zero items the list is left for the component to fill.
    /// </summary>
    private (IdleTweenAnimations Idle, List<SceneObject> Items) Idle(Action<IdleTweenAnimations> configure, int items)
    {
        var idle = _scene.Build(() =>
        {
            var obj = _scene.CreateObject("idle");
            var component = new IdleTweenAnimations { delayBetweenAnimations = 0.2f };
            for (int i = 0; i < items; i++)
                component.animationList.Add(_scene.CreateObject($"item {i}", obj));
            // Runs before AddComponent, so the chosen animation is already switched on when the
            // component joins the scene.
            configure(component);
            return obj.AddComponent(component);
        });
        // ToList makes a copy, so the caller's items stay the same if the component changes its
        // own list later.
        return (idle, idle.animationList.ToList());
    }

    [Fact]
    public void The_periodic_punch_of_item_two_comes_first_at_2_4_s_then_every_2_5_s()
    {
        var (_, items) = Idle(c => c.delayedPunchScaleActive = true, 3);
        var item = items[2];
        var punchStarts = new List<double>();
        bool wasPunching = false;
        // About 450 frames, enough to reach the third punch at 7.4 s and end before a fourth at
        // 9.9 s.
        for (int frame = 0; frame < (int)(7.5f / Frame); frame++)
        {
            _scene.Tick(Frame);
            // A start is the change from resting scale to another scale; remembering the previous
            // frame keeps one punch from being counted on each of its frames.
            bool punching = item.LocalScale != Vec3.One;
            if (punching && !wasPunching)
                punchStarts.Add(_scene.Clock.Time);
            wasPunching = punching;
        }
        // Each start is seen on the first frame after the punch begins.
        Assert.Equal(3, punchStarts.Count);
        // The last argument compares to one decimal place, which absorbs the frame or so between a
        // punch beginning and being seen.
        Assert.Equal(2.4, punchStarts[0], 1);
        Assert.Equal(4.9, punchStarts[1], 1);
        Assert.Equal(7.4, punchStarts[2], 1);
    }

    [Fact]
    public void The_pulse_of_item_two_starts_after_its_stagger_of_0_4_s()
    {
        var (_, items) = Idle(c => c.pulseActive = true, 3);
        // The stagger is index 2 times 0.2 s. After 23 frames, 0.383 s, the item must be at rest;
        // after 29 frames, 0.483 s, it must have moved.
        for (int frame = 0; frame < 23; frame++)
            _scene.Tick(Frame);
        Assert.Equal(Vec3.One, items[2].LocalScale);
        for (int frame = 0; frame < 6; frame++)
            _scene.Tick(Frame);
        Assert.NotEqual(Vec3.One, items[2].LocalScale);
    }

    [Fact]
    public void An_empty_list_animates_the_components_own_item_and_destroying_it_stops_everything()
    {
        var (idle, _) = Idle(c => c.rotateActive = true, 0);
        _scene.Tick(Frame);
        Assert.Equal(new[] { idle.GameObject }, idle.animationList);
        for (int frame = 0; frame < 30; frame++)
            _scene.Tick(Frame);
        Assert.NotEqual(0f, idle.GameObject.LocalEulerAngles.Z);
        Assert.StartsWith("rotateTween_", idle.m_RotateTweenId);

        int before = _scene.Tweens.ActiveCount;
        // Makes sure tweens were running, so that the zero after Destroy proves they were stopped.
        // No tick follows Destroy, so the stop has to happen within the call.
        Assert.True(before > 0);
        _scene.Destroy(idle);
        Assert.Equal(0, _scene.Tweens.ActiveCount);
    }

    [Fact]
    public void The_swing_goes_to_minus_the_amount_then_back_and_forth_between_both()
    {
        var (idle, _) = Idle(c => { c.rotateActive = true; c.rotateDuration = 1f; }, 0);
        var angles = new List<float>();
        for (int frame = 0; frame < 240; frame++)
        {
            _scene.Tick(Frame);
            float z = idle.GameObject.LocalEulerAngles.Z;
            // Maps angles above 180 to negative ones, so that 315 reads as -45 and the swing can
            // be compared around zero.
            angles.Add(z > 180 ? z - 360 : z);
        }
        // Index 59 is the state after 60 frames, or 1 s. Each leg lasts 1 s, though the first
        // covers 45 degrees from rest and the following ones 90.
        Assert.Equal(-45f, angles[59], 1);
        Assert.Equal(45f, angles[119], 1);
        Assert.Equal(-45f, angles[179], 1);
    }

    [Theory]
    [InlineData(" a b\tc\nd \r\n", "abcd")]
    [InlineData("", "")]
    [InlineData("none", "none")]
    public void RemoveWhitespace_removes_blanks_tabs_and_line_breaks_anywhere(string text, string expected) =>
        Assert.Equal(expected, Extentions.RemoveWhitespace(text));

    [Fact]
    public void GetRandom_picks_every_element_in_time_and_fails_on_an_empty_list()
    {
        var list = new[] { "a", "b", "c" };
        var seen = new HashSet<string>();
        // With equal chances, 200 draws miss one of three elements about twice in 10^35 runs, so
        // no seed is needed.
        for (int i = 0; i < 200; i++)
            seen.Add(Extentions.GetRandom(list));
        Assert.Equal(list.ToHashSet(), seen);
        var error = Assert.Throws<InvalidOperationException>(() => Extentions.GetRandom(Array.Empty<int>()));
        Assert.Equal("List is empty :'(", error.Message);
    }

    [Fact]
    public void Squash_and_stretch_returns_to_the_original_scale_and_never_touches_z()
    {
        var item = _scene.CreateObject("item");
        item.LocalScale = new Vec3(2, 2, 5);
        Extentions.DoSquashStretch(item, item.LocalScale, 0.1f, 0.2f, 1.5f, loop: false, "squash_1");
        // Six frames reach the peak at 0.1 s: X is 2 * 1.5 = 3 and Y is 2 / 1.5 = 1.33, so their
        // product stays 4. Another half second is more than the return needs.
        for (int frame = 0; frame < 6; frame++)
            _scene.Tick(Frame);
        Assert.Equal(3f, item.LocalScale.X, 2);
        Assert.Equal(2f / 1.5f, item.LocalScale.Y, 2);
        for (int frame = 0; frame < 30; frame++)
            _scene.Tick(Frame);
        Assert.Equal(new Vec3(2, 2, 5), item.LocalScale);
    }

    [Fact]
    public void Snapping_brings_a_child_into_view_from_the_viewport_and_child_positions()
    {
        var view = _scene.Build(() =>
        {
            var obj = _scene.CreateObject("scroll");
            var viewport = _scene.CreateObject("viewport", obj).AddComponent(new Twinreach.Engine.UI.RectTransform { AnchoredPosition = new Vec2(5, -10) });
            var content = _scene.CreateObject("content", viewport.GameObject).AddComponent(new Twinreach.Engine.UI.RectTransform());
            return obj.AddComponent(new Twinreach.Engine.UI.ScrollView { Viewport = viewport, Content = content });
        });
        var child = _scene.CreateObject("entry", view.Content.GameObject).AddComponent(new Twinreach.Engine.UI.RectTransform { AnchoredPosition = new Vec2(120, -300) });
        // The result is the negated sum of viewport and child positions: -(5 + 120) = -125 and
        // -(-10 - 300) = 310.
        Assert.Equal(new Vec2(-125, 310), Extentions.GetSnapToPositionToBringChildIntoView(view, child));
    }
}
