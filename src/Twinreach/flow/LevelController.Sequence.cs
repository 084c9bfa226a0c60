using Twinreach.Audio;
using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Core;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tweening;
using Twinreach.Engine.UI;
using Twinreach.Input;
using Twinreach.Presentation;
using Twinreach.Services;

namespace Twinreach.Flow;

// The level sequence: curtain, title screen, each level, its success screen and tick mark, and
// the end screen after the last level. Timings are in seconds of game time.
public sealed partial class LevelController
{
    public const string StartGameText = "to start game", NextLevelText = "to start next level", ReplayGameText = "to replay game";
    public const string ThanksText = "thanks for playing!";

    /// <summary>The end screen of a set of the player's own: there are no more levels on their way, and Enter goes back to the set's page.</summary>
    public const string OwnSetDoneTitle = "well played!", OwnSetDoneLine = "you have played all your levels", BackToYourLevelsText = "to go back to your levels";

    /// <summary>
    /// The levels are a set of the player's own (the data folder's levels, or a set given at
    /// launch), not the game's: their end screen sends the player back to level select.
    /// </summary>
    public bool ownSet;

    // The end screen of an own set is up and waits for Enter to open level select.
    private bool _ownSetEnd;

    public HideShowRectTransform titleScreen = null!;
    public HideShowRectTransform successScreen = null!;
    public HideShowRectTransform pressButtonToContinueText = null!;
    public Label pressButtonToContinueTextText = null!;
    public HideShowRectTransform levelTextHideShow = null!;
    public Label levelText = null!;
    public HideShowRectTransform versionStringText = null!;
    public HideShowRectTransform? controlTextWrapper;
    public HideShowRectTransform[] mobileArmControls = Array.Empty<HideShowRectTransform>();
    /// <summary>The on-screen arrows among <see cref="mobileArmControls"/>: shown with the others only while the player's choice wants them.</summary>
    public HideShowRectTransform[] arrowPanels = Array.Empty<HideShowRectTransform>();
    private bool _mobileControlsShown;
    public Label titleScreenTitle = null!;
    public SceneObject? titleCredits, gameMadeForText, titleNewGameComingText;
    public IReadOnlyList<LevelData> levels = Array.Empty<LevelData>();
    public LevelCheckbox[] levelCheckboxes = Array.Empty<LevelCheckbox>();
    public SceneObject levelScreen = null!;
    public SceneObject cameraTransform = null!;
    public StageCurtain stageCurtain = null!;
    public Rgba noLengthRemainingTextColor = new(1f, 0.35f, 0.35f, 1);

    public MoveCounter? moveCounter;
    public Presentation.SoundCaptions? soundCaptions;
    public Engine.Particles.ParticleEffect? gameWinAboveParticles, gameWinExplosionParticles;

    /// <summary>The success screen's line about the solution: its moves against the par, and whether a hint was used.</summary>
    public Label? successDetails;

    /// <summary>The success screen's title: "solved!", or "skipped" for the menu's skip.</summary>
    public Label? successTitle;

    /// <summary>Each level's solved, skipped and best moves, kept beside the save; null keeps none.</summary>
    public LevelRecords? records;

    /// <summary>The panel and label of the level's own info text, handed to each level copy.</summary>
    public HideShowRectTransform? infoPanel;
    public Label? infoLabel;

    /// <summary>A level to play at once, skipping the title screen (the --level flag); null for the normal start.</summary>
    public int? playAtOnce;

    private HandMovementInputActions _inputActions = null!;
    /// <summary>
    /// Set by LoadCurrentLevel and cleared by RemoveCurrentLevel, which also destroys the object.
    /// </summary>
    private SceneObject? currentLevelObject;
    /// <summary>
    /// Gate for Accept. It opens when the title screen, a success screen or the replay prompt is
    /// ready, and closes on Accept or on entering the level overview.
    /// </summary>
    private bool canMoveToNextLevel;
    /// <summary>
    /// Decides what Accept does: true starts currentLevel as it stands, false advances to the next
    /// level first.
    /// </summary>
    private bool startingGame = true;

    /// <summary>The level copy on screen, or null.</summary>
    public Level? CurrentLevel => currentLevelObject?.GetComponent<Level>();

    protected override void Awake()
    {
        _inputActions = new HandMovementInputActions();
        noLengthRemainingColor = noLengthRemainingTextColor;
        skippingIsPossible = canMoveToNextLevel = levelSelectIsPossible = controlsEnabled = forceReset = false;
    }

    protected override void OnEnable() => _inputActions.Enable();

    protected override void Start()
    {
        _inputActions.GameControl.Accept.performed += AcceptPressed;
        LevelComplete.Subscribe(OnLevelComplete);
        StartMenu();
        StartPanels();
        SetStartLevel();
        // Comes after SetStartLevel so that the requested level replaces the saved one. Clearing
        // startingGame makes the first Accept after this level advance instead of starting the
        // same level again.
        if (playAtOnce is { } level)
        {
            currentLevel = Math.Clamp(level, 0, levels.Count - 1);
            startingGame = false;
            stageCurtain.FadeOut(0.5f, null);
            StartLevel();
            return;
        }
        stageCurtain.FadeOut(2f, ShowTitleScreen);
    }

    protected override void OnDestroy()
    {
        // Handlers come off before the action set is disposed, since StopMenu and StopPanels still
        // reach into it.
        _inputActions.GameControl.Accept.performed -= AcceptPressed;
        LevelComplete.Unsubscribe(OnLevelComplete);
        StopMenu();
        StopPanels();
        _inputActions.Dispose();
    }

    /// <summary>Chooses the level to resume at and ticks the marks of the levels already done.</summary>
    public void SetStartLevel()
    {
        if (PlatformServices.Preferences.HasKey(SaveLoadData.SpeedrunKey))
            SaveLoadData.ClearSave();
        SaveLoadData.LoadState();
        if (currentLevel < 0 || currentLevel >= levelCheckboxes.Length)
        {
            currentLevel = 0;
            SaveLoadData.ClearSave();
        }
        for (int i = 0; i < currentLevel; i++)
            if (TickFor(i) is { } mark)
                levelCheckboxes[i].AddTick(() => { }, mark);
    }

    public void ShowTitleScreen()
    {
        titleScreen.Show(() =>
        {
            GameLog.Info("title screen ready");
            // Set in the callback, so Accept and skip do nothing until the title screen reports
            // that it is shown.
            skippingIsPossible = canMoveToNextLevel = levelSelectIsPossible = true;
            GenericPauseMenuController.SetLevelSelectButtonInteractible.Raise(levelSelectIsPossible, hasCompletedGame);
        });
        pressButtonToContinueTextText.Text = StartGameText;
        pressButtonToContinueText.Show(null);
        versionStringText.Show(null);
        ChangeBackgroundColors.ToGreen.Raise();
    }

    private void AcceptPressed(InputAction.CallbackContext context) => AcceptPressed();

    /// <summary>The Accept action: starts the saved level, the next level, or a new run, when the flow is ready for it.</summary>
    public void AcceptPressed()
    {
        if ((pauseMenu is not null && pauseMenu.GameObject.ActiveSelf) || GenericPauseMenuController.menuIsOpen || !canMoveToNextLevel)
            return;
        canMoveToNextLevel = false;
        if (_ownSetEnd)
        {
            DoMenuToggle();
            GoToLevelOverview();
            return;
        }
        titleScreen.Hide(null);
        versionStringText.Show(null);
        if (startingGame)
        {
            StartLevel();
            startingGame = false;
            pressButtonToContinueText.Hide(null);
        }
        else
        {
            NextLevel();
        }
        gameWinAboveParticles?.Stop();
    }

    public void StartLevel()
    {
        levelFullyLoaded = false;
        _ownSetEnd = false;
        AudioManager.Unmute.Raise();
        if (currentLevel == 0)
        {
            SpeedRunner.ResetTimer.Raise();
            SaveLoadData.SaveState(SaveLoadData.CurrentLevelMarker);
        }
        LoadCurrentLevel();
        UpdateLvlText();
        moveCounter?.Reset(levels[currentLevel].Par);
        BeginAttempt();
        SoundEffects.PlaySFX.Raise(SFX.woosh);
        ChangeBackgroundColors.ToYellow.Raise();
        cameraTransform.TweenPositionX(0f, AnimationSpeed.Scale(1f)).OnComplete(() =>
        {
            skippingIsPossible = true;
            bool speedrun = PlatformServices.Preferences.HasKey(SaveLoadData.SpeedrunKey);
            GenericPauseMenuController.SetSkipButtonInteractible.Raise(!speedrun);
            GenericPauseMenuController.SetLevelSelectButtonInteractible.Raise(!speedrun, hasCompletedGame);
            SaveLoadData.SaveState(SaveLoadData.CurrentLevelMarker);
            levelFullyLoaded = false;
        });
        successScreen.Hide(null);
        pressButtonToContinueText.Hide(null);
        controlsEnabled = true;
        SpeedRunner.StartTimer.Raise();
        if (controlsCurrentlyVisible)
            ShowInfoStuff();
        levelTextHideShow.Show(null);
        ShowHideMobileControls(true);
        GameLog.Info($"level {currentLevel} started: {levels[currentLevel].Name}");
    }

    /// <summary>
    /// The level in play was changed on disk: it starts again with its new content, at the same
    /// number. Out of play (the title, a success screen, level select) there is nothing to do: the
    /// new content is what the level is played with next.
    /// </summary>
    public void ReloadCurrentLevel()
    {
        if (CurrentLevel is null || !controlsEnabled || inLevelSelect)
            return;
        StartLevel();
    }

    public void LoadCurrentLevel()
    {
        RemoveCurrentLevel();
        var data = levels[currentLevel];
        if (infoLabel is not null)
            BoundKeysLabel.Show(infoLabel, string.Join("\n", data.Info));
        currentLevelObject = Scene.Instantiate(new LevelTemplate(data) { InfoPanel = data.Info.Count > 0 ? infoPanel : null }, levelScreen);
        moveCounter?.Watch(CurrentLevel);
        soundCaptions?.Watch(CurrentLevel);
        // The level's centre sits at the world origin, where the camera looks in play.
        levelScreen.Position = new Vec3(-data.Width / 2f, -data.Height / 2f + 0.3f, 0);
        if (cameraTransform.GetComponent<Camera>() is { } camera)
            camera.ViewSize = new Vec2(Math.Max(data.Width + 2f, 12f), Math.Max(data.Height + 3.6f, 8f));
    }

    public void RemoveCurrentLevel()
    {
        // May be called with no level loaded, as happens before the first level.
        if (currentLevelObject is not null)
            Scene.Destroy(currentLevelObject);
        currentLevelObject = null;
    }

    public void NextLevel()
    {
        RemoveCurrentLevel();
        currentLevel++;
        // Wraps to the first level: with 10 levels, 9 becomes 10 and then 0. This is how a replay
        // starts after the end screen.
        if (currentLevel == levels.Count)
            currentLevel = 0;
        StartLevel();
    }

    public void UpdateLvlText() => levelText.Text = $"{currentLevel} - {levels[currentLevel].Name}";

    public void ShowInfoStuff() => controlTextWrapper?.Show(null);

    public void HideInfoStuff() => controlTextWrapper?.Hide(null);

    /// <summary>Whether play's controls (the buttons and arrows) are shown: false once the board has gone, on a success screen or level select.</summary>
    public bool PlayControlsShown => _mobileControlsShown;

    public void ShowHideMobileControls(bool show)
    {
        _mobileControlsShown = show;
        foreach (var panel in mobileArmControls)
            if (show && (!arrowPanels.Contains(panel) || OnScreenArrows.Wanted)) panel.Show(null); else panel.Hide(null);
    }

    /// <summary>The arrows' setting or the player's input changed: while play shows its controls, the arrows follow it.</summary>
    public void RefreshArrows()
    {
        if (!_mobileControlsShown)
            return;
        foreach (var panel in arrowPanels)
            if (OnScreenArrows.Wanted) panel.Show(null); else panel.Hide(null);
    }

    /// <summary>The handshake (or the menu's skip): freeze control and, a second later, the success screen.</summary>
    public void OnLevelComplete()
    {
        if (!particlesDisabled)
            gameWinExplosionParticles?.Play();
        skippingIsPossible = levelSelectIsPossible = false;
        GenericPauseMenuController.SetSkipButtonInteractible.Raise(false);
        GooglePlayHelper.SendLevelEvent(currentLevel, GooglePlayHelper.EventType.Complete);
        controlsEnabled = false;
        SpeedRunner.StopTimer.Raise();
        GameLog.Info($"level {currentLevel} completed");
        Invoke(OnLevelCompleteDelay, AnimationSpeed.Scale(1f));
    }

    public void OnLevelCompleteDelay()
    {
        // Recorded once the winning move is over: the undo stack, from which the solution is read,
        // holds its snapshot.
        RecordCompletion();
        if (controlsCurrentlyVisible)
            HideInfoStuff();
        ShowHideMobileControls(false);
        levelTextHideShow.Hide(null);
        // The level's own info panel leaves with the board.
        infoPanel?.Hide(null);
        SoundEffects.PlaySFX.Raise(SFX.woosh);
        cameraTransform.TweenPositionX(25f, AnimationSpeed.Scale(1f));
        GooglePlayAchievements.STAT_CompletedLevel(currentLevel);
        bool last = currentLevel + 1 == levels.Count;
        if (successTitle is not null)
            successTitle.Text = _skipped ? SkippedTitle : SolvedTitle;
        if (successDetails is not null)
            successDetails.Text = _skipped ? SkippedDetails(records?.For(currentLevel, levels[currentLevel].Name))
                : SolvedDetails(_solvedIn, levels[currentLevel].Par, HintsThisAttempt, _outcome);
        if (!last)
        {
            SoundEffects.PlaySFX.Raise(SFX.endingJingle);
            Invoke(EndJingleUnquietMusic, 0.5f);
        }
        else
        {
            SoundEffects.PlaySFX.Raise(SFX.gameCompleteJingle);
        }
        successScreen.Show(() =>
        {
            GameLog.Info($"success screen for level {currentLevel}");
            if (!last)
            {
                pressButtonToContinueTextText.Text = NextLevelText;
                pressButtonToContinueText.Show(null);
                canMoveToNextLevel = levelSelectIsPossible = true;
                GenericPauseMenuController.SetLevelSelectButtonInteractible.Raise(levelSelectIsPossible, hasCompletedGame);
                SaveLoadData.SaveState(currentLevel + 1);
                levelCheckboxes[currentLevel].AddTick(() => { }, TickFor(currentLevel) ?? LevelCheckbox.Mark.Done);
            }
            else
            {
                SaveLoadData.SaveState(currentLevel + 1);
                levelCheckboxes[currentLevel].AddTick(() => Invoke(CompletedAllLevels, 2f), TickFor(currentLevel) ?? LevelCheckbox.Mark.Done);
            }
        });
    }

    public void EndJingleUnquietMusic() => AudioManager.EndJingleCompleteUnmute.Raise();

    /// <summary>"in 9 moves (par 8)", and "solved without hints" when the level never needed one.</summary>
    public static string SuccessDetails(int? moves, int? par, int hintsUsed)
    {
        // Without a move count the par is dropped too. One move with no par gives "in 1 move"; no
        // count with a hint used gives an empty text.
        string result = moves is { } m ? $"in {m} move{(m == 1 ? "" : "s")}" + (par is { } p ? $" (par {p})" : "") : "";
        // The line break is added only when there is a move line above it.
        return hintsUsed == 0 ? result + (result.Length > 0 ? "\n" : "") + "solved without hints" : result;
    }

    /// <summary>The end screen, after the last level.</summary>
    public void CompletedAllLevels()
    {
        ChangeBackgroundColors.ToGreen.Raise();
        SaveLoadData.CompletedGame();
        GenericPauseMenuController.SetLevelSelectButtonInteractible.Raise(levelSelectIsPossible, hasCompletedGame);
        successScreen.Hide(null);
        titleScreenTitle.Text = ownSet ? OwnSetDoneTitle : ThanksText;
        titleCredits?.SetActive(false);
        gameMadeForText?.SetActive(false);
        if (ownSet && titleNewGameComingText?.GetComponent<Label>() is { } line)
            line.Text = OwnSetDoneLine;
        titleNewGameComingText?.SetActive(true);
        if (!particlesDisabled)
        {
            gameWinAboveParticles?.Play();
            gameWinExplosionParticles?.Play();
        }
        titleScreen.Show(null);
        AudioManager.Unmute.Raise();
        Invoke(AllowPlayerToRestartGameTimer, 5f);
    }

    public void AllowPlayerToRestartGameTimer()
    {
        pressButtonToContinueTextText.Text = ownSet ? BackToYourLevelsText : ReplayGameText;
        _ownSetEnd = ownSet;
        pressButtonToContinueText.Show(null);
        canMoveToNextLevel = levelSelectIsPossible = true;
        GenericPauseMenuController.SetLevelSelectButtonInteractible.Raise(levelSelectIsPossible, hasCompletedGame);
        foreach (var box in levelCheckboxes)
            box.tickImage.TweenFade(0f, 0.1f);
    }
}
