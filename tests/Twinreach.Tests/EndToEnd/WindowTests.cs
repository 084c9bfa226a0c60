using StbImageSharp;

namespace Twinreach.Tests.EndToEnd;

/// <summary>The real executable in a real window under Xvfb, driven with real key presses.</summary>
[Collection("WindowTests")]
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

    // A disabled button's fill is see-through. High contrast once drew a white plate under every
    // button for its outline, and a disabled row came out light grey, its white label barely
    // readable. The level-select row is disabled in the menu of a level started from the command
    // line, once the level has slid in (its place is saved then): the menu's left column holds no
    // light plate.
    [SkippableFact]
    public void In_high_contrast_the_pause_menu_s_disabled_row_keeps_the_dark_fill_its_white_label_reads_on()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        new Twinreach.Engine.Platform.PreferenceStore(Path.Combine(_folder, "preferences.json")).SetInt(Twinreach.Presentation.BoardPalette.HighContrastKey, 1);
        string shot = Path.Combine(_folder, "contrast-menu.png");
        using (var game = new GameProcess(new[] { "--data-dir", _folder, "--level", "5", "--size", "1200x800", "--frames", "240", "--screenshot", shot }, _display.Name))
        {
            Assert.True(game.WaitForLog("saved: level 5", StartTimeout), "the level did not slide in:\n" + game.Stderr);
            _display.XdoTool("search", "--sync", "--onlyvisible", "--name", "Twinreach", "windowfocus", "--sync");
            _display.XdoTool("key", "Escape");
            Assert.Equal(0, game.WaitForExit(StartTimeout));
            Assert.Contains("screenshot written", game.Stderr);
        }
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        int light = 0, outline = 0;
        for (int y = image.Height / 8; y < image.Height * 7 / 8; y++)
            for (int x = image.Width / 8; x < image.Width / 2; x++)
            {
                int i = (y * image.Width + x) * 3;
                byte r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                if (r is > 140 and < 220 && Math.Abs(r - g) < 8 && Math.Abs(g - b) < 8)
                    light++;
                if (r == 255 && g == 255 && b == 255)
                    outline++;
            }
        // The menu is open and outlined: its buttons' white edges are in the column.
        Assert.True(outline > 2000, $"only {outline} white pixels: the menu is not on screen in high contrast");
        // A disabled row of some 400 x 37 pixels on a light plate is about 15 000 of them.
        Assert.True(light < 4000, $"{light} light grey pixels in the menu's left column");
    }

    [SkippableFact]
    public void A_ten_millisecond_click_on_an_on_screen_arrow_moves_the_hand()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        int before = RightmostAmber(Screenshot("still-for-click.png"));

        string shot = Path.Combine(_folder, "clicked.png");
        // The arrows come in at a touch or a click on the board; set to "always", they are there from the start.
        new Twinreach.Engine.Platform.PreferenceStore(Path.Combine(_folder, "preferences.json")).SetInt(Twinreach.Presentation.OnScreenArrows.Key, (int)Twinreach.Presentation.ArrowsMode.Always);
        using (var game = new GameProcess(new[] { "--data-dir", _folder, "--level", "0", "--frames", "200", "--screenshot", shot }, _display.Name))
        {
            Assert.True(game.WaitForLog("layout 1200x800 level 0:", StartTimeout), "no layout was reported:\n" + game.Stderr);
            // "Left arrows ▶ X Y W H" in the layout line: the left hand's right arrow, in window pixels.
            var line = game.Stderr.Split('\n').First(l => l.Contains("layout 1200x800 level 0:", StringComparison.Ordinal));
            var arrow = line.Split(';').Select(p => p.Trim()).First(p => p.StartsWith("Left arrows \u25B6 ", StringComparison.Ordinal)).Split(' ');
            float F(int fromEnd) => float.Parse(arrow[^fromEnd], System.Globalization.CultureInfo.InvariantCulture);
            string x = ((int)(F(4) + F(2) / 2)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            string y = ((int)(F(3) + F(1) / 2)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Pressed and released 10 ms apart: both fall between two frames' polls.
            _display.XdoTool("search", "--sync", "--onlyvisible", "--name", "Twinreach", "windowfocus", "--sync");
            _display.XdoTool("search", "--onlyvisible", "--name", "Twinreach", "mousemove", "--window", "%1", x, y,
                "mousedown", "1", "sleep", "0.01", "mouseup", "1");
            Assert.Equal(0, game.WaitForExit(StartTimeout));
        }
        int after = RightmostAmber(shot);
        Assert.True(after - before is >= 80 and <= 140, $"the hand's right edge moved from x {before} to x {after}");
    }

    [SkippableFact]
    public void A_start_keeps_its_jit_profile_and_tile_drawings_beside_the_log_and_the_next_start_from_them_draws_the_same()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        string profile = Path.Combine(_folder, Twinreach.App.StartupJitProfile.FileName);
        string tiles = Path.Combine(_folder, Twinreach.App.Rendering.TileArtStore.FileName);
        string first = Screenshot("without-profile.png");
        Assert.True(new FileInfo(profile).Length > 0, "the first start wrote no profile");
        Assert.NotNull(Twinreach.App.Rendering.TileArtStore.Read(tiles, Twinreach.App.Rendering.TileArtStore.Build, new Twinreach.Engine.Platform.LocalFileSystem()));
        DateTime profileWritten = File.GetLastWriteTimeUtc(profile), tilesWritten = File.GetLastWriteTimeUtc(tiles);

        string second = Screenshot("with-profile.png");
        Assert.True(File.GetLastWriteTimeUtc(profile) > profileWritten, "the second start did not keep a profile of its own");
        // Read, not drawn again: the second start leaves the drawings' file as the first wrote it.
        Assert.Equal(tilesWritten, File.GetLastWriteTimeUtc(tiles));
        var a = ImageResult.FromMemory(File.ReadAllBytes(first), ColorComponents.RedGreenBlue);
        var b = ImageResult.FromMemory(File.ReadAllBytes(second), ColorComponents.RedGreenBlue);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // The same picture; a loaded machine may leave a colour that is still easing a step apart.
        int differing = a.Data.Zip(b.Data).Count(p => Math.Abs(p.First - p.Second) > 8);
        Assert.True(differing < a.Data.Length / 1000, $"{differing} of {a.Data.Length} colour values differ");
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

    /// <summary>The loudness (root mean square) of each tenth of a second of a float WAV file written by OpenAL.</summary>
    private static List<double> LoudnessPerTenth(string wav)
    {
        var bytes = File.ReadAllBytes(wav);
        int channels = 0, rate = 0, bits = 0, at = 12;
        while (at + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
                (channels, rate, bits) = (BitConverter.ToInt16(bytes, at + 10), BitConverter.ToInt32(bytes, at + 12), BitConverter.ToInt16(bytes, at + 22));
            if (id == "data")
                break;
            at += 8 + size;
        }
        Assert.True(bits is 16 or 32 && channels > 0, $"unexpected WAV layout: {channels} channels, {bits} bits");
        int frame = channels * bits / 8, window = rate / 10, start = at + 8;
        var loudness = new List<double>();
        for (int first = start; first + window * frame <= bytes.Length; first += window * frame)
        {
            double sum = 0;
            for (int i = 0; i < window * channels; i++)
            {
                double sample = bits == 32 ? BitConverter.ToSingle(bytes, first + i * 4) : BitConverter.ToInt16(bytes, first + i * 2) / 32768.0;
                sum += sample * sample;
            }
            loudness.Add(Math.Sqrt(sum / (window * channels)));
        }
        return loudness;
    }

    [SkippableFact]
    public void The_game_is_heard_until_m_mutes_it()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        string wav = Path.Combine(_folder, "heard.wav");
        using (var game = new GameProcess(new[] { "--data-dir", _folder, "--level", "0", "--frames", "420" }, _display.Name, soundFile: wav))
        {
            Assert.True(game.WaitForLog("level 0 started", StartTimeout), "the game did not start a level:\n" + game.Stderr);
            _display.XdoTool("search", "--sync", "--onlyvisible", "--name", "Twinreach", "windowfocus", "--sync");
            _display.XdoTool("key", "d");
            Thread.Sleep(400);
            _display.XdoTool("key", "m");
            Assert.True(game.WaitForLog("sound muted", StartTimeout), "M did not mute:\n" + game.Stderr);
            Assert.Equal(0, game.WaitForExit(StartTimeout));
        }

        var loudness = LoudnessPerTenth(wav);
        Assert.True(loudness.Count >= 30, $"only {loudness.Count / 10.0} s of sound were written");
        Assert.True(loudness.Max() > 0.01, $"nothing was heard: the loudest tenth had {loudness.Max():0.0000}");
        // M came at least two seconds before the end: the last second is silence.
        Assert.True(loudness.TakeLast(10).Max() < 0.0005, $"still heard after muting: {loudness.TakeLast(10).Max():0.0000}");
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
