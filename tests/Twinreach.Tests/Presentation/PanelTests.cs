/*
 * Runs sliding panels and the stage curtain in a bare scene, with no game around them, and checks
 * where they stand and when they call back. The constructor swaps the shared display for a
 * headless one of 640 by 480, and Dispose puts the old one back. Between the two, a test builds
 * its component through the scene, starts a movement, and steps the clock with Run before it reads
 * positions, alpha or callbacks. Nothing moves between those steps, so the timings do not depend
 * on the machine's speed.
 */
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;

namespace Twinreach.Tests.Presentation;

/// <summary>
/// xUnit makes a new instance for each test case, so no case sees another's scene or clock.
/// </summary>
public sealed class PanelTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly Scene _scene = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the display from before
    /// the swap.
    /// </summary>
    private readonly IDisplay _previousDisplay = PlatformServices.Display;

    /// <summary>
    /// The size matters: the hidden positions expected below are worked out from 640 by 480.
    /// </summary>
    public PanelTests() => PlatformServices.Display = new HeadlessDisplay(640, 480);

    public void Dispose()
    {
        _scene.Dispose();
        PlatformServices.Display = _previousDisplay;
    }

    /// <summary>
    /// The shown place is fixed at (10, 20), which differs from the starts and hidden places used
    /// here, so a position tells which state the panel is in.
    /// </summary>
    private HideShowRectTransform Panel(HidePosition side, Vec2 start = default, bool startHidden = true, float animateTime = 1f, float showDelay = 0f) =>
        _scene.Build(() =>
        {
            var canvas = _scene.CreateObject("canvas");
            canvas.AddComponent(new Canvas());
            var obj = _scene.CreateObject("panel", canvas);
            obj.AddComponent(new RectTransform { AnchoredPosition = start });
            return obj.AddComponent(new HideShowRectTransform
            {
                hidePosition = side,
                startHidden = startHidden,
                animateTime = animateTime,
                showDelay = showDelay,
                visiblePosition = new Vec2(10, 20),
            });
        });

    private void Run(float seconds)
    {
        // Rounded, since a float quotient just under a whole number would lose a frame to the
        // cast: 0.5 s is 30 ticks, 0.98 s is 59.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
            _scene.Tick(Frame);
    }

    [Theory]
    [InlineData(HidePosition.Top, 0, 960)]
    [InlineData(HidePosition.Bottom, 0, -960)]
    [InlineData(HidePosition.Left, -1280, 0)]
    [InlineData(HidePosition.Right, 1280, 0)]
    public void A_panel_hides_two_screens_away_on_its_side(HidePosition side, float x, float y)
    {
        // Two screens are 2 × 640 = 1280 across and 2 × 480 = 960 up or down, with up positive.
        var panel = Panel(side);
        Assert.Equal(new Vec2(x, y), panel.m_HiddenPosition);
        Assert.Equal(new Vec2(x, y), panel.m_RectTransform!.AnchoredPosition);
        Assert.StartsWith("hideShowId_", panel.tweenId);
        Assert.Equal("hideShowId_".Length + 16, panel.tweenId.Length);
    }

    [Fact]
    public void A_panel_not_started_hidden_stays_where_the_scene_put_it()
    {
        var panel = Panel(HidePosition.Top, start: new Vec2(3, 4), startHidden: false);
        Run(0.5f);
        Assert.Equal(new Vec2(3, 4), panel.m_RectTransform!.AnchoredPosition);
    }

    /// <summary>
    /// With a slide of one second, 0 leaves the panel hidden, 0.4 catches it midway and 1.5 finds
    /// it at rest.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(1.5f)]
    public void A_relocated_panel_ends_at_its_new_place_whether_hidden_sliding_or_shown(float shownFor)
    {
        var panel = Panel(HidePosition.Top);
        if (shownFor > 0)
        {
            panel.Show(null);
            Run(shownFor);
        }
        panel.Relocate(new Vec2(-5, -30));
        Run(1.1f);
        // A hidden panel stays hidden; it slides to the new place when shown.
        if (shownFor == 0)
        {
            Assert.Equal(new Vec2(0, 960), panel.m_RectTransform!.AnchoredPosition);
            panel.Show(null);
            Run(1.1f);
        }
        Assert.Equal(new Vec2(-5, -30), panel.m_RectTransform!.AnchoredPosition);
        Assert.True(panel.IsShown);
    }

    [Fact]
    public void Show_with_a_delay_calls_back_when_delay_and_slide_are_over()
    {
        var panel = Panel(HidePosition.Bottom, animateTime: 1f, showDelay: 0.5f);
        double? calledAt = null;
        panel.Show(() => calledAt = _scene.Clock.Time);

        Run(0.5f);
        Assert.Equal(new Vec2(0, -960), panel.m_RectTransform!.AnchoredPosition);
        // 30 + 59 ticks make about 1.48 s, just short of the 0.5 s delay plus the 1 s slide; three
        // more ticks pass it.
        Run(0.98f);
        Assert.Null(calledAt);
        Run(0.05f);
        Assert.NotNull(calledAt);
        Assert.Equal(1.5, calledAt!.Value, 1);
        Assert.Equal(new Vec2(10, 20), panel.m_RectTransform.AnchoredPosition);

        panel.Hide(null);
        Run(1.1f);
        Assert.Equal(new Vec2(0, -960), panel.m_RectTransform.AnchoredPosition);
    }

    [Fact]
    public void A_panel_with_no_hide_side_logs_the_content_error()
    {
        var lines = new List<string>();
        void Sink(string line) => lines.Add(line);
        GameLog.AddSink(Sink);
        try
        {
            // 7 stands for a value that names no side.
            var panel = Panel((HidePosition)7);
            Assert.Equal(Vec2.Zero, panel.m_HiddenPosition);
        }
        finally
        {
            // The log's sinks outlive the test, so this one is removed even when an assertion
            // fails.
            GameLog.RemoveSink(Sink);
        }
        Assert.Equal(new[] { "error: " + HideShowRectTransform.MissingHidePositionError }, lines);
    }

    [Fact]
    public void Show_before_the_panel_is_created_does_nothing_and_never_calls_back()
    {
        // Never added to a scene object, so it has no transform to slide.
        var panel = new HideShowRectTransform();
        bool called = false;
        panel.Show(() => called = true);
        Assert.False(called);
    }

    [Fact]
    public void The_curtain_opens_switches_off_and_closes_again()
    {
        var (curtain, image) = _scene.Build(() =>
        {
            var obj = _scene.CreateObject("curtain");
            obj.AddComponent(new RectTransform());
            var img = obj.AddComponent(new Image { Color = Rgba.Black });
            return (obj.AddComponent(new StageCurtain { m_Image = img }), img);
        });
        bool opened = false;
        curtain.FadeOut(2f, () => opened = true);
        Run(1f);
        Assert.InRange(image.Alpha, 0.01f, 0.99f);
        Run(1.05f);
        Assert.True(opened);
        Assert.False(image.Enabled);

        curtain.FadeIn(0.5f, null);
        // Checked before any tick: the image must be back on as soon as the fade starts.
        Assert.True(image.Enabled);
        Run(0.55f);
        Assert.Equal(1f, image.Alpha);
    }
}
