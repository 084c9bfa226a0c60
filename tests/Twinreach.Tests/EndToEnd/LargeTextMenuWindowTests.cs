using System.Globalization;
using System.Text.RegularExpressions;
using Twinreach.Engine.Platform;
using Twinreach.Presentation;

namespace Twinreach.Tests.EndToEnd;

/// <summary>
/// The pause menu and the keys panel at the smallest supported window: at text size 200 % their
/// rows are drawn larger than at 100 %, and where the panel no longer fits it scrolls, so the row
/// the keyboard selects is inside the window, the panel's last row too.
/// </summary>
[Collection("LargeTextMenuWindowTests")]
public sealed class LargeTextMenuWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(40);
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-menu-text-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private sealed record Row(string Name, float X, float Y, float Width, float Height);

    /// <summary>The selected row of the last "selected" line the game logged, once it names <paramref name="name"/>.</summary>
    private static Row WaitForSelected(GameProcess game, string name, int seen)
    {
        string line = $"selected \"{name}\"";
        Assert.True(game.WaitForLogCount(line, seen, Timeout), $"\"{name}\" was not logged as selected:\n{game.Stderr}");
        var m = Regex.Matches(game.Stderr, $@"layout 800x600 selected ""([^""]*)"" (\S+) (\S+) (\S+) (\S+)")[^1];
        float F(int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        Assert.Equal(name, m.Groups[1].Value);
        return new Row(name, F(2), F(3), F(4), F(5));
    }

    /// <summary>Opens the menu, reads its first row, opens the keys panel and goes up from its first row to its last.</summary>
    private (Row Resume, Row FirstKey, Row Close) Play(XvfbDisplay display, float scale)
    {
        string data = Path.Combine(_folder, $"data-{scale}");
        Directory.CreateDirectory(data);
        new PreferenceStore(Path.Combine(data, "preferences.json")).SetFloat(UiScale.Key, scale);
        using var game = new GameProcess(new[] { "--data-dir", data, "--level", "5", "--size", "800x600", "--frames", "20000" }, display.Name);
        Assert.True(game.WaitForLog($"at text size {scale * 100:0} %", Timeout), $"no layout at {scale:0%}:\n{game.Stderr}");
        // Keys go to the window with the keyboard focus; with no window manager, give it one, or
        // a key sent before the window is mapped is lost.
        display.XdoTool("search", "--sync", "--onlyvisible", "--name", "Twinreach", "windowfocus", "--sync");
        display.XdoTool("key", "Escape");
        var resume = WaitForSelected(game, "resume", 1);
        // The keys panel is the right column's third row.
        display.XdoTool("key", "Right");
        WaitForSelected(game, "high contrast: off", 1);
        display.XdoTool("key", "Down");
        WaitForSelected(game, OnScreenArrows.Label(OnScreenArrows.Mode), 1);
        display.XdoTool("key", "Down");
        WaitForSelected(game, "keys and speed", 1);
        display.XdoTool("key", "Return");
        var first = WaitForSelected(game, "W", 1);
        // Up from the first row wraps to the panel's last: "close", under everything else.
        display.XdoTool("key", "Up");
        var close = WaitForSelected(game, "close", 1);
        return (resume, first, close);
    }

    [SkippableFact]
    public void At_200_percent_the_menu_and_keys_panel_grow_and_scroll_their_last_row_into_the_window()
    {
        using var normalDisplay = new XvfbDisplay();
        using var largeDisplay = new XvfbDisplay();
        Skip.If(normalDisplay.Unavailable is not null, normalDisplay.Unavailable);
        var runs = new[] { Task.Run(() => Play(normalDisplay, 1f)), Task.Run(() => Play(largeDisplay, 2f)) };
        Task.WaitAll(runs);
        var (normal, large) = (runs[0].Result, runs[1].Result);

        Assert.True(large.Resume.Height >= 1.5f * normal.Resume.Height, $"menu rows of {large.Resume.Height} px at 200 %, {normal.Resume.Height} px at 100 %");
        Assert.True(large.FirstKey.Height >= 1.5f * normal.FirstKey.Height, $"keys rows of {large.FirstKey.Height} px at 200 %, {normal.FirstKey.Height} px at 100 %");
        foreach (var row in new[] { normal.Resume, normal.FirstKey, normal.Close, large.Resume, large.FirstKey, large.Close })
            Assert.True(row.X >= 0 && row.Y >= 0 && row.X + row.Width <= 801 && row.Y + row.Height <= 601, $"the selected \"{row.Name}\" is not inside the 800x600 window: {row}");
    }
}

/// <summary>
/// A mouse player at the smallest window and text size 200 %: the pause menu in one column is
/// scrolled with the wheel to a row that sat in its right column (reached only by keys before) and
/// clicked; the keys panel is then dragged with the button held to its last row, which is clicked.
/// </summary>
[Collection("LargeTextMenuWindowTests")]
public sealed class LargeTextMouseWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(40), Step = TimeSpan.FromSeconds(5);
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-menu-mouse-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static int Count(GameProcess game, string text) => Regex.Matches(game.Stderr, Regex.Escape(text)).Count;

    /// <summary>Where the game last logged a row of the scrolled panel, in window pixels.</summary>
    private static (float X, float Y, float Width, float Height) RowAt(GameProcess game, string name)
    {
        var m = Regex.Matches(game.Stderr, $@"layout 800x600 row ""{Regex.Escape(name)}"" (\S+) (\S+) (\S+) (\S+)")[^1];
        float F(int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return (F(1), F(2), F(3), F(4));
    }

    private static bool Inside((float X, float Y, float Width, float Height) r) => r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 800 && r.Y + r.Height <= 600;

    private static string[] Centre((float X, float Y, float Width, float Height) r) =>
        [((int)(r.X + r.Width / 2)).ToString(CultureInfo.InvariantCulture), ((int)(r.Y + r.Height / 2)).ToString(CultureInfo.InvariantCulture)];

    [SkippableFact]
    public void The_wheel_and_a_drag_bring_rows_the_keys_alone_reached_under_the_pointer_and_a_click_presses_them()
    {
        using var display = new XvfbDisplay();
        Skip.If(display.Unavailable is not null, display.Unavailable);
        string data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        new PreferenceStore(Path.Combine(data, "preferences.json")).SetFloat(UiScale.Key, 2f);
        using var game = new GameProcess(new[] { "--data-dir", data, "--level", "5", "--size", "800x600", "--frames", "30000" }, display.Name);
        Assert.True(game.WaitForLog("at text size 200 %", Timeout), $"no layout at 200 %:\n{game.Stderr}");
        void Window(params string[] args) => display.XdoTool(["search", "--onlyvisible", "--name", "Twinreach", .. args]);
        Window("windowfocus", "--sync");
        display.XdoTool("key", "Escape");
        Assert.True(game.WaitForLog("row \"keys and speed\"", Timeout), $"the menu's rows were not logged:\n{game.Stderr}");
        // In one column, the right column's "keys and speed" starts below the window; a scroll bar says there is more.
        Assert.False(Inside(RowAt(game, "keys and speed")), $"\"keys and speed\" is already in view: {RowAt(game, "keys and speed")}");
        Assert.Contains("layout 800x600 scroll bar ", game.Stderr);

        Window("mousemove", "--window", "%1", "400", "300");
        for (int turn = 0; turn < 12 && !Inside(RowAt(game, "keys and speed")); turn++)
        {
            int seen = Count(game, "row \"keys and speed\"");
            display.XdoTool("click", "--repeat", "3", "--delay", "30", "5");
            game.WaitForLogCount("row \"keys and speed\"", seen + 1, Step);
        }
        var keys = RowAt(game, "keys and speed");
        Assert.True(Inside(keys), $"the wheel did not bring \"keys and speed\" into the window: {keys}\n{game.Stderr}");
        Window(["mousemove", "--window", "%1", .. Centre(keys), "click", "1"]);
        Assert.True(game.WaitForLog("selected \"W\"", Timeout), $"a click on \"keys and speed\" did not open the keys panel:\n{game.Stderr}");
        Assert.True(game.WaitForLog("row \"close\"", Timeout), $"the keys panel's rows were not logged:\n{game.Stderr}");

        // A drag from a binding's button: the panel follows the pointer up, and the button is not pressed.
        Window("mousemove", "--window", "%1", "360", "520");
        display.XdoTool("mousedown", "1");
        for (int step = 0; step < 24 && !Inside(RowAt(game, "close")); step++)
        {
            int seen = Count(game, "row \"close\"");
            display.XdoTool("mousemove_relative", "--", "0", "-120");
            if (step % 3 == 2)
            {
                // The pointer goes back down with the button up, and the drag goes on from there.
                display.XdoTool("mouseup", "1");
                game.WaitForLogCount("row \"close\"", seen + 1, Step);
                Window("mousemove", "--window", "%1", "360", "520");
                display.XdoTool("mousedown", "1");
                continue;
            }
            game.WaitForLogCount("row \"close\"", seen + 1, Step);
        }
        display.XdoTool("mouseup", "1");
        var close = RowAt(game, "close");
        Assert.True(Inside(close), $"dragging did not bring \"close\" into the window: {close}\n{game.Stderr}");
        int resumed = Count(game, "selected \"resume\"");
        Window(["mousemove", "--window", "%1", .. Centre(close), "click", "1"]);
        // Closed, the panel gives the selection back to the menu's, which the mouse never moved: "resume".
        Assert.True(game.WaitForLogCount("selected \"resume\"", resumed + 1, Timeout), $"a click on \"close\" did not close the keys panel:\n{game.Stderr}");
    }
}
