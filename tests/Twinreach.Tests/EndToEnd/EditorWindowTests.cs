using System.Text.RegularExpressions;

namespace Twinreach.Tests.EndToEnd;

/// <summary>The level editor in a real window: drawn with the mouse, played with keys, saved, replayed.</summary>
[Collection("EditorWindowTests")]
public sealed class EditorWindowTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-editor-").FullName;

    public EditorWindowTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private void Window(params string[] command) =>
        _display.XdoTool(new[] { "search", "--sync", "--onlyvisible", "--name", "Twinreach editor" }.Concat(command).ToArray());

    [SkippableFact]
    public void A_corridor_drawn_with_the_mouse_is_solved_in_play_saved_and_replayed()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        string file = Path.Combine(_folder, "corridor.level");
        using var editor = new GameProcess(new[] { "edit", file, "--frames", "6000" }, _display.Name);
        Assert.True(editor.WaitForLog("editor board at", Timeout), "the editor did not open:\n" + editor.Stderr);
        var board = Regex.Match(editor.Stderr, @"editor board at (\d+),(\d+) cell (\d+) size (\d+)x(\d+)");
        int boardX = int.Parse(board.Groups[1].Value), boardY = int.Parse(board.Groups[2].Value), cell = int.Parse(board.Groups[3].Value);
        int rows = int.Parse(board.Groups[5].Value);
        Window("windowfocus", "--sync");

        // A moved pointer is placed before the button goes down; a drag moves it relatively, as a
        // hand on a mouse does (a jump of the pointer with the button held reads as a release).
        void Press(int x, int y, int cells)
        {
            Window("mousemove", "--window", "%1", $"{boardX + x * cell + cell / 2}", $"{boardY + (rows - 1 - y) * cell + cell / 2}");
            _display.XdoTool("mousedown", "1");
            Thread.Sleep(80);
            for (int i = 0; i < cells; i++)
            {
                _display.XdoTool("mousemove_relative", "--", $"{cell}", "0");
                Thread.Sleep(40);
            }
            _display.XdoTool("mouseup", "1");
            Thread.Sleep(80);
        }

        // The new level is a 9 x 5 room; walls across its second and fourth rows leave a corridor.
        _display.XdoTool("key", "1");
        Press(1, 3, cells: 6);
        Press(1, 1, cells: 6);
        _display.XdoTool("key", "l");
        Press(1, 2, cells: 0);
        _display.XdoTool("key", "r");
        Press(7, 2, cells: 0);
        Assert.True(editor.WaitForLog("editor readout: solvable in 4 moves", Timeout), "no par while drawing:\n" + editor.Stderr);

        _display.XdoTool("key", "F5");
        Assert.True(editor.WaitForLog("level 0 started", Timeout), "the play-test did not start:\n" + editor.Stderr);
        foreach (var key in new[] { "d", "d", "Left", "d" })
        {
            _display.XdoTool("key", key);
            Thread.Sleep(300);
        }
        Assert.True(editor.WaitForLog("level 0 solved in 4 moves", Timeout), "the keys did not solve it:\n" + editor.Stderr);

        _display.XdoTool("key", "F5");
        Assert.True(editor.WaitForLog("editor mode: edit", Timeout), "no way back to editing:\n" + editor.Stderr);
        _display.XdoTool("key", "ctrl+s");
        Assert.True(editor.WaitForLog("editor saved", Timeout), "not saved:\n" + editor.Stderr);
        _display.XdoTool("key", "Escape");
        Assert.Equal(0, editor.WaitForExit(Timeout));

        Assert.Contains("par: 4", File.ReadAllText(file));
        using var replay = new GameProcess(new[] { "replay", file, "ddjd" });
        Assert.Equal(0, replay.WaitForExit(Timeout));
        Assert.Contains("solved", replay.Stdout);
    }

    [SkippableFact]
    public void A_level_made_in_the_editor_copied_as_a_code_and_pasted_in_a_second_game_with_its_own_data_is_solved_there()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        string first = Path.Combine(_folder, "first"), second = Path.Combine(_folder, "second");
        using var editor = new GameProcess(new[] { "edit", "--data-dir", first, "--frames", "6000" }, _display.Name);
        Assert.True(editor.WaitForLog("editor board at", Timeout), "the editor did not open:\n" + editor.Stderr);
        Window("windowfocus", "--sync");
        // The bases four cells apart on the new room's middle row, drawn with the keys from the cursor's corner.
        foreach (var key in new[] { "l", "Right", "Up", "Up", "space", "r", "Right", "Right", "Right", "Right", "Right", "space" })
        {
            // One key a frame or more apart: two in one frame would be read as one.
            _display.XdoTool("key", key);
            Thread.Sleep(150);
        }
        Assert.True(editor.WaitForLog("editor readout: solvable in 3 moves", Timeout), "no par while drawing:\n" + editor.Stderr);
        _display.XdoTool("key", "ctrl+shift+c");
        Assert.True(editor.WaitForLog("editor copied the level code", Timeout), "no code copied:\n" + editor.Stderr);
        _display.XdoTool("key", "ctrl+s");
        Assert.True(editor.WaitForLog("editor saved", Timeout), "not saved:\n" + editor.Stderr);
        Assert.True(File.Exists(Path.Combine(first, "levels", "new-level-1.level")));

        // The editor keeps the clipboard while it runs; the second game, with a data folder of its own, pastes from it.
        using var game = new GameProcess(new[] { "--data-dir", second, "--frames", "6000" }, _display.Name);
        Assert.True(game.WaitForLog("title screen ready", Timeout), "the game did not start:\n" + game.Stderr);
        _display.XdoTool("search", "--sync", "--onlyvisible", "--name", "^Twinreach$", "windowfocus", "--sync");
        // The game reads keys once it has seen its window take the focus, a frame or two later.
        Thread.Sleep(500);
        _display.XdoTool("key", "Return");
        Assert.True(game.WaitForLog("level 0 started: reach out", Timeout), "the game's first level did not start:\n" + game.Stderr);
        // The level has arrived (each start saves as it begins and once its camera move is over).
        Assert.True(game.WaitForLogCount("saved: level 0", 2, Timeout), "the first level did not arrive:\n" + game.Stderr);
        // The menu's level select opens on "your levels" (the game is not completed); Ctrl+V pastes
        // there, the level is listed and selected, and Enter plays it.
        game.SelectRows(_display, Timeout, ("Escape", "resume"), ("Down", "skip level"), ("Down", "your levels"));
        _display.XdoTool("key", "Return");
        Assert.True(game.WaitForLog("level select page: your levels, 0 levels", Timeout), "level select did not open on your levels:\n" + game.Stderr);
        Assert.True(game.WaitForLog("level select ready", Timeout), "level select did not arrive:\n" + game.Stderr);
        _display.XdoTool("key", "ctrl+v");
        Assert.True(game.WaitForLog("pasted level \"new level 1\" kept in", Timeout), "not pasted:\n" + game.Stderr);
        Assert.True(game.WaitForLog("paste a level: added \"new level 1\" to your levels", Timeout), "the page did not say so:\n" + game.Stderr);
        Assert.True(game.WaitForLog("level select page: your levels, 1 levels", Timeout), "the page does not list it:\n" + game.Stderr);
        _display.XdoTool("key", "Return");
        Assert.True(game.WaitForLog("level 0 started: new level 1", Timeout), "the pasted level is not played:\n" + game.Stderr);
        foreach (var key in new[] { "d", "d", "d" })
        {
            _display.XdoTool("key", key);
            Thread.Sleep(300);
        }
        Assert.True(game.WaitForLog("level 0 solved in 3 moves", Timeout), "the keys did not solve it:\n" + game.Stderr);
        Assert.Equal(File.ReadAllText(Path.Combine(first, "levels", "new-level-1.level")), File.ReadAllText(Path.Combine(second, "levels", "new-level-1.level")));
        // Its progress and records are kept apart: the game's own save was never written for it.
        Assert.True(File.Exists(Path.Combine(second, "your-levels-records", "records.json")));
        Assert.False(File.Exists(Path.Combine(second, "records.json")));
    }

    [SkippableTheory]
    [InlineData(null)]
    [InlineData("1000x700")]
    public void The_editor_s_first_frame_fills_its_window(string? size)
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        string shot = Path.Combine(_folder, "first.png");
        var args = new List<string> { "edit", Path.Combine(_folder, "new.level"), "--frames", "1", "--screenshot", shot };
        if (size is not null)
            args.AddRange(new[] { "--size", size });
        using (var editor = new GameProcess(args, _display.Name))
            Assert.Equal(0, editor.WaitForExit(Timeout));

        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(size ?? "1200x800", $"{image.Width}x{image.Height}");
        // Every corner is drawn: the panels reach the window's edges (a frame drawn at the
        // device's default 800 x 480 leaves the rest of the window undrawn).
        foreach (var (x, y) in new[] { (4, 4), (image.Width - 5, 4), (4, image.Height - 5), (image.Width - 5, image.Height - 5), (image.Width - 5, image.Height / 2) })
        {
            int at = (y * image.Width + x) * 4;
            Assert.True(image.Data[at + 3] == 255 && image.Data[at] + image.Data[at + 1] + image.Data[at + 2] > 0,
                $"the pixel at {x},{y} of the first frame is not drawn: {image.Data[at]},{image.Data[at + 1]},{image.Data[at + 2]},{image.Data[at + 3]}");
        }
    }
}
