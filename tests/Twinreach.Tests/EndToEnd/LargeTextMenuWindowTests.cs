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
