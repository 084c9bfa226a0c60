using Twinreach.Core;
using Twinreach.Engine.Platform;

namespace Twinreach.Tests.Core;

/// <summary>How the window opens again: the remembered window on the displays there are now, and the command line's word for its run.</summary>
public sealed class WindowSettingsTests : IDisposable
{
    private readonly PreferenceStore _previous = PlatformServices.Preferences;

    public WindowSettingsTests() => PlatformServices.Preferences = new PreferenceStore();

    public void Dispose() => PlatformServices.Preferences = _previous;

    // One 1920 x 1080 display, and a second of 1280 x 1024 to its right.
    private static readonly ScreenRect[] TwoDisplays = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];
    private static readonly ScreenRect[] OneDisplay = [new(0, 0, 1920, 1080)];

    [Theory]
    // Nothing remembered: the default window where the system puts it.
    [InlineData(false, 0, 0, 0, 0, false, 0, 0, false, 1200, 800, null, null)]
    // Remembered on the first display, and on the second while it is there.
    [InlineData(true, 100, 50, 1000, 700, false, 0, 0, false, 1000, 700, 100, 50)]
    [InlineData(true, 2000, 100, 1000, 700, true, 0, 0, false, 1000, 700, 2000, 100)]
    // The second display is gone: same size, the system's place.
    [InlineData(true, 2000, 100, 1000, 700, false, 0, 0, false, 1000, 700, null, null)]
    // Only a sliver of the top left on screen: not enough to drag it back.
    [InlineData(true, 1900, 100, 1000, 700, false, 0, 0, false, 1000, 700, null, null)]
    // Bigger than the display it is on now: shrunk to fit it.
    [InlineData(true, 1950, 0, 1900, 1060, true, 0, 0, false, 1280, 1024, 1950, 0)]
    // --size wins for its run, the place is still used.
    [InlineData(true, 100, 50, 1000, 700, false, 800, 600, false, 800, 600, 100, 50)]
    // Fullscreen remembered.
    [InlineData(false, 0, 0, 0, 0, false, 0, 0, true, 1200, 800, null, null)]
    public void The_window_opens_as_it_was_left_where_that_is_still_on_a_display(bool remembered, int x, int y, int width, int height,
        bool twoDisplays, int sizeWidth, int sizeHeight, bool fullscreen, int expectWidth, int expectHeight, int? expectX, int? expectY)
    {
        if (remembered)
            WindowSettings.RememberWindow(new ScreenRect(x, y, width, height));
        WindowSettings.RememberFullscreen(fullscreen);
        var start = WindowSettings.Choose(sizeWidth > 0 ? (sizeWidth, sizeHeight) : null, null, twoDisplays ? TwoDisplays : OneDisplay);
        Assert.Equal(fullscreen, start.Fullscreen);
        Assert.Equal((expectWidth, expectHeight), (start.Width, start.Height));
        Assert.Equal(expectX is null ? null : (expectX.Value, expectY!.Value), start.Position);
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, null, true)]
    public void The_command_lines_fullscreen_or_windowed_wins_for_its_run(bool remembered, bool? flag, bool expected)
    {
        WindowSettings.RememberFullscreen(remembered);
        Assert.Equal(expected, WindowSettings.Choose(null, flag, OneDisplay).Fullscreen);
        Assert.Equal(remembered, WindowSettings.Fullscreen);
    }

    [Fact]
    public void A_window_too_small_to_play_in_is_not_remembered()
    {
        WindowSettings.RememberWindow(new ScreenRect(0, 0, 200, 100));
        Assert.Equal((1200, 800), WindowSettings.WindowedSize);
        Assert.Null(WindowSettings.Position);
    }

    // Written by hand or damaged: a size no window of the game can have, or a place off every
    // desktop. Each is dropped with one line in the log and the window opens at the default.
    [Theory]
    [InlineData(100000, 100000, 100, 50, 1200, 800, true)]
    [InlineData(65536, 800, 100, 50, 1200, 800, true)]
    [InlineData(1000, -5, 100, 50, 1200, 800, true)]
    [InlineData(int.MaxValue, int.MinValue, 100, 50, 1200, 800, true)]
    [InlineData(1000, 700, int.MaxValue, int.MaxValue, 1000, 700, false)]
    [InlineData(1000, 700, -100000, 20, 1000, 700, false)]
    public void A_stored_size_or_place_out_of_range_is_dropped_with_one_log_line(int width, int height, int x, int y,
        int expectWidth, int expectHeight, bool placeKept)
    {
        var store = PlatformServices.Preferences;
        store.SetInt(WindowSettings.WidthKey, width);
        store.SetInt(WindowSettings.HeightKey, height);
        store.SetInt(WindowSettings.XKey, x);
        store.SetInt(WindowSettings.YKey, y);
        using var log = new Twinreach.Tests.Support.LogCapture();

        var start = WindowSettings.Choose(null, null, OneDisplay);

        Assert.Equal((expectWidth, expectHeight), (start.Width, start.Height));
        Assert.Equal(placeKept ? (x, y) : null, start.Position);
        Assert.Single(log.Lines, l => l.StartsWith("warning: the remembered window", StringComparison.Ordinal));
        // Dropped from the preferences: the next start says nothing more.
        WindowSettings.Choose(null, null, OneDisplay);
        Assert.Single(log.Lines, l => l.StartsWith("warning: the remembered window", StringComparison.Ordinal));
    }

    [Fact]
    public void A_remembered_size_with_no_place_fits_the_largest_display()
    {
        PlatformServices.Preferences.SetInt(WindowSettings.WidthKey, 4000);
        PlatformServices.Preferences.SetInt(WindowSettings.HeightKey, 3000);
        var start = WindowSettings.Choose(null, null, TwoDisplays);
        Assert.Equal((1920, 1080), (start.Width, start.Height));
        Assert.Null(start.Position);
    }
}
