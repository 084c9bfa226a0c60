/*
 * Plays through level select in the headless game, with the game's levels and the player's own in
 * a temporary folder, and checks what is listed, pasted, played and recorded. The constructor lays
 * out the folders and points the shared statics at them, a test adds files, saves or records, and
 * StartPlaying then builds the scene and enters play. From there Run drives each frame and carries
 * out the rebuilds that a change of level set asks for, replacing the scene and its controller.
 * Background checks of pasted codes are waited for with Checked. Dispose restores the statics and
 * deletes the folder.
 */
using Twinreach.Content;
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Services;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Flow;

/// <summary>
/// Level select's two pages, the game's levels and the player's own (the data folder's "levels"),
/// in the whole headless game, built and rebuilt as the window builds it.
/// </summary>
public sealed partial class YourLevelsPageTests : IDisposable
{
    // "ddjd" shakes hands in four moves.
    private const string Corridor = "name: {0}\npar: 4\nleft: right 3\nright: left 3\nmap:\n#########\n#L.....R#\n#########\n";
    /// <summary>
    /// The # in the middle of the row parts the two hands, so the solver finds no handshake and a
    /// paste of this level has to ask first.
    /// </summary>
    private const string Walled = "name: walled in\nleft: right 3\nright: left 3\nmap:\n#######\n#L.#.R#\n#######\n";

    private readonly string _root = Directory.CreateTempSubdirectory("twinreach-yours-page-").FullName;
    private readonly string _data, _yours;
    /// <summary>
    /// These three services are process-wide, so each is kept here and put back in Dispose, or a
    /// later test would run on this one's.
    /// </summary>
    private readonly InputSystem _previousInput = InputSystem.Current;
    private readonly PreferenceStore _previousPreferences = PlatformServices.Preferences;
    private readonly IGameServicesClient _previousServices = PlatformServices.GameServices;
    private LevelShelf _shelf;
    /// <summary>
    /// The shelf gets a lambda over this field rather than its value, so a test may change the
    /// clipboard after the shelf is built.
    /// </summary>
    private string? _clipboard;
    /// <summary>
    /// Set by the reload event and consumed by Run on its next frame, so the scene is not torn down
    /// in the middle of the call that raised the event.
    /// </summary>
    private bool _reloadAsked;
    private Scene _scene = null!;
    private LevelController _controller = null!;

    public YourLevelsPageTests()
    {
        string game = Path.Combine(_root, "game");
        Directory.CreateDirectory(game);
        // The three names tell the levels apart in the checks; the map is the same, so
        // SolveCorridor solves each of them.
        foreach (var (file, name) in new[] { ("0.level", "first"), ("1.level", "second"), ("2.level", "third") })
            File.WriteAllText(Path.Combine(game, file), Corridor.Replace("{0}", name));
        _data = Path.Combine(_root, "data");
        _yours = Path.Combine(_data, YourLevels.FolderName);
        Directory.CreateDirectory(_yours);
        InputSystem.Current = new InputSystem();
        PlatformServices.Preferences = new PreferenceStore();
        LevelController.ResetStatics();
        SaveLoadData.ResetStatics();
        // Saves go to the temporary data folder from here on. This has to stand before a test
        // writes a save or launches the game.
        SaveLoadData.DataFolder = _data;
        _shelf = new LevelShelf(LevelFolder.Open(game, null, watched: false), _data, () => _clipboard);
        QuitGame.ReloadRequested.Subscribe(AskReload);
    }

    private void AskReload() => _reloadAsked = true;

    public void Dispose()
    {
        // QuitGame.ReloadRequested is static and would otherwise keep calling into this finished
        // test.
        QuitGame.ReloadRequested.Unsubscribe(AskReload);
        // Null when a test fails before Launch. The scene goes before the folder it plays from is
        // deleted.
        _scene?.Dispose();
        InputSystem.Current = _previousInput;
        PlatformServices.Preferences = _previousPreferences;
        PlatformServices.GameServices = _previousServices;
        SaveLoadData.DataFolder = null;
        SaveLoadData.ResetStatics();
        LevelController.ResetStatics();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The player's records have the same file name as the game's but lie in a folder of their own
    /// under the data folder, which is what keeps the two sets apart.
    /// </summary>
    private string YoursRecords => Path.Combine(_data, YourLevels.RecordsFolderName, LevelRecords.FileName);
    private LevelRecords.LevelRecord? YourRecord(string file, string name)
    {
        // Reads the records afresh from disk, so it sees what the game has written and not what it
        // holds in memory. Every number is mapped to the given file, which is why looking up
        // number 0 works wherever the level stands in the list.
        var records = new LevelRecords(YoursRecords, readOnly: true);
        records.KeyByFile(_ => file);
        return records.For(0, name);
    }

    private string GameRecords => Path.Combine(_data, LevelRecords.FileName);
    /// <summary>
    /// Looked up anew on each use, because a rebuild replaces the scene and a kept reference would
    /// point into the old one.
    /// </summary>
    private LevelOverview Overview => _scene.FindComponents<LevelOverview>().Single();
    private LevelPaste Paster => _scene.FindComponents<LevelPaste>().Single();
    /// <summary>
    /// Each entry as one plain line: tags are stripped and the line break becomes a slash, as in "0
    /// · corridor/par 4 · not played".
    /// </summary>
    private List<string> Entries => Overview.levelPreviews.Select(p => RichText.StripTags(p.levelNumberText.Text).Replace('\n', '/')).ToList();

    private void Launch()
    {
        // Takes the levels from the shelf's current folder, so files a test wants listed from the
        // start must be written before this.
        _scene = new Scene();
        _controller = GameSceneBuilder.Build(_scene, _shelf.Folder.Levels, null, _shelf.Folder, _shelf);
    }

    // A frame as the window runs it: a switch the shelf asked for builds the scene again first.
    private void Run(float seconds)
    {
        // Frames are counted by rounding, so 1.5 s is 90 ticks and 1/60 s is exactly one.
        for (int i = 0; i < (int)MathF.Round(seconds * 60); i++)
        {
            // "delete save data" and speedrun mode ask for a reload as the shelf's switches do.
            if (_shelf.TakeRebuild(out int? playAt) | _reloadAsked)
            {
                // Cleared before the rebuild, so a reload asked for while rebuilding is kept for
                // the next frame.
                _reloadAsked = false;
                (_scene, _controller) = _shelf.Rebuild(_scene, playAt);
            }
            _scene.Tick(1f / 60f);
        }
    }

    /// <summary>
    /// One frame down and one frame up, so that the next press of the same key counts as a new one.
    /// </summary>
    private void Press(Key key)
    {
        InputSystem.Current.Keyboard.Set(key, true);
        Run(1f / 60f);
        InputSystem.Current.Keyboard.Set(key, false);
        Run(1f / 60f);
    }

    // From the curtain through the title into the saved level.
    private void StartPlaying()
    {
        // 3 s let the curtain pass, Enter leaves the title, and 1.5 s bring the level in.
        Launch();
        Run(3f);
        Press(Key.Enter);
        Run(1.5f);
    }

    // The check of a pasted code runs on a worker: its outcome is on the page the frame after it ends.
    private void Checked()
    {
        // With no check under way Checking is null and the wait counts as done, so this may also
        // follow a paste that is turned down at once, such as an empty clipboard.
        Assert.True(Paster.Checking?.Wait(TimeSpan.FromSeconds(30)) ?? true, "the pasted code was not checked within 30 s");
        Run(1f / 60f);
    }

    /// <summary>
    /// Goes through the pause menu's toggle, as a player would, so it must be called from play with
    /// the menu closed.
    /// </summary>
    private void OpenLevelSelect()
    {
        _controller.DoMenuToggle();
        _controller.GoToLevelOverview();
        Run(1.5f);
        Assert.True(LevelController.inLevelSelect);
    }

    /// <summary>
    /// Raises the moves directly instead of pressing keys: left hand right twice, right hand left
    /// once, left hand right again. That is "ddjd", four moves, which meets the corridor's par of 4
    /// and earns the star.
    /// </summary>
    private void SolveCorridor()
    {
        foreach (var (left, direction) in new[] { (true, Vec2.Right), (true, Vec2.Right), (false, Vec2.Left), (true, Vec2.Right) })
        {
            (left ? Twinreach.Board.HandMovement.LeftMove : Twinreach.Board.HandMovement.RightMove).Raise(direction);
            // Lets one move finish before the next is raised.
            Run(0.3f);
        }
        // Gives the handshake time to be noticed, shown and recorded before a test looks at the
        // result.
        Run(3f);
    }

    /// <summary>
    /// Covers the listing of the player's page, the closed game page, turning pages by key and
    /// gamepad, and the emptied folder.
    /// </summary>
    [Fact]
    public void Your_levels_lists_name_par_status_and_best_from_its_own_records_a_broken_file_with_its_line_and_an_empty_folder_says_how_to_add_one()
    {
        File.WriteAllText(Path.Combine(_yours, "a.level"), Corridor.Replace("{0}", "corridor"));
        // Without its par line the level is still valid and is listed as "no par".
        File.WriteAllText(Path.Combine(_yours, "b.level"), Corridor.Replace("{0}", "room").Replace("par: 4\n", ""));
        File.WriteAllText(Path.Combine(_yours, "c.level"), "name: broken\nmap:\n###\n");
        // Kept under the file's name, as a set of the player's own is recorded, and at another number.
        var records = new LevelRecords(YoursRecords);
        // Ties the record to a.level whatever the number, so the solve stored at number 3 is found
        // for the level listed at 0.
        records.KeyByFile(_ => "a.level");
        records.RecordSolve(3, "corridor", 4, 4, "ddjd", noHints: true, DateTimeOffset.UnixEpoch);
        // The game's record at the same number, under a name of the player's: it is not theirs.
        new LevelRecords(GameRecords).RecordSolve(1, "room", 4, 9, null, noHints: true, DateTimeOffset.UnixEpoch);

        StartPlaying();
        OpenLevelSelect();
        // The game is not completed: level select opens on the player's page, and the game's page only goes on.
        Assert.Equal(LevelShelf.Page.Yours, Overview.Shown);
        // "room" shows as not played although the game's records hold a solve of that name at the
        // same number 1.
        Assert.Equal(["0 · corridor/par 4 · ✓ best 4 ★", "1 · room/no par · not played"], Entries);
        Assert.Equal(["c.level:2:1: no 'left:' header (the left hand's start direction and length)"], Overview.brokenLines.Select(l => l.Text));
        Assert.False(Overview.pageLine!.GameObject.ActiveSelf);

        // Q turns to the game's page and E to the player's.
        Press(Key.Q);
        Assert.Equal(LevelShelf.Page.Game, Overview.Shown);
        Assert.Empty(Overview.levelPreviews);
        Assert.Equal(LevelOverview.LockedLine, Overview.pageLine.Text);
        Assert.Equal("continue at level 0 · first", Overview.continueButton!.GameObject.GetComponentInChildren<Label>()!.Text);
        Assert.Same(Overview.continueButton, Twinreach.Input.MenuNavigator.Selected);

        // The gamepad's shoulder buttons turn the page as Q and E do.
        var pad = InputSystem.Current.AddGamepad("pad");
        pad.SetButton(GamepadButton.RightShoulder, true);
        Run(1f / 60f);
        pad.SetButton(GamepadButton.RightShoulder, false);
        Run(1f / 60f);
        Assert.Equal(LevelShelf.Page.Yours, Overview.Shown);
        Press(Key.Q);

        // The files vanish while the game's page is up; turning back with E must read the folder
        // again and show the empty page's line.
        foreach (string file in Directory.GetFiles(_yours))
            File.Delete(file);
        Press(Key.E);
        Assert.Equal(LevelShelf.Page.Yours, Overview.Shown);
        Assert.Empty(Overview.levelPreviews);
        Assert.Empty(Overview.brokenLines);
        Assert.Equal(LevelOverview.EmptyLine, Overview.pageLine.Text);
        Assert.Same(Overview.pasteButton, Twinreach.Input.MenuNavigator.Selected);
    }

    /// <summary>
    /// Goes from the game's set to the player's and back, checking after each switch which save,
    /// records, hints and profile are in use.
    /// </summary>
    [Fact]
    public void A_level_of_yours_is_played_and_recorded_apart_and_the_game_s_page_plays_the_game_again_on_its_save_records_and_profile()
    {
        File.WriteAllText(Path.Combine(_yours, "a.level"), Corridor.Replace("{0}", "corridor"));
        // Saved before launch, so play begins at level 1, "second", and the completed game opens
        // level select on its own page with its levels listed.
        SaveLoadData.saveData = new SaveData { currentLevel = 1, hasCompletedGame = true };
        SaveLoadData.Save();
        new LevelRecords(GameRecords).RecordSolve(0, "first", 4, 4, "ddjd", noHints: true, DateTimeOffset.UnixEpoch);
        var profile = new LocalGameServices(Path.Combine(_data, LocalGameServices.FileName));
        PlatformServices.GameServices = profile;
        string save = Path.Combine(_data, SaveLoadData.FileName);
        // Snapshots taken before play; comparing bytes later shows any write to the game's files,
        // even one that leaves the visible values alone.
        byte[] gameSave = File.ReadAllBytes(save), gameRecords = File.ReadAllBytes(GameRecords);

        StartPlaying();
        Assert.Equal("second", _controller.CurrentLevel!.levelName);
        OpenLevelSelect();
        Assert.Equal(LevelShelf.Page.Game, Overview.Shown);
        Assert.Equal("0 · first/par 4 · ✓ best 4 ★", Entries[0]);
        Press(Key.E);
        Assert.Equal(["0 · corridor/par 4 · not played"], Entries);
        // Loading from the other set only takes effect while Run ticks, which rebuilds the scene
        // for the player's folder.
        Overview.levelPreviews[0].LoadLevel();
        Run(1.5f);
        Assert.Equal((LevelShelf.Page.Yours, "corridor"), (_shelf.Playing, _controller.CurrentLevel!.levelName));
        // Hint counts of the two sets have separate keys, "your_hints_0" here and "hints_2" for
        // the game's level 2 below, so equal numbers do not share a count.
        Assert.Equal("your_hints_0", HintPresenter.HintCountKey(0));
        SolveCorridor();
        Assert.Equal(LevelController.SolvedTitle, _controller.successTitle!.Text);

        // Recorded among the player's own; the game's save, records and profile are as they were.
        var yours = YourRecord("a.level", "corridor");
        Assert.Equal((LevelRecords.Solved, (int?)4), (yours!.Status, yours.Best));
        Assert.Equal(gameSave, File.ReadAllBytes(save));
        Assert.Equal(gameRecords, File.ReadAllBytes(GameRecords));
        Assert.Empty(profile.Unlocked);
        // The profile file does not exist before play either, so its absence shows that a solve of
        // the player's level stored nothing there.
        Assert.False(File.Exists(Path.Combine(_data, LocalGameServices.FileName)));

        Run(1f);
        OpenLevelSelect();
        Assert.Equal(LevelShelf.Page.Yours, Overview.Shown);
        Assert.Equal(["0 · corridor/par 4 · ✓ best 4 ★"], Entries);
        Press(Key.Q);
        Assert.Equal("0 · first/par 4 · ✓ best 4 ★", Entries[0]);
        // Back to the game's set: data folder, profile, hint key and completed flag must be the
        // game's again, and the save must now follow to level 2.
        Overview.levelPreviews[2].LoadLevel();
        Run(1.5f);
        Assert.Equal((LevelShelf.Page.Game, "third"), (_shelf.Playing, _controller.CurrentLevel!.levelName));
        Assert.Equal(_data, SaveLoadData.DataFolder);
        Assert.Same(profile, PlatformServices.GameServices);
        Assert.Equal("hints_2", HintPresenter.HintCountKey(2));
        Assert.True(LevelController.hasCompletedGame);
        Assert.Equal(2, SaveLoadData.Load().currentLevel);
        SolveCorridor();
        Assert.Equal(LevelRecords.Solved, new LevelRecords(GameRecords, readOnly: true).StatusOf(2, "third"));
    }

    /// <summary>
    /// With a single file in the folder the first level is also the last, so one solve ends the
    /// set.
    /// </summary>
    [Fact]
    public void The_last_of_your_levels_ends_on_a_screen_of_their_own_whose_prompt_goes_back_to_your_levels()
    {
        File.WriteAllText(Path.Combine(_yours, "a.level"), Corridor.Replace("{0}", "corridor"));
        StartPlaying();
        OpenLevelSelect();
        Overview.levelPreviews[0].LoadLevel();
        Run(1.5f);
        SolveCorridor();
        // Records of the player's own are kept from their first play: the legend has no mark for a level done before them.
        string legend = RichText.StripTags(_scene.FindComponents<Label>().Single(l => l.GameObject.Name == "Marks legend").Text);
        Assert.Equal("■ solved   ■ skipped   □ not played", legend);
        // Long enough for the solved level to give way to the closing screen.
        Run(8f);

        var comingLine = _controller.titleNewGameComingText!.GetComponent<Label>()!;
        Assert.Equal((LevelController.OwnSetDoneTitle, LevelController.OwnSetDoneLine, LevelController.BackToYourLevelsText),
            (_controller.titleScreenTitle.Text, comingLine.Text, _controller.pressButtonToContinueTextText.Text));
        Assert.True(_controller.titleNewGameComingText.ActiveSelf);
        // The prompt leads straight to level select on the player's page, not into another level.
        Press(Key.Enter);
        Run(1.5f);
        Assert.True(LevelController.inLevelSelect);
        Assert.Equal(LevelShelf.Page.Yours, Overview.Shown);
        Assert.Equal(["0 · corridor/par 4 · ✓ best 4 ★"], Entries);
    }

    /// <summary>
    /// Walks the question three times with the same clipboard: cancelled by button, cancelled by
    /// Escape, then kept.
    /// </summary>
    [Fact]
    public void An_unsolvable_level_is_kept_only_on_keep_it_and_cancel_or_escape_keep_nothing()
    {
        _clipboard = LevelCode.Encode(Walled);
        StartPlaying();
        // Ctrl+V in play leads to the player's page and asks there.
        LevelPaste.PasteRequested.Raise();
        // No frame has run since the paste, so the line must appear at once while the check is
        // still going.
        Assert.Equal(LevelPaste.CheckingLine, Overview.statusLine!.Text);
        Checked();
        Run(1.5f);
        Assert.True(LevelController.inLevelSelect);
        Assert.Equal(LevelShelf.Page.Yours, Overview.Shown);
        Assert.True(Paster.question.isOpen);
        Assert.Equal("\"walled in\" has no handshake the solver can find: keep it anyway?", Paster.questionText.Text);
        // Keep is selected when the question opens, so Right moves to cancel and Left comes back,
        // as the key presses further down rely on.
        Assert.Same(Paster.keepButton, Twinreach.Input.MenuNavigator.Selected);

        Paster.cancelButton.Click();
        Assert.False(Paster.question.isOpen);
        Assert.Equal("not added: \"walled in\" was not kept", Overview.statusLine!.Text);
        // The folder itself is looked at after each refusal, since the status line alone would not
        // show a file left behind.
        Assert.Empty(Directory.GetFiles(_yours));

        Overview.pasteButton!.Click();
        Checked();
        Assert.True(Paster.question.isOpen);
        Press(Key.Escape);
        Assert.False(Paster.question.isOpen);
        Assert.Equal("not added: \"walled in\" was not kept", Overview.statusLine.Text);
        Assert.Empty(Directory.GetFiles(_yours));

        Overview.pasteButton.Click();
        Checked();
        Press(Key.Right);
        Assert.Same(Paster.cancelButton, Twinreach.Input.MenuNavigator.Selected);
        Press(Key.Left);
        // Enter acts on the keep button that Left has just selected again.
        Press(Key.Enter);
        Checked();
        Assert.False(Paster.question.isOpen);
        Assert.Equal("added \"walled in\" to your levels", Overview.statusLine.Text);
        // The file name is made from the level's name, with the space turned into a hyphen.
        Assert.Equal([Path.Combine(_yours, "walled-in.level")], Directory.GetFiles(_yours));
        Assert.Equal(["0 · walled in/no par · not played"], Entries);
        Assert.Same(Overview.levelPreviews[0].button, Twinreach.Input.MenuNavigator.Selected);
    }

    /// <summary>
    /// A code cut short, a blank clipboard and no clipboard at all: the last two must give the same
    /// line.
    /// </summary>
    [Theory]
    [InlineData("TR1.AAAA", "not added: level code: the code is cut short")]
    [InlineData("  ", LevelPaste.EmptyClipboard)]
    [InlineData(null, LevelPaste.EmptyClipboard)]
    public void A_paste_that_adds_nothing_says_why_in_one_line_on_the_page(string? clipboard, string start)
    {
        _clipboard = clipboard;
        StartPlaying();
        OpenLevelSelect();
        Overview.pasteButton!.Click();
        Checked();
        // Only the start is compared, so the line may go on with more detail.
        Assert.StartsWith(start, Overview.statusLine!.Text, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', Overview.statusLine.Text);
        Assert.Empty(Directory.GetFiles(_yours));
    }

    /// <summary>
    /// Follows one pasted code from the clipboard to its record, through the entry the page selects
    /// by itself.
    /// </summary>
    [Fact]
    public void A_good_code_pasted_is_listed_and_selected_and_plays_to_its_handshake()
    {
        // The pasted level is stored as a-corridor.level and sorts ahead of this one, so it must
        // come in as number 0 and push "b room" to 1.
        File.WriteAllText(Path.Combine(_yours, "b.level"), Corridor.Replace("{0}", "b room"));
        _clipboard = LevelCode.Encode(Corridor.Replace("{0}", "a corridor"));
        StartPlaying();
        OpenLevelSelect();
        LevelPaste.PasteRequested.Raise();
        Checked();
        Assert.Equal("added \"a corridor\" to your levels", Overview.statusLine!.Text);
        Assert.Equal(["0 · a corridor/par 4 · not played", "1 · b room/par 4 · not played"], Entries);
        var chosen = Twinreach.Input.MenuNavigator.Selected;
        Assert.Same(Overview.levelPreviews[0].button, chosen);
        // Clicks whatever the paste left selected, so the level played is the one the player would
        // start with Enter.
        chosen!.Click();
        Run(1.5f);
        Assert.Equal("a corridor", _controller.CurrentLevel!.levelName);
        SolveCorridor();
        Assert.Equal(LevelController.SolvedTitle, _controller.successTitle!.Text);
        Assert.Equal(LevelRecords.Solved, YourRecord("a-corridor.level", "a corridor")?.Status);
    }

    [Fact]
    public void During_a_speedrun_nothing_is_pasted_and_the_run_goes_on()
    {
        // Set before launch, so the scene starts with the speedrun already on.
        PlatformServices.Preferences.SetString(SaveLoadData.SpeedrunKey, "_");
        _clipboard = LevelCode.Encode(Corridor.Replace("{0}", "corridor"));
        StartPlaying();
        Run(1f);
        // Taken after a second of play; the second run below must add more than 0.9 s, which
        // leaves a little room but would catch a timer stopped by the paste.
        double before = SpeedRunner.totalRunTime;
        LevelPaste.PasteRequested.Raise();
        Run(1f);
        Assert.Equal(LevelPaste.NotDuringSpeedrun, Paster.LastLine);
        Assert.False(LevelController.inLevelSelect);
        Assert.True(LevelController.controlsEnabled);
        Assert.True(SpeedRunner.totalRunTime > before + 0.9);
        Assert.Empty(Directory.GetFiles(_yours));
        Assert.Equal(LevelShelf.Page.Game, _shelf.Playing);
    }

    /// <summary>
    /// The player's set is on when the mode is switched, so the reload has to change sets as well
    /// as restart.
    /// </summary>
    [Fact]
    public void Speedrun_mode_switched_on_while_your_levels_are_played_runs_the_game_s_levels_on_their_save()
    {
        File.WriteAllText(Path.Combine(_yours, "a.level"), Corridor.Replace("{0}", "corridor"));
        StartPlaying();
        OpenLevelSelect();
        Overview.levelPreviews[0].LoadLevel();
        Run(1.5f);
        Assert.Equal(LevelShelf.Page.Yours, _shelf.Playing);
        // The toggle raises the reload event, and the first frame of the Run below rebuilds the
        // scene. The remaining time passes the curtain, and Enter then leaves the title as in
        // StartPlaying.
        _scene.FindComponents<SpeedRunner>().Single().ToggleSpeedRunMode();
        Run(4f);
        Assert.Equal(LevelShelf.Page.Game, _shelf.Playing);
        Assert.Equal(_data, SaveLoadData.DataFolder);
        Press(Key.Enter);
        Run(1.5f);
        // No save was written beforehand, so the game's set begins at its first level.
        Assert.Equal("first", _controller.CurrentLevel!.levelName);
    }

    /// <summary>
    /// Records follow the file and name, not the number, and this shows it by shifting a solved
    /// level from 0 to 1.
    /// </summary>
    [Fact]
    public void A_level_pasted_while_your_levels_are_played_takes_an_earlier_number_and_each_keeps_its_record()
    {
        File.WriteAllText(Path.Combine(_yours, "b.level"), Corridor.Replace("{0}", "b room"));
        StartPlaying();
        OpenLevelSelect();
        Overview.levelPreviews[0].LoadLevel();
        Run(1.5f);
        // Solved as number 0, before the paste moves it.
        SolveCorridor();
        Run(1f);
        OpenLevelSelect();
        _clipboard = LevelCode.Encode(Corridor.Replace("{0}", "a corridor"));
        Overview.pasteButton!.Click();
        Checked();
        // The played folder notices the new file too, and the page stays as it is.
        Run(1f);
        Assert.True(LevelController.inLevelSelect);
        Assert.Equal(["0 · a corridor/par 4 · not played", "1 · b room/par 4 · ✓ best 4 ★"], Entries);
        // Number 1 is now "b room"; loading it must use the list with the new file, or the number
        // would point past the single level played before.
        Overview.levelPreviews[1].LoadLevel();
        Run(1.5f);
        Assert.Equal(["a corridor", "b room"], _controller.levels.Select(l => l.Name));
        Assert.Equal((1, "b room"), (LevelController.currentLevel, _controller.CurrentLevel!.levelName));
        // The solve made at number 0 is found at number 1.
        Assert.Equal((int?)4, _controller.records!.For(1, "b room")?.Best);
    }
}
