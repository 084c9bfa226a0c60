using Twinreach.Content;
using Twinreach.Engine.Input;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Flow;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Flow;

/// <summary>
/// A designer's level folder while the game runs, headless on the game clock: the game is built
/// on the folder as the executable builds it, and rebuilt between frames when it asks, as the
/// window does.
/// </summary>
public sealed class LevelFolderTests : IDisposable
{
    private const string Corridor = """
        name: {0}
        left: right 3
        right: left 3
        map:
        #########
        #L.....R#
        #########
        """;

    // A tall, narrow level: with no info text its board reaches down to the bottom of the window.
    private const string Tall = """
        name: tall
        left: up 3
        right: down 3
        map:
        ###
        #R#
        #.#
        #.#
        #.#
        #.#
        #.#
        #.#
        #L#
        ###
        """;

    private const string Broken = "name: broken\nleft: right 3\nright: left 3\nmap:\n#L.x.R#\n";

    private readonly string _data = Directory.CreateTempSubdirectory("twinreach-folder-data-").FullName;
    private readonly string _levels = Directory.CreateTempSubdirectory("twinreach-folder-").FullName;
    private readonly InputSystem _previousInput = InputSystem.Current;
    private readonly PreferenceStore _previousPreferences = PlatformServices.Preferences;
    private LevelFolder _folder = null!;
    private Scene _scene = null!;
    private LevelController _controller = null!;
    private int? _rebuild;
    private bool _rebuildAsked;
    private readonly List<string> _editRequests = new();
    private int _writes;

    public LevelFolderTests()
    {
        InputSystem.Current = new InputSystem();
        PlatformServices.Preferences = new PreferenceStore();
        LevelController.ResetStatics();
        SaveLoadData.ResetStatics();
        SaveLoadData.DataFolder = _data;
        LevelFolderWatcher.LevelsChanged.Subscribe(OnLevelsChanged);
        LevelFolderWatcher.EditRequested.Subscribe(_editRequests.Add);
    }

    public void Dispose()
    {
        LevelFolderWatcher.LevelsChanged.Unsubscribe(OnLevelsChanged);
        LevelFolderWatcher.EditRequested.Unsubscribe(_editRequests.Add);
        _scene?.Dispose();
        InputSystem.Current = _previousInput;
        PlatformServices.Preferences = _previousPreferences;
        SaveLoadData.DataFolder = null;
        YourLevels.DataFolder = null;
        SaveLoadData.ResetStatics();
        LevelController.ResetStatics();
        Directory.Delete(_levels, recursive: true);
        Directory.Delete(_data, recursive: true);
    }

    private int _rebuilds;

    private void OnLevelsChanged(int? level) => (_rebuildAsked, _rebuild, _rebuilds) = (true, level, _rebuilds + 1);

    // Written with a modification time of its own, a second after the last write: the look at the
    // files compares times, and two writes within one tick of the file system's clock would look alike.
    private string Write(string name, string text)
    {
        string path = Path.Combine(_levels, name);
        File.WriteAllText(path, text);
        File.SetLastWriteTimeUtc(path, new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(++_writes));
        return path;
    }

    private void Launch(int playAtOnce, string? folder = null)
    {
        _folder = new LevelFolder(folder ?? _levels) { KeepsOwnRecords = true };
        _scene = new Scene();
        _controller = GameSceneBuilder.Build(_scene, _folder.Levels, playAtOnce, _folder);
    }

    // The window's frame: a rebuild asked for in the last frame happens before this one.
    private void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60); i++)
        {
            if (_rebuildAsked)
            {
                _rebuildAsked = false;
                (_scene, _controller) = GameSceneBuilder.Rebuild(_scene, _folder.Levels, _rebuild, _folder);
            }
            _scene.Tick(1f / 60f);
        }
    }

    private void Press(Key key)
    {
        InputSystem.Current.Keyboard.Set(key, true);
        Run(1f / 60f);
        InputSystem.Current.Keyboard.Set(key, false);
        Run(1f / 60f);
    }

    private int LeftSteps() => _controller.CurrentLevel!.handLeft.Steps().Count;

    private void StepLeftHandRight()
    {
        Press(Key.D);
        Run(0.4f);
    }

    private IEnumerable<Twinreach.Engine.UI.Button> MenuButtons() =>
        _controller.pauseMenu!.GameObject.SelfAndDescendants().Select(o => o.GetComponent<Twinreach.Engine.UI.Button>()).OfType<Twinreach.Engine.UI.Button>();

    private LevelFolderWatcher Watcher => _scene.FindComponents<LevelFolderWatcher>().Single();

    private string Wider(string name) => Corridor.Replace("{0}", name).Replace("#########", "###########").Replace("#L.....R#", "#L.......R#");

    [Fact]
    public void A_saved_change_to_the_level_in_play_restarts_it_with_the_new_content_once_the_file_has_settled()
    {
        Write("00-first.level", Corridor.Replace("{0}", "first"));
        Write("01-second.level", Corridor.Replace("{0}", "second"));
        Launch(playAtOnce: 1);
        Run(1.5f);
        int atStart = LeftSteps();
        StepLeftHandRight();
        Assert.Equal(atStart + 1, LeftSteps());

        // Half a file, then the rest before the game looks twice: the half is never read.
        string full = Wider("second wider");
        Write("01-second.level", full[..(full.Length / 2)]);
        Run(LevelFolder.PollSeconds + 0.05f);
        Write("01-second.level", full);
        Run(LevelFolder.PollSeconds);
        Assert.False(Watcher.ShowsProblem);
        Assert.Equal("second", _controller.CurrentLevel!.levelName);

        Run(LevelFolder.PollSeconds + 0.05f);
        Assert.Equal("second wider", _controller.CurrentLevel!.levelName);
        Assert.Equal(1, LevelController.currentLevel);
        Assert.Equal("1 - second wider", _controller.levelText.Text);
        Assert.Equal(11, _controller.levels[1].Width);
        Assert.Equal(atStart, LeftSteps());
        Assert.True(LevelController.controlsEnabled);
        Assert.Equal("reloaded 01-second.level", Watcher.note.Text);
        Assert.False(Watcher.ShowsProblem);

        // The note goes after a few seconds; a change to another level leaves the one in play as it is.
        StepLeftHandRight();
        Run(LevelFolderWatcher.NoteSeconds);
        Assert.Equal("", Watcher.note.Text);
        Write("00-first.level", Corridor.Replace("{0}", "first renamed"));
        Run(2 * LevelFolder.PollSeconds + 0.05f);
        Assert.Equal("first renamed", _controller.levels[0].Name);
        Assert.Equal(atStart + 1, LeftSteps());
        Assert.Equal("reloaded 00-first.level", Watcher.note.Text);

        // Saved again as it was, the level in play is no change: it goes on where it was.
        Write("01-second.level", full);
        Run(2 * LevelFolder.PollSeconds + 0.05f);
        Assert.Equal(atStart + 1, LeftSteps());
    }

    // A FIFO, a link to a device and a folder named like a level are named as broken levels, at
    // start and when they turn up in a watched folder; none is waited on or read for ever.
    [Fact]
    public void Odd_files_in_a_level_folder_are_named_like_broken_levels_and_never_opened_for_reading()
    {
        Write("00-first.level", Corridor.Replace("{0}", "first"));
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_levels, "01-fifo.level")))
            mkfifo.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(_levels, "02-zero.level"), "/dev/zero");
        Directory.CreateDirectory(Path.Combine(_levels, "03-folder.level"));
        LevelFolder folder = null!;
        var opening = Task.Run(() => folder = new LevelFolder(_levels));
        Assert.True(((IAsyncResult)opening).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(60)), "reading the folder did not come back");
        Assert.Equal(new[] { "first" }, folder.Levels.Select(l => l.Name));
        Assert.Equal(new[] { "01-fifo.level", "02-zero.level", "03-folder.level" },
            folder.Errors.Select(e => Path.GetFileName(e.File)));
        Assert.All(folder.Errors, e => Assert.EndsWith(":1:1: cannot read the file (it is not a regular file)", e.Message));

        // Turned up while the game runs: the same, at the looks that follow.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_levels, "04-late-fifo.level")))
            mkfifo.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(_levels, "05-late-zero.level"), "/dev/zero");
        var looking = Task.Run(() =>
        {
            for (int look = 0; look < 4; look++)
                folder.Poll();
        });
        Assert.True(((IAsyncResult)looking).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(60)), "a look at the folder did not come back");
        Assert.Equal(5, folder.Errors.Count);
        Assert.Contains(folder.Errors, e => e.Message.Contains("05-late-zero.level:1:1: cannot read the file", StringComparison.Ordinal));
    }

    [Fact]
    public void The_level_s_info_text_stands_above_a_broken_file_s_error_line()
    {
        Write("00-info.level", "info: The first line of the level's own text, as long as most are.\n"
            + "info: A second line under it, which the error line once covered.\n" + Corridor.Replace("{0}", "first"));
        Write("01-broken.level", Broken);
        Launch(playAtOnce: 0);
        Run(1.5f);
        Assert.True(Watcher.ShowsProblem);
        var info = _scene.FindComponents<PlayLayout>().Single().HudRects().Single(r => r.Name == "Info text").Rect;
        var (width, height) = PlatformServices.Display.WindowSize;
        float unit = MathF.Min(width / PlayLayout.DesignWidth, height / PlayLayout.DesignHeight);
        Assert.True(info.Y + info.Height <= height - PlayLayout.ProblemBand * unit, $"the info text at {info} reaches the error line");
    }

    [Fact]
    public void A_broken_file_shows_its_error_while_the_game_goes_on_and_loads_once_it_is_fixed()
    {
        Write("00-tall.level", Tall);
        Write("01-second.level", Corridor.Replace("{0}", "second"));
        Launch(playAtOnce: 0);
        Run(1.5f);
        int atStart = LeftSteps();
        var layout = _scene.FindComponents<PlayLayout>().Single();
        float boardBottom = layout.Board.Y + layout.Board.Height;
        int windowHeight = PlatformServices.Display.WindowSize.Height;
        float unit = MathF.Min(PlatformServices.Display.WindowSize.Width / PlayLayout.DesignWidth, windowHeight / PlayLayout.DesignHeight);

        Write("01-second.level", Broken);
        Run(2 * LevelFolder.PollSeconds + 0.05f);
        Assert.True(Watcher.ShowsProblem);
        Assert.Equal("01-second.level:5:4: unknown symbol 'x' (define it with a key: line)", Watcher.problem.Text);
        // The board makes room for the error line at the bottom, and the level plays on.
        Assert.True(layout.Board.Y + layout.Board.Height <= windowHeight - PlayLayout.ProblemBand * unit,
            $"the board {layout.Board} reaches the error line");
        Assert.Equal(2, _controller.levels.Count);
        Assert.Equal("second", _controller.levels[1].Name);
        Press(Key.W);
        Run(0.4f);
        Assert.Equal(atStart + 1, LeftSteps());

        // Put away, the line stays away until the broken files change.
        Watcher.problemPlate.SelfAndDescendants().Select(o => o.GetComponent<Twinreach.Engine.UI.Button>()).OfType<Twinreach.Engine.UI.Button>().Single().Click();
        Run(1f);
        Assert.False(Watcher.ShowsProblem);
        Assert.Equal(boardBottom, layout.Board.Y + layout.Board.Height);
        Write("01-second.level", Broken.Replace("#L.x.R#", "#L.y.R#"));
        Run(2 * LevelFolder.PollSeconds + 0.05f);
        Assert.True(Watcher.ShowsProblem);
        Assert.StartsWith("01-second.level:5:4: unknown symbol 'y'", Watcher.problem.Text);

        Write("01-second.level", Corridor.Replace("{0}", "second fixed"));
        Run(2 * LevelFolder.PollSeconds + 0.05f);
        Assert.False(Watcher.ShowsProblem);
        Assert.Equal("second fixed", _controller.levels[1].Name);
        Assert.Equal(boardBottom, layout.Board.Y + layout.Board.Height);
        Assert.Equal(atStart + 1, LeftSteps());
    }

    [Fact]
    public void Levels_that_come_or_go_rebuild_the_game_on_the_same_file_and_a_file_broken_at_start_joins_once_fixed()
    {
        Write("00-first.level", Corridor.Replace("{0}", "first"));
        Write("01-broken.level", Broken);
        Write("02-third.level", Corridor.Replace("{0}", "third"));
        Launch(playAtOnce: 1);
        Run(1.5f);
        // The broken file is left out at start, with its error on screen; the others play.
        Assert.Equal(new[] { "first", "third" }, _controller.levels.Select(l => l.Name));
        Assert.Equal("third", _controller.CurrentLevel!.levelName);
        Assert.True(Watcher.ShowsProblem);
        Assert.StartsWith("01-broken.level:5:4: ", Watcher.problem.Text);

        Write("01-broken.level", Corridor.Replace("{0}", "second"));
        Run(2 * LevelFolder.PollSeconds + 0.05f);
        Run(0.6f);
        Assert.Equal(new[] { "first", "second", "third" }, _controller.levels.Select(l => l.Name));
        Assert.Equal(2, LevelController.currentLevel);
        Assert.Equal("third", _controller.CurrentLevel!.levelName);
        Assert.Equal("2 - third", _controller.levelText.Text);
        Assert.False(Watcher.ShowsProblem);
        Assert.Equal("added 01-broken.level", Watcher.note.Text);
        Assert.Equal(3, _controller.levelCheckboxes.Length);

        // A file renamed is one change: the game is rebuilt once, when the new name has settled.
        int rebuilds = _rebuilds;
        File.Move(Path.Combine(_levels, "00-first.level"), Path.Combine(_levels, "00-alpha.level"));
        Run(3 * LevelFolder.PollSeconds + 0.05f);
        Run(0.6f);
        Assert.Equal(rebuilds + 1, _rebuilds);
        Assert.Equal("added 00-alpha.level, removed 00-first.level", Watcher.note.Text);
        Assert.Equal("third", _controller.CurrentLevel!.levelName);

        File.Delete(Path.Combine(_levels, "00-alpha.level"));
        Run(2 * LevelFolder.PollSeconds + 0.05f);
        Run(0.6f);
        Assert.Equal(new[] { "second", "third" }, _controller.levels.Select(l => l.Name));
        Assert.Equal(1, LevelController.currentLevel);
        Assert.Equal("third", _controller.CurrentLevel!.levelName);
        Assert.Equal("removed 00-alpha.level", Watcher.note.Text);

        // With no level file left, the game plays on with what it has and says why.
        File.Delete(Path.Combine(_levels, "01-broken.level"));
        File.Delete(Path.Combine(_levels, "02-third.level"));
        Run(2 * LevelFolder.PollSeconds + 0.05f);
        Assert.Equal("third", _controller.CurrentLevel!.levelName);
        Assert.True(LevelController.controlsEnabled);
        Assert.EndsWith(": the level folder holds no .level file", Watcher.problem.Text);
    }

    [Fact]
    public void The_pause_menu_opens_the_editor_on_the_level_in_play_and_its_closing_brings_the_level_back_at_once()
    {
        Write("00-first.level", Corridor.Replace("{0}", "first"));
        string second = Write("01-second.level", Corridor.Replace("{0}", "second"));
        Launch(playAtOnce: 1);
        Run(1.5f);
        Press(Key.Escape);
        var edit = MenuButtons()
            .Single(b => b.GetComponentInChildrenLabel() == "edit level");
        // By keys, from "resume": skip, then (level select is locked) edit level.
        Press(Key.Down);
        Press(Key.Down);
        Assert.Same(edit, Twinreach.Input.MenuNavigator.Selected);
        Press(Key.Enter);
        Assert.Equal(new[] { second }, _editRequests);
        Assert.True(GenericPauseMenuController.menuIsOpen);

        // The editor saves and closes: the file is read on the next frame, without waiting for it to
        // settle, and the menu makes way for the level.
        Write("01-second.level", Wider("second edited"));
        LevelFolderWatcher.EditorClosed();
        Run(2f / 60f);
        Assert.False(GenericPauseMenuController.menuIsOpen);
        Assert.Equal("second edited", _controller.CurrentLevel!.levelName);
        Assert.Equal(1, LevelController.currentLevel);

        // A level in play whose file is broken now cannot be opened: the menu makes way for its error.
        Write("01-second.level", Broken);
        Run(2 * LevelFolder.PollSeconds + 0.05f);
        Press(Key.Escape);
        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Enter);
        Assert.Single(_editRequests);
        Assert.False(GenericPauseMenuController.menuIsOpen);
        Assert.True(Watcher.ShowsProblem);
        Assert.Equal("01-second.level does not load: fix the line below in a text editor", Watcher.note.Text);
    }

    [Fact]
    public void Level_select_open_while_a_level_changes_shows_its_new_name_and_par()
    {
        SaveLoadData.saveData = new SaveData { currentLevel = 0, hasCompletedGame = true };
        SaveLoadData.Save();
        Write("00-first.level", Corridor.Replace("{0}", "first"));
        Write("01-second.level", Corridor.Replace("{0}", "second"));
        Launch(playAtOnce: 0);
        Run(1.5f);
        _controller.GoToLevelOverview();
        Run(1.1f);
        Assert.True(LevelController.inLevelSelect);
        var entries = _scene.FindComponents<LevelPreview>().OrderBy(p => p.levelNumber).ToList();
        Assert.StartsWith("1 · second\n", entries[1].levelNumberText.Text);

        Write("01-second.level", Corridor.Replace("{0}", "second, reworked").Replace("map:", "par: 4\nmap:"));
        Run(2 * LevelFolder.PollSeconds + 0.05f);
        Assert.True(LevelController.inLevelSelect);
        Assert.StartsWith("1 · second, reworked", entries[1].levelNumberText.Text);
        Assert.Contains("par 4", entries[1].levelNumberText.Text);
    }

    [Fact]
    public void The_error_line_names_the_first_broken_file_and_counts_the_others_within_its_room()
    {
        var problem = "unknown symbol 'x' " + new string('z', 200);
        var errors = new[] { new LevelFormatException("/far/away/07-long.level", 12, 3, problem), new LevelFormatException("/far/away/08-b.level", 1, 1, "b") };
        string line = LevelFolderWatcher.ProblemLine(errors);
        Assert.StartsWith("07-long.level:12:3: unknown symbol 'x' zzz", line);
        Assert.EndsWith("…  (+1 more broken)", line);
        Assert.Equal(LevelFolderWatcher.MaxProblemLength, line.Length);
        // A control character from the file's text is shown, not acted on.
        Assert.Equal(@"08-b.level:1:1: b\x1b[2J", LevelFolderWatcher.ProblemLine(new[] { new LevelFormatException("08-b.level", 1, 1, "b\u001b[2J") }));
    }

    [Fact]
    public void Shipped_levels_are_not_watched_and_their_menu_has_no_edit_item()
    {
        string first = Write("00-first.level", Corridor.Replace("{0}", "first"));
        _folder = new LevelFolder(_levels) { Watched = false };
        _scene = new Scene();
        _controller = GameSceneBuilder.Build(_scene, _folder.Levels, 0, _folder);
        Run(1.5f);
        Assert.DoesNotContain(MenuButtons(),
            b => b.GetComponentInChildrenLabel() == "edit level");
        File.WriteAllText(first, Broken);
        File.SetLastWriteTimeUtc(first, new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Run(1f);
        Assert.False(Watcher.ShowsProblem);
        Assert.Equal("first", _controller.levels[0].Name);
    }

    private string SelectedLabel => Twinreach.Input.MenuNavigator.Selected!.GetComponentInChildrenLabel();

    // Plays a move string as the replay does: each move, then a quarter second.
    private void Play(string moves)
    {
        foreach (var token in Twinreach.Tools.ReplayScript.Parse(moves))
        {
            (token.IsLeftHand ? Twinreach.Board.HandMovement.LeftMove : Twinreach.Board.HandMovement.RightMove).Raise(token.Direction);
            Run(Twinreach.Tools.ReplayRunner.SecondsPerToken);
        }
    }

    [Fact]
    public void The_pause_menus_new_level_opens_the_editor_on_the_next_new_level_of_the_players_levels_folder_which_then_lists_it()
    {
        YourLevels.DataFolder = _data;
        string yours = Directory.CreateDirectory(YourLevels.FolderIn(_data)).FullName;
        File.WriteAllText(Path.Combine(yours, "new-level-1.level"), Corridor.Replace("{0}", "made before"));

        // Playing the player's own levels: down past skip and "edit level" (the locked level select is passed over) to "new level".
        Launch(playAtOnce: 0, folder: yours);
        Run(1.5f);
        Press(Key.Escape);
        Assert.Equal(["resume", "skip level", GenericPauseMenuController.LockedLevelSelectText, "edit level", "new level"], MenuButtons().Take(5).Select(b => b.GetComponentInChildrenLabel()));
        for (int i = 0; i < 3; i++)
            Press(Key.Down);
        Assert.Equal("new level", SelectedLabel);
        Press(Key.Enter);
        // The name "twinreach edit" without a file gives, the first one free.
        string made = Path.Combine(yours, "new-level-2.level");
        Assert.Equal([made], _editRequests);
        Assert.Equal(made, YourLevels.NewLevelPath(yours));

        // The editor saves it there and closes: the game lists it at once, and plays on where it was.
        File.WriteAllText(made, Corridor.Replace("{0}", "new level 2"));
        LevelFolderWatcher.EditorClosed();
        Run(3f / 60f);
        Assert.Equal(["made before", "new level 2"], _controller.levels.Select(l => l.Name));
        Assert.Equal("made before", _controller.CurrentLevel!.levelName);
        Assert.False(GenericPauseMenuController.menuIsOpen);
        Assert.Equal("added new-level-2.level", Watcher.note.Text);

        // Playing levels that are not watched (the game's own): "new level" without "edit level".
        _scene.Dispose();
        LevelController.ResetStatics();
        Write("00-first.level", Corridor.Replace("{0}", "first"));
        _folder = new LevelFolder(_levels) { Watched = false };
        _scene = new Scene();
        _controller = GameSceneBuilder.Build(_scene, _folder.Levels, 0, _folder);
        Run(1.5f);
        Press(Key.Escape);
        Assert.Equal(["resume", "skip level", GenericPauseMenuController.LockedLevelSelectText, "new level"], MenuButtons().Take(4).Select(b => b.GetComponentInChildrenLabel()));
        Assert.DoesNotContain(MenuButtons(), b => b.GetComponentInChildrenLabel() == "edit level");
        MenuButtons().Single(b => b.GetComponentInChildrenLabel() == "new level").Click();
        string third = Path.Combine(yours, "new-level-3.level");
        Assert.Equal(third, _editRequests[^1]);
        // Closed without saving, nothing is told; saved, the player is told where it went. Either
        // way the menu makes way for the level.
        LevelFolderWatcher.EditorClosed();
        Run(2f / 60f);
        Assert.Equal("", Watcher.note.Text);
        Assert.False(GenericPauseMenuController.menuIsOpen);
        Press(Key.Escape);
        MenuButtons().Single(b => b.GetComponentInChildrenLabel() == "new level").Click();
        Assert.Equal([third, third], _editRequests[^2..]);
        File.WriteAllText(third, Corridor.Replace("{0}", "new level 3"));
        LevelFolderWatcher.EditorClosed();
        Run(2f / 60f);
        Assert.Equal("new-level-3.level is saved in your levels", Watcher.note.Text);
    }

    [Fact]
    public void A_packs_levels_in_the_folder_are_played_recorded_under_their_names_in_it_and_not_offered_to_the_editor()
    {
        Write("10-mine.level", Corridor.Replace("{0}", "mine"));
        string pack = Path.Combine(_levels, "pack.zip");
        using (var zip = System.IO.Compression.ZipFile.Open(pack, System.IO.Compression.ZipArchiveMode.Create))
        {
            foreach (var (entry, name) in new[] { ("1-first.level", "first"), ("2-second.level", "second") })
                using (var writer = new StreamWriter(zip.CreateEntry(entry).Open()))
                    writer.Write(Corridor.Replace("{0}", name));
        }
        Launch(playAtOnce: 1);
        Run(1.5f);
        Assert.Equal("first", _controller.CurrentLevel!.levelName);

        // Its level has no file of its own: the menu makes way for a note that says so, and the editor is not opened.
        Press(Key.Escape);
        MenuButtons().Single(b => b.GetComponentInChildrenLabel() == "edit level").Click();
        Assert.Empty(_editRequests);
        Assert.False(GenericPauseMenuController.menuIsOpen);
        Assert.Equal("pack.zip/1-first.level is in a pack: a pack's levels are played as they are", Watcher.note.Text);

        Play("ddjd");
        Run(3f);
        Assert.True(_controller.successScreen.IsShown);
        using (var records = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_data, Twinreach.Services.LevelRecords.FileName))))
        {
            var record = Assert.Single(records.RootElement.GetProperty("levels").EnumerateArray());
            Assert.Equal(("pack.zip/1-first.level", 1, "solved"), (record.GetProperty("file").GetString(), record.GetProperty("level").GetInt32(), record.GetProperty("status").GetString()));
        }

        // A file that comes before moves the pack's levels down the list; the record stays with its level.
        Write("00-new.level", Corridor.Replace("{0}", "new"));
        Run(2 * LevelFolder.PollSeconds + 0.1f);
        Assert.Equal(["new", "mine", "first", "second"], _controller.levels.Select(l => l.Name));
        Assert.Equal(4, _controller.records!.For(2, "first")!.Best);
        Assert.Null(_controller.records.For(1, "mine"));
    }
}
