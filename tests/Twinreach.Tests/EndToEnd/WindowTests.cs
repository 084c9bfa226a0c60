using StbImageSharp;

namespace Twinreach.Tests.EndToEnd;

/// <summary>The real executable in a real window under Xvfb, driven with real key presses.</summary>
public sealed class WindowTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-e2e-").FullName;

    public WindowTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The rightmost column that shows the left hand's amber, above the info text at the bottom
    /// of the window (whose key names are coloured the same).
    /// </summary>
    private static int RightmostAmber(string png)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        int rightmost = -1;
        for (int y = 0; y < image.Height * 3 / 4; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 3;
                byte r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                if (r > 220 && g is > 140 and < 190 && b < 90 && x > rightmost)
                    rightmost = x;
            }
        return rightmost;
    }

    private string Screenshot(string name, params string[] keys)
    {
        string shot = Path.Combine(_folder, name);
        using var game = new GameProcess(new[] { "--data-dir", _folder, "--level", "0", "--frames", "150", "--screenshot", shot }, _display.Name);
        Assert.True(game.WaitForLog("level 0 started", StartTimeout), "the game did not start a level:\n" + game.Stderr);
        if (keys.Length > 0)
        {
            // Keys go to the window with the keyboard focus. There is no window manager to give it
            // one, and the focus is lost when an earlier window closes: give it explicitly.
            _display.XdoTool("search", "--sync", "--onlyvisible", "--name", "Twinreach", "windowfocus", "--sync");
            foreach (var key in keys)
            {
                // "hold:KEY" holds the key down for most of a second.
                if (key.StartsWith("hold:", StringComparison.Ordinal))
                {
                    _display.XdoTool("keydown", key[5..]);
                    Thread.Sleep(900);
                    _display.XdoTool("keyup", key[5..]);
                }
                else
                {
                    _display.XdoTool("key", key);
                }
            }
        }
        Assert.Equal(0, game.WaitForExit(StartTimeout));
        Assert.Contains("screenshot written", game.Stderr);
        return shot;
    }

    [SkippableFact]
    public void Pressing_d_moves_the_left_hand_one_cell_right_on_screen()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        int before = RightmostAmber(Screenshot("still.png"));
        int after = RightmostAmber(Screenshot("moved.png", "d"));

        Assert.True(before > 0, "the left hand is not on screen");
        // One cell of the first level is about 110 pixels wide in a 1200 x 800 window.
        Assert.True(after - before is >= 80 and <= 140, $"the hand's right edge moved from x {before} to x {after}");
    }

    [SkippableFact]
    public void Holding_d_keeps_the_left_hand_stepping()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        int before = RightmostAmber(Screenshot("still-for-hold.png"));
        int after = RightmostAmber(Screenshot("held.png", "hold:d"));

        // The first level's left arm has three segments to lay: all three within the hold.
        Assert.True(after - before > 250, $"the hand's right edge moved from x {before} to x {after}");
    }

    [SkippableFact]
    public void From_the_title_a_solved_first_level_saves_the_second_as_the_resume_point()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        string data = Path.Combine(_folder, "fresh");
        using var game = new GameProcess(new[] { "--data-dir", data, "--frames", "1200" }, _display.Name);
        Assert.True(game.WaitForLog("title screen ready", StartTimeout), "no title screen:\n" + game.Stderr);
        _display.XdoTool("search", "--sync", "--onlyvisible", "--name", "Twinreach", "windowfocus", "--sync");
        _display.XdoTool("key", "Return");
        // The level is saved once more when the camera has arrived: play from then on.
        Assert.True(game.WaitForLogCount("saved: level 0", 2, StartTimeout), game.Stderr);
        foreach (var key in new[] { "d", "d", "d", "Left" })
        {
            _display.XdoTool("key", key);
            Thread.Sleep(250);
        }
        Assert.True(game.WaitForLog("success screen for level 0", StartTimeout), "the level was not solved:\n" + game.Stderr);
        Assert.True(game.WaitForLog("saved: level 1", StartTimeout), game.Stderr);

        var saved = Twinreach.Flow.SaveFileFormat.Read(File.ReadAllBytes(Path.Combine(data, "twin.reach")));
        Assert.Equal(1, saved.currentLevel);
    }

    [Fact]
    public void A_broken_level_folder_stops_the_game_with_the_file_line_message()
    {
        // The levels are read before any window opens, so this needs no display.
        string levels = Path.Combine(_folder, "levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "00-broken.level"), "name: broken\nleft: right 3\nright: left 3\nmap:\n#L.x.R#\n");

        using var game = new GameProcess(new[] { "--data-dir", _folder, "--levels", levels });
        Assert.Equal(1, game.WaitForExit(StartTimeout));
        Assert.Contains("00-broken.level:5:4: unknown symbol 'x' (define it with a key: line)", game.Stderr);
        Assert.DoesNotContain("   at ", game.Stderr);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--level", "minus")]
    [InlineData("--frames")]
    public void A_bad_flag_gives_one_usage_line_and_exit_code_2(params string[] args)
    {
        using var game = new GameProcess(args);
        Assert.Equal(2, game.WaitForExit(StartTimeout));
        Assert.Single(game.Stderr.Trim().Split('\n'));
        Assert.Contains("see --help", game.Stderr);
    }
}
