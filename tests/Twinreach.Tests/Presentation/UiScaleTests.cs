/*
 * Checks the text size setting and the drawing scale worked out from it. The first two tests go
 * through UiScale, which reads and writes the static PlatformServices.Preferences; the constructor
 * puts an empty store there and Dispose puts the previous one back, so sizes do not leak between
 * tests. The rest pass window sizes and a text size straight to PlayLayout and check the returned
 * unit, in pixels per canvas unit.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Flow;
using Twinreach.Presentation;

namespace Twinreach.Tests.Presentation;

/// <summary>The stored text size and the canvas unit it gives the HUD and the panels.</summary>
public sealed class UiScaleTests : IDisposable
{
    private readonly PreferenceStore _previous = PlatformServices.Preferences;

    public UiScaleTests() => PlatformServices.Preferences = new PreferenceStore();

    public void Dispose() => PlatformServices.Preferences = _previous;

    [Theory]
    [InlineData(null, 1f, 1.25f)]
    [InlineData(1.5f, 1.5f, 1.75f)]
    [InlineData(2f, 2f, 1f)]
    [InlineData(1.6f, 1.6f, 1.75f)]
    [InlineData(7f, 2f, 1f)]
    [InlineData(0.25f, 1f, 1.25f)]
    public void The_stored_size_is_read_within_100_to_200_percent_and_the_menu_steps_on(float? stored, float value, float next)
    {
        // A null row leaves the key unset, which reads as 1.
        if (stored is { } s)
            PlatformServices.Preferences.SetFloat(UiScale.Key, s);
        Assert.Equal(value, UiScale.Value);
        Assert.Equal(next, UiScale.Next());
        // Set limits what it writes as well, so the raw preference holds 2 and not 9.
        UiScale.Set(9f);
        Assert.Equal(2f, PlatformServices.Preferences.GetFloat(UiScale.Key));
    }

    [Fact]
    public void The_menu_label_names_the_size_in_percent() =>
        Assert.Equal(new[] { "text size: 100 %", "text size: 125 %", "text size: 200 %" }, new[] { 1f, 1.25f, 2f }.Select(UiScale.Label));

    [Theory]
    [InlineData(800, 600)]
    [InlineData(720, 480)]
    [InlineData(1200, 800)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void Body_text_is_16_pixels_at_least_and_grows_with_the_size_while_the_canvas_keeps_its_least_room(int width, int height)
    {
        float normal = PlayLayout.Unit(width, height, 1f), large = PlayLayout.Unit(width, height, 2f);
        Assert.True(PlayLayout.BodyFont * normal >= PlayLayout.MinBodyPixels - 0.01f, $"{PlayLayout.BodyFont * normal} px");
        Assert.True(large >= normal);
        Assert.True(width / large >= PlayLayout.MinCanvasWidth - 0.5f && height / large >= PlayLayout.MinCanvasHeight - 0.5f);
        // With room enough, 200 % is twice 100 %.
        if (width >= 1920)
            Assert.True(large >= 1.6f * normal, $"{normal} -> {large}");
    }

    [Fact]
    public void A_panel_is_drawn_at_the_HUD_unit_unless_it_would_leave_the_window()
    {
        float hud = PlayLayout.Unit(1920, 1080, 2f);
        Assert.Equal(hud, PlayLayout.PanelUnit(1920, 1080, hud, new Vec2(600, 400)));
        float big = PlayLayout.PanelUnit(1920, 1080, hud, new Vec2(1000, 640));
        // At 1.35 (1080 / 800) this panel takes 1485 by 1066.5 pixels, so it still fits 1920 by
        // 1080 at that lower bound.
        Assert.True(big < hud && 640 * big <= 1080 && 1000 * big <= 1920);
        // Never smaller than the design drawn to fit the window.
        Assert.Equal(1080 / 800f, PlayLayout.PanelUnit(1920, 1080, hud, new Vec2(1100, 790)));
    }
}
