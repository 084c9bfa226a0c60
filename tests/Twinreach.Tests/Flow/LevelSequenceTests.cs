/*
 * Plays the built game scene without a window and checks what a player would see, hear and find
 * saved. Each test gets a fresh input system, preference store, save folder and scene; it then
 * feeds keys, gamepad buttons, pointer presses or raised events and lets Run tick the scene in
 * sixtieths of a second, so waits are counted in game time and not in real time. Much of the
 * game's state is static, so Launch resets it before a build and Dispose puts it back. Tests that
 * need an earlier session write a save first and call Launch again, which keeps the folder and the
 * preferences.
 */
using Twinreach.Content;
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Flow;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Flow;

/// <summary>The whole game headless, from the curtain to the end screen, on the game clock.</summary>
public sealed partial class LevelSequenceTests : IDisposable
{
    /// <summary>
    /// The {0} is plain text filled in by string.Replace, since the literal is not interpolated.
    /// Solve depends on this exact width and on the hands' starting places: a wider or narrower row
    /// needs another list of moves there.
    /// </summary>
    private const string Corridor = """
        name: {0}
        left: right 3
        right: left 3
        map:
        #########
        #L.....R#
        #########
        """;

    /// <summary>
    /// A new, uniquely named folder for each test, as xUnit builds one instance of the class per
    /// test case. Saves written by one test can therefore not be read by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-flow-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor's body, so this and the next field hold what
    /// was in place before the test put in its own. Dispose hands both back.
    /// </summary>
    private readonly InputSystem _previousInput = InputSystem.Current;
    private readonly PreferenceStore _previousPreferences = PlatformServices.Preferences;
    private Scene _scene = null!;
    private LevelController _controller = null!;
    private readonly EventLog _events = new();

    /// <summary>
    /// The order matters: input, preferences and the data folder are in place before Launch builds
    /// the scene, so that the build and the first frames work with the test's own ones.
    /// </summary>
    public LevelSequenceTests()
    {
        InputSystem.Current = new InputSystem();
        PlatformServices.Preferences = new PreferenceStore();
        SaveLoadData.DataFolder = _folder;
        Launch();
    }

    /// <summary>
    /// Starts the game as a new process would: the old scene goes, the statics are cleared, and a
    /// new scene is built from the given levels or from three corridors named first, second and
    /// third. The preferences and the data folder are left alone, so what was stored there reaches
    /// the next launch. No frame is run here; the curtain begins with the caller's first Run.
    /// Components a test fetched before the call belong to the disposed scene and must be looked up
    /// again.
    /// </summary>
    private void Launch(IReadOnlyList<LevelData>? shipped = null)
    {
        // The first call comes from the constructor, when there is no scene yet, hence the null
        // check on a field declared as not null.
        _scene?.Dispose();
        LevelController.ResetStatics();
        SaveLoadData.ResetStatics();
        // A launch starts with the menu closed, whatever the scene before it left open.
        GenericPauseMenuController.menuIsOpen = false;
        // Built after the resets, because the new scene's components share those statics and would
        // otherwise start from the last scene's level and flags.
        _scene = new Scene();
        var levels = shipped ?? new[] { "first", "second", "third" }.Select(n => Levels.Parse(Corridor.Replace("{0}", n), n + ".level")).ToList();
        _controller = GameSceneBuilder.Build(_scene, levels, playAtOnce: null);
    }

    /// <summary>
    /// Runs after each test, passed or failed. The scene is disposed while the test's input,
    /// preferences and folder are still in place; then the statics are put back, and the folder is
    /// deleted last, once DataFolder no longer points at it.
    /// </summary>
    public void Dispose()
    {
        _events.Dispose();
        _scene.Dispose();
        InputSystem.Current = _previousInput;
        PlatformServices.Preferences = _previousPreferences;
        SaveLoadData.DataFolder = null;
        SaveLoadData.ResetStatics();
        LevelController.ResetStatics();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Turns seconds into whole frames by rounding: 0.9 s is 54 ticks, 1/60 s is one, and anything
    /// under half a frame is none. Each tick is given the same step, so a test takes the same
    /// number of frames on a slow machine as on a fast one.
    /// </summary>
    private void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60); i++)
            _scene.Tick(1f / 60f);
    }

    /// <summary>
    /// Holds Enter for one frame and lets go for one. The second frame is needed so that a
    /// following Accept is a new press and not a key still held. It costs two frames, which add to
    /// the times the tests count.
    /// </summary>
    private void Accept()
    {
        InputSystem.Current.Keyboard.Set(Key.Enter, true);
        Run(1f / 60f);
        InputSystem.Current.Keyboard.Set(Key.Enter, false);
        Run(1f / 60f);
    }

    /// <summary>
    /// Raises the movement events directly instead of pressing keys, so no frame passes and the
    /// level is already solved when this returns. The flag in each pair picks the hand: three steps
    /// right for the left hand, then one step left for the right hand, which closes the gap in
    /// Corridor. A level must be in play, and any other map needs other moves.
    /// </summary>
    private void Solve()
    {
        foreach (var (left, direction) in new[] { (true, Vec2.Right), (true, Vec2.Right), (true, Vec2.Right), (false, Vec2.Left) })
            (left ? Twinreach.Board.HandMovement.LeftMove : Twinreach.Board.HandMovement.RightMove).Raise(direction);
    }

    // A set of one level (a level file or a code played with --levels) is one puzzle.
    [Theory]
    [InlineData(1, "1 puzzle for two stretchy arms")]
    [InlineData(2, "2 puzzles for two stretchy arms")]
    public void The_title_counts_the_levels_it_was_built_with(int count, string line)
    {
        // The line is written while the scene is built, so it can be read without running a frame.
        // One level gives the singular, two the plural.
        Launch(Enumerable.Range(0, count).Select(i => Levels.Parse(Corridor.Replace("{0}", $"level {i}"), $"{i}.level")).ToList());
        Assert.Equal(line, _scene.FindComponents<Twinreach.Engine.UI.Label>().Single(l => l.GameObject.Name == "Made for").Text);
    }

    [Fact]
    public void A_first_launch_shows_the_title_after_the_curtain_and_accept_starts_level_zero_and_saves_it()
    {
        // Too early on purpose: two frames and 1.5 s in, the curtain still hides the title, and
        // the press must neither start a level nor be remembered. Another 1.5 s makes just over 3
        // s, which is why the other tests run 3 s before their first Accept.
        Accept();
        Run(1.5f);
        Assert.False(_controller.titleScreen.IsShown);
        Assert.Null(_controller.CurrentLevel);

        Run(1.5f);
        Assert.True(_controller.titleScreen.IsShown);
        Assert.Equal(LevelController.StartGameText, _controller.pressButtonToContinueTextText.Text);

        Accept();
        Assert.Equal("first", _controller.CurrentLevel!.levelName);
        Assert.Equal("0 - first", _controller.levelText.Text);
        Assert.True(LevelController.controlsEnabled);
        // The save is written on entering the level, not on solving it: level zero is already on
        // disk before a hand has moved.
        Assert.Equal(0, SaveLoadData.Load().currentLevel);
        Assert.True(File.Exists(Path.Combine(_folder, SaveLoadData.FileName)));

        // Accept does nothing in play.
        Run(1f);
        Accept();
        Assert.Equal("first", _controller.CurrentLevel!.levelName);
    }

    /// <summary>
    /// Three levels are shipped, so 0 to 2 are valid: 3 is the first number past the end, -1 the
    /// first below, and the two extremes stand for a damaged save.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_saved_level_outside_the_levels_resumes_at_level_zero(int saved)
    {
        // Saved to disk first and only then launched, since Launch resets the statics and the file
        // is what carries the level over.
        SaveLoadData.saveData = new SaveData { currentLevel = saved, hasCompletedGame = true };
        SaveLoadData.Save();
        Launch();
        Run(3f);
        Assert.Equal(0, LevelController.currentLevel);
        // Only the level number is put right, in the file as well as in memory; the completed flag
        // from the same save must survive. That flag alone ticks no box, as the next check shows.
        Assert.Equal((0, true), (SaveLoadData.Load().currentLevel, SaveLoadData.Load().hasCompletedGame));
        Assert.All(_controller.levelCheckboxes, box => Assert.Equal(0f, box.tickImage.Alpha));
    }

    [Fact]
    public void A_solved_level_brings_the_success_screen_a_tick_and_the_save_of_the_next_level()
    {
        Run(3f);
        Accept();
        Run(1.5f);
        Solve();
        // The controls go off in the same call that solves the level, before any frame, so no
        // further move can slip in while the screens change.
        Assert.False(LevelController.controlsEnabled);
        // The success screen comes in stages: after 0.9 s the board is still there, after 2.1 s in
        // all the screen is up and the next level is saved, and after 2.7 s the tick of the solved
        // level has its full opacity.
        Run(0.9f);
        Assert.False(_controller.successScreen.IsShown);
        Run(1.2f);
        Assert.True(_controller.successScreen.IsShown);
        Assert.Equal(LevelController.NextLevelText, _controller.pressButtonToContinueTextText.Text);
        Assert.Equal(1, SaveLoadData.Load().currentLevel);
        Run(0.6f);
        Assert.Equal(1f, _controller.levelCheckboxes[0].tickImage.Alpha);
        Assert.Equal(0f, _controller.levelCheckboxes[1].tickImage.Alpha);

        Accept();
        Assert.Equal("1 - second", _controller.levelText.Text);
        Run(1f);
        Assert.False(_controller.successScreen.IsShown);
        Assert.True(LevelController.controlsEnabled);
    }

    [Fact]
    public void After_the_last_level_comes_the_end_screen_then_the_replay_prompt_and_a_new_run()
    {
        SaveLoadData.DataFolder = _folder;
        // Resumes at the last of the three levels, numbered from zero, so that a single Solve ends
        // the game.
        SaveLoadData.saveData = new SaveData { currentLevel = 2 };
        SaveLoadData.Save();
        Launch();
        Run(3f);
        Assert.Equal(2, LevelController.currentLevel);
        Run(2f);
        // The save's counter alone says nothing of levels 0 and 1: without records they stay unmarked.
        Assert.Equal(0f, _controller.levelCheckboxes[1].tickImage.Alpha);

        Accept();
        Run(1.5f);
        Solve();
        Run(1f);
        Assert.Contains("PlaySFX gameCompleteJingle", _events.Events);
        Assert.DoesNotContain("PlaySFX endingJingle", _events.Events);
        Run(1.5f);
        // One past the last level, which is how a finished game is stored until the next run. A
        // relaunch with this value begins at level zero again.
        Assert.Equal(3, SaveLoadData.Load().currentLevel);
        Assert.NotEqual(LevelController.NextLevelText, _controller.pressButtonToContinueTextText.Text);

        Run(3.5f);
        Assert.Equal(LevelController.ThanksText, _controller.titleScreenTitle.Text);
        Assert.Equal("more levels are on their way", _controller.titleNewGameComingText!.GetComponent<Twinreach.Engine.UI.Label>()!.Text);
        Assert.Contains("done before records were kept", _scene.FindComponents<Twinreach.Engine.UI.Label>().Single(l => l.GameObject.Name == "Marks legend").Text);
        Assert.True(LevelController.hasCompletedGame);
        Assert.True(SaveLoadData.Load().hasCompletedGame);
        // Six seconds after the handshake the thanks are up, but the replay prompt is not: this
        // press must be ignored, so the level stays at 2. Only after a further 5.2 s does the
        // prompt show and the same press start a new run.
        Accept();
        Assert.Equal(2, LevelController.currentLevel);

        Run(5.2f);
        Assert.Equal(LevelController.ReplayGameText, _controller.pressButtonToContinueTextText.Text);
        Assert.All(_controller.levelCheckboxes, box => Assert.Equal(0f, box.tickImage.Alpha));
        Accept();
        Assert.Equal(0, LevelController.currentLevel);
        Assert.Equal("0 - first", _controller.levelText.Text);
    }

    [Fact]
    public void A_finished_game_relaunches_at_level_zero_and_keeps_the_completed_flag()
    {
        SaveLoadData.saveData = new SaveData { currentLevel = 3, hasCompletedGame = true };
        SaveLoadData.Save();
        Launch();
        Run(0.1f);
        Assert.Equal(0, LevelController.currentLevel);
        var saved = SaveLoadData.Load();
        Assert.Equal((0, true), (saved.currentLevel, saved.hasCompletedGame));
    }

    /// <summary>
    /// Works like Accept for any key: one frame down, one frame up, so that two presses in a row
    /// are seen as two.
    /// </summary>
    private void Press(Key key)
    {
        InputSystem.Current.Keyboard.Set(key, true);
        Run(1f / 60f);
        InputSystem.Current.Keyboard.Set(key, false);
        Run(1f / 60f);
    }

    [Fact]
    public void The_menu_pauses_the_hands_and_its_skip_completes_the_level_without_a_handshake()
    {
        Run(3f);
        Accept();
        Run(1.5f);
        Press(Key.Escape);
        Assert.True(GenericPauseMenuController.menuIsOpen);
        Assert.True(_controller.pauseMenu!.skipLevelButton.Interactable);
        Assert.False(_controller.pauseMenu.levelSelectButton.Interactable);
        Assert.Equal(GenericPauseMenuController.LockedLevelSelectText, _controller.pauseMenu.levelSelectLabel.Text);

        // D moves the left hand right, and half a second would be long enough for a step. The arm
        // still has the 2 steps it had at the start, because the menu is open.
        InputSystem.Current.Keyboard.Set(Key.D, true);
        Run(0.5f);
        InputSystem.Current.Keyboard.Set(Key.D, false);
        Assert.Equal(2, _controller.CurrentLevel!.handLeft.Steps().Count);

        // Clears what the launch and the first level logged, so that the check below speaks only
        // of the skip. A skip goes on to the success screen and saves the next level, but raises
        // no LevelComplete.
        _events.Events.Clear();
        _controller.SkipLevel();
        Assert.False(GenericPauseMenuController.menuIsOpen);
        Assert.DoesNotContain("LevelComplete", _events.Events);
        Run(2.5f);
        Assert.True(_controller.successScreen.IsShown);
        Assert.Equal(1, SaveLoadData.Load().currentLevel);
    }

    [Fact]
    public void Level_select_is_played_by_keyboard_alone_and_each_panel_closes_by_itself()
    {
        // The completed flag is what unlocks level select; without it the button is locked and the
        // keys pass over it.
        SaveLoadData.saveData = new SaveData { currentLevel = 0, hasCompletedGame = true };
        SaveLoadData.Save();
        Launch();
        Run(3f);
        Press(Key.Escape);
        Assert.Same(_controller.pauseMenu!.GameObject.GetComponentInChildren<Twinreach.Engine.UI.Button>(), Twinreach.Input.MenuNavigator.Selected);

        // Escape closes only the panel on top: the keys panel first, then the menu under it.
        var keys = _scene.FindComponents<PausingPanel>().First();
        keys.Open();
        Assert.NotNull(Twinreach.Input.MenuNavigator.Selected);
        Assert.NotSame(_controller.pauseMenu!.GameObject.GetComponentInChildren<Twinreach.Engine.UI.Button>(), Twinreach.Input.MenuNavigator.Selected);
        Press(Key.Escape);
        Assert.False(keys.isOpen);
        Assert.True(GenericPauseMenuController.menuIsOpen);

        // Down twice from "resume" to level select, Enter; then right, right and Enter on level 2.
        Press(Key.Down);
        Press(Key.Down);
        Assert.Same(_controller.pauseMenu!.levelSelectButton, Twinreach.Input.MenuNavigator.Selected);
        Press(Key.Enter);
        Assert.True(LevelController.inLevelSelect);
        // The overview needs about a second before it takes a choice. Its first entry is then
        // selected, and the part of its label before the first space is the level's number: "0 ·
        // first" gives "0". Two steps right therefore end on level 2.
        Run(1.1f);
        Assert.Equal("0", Twinreach.Input.MenuNavigator.Selected!.GetComponentInChildrenLabel().Split(' ')[0]);
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Enter);
        Assert.False(LevelController.inLevelSelect);
        Assert.Equal(2, LevelController.currentLevel);
        Assert.NotNull(_controller.CurrentLevel);
    }

    [Fact]
    public void Level_select_once_the_game_is_complete_starts_the_chosen_level_and_makes_it_the_resume_point()
    {
        SaveLoadData.saveData = new SaveData { currentLevel = 0, hasCompletedGame = true };
        SaveLoadData.Save();
        Launch();
        Run(3f);
        Press(Key.Escape);
        Assert.True(_controller.pauseMenu!.levelSelectButton.Interactable);
        Assert.Equal(GenericPauseMenuController.LevelSelectText, _controller.pauseMenu.levelSelectLabel.Text);

        _controller.GoToLevelOverview();
        Assert.True(LevelController.inLevelSelect);
        Press(Key.Escape);
        Assert.False(GenericPauseMenuController.menuIsOpen);
        var overview = _scene.FindComponents<LevelOverview>().Single();
        // Each entry shows the level's number and name, its par, and what was done: the game was
        // completed before records were kept, so every level is done, none claimed as solved.
        Assert.Equal(new[] { "0 · first", "1 · second", "2 · third" }, overview.levelPreviews.Select(p => p.levelNumberText.Text.Split('\n')[0]));
        Assert.All(overview.levelPreviews, p => Assert.Contains("done", p.levelNumberText.Text));
        Assert.All(overview.levelPreviews, p => Assert.DoesNotContain("✓", p.levelNumberText.Text));

        // Called only two frames after the overview was opened, so it must do nothing: no level is
        // loaded. The same call 1.1 s later starts the third level.
        overview.levelPreviews[2].LoadLevel();
        Assert.Null(_controller.CurrentLevel);
        Run(1.1f);
        overview.levelPreviews[2].LoadLevel();
        Assert.Equal("2 - third", _controller.levelText.Text);
        Assert.False(LevelController.inLevelSelect);
        Run(1.1f);
        Assert.Equal(2, SaveLoadData.Load().currentLevel);
    }

    [Fact]
    public void The_switches_flip_fullscreen_control_hints_and_confetti_and_remember_the_confetti_choice()
    {
        Run(0.1f);
        var display = (HeadlessDisplay)PlatformServices.Display;
        _controller.FullscreenToggle();
        Assert.True(display.IsFullscreen);
        Assert.Equal(LevelController.WindowedLabel, _controller.fullScreenButtonText!.Text);
        _controller.FullscreenToggle();
        Assert.Equal((1200, 800), display.WindowSize);

        _controller.ToggleInfoStuff();
        Assert.False(LevelController.controlsCurrentlyVisible);
        Assert.Equal(LevelController.ShowControlsLabel, _controller.controlToggleButtonText!.Text);
        _controller.ToggleInfoStuff();

        _controller.ToggleParticlesEnabled();
        Assert.True(PlatformServices.Preferences.HasKey("particlesDisabled"));
        Assert.Equal(LevelController.EnableConfettiLabel, _controller.particlesDisabledButtonText!.Text);
        // Launch keeps the preference store, so the new scene can only know of the switch from the
        // stored key.
        Launch();
        Run(0.1f);
        Assert.True(_controller.particlesDisabled);
    }

    /// <summary>
    /// Traces the confirmation: the first tap asks, and after 5.1 s the question has lapsed and the
    /// label is back. The next tap counts as a first one again and reloads nothing; a tap one
    /// second after it falls within the five seconds and does delete the save and ask for a reload.
    /// </summary>
    [Fact]
    public void Delete_save_data_needs_two_taps_within_five_seconds()
    {
        Run(3f);
        Accept();
        Run(1.5f);
        var quit = _scene.FindComponents<QuitGame>().Single();
        bool reloaded = false;
        void OnReload() => reloaded = true;
        // The event is static and outlives the scene, so the handler is taken off in the finally
        // block, even when a check fails.
        QuitGame.ReloadRequested.Subscribe(OnReload);
        try
        {
            quit.RestartTheGame();
            Assert.Equal(QuitGame.ConfirmText, quit.restartGameText.Text);
            Run(5.1f);
            Assert.Equal(QuitGame.DeleteText, quit.restartGameText.Text);
            quit.RestartTheGame();
            Assert.False(reloaded);
            Run(1f);
            quit.RestartTheGame();
            Assert.True(reloaded);
            Assert.Equal(0, SaveLoadData.Load().currentLevel);
        }
        finally
        {
            QuitGame.ReloadRequested.Unsubscribe(OnReload);
        }
    }

    [Fact]
    public void Speedrun_mode_reloads_through_the_curtain_keeps_the_save_at_zero_and_times_play_only()
    {
        Run(3f);
        Accept();
        Run(1.5f);
        var runner = _scene.FindComponents<SpeedRunner>().Single();
        bool reloaded = false;
        void OnReload() => reloaded = true;
        QuitGame.ReloadRequested.Subscribe(OnReload);
        try
        {
            runner.ToggleSpeedRunMode();
            Run(0.6f);
            Assert.True(reloaded);
            Assert.True(PlatformServices.Preferences.HasKey(SaveLoadData.SpeedrunKey));
        }
        finally
        {
            QuitGame.ReloadRequested.Unsubscribe(OnReload);
        }

        // The handler above only notes the request; building the new scene is left to this call.
        // The runner is fetched anew because the old one went with its scene.
        Launch();
        runner = _scene.FindComponents<SpeedRunner>().Single();
        Run(3f);
        Assert.Equal(SpeedRunner.InfoText, runner.speedrunInfoText.Text);
        Assert.Equal("", runner.text.Text);
        Accept();
        // With Accept's two frames this makes a little over 2.4 s of play, which the clock shows
        // as whole seconds, "2". The 3 s spent in the menu must not change that text.
        Run(2.4f);
        Press(Key.Escape);
        Assert.False(_controller.pauseMenu!.skipLevelButton.Interactable);
        Assert.Equal(GenericPauseMenuController.SpeedrunLevelSelectText, _controller.pauseMenu.levelSelectLabel.Text);
        string paused = runner.text.Text;
        Run(3f);
        Assert.Equal(paused, runner.text.Text);
        Press(Key.Escape);
        Assert.Equal("2", runner.text.Text);
        Solve();
        Run(4f);
        // Solving a level normally saves the next one, which would be 1 here; in a speedrun the
        // save stays at zero.
        Assert.Equal(0, SaveLoadData.Load().currentLevel);
        // About 2.4 s of play and the few frames of the key presses. Had the 3 s in the menu or
        // the 4 s after the handshake been counted, the total would be past 5 s.
        Assert.InRange(SpeedRunner.totalRunTime, 2.4, 2.6);

        runner.ToggleSpeedRunMode();
        Assert.False(PlatformServices.Preferences.HasKey(SaveLoadData.SpeedrunKey));
        Assert.Equal("", runner.text.Text);
        Assert.Equal(SpeedRunner.OffLabel, runner.toggleSpeedRunButtonText.Text);
    }

    [Fact]
    public void Menu_keys_move_the_selection_past_a_locked_button_and_enter_presses_it()
    {
        Run(3f);
        Accept();
        Run(1.5f);
        Press(Key.Escape);
        Run(1f / 60f);
        Assert.Equal("resume", Twinreach.Input.MenuNavigator.Selected!.GetComponentInChildrenLabel());
        // In a game not yet completed, level select is locked. Where it is unlocked, two steps
        // down from "resume" land on it; here the second step passes over it and lands on the
        // fullscreen button, and the way up passes over it too.
        Press(Key.S);
        Press(Key.S);
        Assert.Equal(LevelController.FullscreenLabel, Twinreach.Input.MenuNavigator.Selected!.GetComponentInChildrenLabel());
        Press(Key.W);
        Press(Key.W);
        Assert.Equal("resume", Twinreach.Input.MenuNavigator.Selected!.GetComponentInChildrenLabel());
        Press(Key.Enter);
        Assert.False(GenericPauseMenuController.menuIsOpen);
    }

    /// <summary>Presses a gamepad button for a frame, as <see cref="Press"/> does a key.</summary>
    private void PressPad(GamepadButton button)
    {
        // Uses the pad that is already connected and adds one only on the first call, so later
        // presses come from the same device.
        var pad = InputSystem.Current.Gamepads.FirstOrDefault() ?? InputSystem.Current.AddGamepad("Pad");
        pad.SetButton(button, true);
        Run(1f / 60f);
        pad.SetButton(button, false);
        Run(1f / 60f);
    }

    /// <summary>
    /// Looks up the selection each time it is read, so a loop that tests it sees where the last
    /// press went. It throws when nothing is selected, so the menu has to be open.
    /// </summary>
    private static string SelectedLabel => Twinreach.Input.MenuNavigator.Selected!.GetComponentInChildrenLabel();

    [Fact]
    public void Every_row_of_the_pause_menu_sits_inside_the_panel_apart_from_the_others_and_from_the_lines_under_them()
    {
        var menu = _controller.pauseMenu!.GameObject;
        // Gathers the menu's buttons together with three named lines of text, but not the menu
        // itself, which holds them all and would overlap every one. An object without a label is
        // listed under its own name.
        var rects = menu.SelfAndDescendants().Where(o => o != menu && (o.GetComponent<Twinreach.Engine.UI.Button>() is not null
                || o.Name is "Speedrun warning" or "Save problem" or "Menu title"))
            .Select(o => (o.Name, Label: o.GetComponentInChildren<Twinreach.Engine.UI.Label>()?.Text ?? o.Name, Rect: o.GetComponent<Twinreach.Engine.UI.RectTransform>()!.CanvasRect())).ToList();
        // Makes sure that the two rows are among those measured; a row missing from the list would
        // pass the layout checks unseen.
        Assert.Contains(rects, r => r.Label.StartsWith("colours", StringComparison.Ordinal));
        Assert.Contains(rects, r => r.Label.StartsWith("high contrast", StringComparison.Ordinal));
        var (px, py, pw, ph) = menu.GetComponent<Twinreach.Engine.UI.RectTransform>()!.CanvasRect();
        foreach (var (name, label, (x, y, w, h)) in rects)
            Assert.True(x >= px && y >= py && x + w <= px + pw && y + h <= py + ph, $"{name} '{label}' leaves the panel");
        // The comparisons are strict, so rows that only touch do not overlap: one that ends at 10
        // and one that starts at 10 are apart.
        static bool Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
            a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
        // Each row is compared only with those after it in the list, so a pair is reported once
        // and no row is compared with itself. All the pairs are gathered before the check, so one
        // failure names every clash.
        var overlapping = rects.SelectMany((a, i) => rects.Skip(i + 1).Where(b => Overlap(a.Rect, b.Rect))
            .Select(b => $"{a.Label} / {b.Label}")).ToList();
        Assert.True(overlapping.Count == 0, string.Join(", ", overlapping));
    }

    [Fact]
    public void The_line_that_warns_a_speedrun_deletes_the_save_is_the_row_under_the_speedrun_button()
    {
        Run(3f);
        Accept();
        Run(1.5f);
        Press(Key.Escape);
        Run(1f / 60f);
        var menu = _controller.pauseMenu!.GameObject;
        var rects = menu.SelfAndDescendants().Where(o => o.GetComponent<Twinreach.Engine.UI.Button>() is not null || o.Name is "Speedrun warning")
            .Select(o => (o.Name, Text: o.GetComponentInChildren<Twinreach.Engine.UI.Label>()!.Text, Rect: o.GetComponent<Twinreach.Engine.UI.RectTransform>()!.CanvasRect())).ToList();
        var warning = rects.Single(r => r.Name == "Speedrun warning");
        var speedrun = rects.Single(r => r.Text == SpeedRunner.OffLabel);
        Assert.Equal(SpeedRunner.DeleteWarning, warning.Text);
        Assert.Equal(speedrun.Rect.X, warning.Rect.X, 0.01f);
        Assert.Equal(speedrun.Rect.Width, warning.Rect.Width, 0.01f);
        // Under the button, with nothing of its column between them, and nearer it than the button below.
        float gap = speedrun.Rect.Y - (warning.Rect.Y + warning.Rect.Height);
        Assert.InRange(gap, 0f, 20f);
        Assert.DoesNotContain(rects, r => r.Rect.X == speedrun.Rect.X && r.Rect.Y < speedrun.Rect.Y && r.Rect.Y > warning.Rect.Y);
        // The highest button of the same column below the warning, that is, the next one down. Its
        // distance must be more than twice the gap: with a gap of 4 it has to lie further than 8
        // away, so the eye ties the warning to the right button. MaxBy throws if the column ends
        // at the warning.
        var below = rects.Where(r => r.Rect.X == speedrun.Rect.X && r.Rect.Y < warning.Rect.Y).MaxBy(r => r.Rect.Y);
        Assert.True(warning.Rect.Y - (below.Rect.Y + below.Rect.Height) > 2 * gap, $"the warning is as near '{below.Text}' as its own button");
        // Across from the warning, the left column's button leads right to the speedrun button.
        var leftOfWarning = rects.Single(r => r.Name != warning.Name && r.Rect.X < speedrun.Rect.X
            && r.Rect.Y < warning.Rect.Y + warning.Rect.Height && warning.Rect.Y < r.Rect.Y + r.Rect.Height);
        var button = menu.SelfAndDescendants().Single(o => o.Name == leftOfWarning.Name && o.GetComponent<Twinreach.Engine.UI.Button>() is not null);
        Assert.Equal(SpeedRunner.OffLabel, button.GetComponent<Twinreach.Engine.UI.Button>()!.SelectOnRight!.GameObject.GetComponentInChildren<Twinreach.Engine.UI.Label>()!.Text);
    }

    [Fact]
    public void The_colours_and_high_contrast_rows_are_reached_and_pressed_by_keys_and_by_gamepad_and_kept()
    {
        Run(3f);
        Accept();
        Run(1.5f);
        Press(Key.Escape);
        Run(1f / 60f);
        // High contrast ends the left-hand column, down from "resume" by the keys.
        for (int i = 0; i < 20 && !SelectedLabel.StartsWith("high contrast", StringComparison.Ordinal); i++)
            Press(Key.S);
        // The loop above gives up after 20 presses, so a row that cannot be reached fails here
        // instead of hanging the test.
        Assert.Equal("high contrast: off", SelectedLabel);
        Press(Key.Enter);
        Assert.Equal("high contrast: on", SelectedLabel);
        Assert.True(Twinreach.Presentation.BoardPalette.Current.HighContrast);
        Assert.Equal(1, PlatformServices.Preferences.GetInt(Twinreach.Presentation.BoardPalette.HighContrastKey));

        // The colours row is above it, by the d-pad.
        for (int i = 0; i < 20 && !SelectedLabel.StartsWith("colours", StringComparison.Ordinal); i++)
            PressPad(GamepadButton.DpadUp);
        var seen = new List<string> { SelectedLabel };
        // Three presses go once round the three palettes and end on the first again, which shows
        // that the row wraps. One more press then leaves a palette other than the standard one to
        // be found after the relaunch.
        for (int i = 0; i < 3; i++)
        {
            PressPad(GamepadButton.South);
            seen.Add(SelectedLabel);
        }
        Assert.Equal(new[] { "colours: standard", "colours: orange and blue", "colours: pink and teal", "colours: standard" }, seen);
        PressPad(GamepadButton.South);
        Assert.Equal("orange and blue", PlatformServices.Preferences.GetString(Twinreach.Presentation.BoardPalette.PaletteKey, ""));

        // A relaunch reads both choices back.
        Launch();
        Assert.Equal(("orange and blue", true), (Twinreach.Presentation.BoardPalette.Current.Name, Twinreach.Presentation.BoardPalette.Current.HighContrast));
    }

    [Fact]
    public void An_achievement_note_gives_way_to_the_next_levels_info_line_and_the_rest_wait_for_it_to_go()
    {
        // The same corridor with an info line put in ahead of its map, in both levels, so that
        // each start brings in the info panel the notes have to wait for.
        var levels = new[] { "first", "second" }.Select(n => Levels.Parse(Corridor.Replace("{0}", n).Replace("map:", "info: read me\nmap:"), n + ".level")).ToList();
        _scene.Dispose();
        LevelController.ResetStatics();
        _scene = new Scene();
        _controller = GameSceneBuilder.Build(_scene, levels, playAtOnce: null);
        var toast = _scene.FindComponents<Twinreach.Presentation.AchievementToast>().Single();
        var info = _controller.infoPanel!;
        Run(3f);
        Accept();
        Run(1.5f);
        Assert.True(info.ShowRequested);

        // Earned with the handshake, while the info line is still in: the note waits for it to leave.
        Solve();
        // Raised by hand, so the test does not depend on how an achievement is earned. Two at
        // once, as the second has to queue behind the first.
        Twinreach.Services.LocalGameServices.AchievementUnlocked.Raise("first");
        Twinreach.Services.LocalGameServices.AchievementUnlocked.Raise("second");
        Run(0.5f);
        Assert.False(toast.panel.ShowRequested);
        // By 1.7 s after the handshake the info line has left and the first note has taken its
        // place.
        Run(1.2f);
        Assert.False(info.ShowRequested);
        Assert.True(toast.panel.IsShown);
        Assert.Contains("first", toast.title.Text);

        // The next level while the note is up: its info line comes in, the note goes out and the second waits.
        Run(0.8f);
        Assert.True(toast.panel.ShowRequested);
        Accept();
        Run(1.5f);
        Assert.True(info.ShowRequested);
        Assert.False(toast.panel.ShowRequested);
        // The second note must wait as long as the info line is in, however long that is. The
        // title still reads "first", since it changes only when the next note is shown. Solving
        // the level sends the info line away and lets the second note in.
        Run(5f);
        Assert.False(toast.panel.ShowRequested);
        Assert.Contains("first", toast.title.Text);

        Solve();
        Run(1.5f);
        Assert.True(toast.panel.ShowRequested);
        Assert.Contains("second", toast.title.Text);
    }

    [Fact]
    public void A_key_bound_to_a_second_action_is_warned_of_and_swap_gives_the_other_the_old_key()
    {
        Run(3f);
        Accept();
        Run(1.5f);
        Press(Key.Escape);
        _scene.FindComponents<PausingPanel>().Single(p => p.panel.GameObject.Name == "Key-binding panel").Open();
        Run(0.5f);
        var manager = _scene.FindComponents<Twinreach.Input.KeybindingUIManager>().Single();
        var right = manager.rows.Single(r => r.displayName == "left hand right");
        var undo = manager.rows.Single(r => r.displayName == "undo");
        try
        {
            Assert.False(manager.swapButton.GameObject.ActiveSelf);
            // The hand starts on D and undo on E. Binding the hand to E leaves two actions on one
            // key, and the warning offers undo the key the hand has just given up. After the swap
            // the hand has E, undo has D, and the warning is gone.
            right.StartRebinding(0);
            Press(Key.E);
            Run(0.3f);
            Assert.Equal("E", right.bindingOneText.Text);
            Assert.Equal("E is also undo; swap, and undo takes D", manager.SharedKeyWarning);
            Assert.True(manager.swapButton.GameObject.ActiveSelf);

            // The selection has gone to the offer: Enter swaps.
            Assert.Same(manager.swapButton, Twinreach.Input.MenuNavigator.Selected);
            Press(Key.Enter);
            Assert.Equal(("E", "D"), (right.bindingOneText.Text, undo.bindingOneText.Text));
            Assert.Null(manager.SharedKeyWarning);
            Assert.False(manager.swapButton.GameObject.ActiveSelf);

            // A key no other action has: no warning.
            right.StartRebinding(0);
            Press(Key.G);
            Run(0.3f);
            Assert.Null(manager.SharedKeyWarning);
        }
        finally
        {
            // Puts both rows back to their defaults even when a check fails, so that a half-made
            // change of keys is not left behind.
            right.ResetBinding(0);
            undo.ResetBinding(0);
            // The list of open panels outlives the scene: leave none open for the next test.
            while (PausingPanel.CloseOpenPanel())
                Run(0.5f);
            if (GenericPauseMenuController.menuIsOpen)
                Press(Key.Escape);
        }
    }

    [Fact]
    public void A_click_on_an_on_screen_arrow_moves_a_hand_in_play_and_lands_on_the_shade_while_paused()
    {
        Run(3f);
        Accept();
        // Shows the arrows whatever the player uses; in auto mode they would not be on the screen
        // without a pointer press on the board first.
        Twinreach.Presentation.OnScreenArrows.Set(Twinreach.Presentation.ArrowsMode.Always);
        Run(1.5f);
        var layout = _scene.FindComponents<PlayLayout>().Single();
        var (width, height) = PlatformServices.Display.WindowSize;
        var arrow = layout.HudRects().First(r => r.Name == "Left arrows \u25B6").Rect;
        // The layout's rectangles are already in window pixels, as the pointer takes them, so the
        // middle needs no conversion from canvas units.
        var at = new Vec2(arrow.X + arrow.Width / 2, arrow.Y + arrow.Height / 2);
        var pointer = new Twinreach.Engine.UI.UiPointer();
        // Press and release are two updates of the same pointer, since a click is told from the
        // change between them. The frames after it give the hand time to finish its step.
        void Click()
        {
            pointer.Update(_scene, at, true, width, height);
            pointer.Update(_scene, at, false, width, height);
            Run(0.4f);
        }
        var hand = _controller.CurrentLevel!.handLeft;

        Press(Key.Escape);
        Assert.True(GenericPauseMenuController.menuIsOpen);
        Click();
        // The click landed on the pause shade, so the arm keeps its 2 starting steps. The same
        // click at the same point makes it 3 once the menu is closed.
        Assert.Equal(2, hand.Steps().Count);

        Press(Key.Escape);
        Assert.False(GenericPauseMenuController.menuIsOpen);
        Click();
        Assert.Equal(3, hand.Steps().Count);
    }

    [Fact]
    public void The_mute_indicator_says_what_is_silent_while_anything_is()
    {
        Run(3f);
        Accept();
        Run(1.5f);
        var indicator = _scene.FindComponents<Twinreach.Presentation.MuteIndicator>().Single();
        var volumes = _scene.FindComponents<Twinreach.Audio.SoundVolumeManager>().ToList();
        Assert.Equal("", indicator.label.Text);

        Press(Key.M);
        Assert.Equal(Twinreach.Presentation.MuteIndicator.BothOff, indicator.label.Text);
        Press(Key.M);
        Assert.Equal("", indicator.label.Text);

        // A level at zero is as silent as the mute key: the music's alone, the effects', the master's.
        foreach (var (manager, expected) in new (System.Type, string)[]
                 {
                     (typeof(Twinreach.Audio.MusicVolumeManager), Twinreach.Presentation.MuteIndicator.MusicOff),
                     (typeof(Twinreach.Audio.SFXVolumeManager), Twinreach.Presentation.MuteIndicator.EffectsOff),
                     (typeof(Twinreach.Audio.GlobalVolumeManager), Twinreach.Presentation.MuteIndicator.BothOff),
                 })
        {
            // Picks the manager by its exact type, then sets its slider to zero for one frame and
            // puts it back. Without that last step the next turn would have two levels at zero,
            // and its text would no longer speak of one alone.
            var slider = volumes.Single(v => v.GetType() == manager).slider!;
            float before = slider.Value;
            slider.Value = 0f;
            Run(1f / 60f);
            Assert.Equal(expected, indicator.label.Text);
            slider.Value = before;
            Run(1f / 60f);
            Assert.Equal("", indicator.label.Text);
        }
    }

    [Fact]
    public void Escape_closes_a_settings_panel_before_the_menu_under_it()
    {
        Run(3f);
        Accept();
        Run(1.5f);
        Press(Key.Escape);
        // Goes by the label, so each button in the scene must have one: the helper throws on a
        // button without a label.
        _scene.FindComponents<Twinreach.Engine.UI.Button>().Single(b => b.GetComponentInChildrenLabel() == "sound").Click();
        var sound = _scene.FindComponents<PausingPanel>().Single(p => p.panel.GameObject.Name == "Sound panel");
        Assert.True(sound.isOpen);

        Press(Key.Escape);
        Assert.False(sound.isOpen);
        Assert.True(GenericPauseMenuController.menuIsOpen);
        Press(Key.Escape);
        Assert.False(GenericPauseMenuController.menuIsOpen);
    }
}

/// <summary>
/// Checks the short guard on a panel that has just been closed by a key. The scene is built from
/// one small level and ticked by hand, and the panel is opened through the controller, so no
/// curtain, title or menu has to be played through first.
/// </summary>
public sealed class PanelGuardTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly LevelController _controller;

    public PanelGuardTests()
    {
        InputSystem.Current = new InputSystem();
        LevelController.ResetStatics();
        SaveLoadData.ResetStatics();
        _controller = GameSceneBuilder.Build(_scene, new[] { Levels.Parse("name: a\nleft: right 3\nright: left 3\nmap:\n#L..R#\n") }, playAtOnce: null);
        // One frame, so that the scene's components have started before a test calls the
        // controller.
        _scene.Tick(1f / 60f);
    }

    public void Dispose()
    {
        _scene.Dispose();
        LevelController.ResetStatics();
    }

    [Fact]
    public void A_panel_closed_by_a_key_cannot_be_reopened_by_its_button_for_a_fifth_of_a_second()
    {
        _controller.OpenLeaderboard();
        Assert.True(_controller.Leaderboard!.ActiveSelf);
        // Any other key leaves it open (Enter, which opened it, above all); Escape closes it.
        foreach (var key in new[] { Key.Q, Key.Enter, Key.Escape })
        {
            InputSystem.Current.Keyboard.Set(key, true);
            _scene.Tick(1f / 60f);
            InputSystem.Current.Keyboard.Set(key, false);
            _scene.Tick(1f / 60f);
            Assert.Equal(key != Key.Escape, _controller.Leaderboard.ActiveSelf);
        }

        // Comes one frame after the one in which Escape was pressed, well within the guard, so the
        // call is ignored. Twelve frames are the fifth of a second it lasts; the same call then
        // opens the panel.
        _controller.OpenLeaderboard();
        Assert.False(_controller.Leaderboard.ActiveSelf);
        for (int i = 0; i < 12; i++)
            _scene.Tick(1f / 60f);
        _controller.OpenLeaderboard();
        Assert.True(_controller.Leaderboard.ActiveSelf);
    }
}

/// <summary>
/// Reads the text of the first label found under a button, which is how the tests name the button a
/// player would see. It throws if there is none.
/// </summary>
internal static class ButtonLabels
{
    public static string GetComponentInChildrenLabel(this Twinreach.Engine.UI.Button button) =>
        button.GameObject.GetComponentInChildren<Twinreach.Engine.UI.Label>()!.Text;
}
