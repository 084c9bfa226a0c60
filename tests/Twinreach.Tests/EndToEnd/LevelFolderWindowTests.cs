namespace Twinreach.Tests.EndToEnd;

/// <summary>A designer's level folder edited while the real game plays it in a window.</summary>
[Collection("LevelFolderWindowTests")]
public sealed class LevelFolderWindowTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private const string Corridor = "name: {0}\nleft: right 3\nright: left 3\nmap:\n#########\n#L.....R#\n#########\n";
    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-levels-e2e-").FullName;

    public LevelFolderWindowTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void A_level_broken_and_fixed_while_playing_shows_its_error_then_reloads_and_the_menu_opens_the_editor_on_it()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        string levels = Path.Combine(_folder, "levels");
        Directory.CreateDirectory(levels);
        string level = Path.Combine(levels, "00-corridor.level");
        File.WriteAllText(level, string.Format(Corridor, "corridor"));
        // A broken file at start does not stop the game: it is named and the good level plays.
        File.WriteAllText(Path.Combine(levels, "01-broken.level"), "name: broken\nmap:\n#L#\n");
        using var game = new GameProcess(new[] { "--data-dir", Path.Combine(_folder, "data"), "--levels", levels, "--level", "0", "--frames", "6000" }, _display.Name);
        Assert.True(game.WaitForLog("level 0 started: corridor", Timeout), "the game did not start the level:\n" + game.Stderr);
        Assert.Contains("01-broken.level:", game.Stderr);
        // Its progress is kept in a folder of its own: the game's own save is not touched.
        Assert.True(game.WaitForLog("saved: level 0", Timeout), "the level's start was not saved:\n" + game.Stderr);
        string data = Path.Combine(_folder, "data");
        Assert.False(File.Exists(Path.Combine(data, "twin.reach")));
        Assert.Single(Directory.GetFiles(Path.Combine(data, "level-set-records"), "twin.reach", SearchOption.AllDirectories));

        File.WriteAllText(level, "name: corridor\nleft: right 3\nright: left 3\nmap:\n#L.x.R#\n");
        Assert.True(game.WaitForLog("00-corridor.level:5:4: unknown symbol 'x'", Timeout), "the broken file was not told:\n" + game.Stderr);
        File.WriteAllText(level, string.Format(Corridor, "corridor again"));
        Assert.True(game.WaitForLog("level 0 started: corridor again", Timeout), "the fixed file was not played:\n" + game.Stderr);
        Assert.Contains("level folder: reloaded 00-corridor.level", game.Stderr);
        // The level has arrived (each start saves as it begins and once its camera move is over):
        // the menu opened now has level select off, as it is in play after a start at --level.
        Assert.True(game.WaitForLogCount("saved: level 0", 4, Timeout), "the reloaded level did not arrive:\n" + game.Stderr);

        // Escape, then down past skip and the locked level select to "edit level", and Enter.
        _display.XdoTool("search", "--sync", "--onlyvisible", "--name", "^Twinreach$", "windowfocus", "--sync");
        game.SelectRows(_display, Timeout, ("Escape", "resume"), ("Down", "skip level"), ("Down", "edit level"));
        _display.XdoTool("key", "Return");
        Assert.True(game.WaitForLog($"editor ready: {level}", Timeout), "the editor did not open on the level:\n" + game.Stderr);
        Assert.DoesNotContain("   at ", game.Stderr);
    }

    [SkippableFact]
    public void The_pause_menus_new_level_opens_the_editor_on_a_new_level_in_your_levels_and_the_game_tells_where_it_was_saved()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        string data = Path.Combine(_folder, "data");
        string made = Path.Combine(data, "levels", "new-level-1.level");
        using var game = new GameProcess(new[] { "--data-dir", data, "--level", "0", "--size", "1200x800", "--frames", "12000" }, _display.Name);
        Assert.True(game.WaitForLog("layout 1200x800 level 0", Timeout), "the level did not settle on screen:\n" + game.Stderr);

        // The game's own levels: Escape, then down past skip (the locked level select is passed over) to "new level".
        _display.XdoTool("search", "--sync", "--onlyvisible", "--name", "^Twinreach$", "windowfocus", "--sync");
        game.SelectRows(_display, Timeout, ("Escape", "resume"), ("Down", "skip level"), ("Down", "new level"));
        _display.XdoTool("key", "Return");
        Assert.True(game.WaitForLog($"editor ready: {made}", Timeout), "the editor did not open on a new level:\n" + game.Stderr);
        Assert.True(game.WaitForLog("editor board at", Timeout), "the editor did not show its board:\n" + game.Stderr);
        _display.XdoTool("search", "--sync", "--onlyvisible", "--name", "^Twinreach editor", "windowfocus", "--sync");
        // The bases four cells apart on the new room's middle row, then save and quit.
        foreach (var key in new[] { "l", "Right", "Up", "Up", "space", "r", "Right", "Right", "Right", "Right", "Right", "space" })
        {
            _display.XdoTool("key", key);
            Thread.Sleep(150);
        }
        Assert.True(game.WaitForLog("editor readout: solvable in 3 moves", Timeout), "no par while drawing:\n" + game.Stderr);
        _display.XdoTool("key", "ctrl+s");
        Assert.True(game.WaitForLog("editor saved", Timeout), "not saved:\n" + game.Stderr);
        _display.XdoTool("key", "Escape");
        Assert.True(game.WaitForLog($"new level saved: {made}", Timeout), "the game did not tell where the level went:\n" + game.Stderr);
        Assert.Contains("par: 3", File.ReadAllText(made));
        Assert.DoesNotContain("   at ", game.Stderr);
    }
}
