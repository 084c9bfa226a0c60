using Twinreach.Audio;
using Twinreach.Board;
using Twinreach.Engine.Audio;
using Twinreach.Content;
using Twinreach.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;

namespace Twinreach.Flow;

/// <summary>
/// Builds the game's scene in one place: the camera, the tile pool, the level screen, the screen
/// texts and the curtain, and the component that plays the levels. Every panel's position and
/// timing is here.
/// </summary>
public static class GameSceneBuilder
{
    public static readonly Rgba Background = new(0.09f, 0.10f, 0.13f, 1);
    public static readonly Rgba NoLengthRemainingColor = new(1f, 0.35f, 0.35f, 1);

    public static LevelController Build(Scene scene, IReadOnlyList<LevelData> levels, int? playAtOnce) => scene.Build(() =>
    {
        var cameraObject = scene.CreateObject("Camera");
        var camera = cameraObject.AddComponent(new Camera { Background = Background });
        cameraObject.AddComponent(new ChangeBackgroundColors { bg = camera });
        var backdrop = cameraObject.AddComponent(new DriftingShapes());

        scene.CreateObject("Tile pool").AddComponent(TilePool.WithDefaultKinds());
        // Bursts where arm segments vanish and blocks break; confetti for solved levels and the end.
        var bursts = scene.CreateObject("Particles").AddComponent(new Engine.Particles.ParticleEffect { Count = 14, Speed = 2.5f, Lifetime = 0.6f, Size = 0.1f });
        bursts.GameObject.AddComponent(new GlobalParticleSpawner { effect = bursts });
        // Both confetti effects ride on the camera, so they show wherever the view is.
        var explosion = scene.CreateObject("Win explosion", cameraObject).AddComponent(new Engine.Particles.ParticleEffect { Count = 90, Speed = 7f, Lifetime = 1.6f });
        var above = scene.CreateObject("Win confetti", cameraObject).AddComponent(new Engine.Particles.ParticleEffect { Count = 160, Speed = 2f, Gravity = -1.5f, Lifetime = 6f, StripWidth = 18f });
        above.GameObject.LocalPosition = new Vec3(0, 5.5f, 0);
        var levelScreen = scene.CreateObject("Level screen");

        var hud = scene.CreateObject("HUD");
        hud.AddComponent(new Canvas { SortOrder = 0 });
        var levelText = AddLabel(scene, hud, "Level text", new Vec2(0.5f, 1f), new Vec2(0, -34), new Vec2(700, 48), 34, Rgba.White);
        var levelTextPanel = Slide(levelText.GameObject, new Vec2(0, -34), HidePosition.Top);
        var movesText = AddLabel(scene, levelText.GameObject, "Moves", new Vec2(0.5f, 0f), new Vec2(0, -12), new Vec2(400, 26), 18, HintColour);
        var hintText = AddLabel(scene, hud, "Hint text", new Vec2(0.5f, 1f), new Vec2(0, -104), new Vec2(900, 30), 20, new Rgba(1f, 0.82f, 0.4f, 1));
        var arrowCanvas = scene.CreateObject("Hint arrow");
        arrowCanvas.AddComponent(new Canvas { WorldSpace = true, WorldUnitsPerUnit = 10f, SortOrder = 11 });
        var arrowObject = scene.CreateObject("Arrow", arrowCanvas);
        arrowObject.AddComponent(new RectTransform { Size = new Vec2(0.1f, 0.1f) });
        var hintArrow = arrowObject.AddComponent(new Label { FontSize = 0.07f });
        var ringCanvas = scene.CreateObject("Hint ring");
        ringCanvas.AddComponent(new Canvas { WorldSpace = true, WorldUnitsPerUnit = 10f, SortOrder = 11 });
        var ringObject = scene.CreateObject("Ring", ringCanvas);
        ringObject.AddComponent(new RectTransform { Size = new Vec2(0.12f, 0.12f) });
        var hintRing = ringObject.AddComponent(new Label { FontSize = 0.11f });
        var infoText = AddLabel(scene, hud, "Info text", new Vec2(0.5f, 0f), new Vec2(0, 70), new Vec2(760, 120), 22, new Rgba(0.85f, 0.87f, 0.92f, 1));
        var infoPanel = Slide(infoText.GameObject, new Vec2(0, 70), HidePosition.Bottom);

        var trigger = hud.AddComponent(new NewGamePadControlTrigger());
        var leftArrows = AddArrowCluster(scene, hud, "Left arrows", new Vec2(0f, 0f), new Vec2(115, 115), LeftHandColour,
            trigger.Left_MoveUp, trigger.Left_MoveDown, trigger.Left_MoveLeft, trigger.Left_MoveRight);
        var rightArrows = AddArrowCluster(scene, hud, "Right arrows", new Vec2(1f, 0f), new Vec2(-115, 115), RightHandColour,
            trigger.Right_MoveUp, trigger.Right_MoveDown, trigger.Right_MoveLeft, trigger.Right_MoveRight);

        scene.CreateObject("Input method").AddComponent(new InputMethodController());
        var hints = scene.CreateObject("Control hints", hud);
        hints.AddComponent(new RectTransform { Anchor = new Vec2(0f, 1f), AnchoredPosition = new Vec2(240, -32), Size = new Vec2(460, 44) });
        var hintsPanel = Slide(hints, new Vec2(240, -32), HidePosition.Top);
        var keyboardHints = AddLabel(scene, hints, "Keyboard hints", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(460, 44), 17, HintColour);
        keyboardHints.Alignment = TextAlignment.Left;
        keyboardHints.GameObject.AddComponent(new BoundKeysLabel { label = keyboardHints, gamepad = false }).Template = KeyboardHintText;
        var gamepadHints = AddLabel(scene, hints, "Gamepad hints", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(460, 44), 17, HintColour);
        gamepadHints.Alignment = TextAlignment.Left;
        gamepadHints.GameObject.AddComponent(new BoundKeysLabel { label = gamepadHints, gamepad = true }).Template = GamepadHintText;
        hud.AddComponent(new ControlDisplay { Keyboard = keyboardHints.GameObject, Gamepad = gamepadHints.GameObject });

        // The settings panels open from the pause menu, so they sit on a canvas above it.
        var settingsCanvas = scene.CreateObject("Settings canvas");
        settingsCanvas.AddComponent(new Canvas { SortOrder = 60 });
        var keysPanel = BuildKeyBindingPanel(scene, settingsCanvas, leftArrows, rightArrows);
        var (soundPanel, audioManager) = BuildAudio(scene, settingsCanvas);
        var achievementsPanel = BuildAchievements(scene, settingsCanvas);

        var screens = scene.CreateObject("Screens");
        screens.AddComponent(new Canvas { SortOrder = 20 });

        var title = scene.CreateObject("Title screen", screens);
        title.AddComponent(new RectTransform { Size = new Vec2(900, 420), AnchoredPosition = new Vec2(0, 60) });
        var titleSlide = Slide(title, new Vec2(0, 60), HidePosition.Top, startHidden: true, seconds: 0.8f);
        var titleText = AddLabel(scene, title, "Title", new Vec2(0.5f, 0.5f), new Vec2(0, 90), new Vec2(900, 110), 96, Rgba.White);
        titleText.Text = "Twinreach";
        var credits = AddLabel(scene, title, "Credits", new Vec2(0.5f, 0.5f), new Vec2(0, -10), new Vec2(900, 40), 24, HintColour);
        credits.Text = "two hands, one handshake";
        var madeFor = AddLabel(scene, title, "Made for", new Vec2(0.5f, 0.5f), new Vec2(0, -50), new Vec2(900, 40), 20, HintColour);
        madeFor.Text = $"{levels.Count} puzzles for two stretchy arms";
        var comingSoon = AddLabel(scene, title, "More coming", new Vec2(0.5f, 0.5f), new Vec2(0, -20), new Vec2(900, 40), 24, HintColour);
        comingSoon.Text = "more levels are on their way";
        comingSoon.GameObject.SetActive(false);
        var titleMute = AddLabel(scene, title, "Mute hint", new Vec2(0.5f, 0.5f), new Vec2(0, -100), new Vec2(900, 30), 18, HintColour);
        titleMute.Text = AudioManager.TitleMuteLabel;
        audioManager.muteTextTitleScreen = titleMute;

        var prompt = scene.CreateObject("Continue prompt", screens);
        prompt.AddComponent(new RectTransform { Anchor = new Vec2(0.5f, 0f), AnchoredPosition = new Vec2(0, 190), Size = new Vec2(800, 80) });
        var promptSlide = Slide(prompt, new Vec2(0, 190), HidePosition.Bottom, startHidden: true);
        var promptKeys = AddLabel(scene, prompt, "Prompt keys", new Vec2(0.5f, 0.5f), new Vec2(0, 18), new Vec2(800, 36), 24, new Rgba(1f, 0.82f, 0.4f, 1));
        promptKeys.Text = "press Enter, Space or (A)";
        var promptWords = AddLabel(scene, prompt, "Prompt words", new Vec2(0.5f, 0.5f), new Vec2(0, -18), new Vec2(800, 36), 26, Rgba.White);

        var version = AddLabel(scene, screens, "Version", new Vec2(1f, 0f), new Vec2(-70, 20), new Vec2(140, 24), 16, HintColour);
        version.GameObject.AddComponent(new SetVersionString());
        var versionSlide = Slide(version.GameObject, new Vec2(-70, 20), HidePosition.Bottom, startHidden: true);

        var success = scene.CreateObject("Success screen", screens);
        success.AddComponent(new RectTransform { Size = new Vec2(900, 440), AnchoredPosition = new Vec2(0, 70) });
        var successSlide = Slide(success, new Vec2(0, 70), HidePosition.Right, startHidden: true, seconds: 0.8f);
        var solved = AddLabel(scene, success, "Solved", new Vec2(0.5f, 1f), new Vec2(0, -60), new Vec2(900, 90), 64, Rgba.White);
        solved.Text = "solved!";
        var detailsText = AddLabel(scene, success, "Details", new Vec2(0.5f, 1f), new Vec2(0, -130), new Vec2(900, 60), 22, HintColour);
        var checkboxes = AddCheckboxes(scene, success, levels.Count);

        var menuCanvas = scene.CreateObject("Menu canvas");
        menuCanvas.AddComponent(new Canvas { SortOrder = 50 });
        var menuObject = scene.CreateObject("Pause menu", menuCanvas);
        menuObject.AddComponent(new RectTransform { Size = new Vec2(560, 790) });
        menuObject.AddComponent(new Image { Color = PanelColour });
        var menuTitle = AddLabel(scene, menuObject, "Menu title", new Vec2(0.5f, 1f), new Vec2(0, -34), new Vec2(500, 44), 30, Rgba.White);
        menuTitle.Text = "paused";
        var buttons = new List<(Button Button, Label Label)>();
        (Button Button, Label Label) MenuButton(string text)
        {
            var made = AddTextButton(scene, menuObject, Vec2.Zero, new Vec2(400, 38), text);
            made.Label.SingleLine = true;
            buttons.Add(made);
            return made;
        }
        var resume = MenuButton("resume");
        var skip = MenuButton("skip level");
        var levelSelect = MenuButton(GenericPauseMenuController.LockedLevelSelectText);
        var fullscreen = MenuButton(LevelController.FullscreenLabel);
        var hideControls = MenuButton(LevelController.HideControlsLabel);
        var confetti = MenuButton(LevelController.DisableConfettiLabel);
        var backgroundButton = MenuButton(BackgroundAnimationController.DisableLabel);
        var keys = MenuButton("keys");
        var sound = MenuButton("sound");
        var achievementsButton = MenuButton("achievements");
        var leaderboardButton = MenuButton("leaderboard");
        var creditsButton = MenuButton("credits");
        (Button Button, Label Label)? storePage = Core.GameSettings.IsSet(Core.GameSettings.StorePageUrl) ? MenuButton("store page") : null;
        var speedrun = MenuButton(SpeedRunner.OffLabel);
        var delete = MenuButton(QuitGame.DeleteText);
        var quit = MenuButton("quit");
        // However many buttons a build shows (the store page is optional), they share the panel's height.
        float step = MathF.Min(46f, 640f / (buttons.Count - 1));
        for (int i = 0; i < buttons.Count; i++)
            buttons[i].Button.GetComponent<RectTransform>()!.AnchoredPosition = new Vec2(0, 300 - i * step);
        for (int i = 0; i < buttons.Count; i++)
        {
            buttons[i].Button.SelectOnUp = buttons[(i + buttons.Count - 1) % buttons.Count].Button;
            buttons[i].Button.SelectOnDown = buttons[(i + 1) % buttons.Count].Button;
        }
        menuCanvas.AddComponent(new MenuNavigator { firstSelected = () => keysPanel.isOpen || soundPanel.isOpen || achievementsPanel.isOpen ? null : resume.Button });
        var speedrunWarning = AddLabel(scene, speedrun.Button.GameObject, "Speedrun warning", new Vec2(1f, 0.5f), new Vec2(90, 0), new Vec2(170, 30), 15, HintColour);
        var saveProblem = AddLabel(scene, menuObject, "Save problem", new Vec2(0.5f, 0f), new Vec2(0, 24), new Vec2(500, 30), 17, new Rgba(1f, 0.5f, 0.45f, 1));
        var pauseMenu = menuObject.AddComponent(new GenericPauseMenuController
        {
            keyBindingsPanel = keysPanel.panel.GameObject, skipLevelButton = skip.Button, levelSelectButton = levelSelect.Button,
            levelSelectLabel = levelSelect.Label, fullScreenButton = fullscreen.Button, hideControlsButton = hideControls.Button,
            speedrunModeButton = speedrun.Button,
            saveProblemText = saveProblem,
        });
        // On the backdrop, not the menu: it must read the stored choice at start-up, while the menu is still closed.
        var backgroundSwitch = backdrop.GameObject.AddComponent(new BackgroundAnimationController { buttonText = backgroundButton.Label, animator = backdrop });
        backgroundButton.Button.OnClick += backgroundSwitch.ToggleBackgroundAnimation;
        var quitGame = menuObject.AddComponent(new QuitGame { restartGameText = delete.Label });
        keys.Button.OnClick += keysPanel.Open;
        sound.Button.OnClick += soundPanel.Open;
        var services = scene.CreateObject("Game services").AddComponent(new Twinreach.Services.GooglePlayHelper());
        achievementsButton.Button.OnClick += services.OpenAchievementOverlay;
        delete.Button.OnClick += quitGame.RestartTheGame;
        quit.Button.OnClick += quitGame.QuitTheGameAlready;
        var runTimer = AddLabel(scene, screens, "Run timer", new Vec2(1f, 1f), new Vec2(-190, -34), new Vec2(120, 36), 28, new Rgba(1f, 0.82f, 0.4f, 1));
        var speedrunInfo = AddLabel(scene, screens, "Speedrun info", new Vec2(1f, 1f), new Vec2(-130, -84), new Vec2(240, 50), 16, HintColour);
        var runSaved = AddLabel(scene, screens, "Run saved", new Vec2(1f, 1f), new Vec2(-190, -130), new Vec2(300, 30), 16, new Rgba(1f, 0.82f, 0.4f, 1));
        runSaved.Text = Twinreach.Services.LocalLeaderboard.SavedText;
        var runner = scene.CreateObject("Speedrun").AddComponent(new SpeedRunner
        {
            sentToLeaderboardMessage = runSaved.GameObject,
            text = runTimer, speedrunInfoText = speedrunInfo, toggleSpeedRunButtonText = speedrun.Label,
            toggleSpeedRunButtonText_DeleteMessage = speedrunWarning, pauseMenu = menuObject,
        });
        speedrun.Button.OnClick += runner.ToggleSpeedRunMode;
        menuObject.SetActive(false);

        // The leaderboard and credits: panels over the menu, closed by any key or gamepad button.
        var leaderboard = scene.CreateObject("Leaderboard", menuCanvas);
        leaderboard.AddComponent(new RectTransform { Size = new Vec2(620, 560) });
        leaderboard.AddComponent(new Image { Color = PanelColour with { A = 1f } });
        var boardTitle = AddLabel(scene, leaderboard, "Title", new Vec2(0.5f, 1f), new Vec2(0, -36), new Vec2(600, 44), 30, Rgba.White);
        boardTitle.Text = "leaderboard";
        var boardSubtitle = AddLabel(scene, leaderboard, "Subtitle", new Vec2(0.5f, 1f), new Vec2(0, -72), new Vec2(600, 26), 17, HintColour);
        boardSubtitle.Text = "your fastest speedruns through every level";
        var loading = AddLabel(scene, leaderboard, "Loading", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(600, 40), 24, HintColour);
        var scoreLines = AddLabel(scene, leaderboard, "Scores", new Vec2(0.5f, 0.5f), new Vec2(0, -20), new Vec2(560, 420), 20, Rgba.White);
        var rankColumn = AddLabel(scene, leaderboard, "Ranks", new Vec2(0.5f, 0.5f), new Vec2(-220, -20), new Vec2(80, 420), 20, Rgba.White);
        var scoreColumn = AddLabel(scene, leaderboard, "Times", new Vec2(0.5f, 0.5f), new Vec2(-120, -20), new Vec2(100, 420), 20, Rgba.White);
        var nameColumn = AddLabel(scene, leaderboard, "Names", new Vec2(0.5f, 0.5f), new Vec2(100, -20), new Vec2(300, 420), 20, Rgba.White);
        foreach (var column in new[] { rankColumn, scoreColumn, nameColumn })
            column.GameObject.SetActive(false);
        var closeHint = AddLabel(scene, leaderboard, "Close hint", new Vec2(0.5f, 0f), new Vec2(0, 30), new Vec2(600, 30), 17, HintColour);
        closeHint.Text = "press any key to close";
        var noRuns = AddLabel(scene, leaderboard, "No runs", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(560, 80), 22, HintColour);
        noRuns.Text = Twinreach.Services.LocalLeaderboard.NoRunsText;
        noRuns.GameObject.SetActive(false);
        leaderboard.AddComponent(new Twinreach.Services.LeaderboardEntries
        {
            rankColumn = rankColumn, scoreColumn = scoreColumn, nameColumn = nameColumn, loadingMessage = loading, scores = scoreLines,
            isPlayerText = new Rgba(1f, 0.82f, 0.4f, 1),
        });
        leaderboard.SetActive(false);

        var creditsPanel = scene.CreateObject("Credits", menuCanvas);
        creditsPanel.AddComponent(new RectTransform { Size = new Vec2(620, 420) });
        creditsPanel.AddComponent(new Image { Color = PanelColour with { A = 1f } });
        var creditsText = AddLabel(scene, creditsPanel, "Credits text", new Vec2(0.5f, 0.5f), new Vec2(0, 20), new Vec2(580, 300), 22, Rgba.White);
        creditsText.Text = CreditsText;
        creditsText.GameObject.AddComponent(new OpenHyperlinks { textMessage = creditsText });
        var creditsHint = AddLabel(scene, creditsPanel, "Close hint", new Vec2(0.5f, 0f), new Vec2(0, 30), new Vec2(600, 30), 17, HintColour);
        creditsHint.Text = "press any key to close";
        var links = creditsPanel.AddComponent(new GoToDiscord());
        var linkButtons = new (string Text, string Url, Action Open)[]
        {
            ("chat", links.discordServerInviteLink, links.OpenDiscordLink),
            ("news", links.twitterUrl, links.OpenTwitterLink),
            ("full game", links.outstretchUrl, links.OpenOutstretchLink),
        }.Where(link => Core.GameSettings.IsSet(link.Url)).ToList();
        for (int i = 0; i < linkButtons.Count; i++)
        {
            var made = AddTextButton(scene, creditsPanel, new Vec2((i - (linkButtons.Count - 1) / 2f) * 150, -120), new Vec2(140, 36), linkButtons[i].Text);
            made.Button.OnClick += linkButtons[i].Open;
        }
        creditsPanel.SetActive(false);

        var overview = scene.CreateObject("Level overview", menuCanvas);
        overview.AddComponent(new RectTransform { Size = new Vec2(1000, 560) });
        var overviewSlide = Slide(overview, Vec2.Zero, HidePosition.Left, startHidden: true, seconds: 0.8f);
        var overviewTitle = AddLabel(scene, overview, "Overview title", new Vec2(0.5f, 1f), new Vec2(0, -30), new Vec2(900, 50), 40, Rgba.White);
        overviewTitle.Text = "choose a level";
        var idle = overview.AddComponent(new IdleTweenAnimations { delayedPunchScaleActive = true, delayedPunchScaleScaleAmount = 0.15f, delayBetweenAnimations = 0.05f, startOnAwake = false });

        var curtainCanvas = scene.CreateObject("Curtain canvas");
        curtainCanvas.AddComponent(new Canvas { SortOrder = 100 });
        var curtainObject = scene.CreateObject("Curtain", curtainCanvas);
        curtainObject.AddComponent(new RectTransform { Size = new Vec2(4000, 4000) });
        var curtainImage = curtainObject.AddComponent(new Image { Color = Background });
        var curtain = curtainObject.AddComponent(new StageCurtain { m_Image = curtainImage });
        runner.stageCurtain = curtain;

        var controller = new LevelController
        {
            levels = levels, playAtOnce = playAtOnce, levelScreen = levelScreen, cameraTransform = cameraObject, stageCurtain = curtain,
            levelText = levelText, levelTextHideShow = levelTextPanel, titleScreen = titleSlide, titleScreenTitle = titleText,
            titleCredits = credits.GameObject, gameMadeForText = madeFor.GameObject, titleNewGameComingText = comingSoon.GameObject,
            pressButtonToContinueText = promptSlide, pressButtonToContinueTextText = promptWords, versionStringText = versionSlide,
            successScreen = successSlide, levelCheckboxes = checkboxes, controlTextWrapper = hintsPanel,
            mobileArmControls = new[] { leftArrows.GetComponent<HideShowRectTransform>()!, rightArrows.GetComponent<HideShowRectTransform>()! },
            infoPanel = infoPanel, infoLabel = infoText, noLengthRemainingTextColor = NoLengthRemainingColor,
            pauseMenu = pauseMenu, levelOverviewController = overviewSlide, levelSelection = overviewSlide,
            fullScreenButtonText = fullscreen.Label, controlToggleButtonText = hideControls.Label, particlesDisabledButtonText = confetti.Label,
            Leaderboard = leaderboard, Credits = creditsPanel,
            gameWinExplosionParticles = explosion, gameWinAboveParticles = above,
        };
        var added = scene.CreateObject("Level controller").AddComponent(controller);
        resume.Button.OnClick += added.MenuToggleButtonWithButton;
        skip.Button.OnClick += added.SkipLevel;
        levelSelect.Button.OnClick += added.GoToLevelOverview;
        fullscreen.Button.OnClick += added.FullscreenToggle;
        hideControls.Button.OnClick += added.ToggleInfoStuff;
        confetti.Button.OnClick += added.ToggleParticlesEnabled;
        leaderboardButton.Button.OnClick += added.OpenLeaderboard;
        var localBoard = services.GameObject.AddComponent(new Twinreach.Services.LocalLeaderboard
        {
            path = SaveLoadData.DataFolder is { } folder ? Path.Combine(folder, Twinreach.Services.LocalLeaderboard.FileName) : null,
            levelCount = levels.Count, noRunsMessage = noRuns,
        });
        leaderboardButton.Button.OnClick += localBoard.Publish;
        creditsButton.Button.OnClick += added.OpenCredits;
        if (storePage is { } store)
            store.Button.OnClick += () => added.OpenFullGameURL(default);

        overview.AddComponent(new LevelOverview { levelController = added, idleTweenAnimations = idle, levelPreviewPrefab = MakePreview });
        overview.SetActive(false);

        added.moveCounter = hud.AddComponent(new MoveCounter { label = movesText, levelController = added });
        added.successDetails = detailsText;
        var hintPresenter = hud.AddComponent(new HintPresenter { levelController = added, hintText = hintText, arrow = hintArrow, handMarker = hintRing });
        // Hint, undo and restart only mean something in play: they slide in and out with the on-screen arrows.
        var playButtons = scene.CreateObject("Play buttons", hud);
        playButtons.AddComponent(new RectTransform { Size = new Vec2(1200, 800) });
        var playButtonsSlide = Slide(playButtons, Vec2.Zero, HidePosition.Right, startHidden: true, seconds: 0.4f);
        added.mobileArmControls = added.mobileArmControls.Append(playButtonsSlide).ToArray();
        var hintButton = AddTextButton(scene, playButtons, Vec2.Zero, new Vec2(90, 36), "hint");
        var hintRect = hintButton.Button.GetComponent<RectTransform>()!;
        hintRect.Anchor = new Vec2(1f, 1f);
        hintRect.AnchoredPosition = new Vec2(-170, -34);
        hintButton.Button.OnClick += hintPresenter.RequestHint;

        // Undo and restart on screen press the gamepad's buttons for them, so they act exactly as those do.
        foreach (var (text, path, y) in new[] { ("undo", "<Gamepad>/buttonEast", -80f), ("restart", "<Gamepad>/buttonNorth", -124f) })
        {
            var made = AddTextButton(scene, playButtons, Vec2.Zero, new Vec2(90, 36), text);
            var rect = made.Button.GetComponent<RectTransform>()!;
            rect.Anchor = new Vec2(1f, 1f);
            rect.AnchoredPosition = new Vec2(-70, y);
            var emitter = made.Button.GameObject.AddComponent(new ButtonPressEmitter { m_ControlPath = path });
            made.Button.OnClick += emitter.EmitButtonPress;
        }

        var menuButton = AddTextButton(scene, hud, Vec2.Zero, new Vec2(90, 36), "menu");
        var menuRect = menuButton.Button.GetComponent<RectTransform>()!;
        menuRect.Anchor = new Vec2(1f, 1f);
        menuRect.AnchoredPosition = new Vec2(-70, -34);
        menuButton.Button.OnClick += added.MenuToggleButtonWithButton;
        return added;
    });

    /// <summary>One level-select entry: a numbered square in a grid of ten a row.</summary>
    private static LevelPreview MakePreview(Scene scene, SceneObject overview, int number)
    {
        const float size = 70, gap = 16;
        int row = number / 10, column = number % 10;
        var entry = AddTextButton(scene, overview, new Vec2((column - 4.5f) * (size + gap), 140 - row * (size + gap)), new Vec2(size, size), "");
        entry.Label.FontSize = 28;
        var preview = entry.Button.GameObject.AddComponent(new LevelPreview { levelNumberText = entry.Label });
        entry.Button.OnClick += preview.LoadLevel;
        return preview;
    }

    private static HideShowRectTransform Slide(SceneObject obj, Vec2 visible, HidePosition side, bool startHidden = true, float seconds = 0.5f) =>
        obj.AddComponent(new HideShowRectTransform
        {
            visiblePosition = visible, hidePosition = side, startHidden = startHidden, animateTime = seconds, ease = Engine.Tweening.Ease.OutQuad,
        });

    /// <summary>One tick mark per level, in rows of ten, on the success screen.</summary>
    private static LevelCheckbox[] AddCheckboxes(Scene scene, SceneObject parent, int count)
    {
        const float size = 46, gap = 12;
        int perRow = Math.Min(10, Math.Max(1, count));
        var boxes = new LevelCheckbox[count];
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, column = i % perRow;
            float x = (column - (perRow - 1) / 2f) * (size + gap), y = 40 - row * (size + gap);
            var box = scene.CreateObject($"Tick {i}", parent);
            box.AddComponent(new RectTransform { AnchoredPosition = new Vec2(x, y), Size = new Vec2(size, size) });
            box.AddComponent(new Image { Color = new Rgba(0.25f, 0.27f, 0.33f, 1) });
            // The mark first, so the level's number stays readable on it.
            var tick = scene.CreateObject("Tick", box);
            var tickRect = tick.AddComponent(new RectTransform { Size = new Vec2(size - 6, size - 6) });
            var tickImage = tick.AddComponent(new Image { Color = new Rgba(0.45f, 0.85f, 0.5f, 0f) });
            var number = AddLabel(scene, box, "Number", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(size, size), 20, Rgba.White);
            number.Text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            boxes[i] = box.AddComponent(new LevelCheckbox { tick = tickRect, tickImage = tickImage });
        }
        return boxes;
    }

    public const string CreditsText = "Twinreach\n\na puzzle game for two hands on stretchy arms\n\nmade with " + LinkColour + "<link=https://monogame.net>MonoGame</link></color> and "
        + LinkColour + "<link=https://github.com/FontStashSharp/FontStashSharp>FontStashSharp</link></color>\ntext set in " + LinkColour + "<link=https://dejavu-fonts.github.io>DejaVu Sans</link></color>";

    private const string LinkColour = "<color=#7FD4E6>";

    public static readonly Rgba HintColour = new(0.65f, 0.68f, 0.75f, 1);
    // The keys a player can rebind are named by tokens, filled in with the keys bound now (see KeyNames).
    public const string KeyboardHintText = "{left hand}, {right hand}: move  ·  {undo}: undo  ·  {restart}: restart\nH: hint  ·  M: mute";
    public const string GamepadHintText = "{left hand}, {right hand}: move  ·  {undo}: undo  ·  {restart}: restart  ·  RB: hint";

    /// <summary>The actions the key-binding panel lists, each with its first two bindings.</summary>
    public static readonly string[] RebindableActions =
    {
        "Movement/Left Up", "Movement/Left Left", "Movement/Left Down", "Movement/Left Right",
        "Movement/Right Up", "Movement/Right Left", "Movement/Right Down", "Movement/Right Right",
        "GameControl/UndoMove", "GameControl/RestartLevel",
    };

    private static readonly Rgba PanelColour = new(0.16f, 0.17f, 0.22f, 0.97f);
    private static readonly Rgba ButtonColour = new(0.3f, 0.32f, 0.4f, 1);

    /// <summary>
    /// The key-binding panel: one row per action with its two bindings (tap one, then press the new
    /// key or button) and a reset, an overlay while the game waits for the key, and a close button.
    /// A "keys" button at the top right opens it.
    /// </summary>
    private static PausingPanel BuildKeyBindingPanel(Scene scene, SceneObject canvas, RectTransform leftArrows, RectTransform rightArrows)
    {
        var panelObject = scene.CreateObject("Key-binding panel", canvas);
        panelObject.AddComponent(new RectTransform { Size = new Vec2(760, 600) });
        panelObject.AddComponent(new Image { Color = PanelColour with { A = 1f } });
        var slide = panelObject.AddComponent(new HideShowRectTransform { hidePosition = HidePosition.Top, animateTime = 0.35f, ease = Engine.Tweening.Ease.OutBack });
        var controller = canvas.AddComponent(new PausingPanel { panel = slide, inputActions = new HandMovementInputActions() });

        var title = AddLabel(scene, panelObject, "Title", new Vec2(0.5f, 1f), new Vec2(0, -34), new Vec2(700, 40), 30, Rgba.White);
        title.Text = "keys";

        var overlayText = AddLabel(scene, panelObject, "Waiting text", new Vec2(0.5f, 0f), new Vec2(0, 90), new Vec2(700, 34), 22, new Rgba(1f, 0.82f, 0.4f, 1));
        var manager = panelObject.AddComponent(new KeybindingUIManager { waitingForInputOverlay = overlayText.GameObject, waitingForInputText = overlayText });
        overlayText.GameObject.SetActive(false);
        // Escape while a rebinding waits cancels the rebinding, not the panel.
        controller.busy = () => overlayText.GameObject.ActiveSelf;

        float y = 215;
        foreach (string path in RebindableActions)
        {
            var action = controller.inputActions!.FindAction(path, throwIfNotFound: true)!;
            var name = AddLabel(scene, panelObject, path, new Vec2(0.5f, 0.5f), new Vec2(-200, y), new Vec2(260, 34), 21, Rgba.White);
            name.Alignment = TextAlignment.Left;
            name.Text = action.name;
            var row = panelObject.AddComponent(new RebindElement { inputAction = action, keybindingUIManager = manager });
            var first = AddTextButton(scene, panelObject, new Vec2(60, y), new Vec2(150, 32), "");
            var second = AddTextButton(scene, panelObject, new Vec2(220, y), new Vec2(150, 32), "");
            var reset = AddTextButton(scene, panelObject, new Vec2(330, y), new Vec2(50, 32), "↺");
            row.bindingOneText = first.Label;
            row.bindingTwoText = second.Label;
            first.Button.OnClick += () => row.StartRebinding(0);
            second.Button.OnClick += () => row.StartRebinding(1);
            reset.Button.OnClick += () => { row.ResetBinding(0); row.ResetBinding(1); };
            y -= 40;
        }

        // The on-screen arrows' size and height, kept between launches.
        var sizeLabel = AddLabel(scene, panelObject, "Arrow size", new Vec2(0.5f, 0.5f), new Vec2(-250, -200), new Vec2(200, 30), 19, Rgba.White);
        sizeLabel.Text = "arrow size";
        var sizeSlider = AddSlider(scene, panelObject, new Vec2(-60, -200), 0.6f, 1.6f, 1f);
        var heightLabel = AddLabel(scene, panelObject, "Arrow height", new Vec2(0.5f, 0.5f), new Vec2(100, -200), new Vec2(200, 30), 19, Rgba.White);
        heightLabel.Text = "arrow height";
        var heightSlider = AddSlider(scene, panelObject, new Vec2(280, -200), 100f, 400f, 115f);
        canvas.AddComponent(new MobileControlsScaleController
        {
            leftControls = leftArrows, rightControls = rightArrows, scaleSlider = sizeSlider, verticalPosSlider = heightSlider,
            leftHideShow = leftArrows.GetComponent<HideShowRectTransform>(), rightHideShow = rightArrows.GetComponent<HideShowRectTransform>(),
            buttons = leftArrows.GameObject.Children.Concat(rightArrows.GameObject.Children).Select(c => c.GetComponent<Image>()).OfType<Image>().ToList(),
            buttonDefaultColor = ArrowColour, buttonSeeThroughColor = ArrowColour with { A = 0.25f },
        });

        var close = AddTextButton(scene, panelObject, new Vec2(0, -262), new Vec2(160, 40), "close");
        close.Button.OnClick += controller.Close;
        return controller;
    }

    /// <summary>
    /// The sound: a mixer with a master level over a music level and an effects level, one source
    /// per effect, the looping music, the mute toggle (M) and the sound panel with a slider for
    /// each level. Each slider has a − and a + button, so keys and gamepads can set it too.
    /// </summary>
    private static (PausingPanel Panel, AudioManager Manager) BuildAudio(Scene scene, SceneObject canvas)
    {
        var library = SoundLibrary.Shared;
        var mixer = new AudioMixer();
        mixer.Expose(mixer.Master, "master_vol");
        var musicGroup = mixer.AddGroup("Music", exposedParameter: "music_vol");
        var effectsGroup = mixer.AddGroup("Effects", exposedParameter: SoundVolumeManager.EffectsKey);

        var audio = scene.CreateObject("Audio");
        var effects = new SoundEffects();
        var sources = new List<AudioSource>();
        AudioSource Source(SFX sfx)
        {
            var source = scene.CreateObject(sfx.ToString(), audio).AddComponent(new AudioSource { Clip = library.Effect(sfx), OutputGroup = effectsGroup });
            sources.Add(source);
            return source;
        }
        effects.armCutSource = Source(SFX.armCut);
        effects.armDisappearSource = Source(SFX.armDisappear);
        effects.blockPushSource = Source(SFX.blockPush);
        effects.buttomPressSource = Source(SFX.buttomPress);
        effects.doorOpenSource = Source(SFX.doorOpen);
        effects.endingClapSource = Source(SFX.endingClap);
        effects.endingJingleSource = Source(SFX.endingJingle);
        effects.gameCompleteJingleSource = Source(SFX.gameCompleteJingle);
        effects.handMoveSource = Source(SFX.handMove);
        effects.handNotMoveSource = Source(SFX.handNotMove);
        effects.restartSource = Source(SFX.restart);
        effects.undoSource = Source(SFX.undo);
        effects.wooshSource = Source(SFX.woosh);
        audio.AddComponent(effects);
        var music = scene.CreateObject("Music", audio).AddComponent(new AudioSource { Clip = library.Music, Loop = true, PlayOnAwake = true, OutputGroup = musicGroup });

        var panelObject = scene.CreateObject("Sound panel", canvas);
        panelObject.AddComponent(new RectTransform { Size = new Vec2(620, 420) });
        panelObject.AddComponent(new Image { Color = PanelColour with { A = 1f } });
        var slide = panelObject.AddComponent(new HideShowRectTransform { hidePosition = HidePosition.Top, animateTime = 0.35f, ease = Engine.Tweening.Ease.OutBack });
        var panel = canvas.AddComponent(new PausingPanel { panel = slide });
        var title = AddLabel(scene, panelObject, "Title", new Vec2(0.5f, 1f), new Vec2(0, -34), new Vec2(580, 40), 30, Rgba.White);
        title.Text = "sound";

        var column = new List<Button>();
        float y = 100;
        foreach (var (name, manager) in new (string, SoundVolumeManager)[]
                 {
                     ("everything", new GlobalVolumeManager { exposedValueString = "master_vol" }),
                     ("music", new MusicVolumeManager { exposedValueString = "music_vol" }),
                     ("effects", new SFXVolumeManager { exposedValueString = SoundVolumeManager.EffectsKey }),
                 })
        {
            var label = AddLabel(scene, panelObject, name, new Vec2(0.5f, 0.5f), new Vec2(-200, y), new Vec2(160, 34), 21, Rgba.White);
            label.Alignment = TextAlignment.Left;
            label.Text = name;
            var slider = AddSlider(scene, panelObject, new Vec2(60, y), 0f, 1f, manager.DefaultVolume);
            var minus = AddTextButton(scene, panelObject, new Vec2(-70, y), new Vec2(44, 34), "−");
            var plus = AddTextButton(scene, panelObject, new Vec2(190, y), new Vec2(44, 34), "+");
            minus.Button.OnClick += () => slider.Value = MathF.Max(0f, MathF.Round((slider.Value - 0.1f) * 10f) / 10f);
            plus.Button.OnClick += () => slider.Value = MathF.Min(1f, MathF.Round((slider.Value + 0.1f) * 10f) / 10f);
            minus.Button.SelectOnRight = plus.Button;
            plus.Button.SelectOnLeft = minus.Button;
            manager.mixer = mixer;
            manager.slider = slider;
            // What an unmute of this level restores: its default.
            manager.currentVolume = AudioMixer.GainToDecibels(slider.Value);
            slider.OnValueChanged += manager.SetVolume;
            audio.AddComponent(manager);
            column.Add(minus.Button);
            column.Add(plus.Button);
            y -= 60;
        }

        var mute = AddTextButton(scene, panelObject, new Vec2(0, -90), new Vec2(220, 40), AudioManager.MuteLabel);
        var audioManager = audio.AddComponent(new AudioManager { musicSource = music, sfx = sources, muteText = mute.Label });
        mute.Button.OnClick += audioManager.OnMuteToggle;
        var close = AddTextButton(scene, panelObject, new Vec2(0, -160), new Vec2(160, 40), "close");
        close.Button.OnClick += panel.Close;

        // Up and down walk the rows, the last two buttons included; left and right pick − or +.
        var rows = new List<(Button Left, Button Right)>();
        for (int i = 0; i < column.Count; i += 2)
            rows.Add((column[i], column[i + 1]));
        rows.Add((mute.Button, mute.Button));
        rows.Add((close.Button, close.Button));
        for (int i = 0; i < rows.Count; i++)
        {
            var up = rows[(i + rows.Count - 1) % rows.Count];
            var down = rows[(i + 1) % rows.Count];
            rows[i].Left.SelectOnUp = up.Left;
            rows[i].Left.SelectOnDown = down.Left;
            rows[i].Right.SelectOnUp = up.Right;
            rows[i].Right.SelectOnDown = down.Right;
        }
        panel.firstSelected = rows[0].Right;
        return (panel, audioManager);
    }

    /// <summary>
    /// The achievements: a panel listing all seven with what earns each (the local game service's
    /// overlay), and a note that slides in at the bottom when one is earned.
    /// </summary>
    private static PausingPanel BuildAchievements(Scene scene, SceneObject canvas)
    {
        var panelObject = scene.CreateObject("Achievements panel", canvas);
        panelObject.AddComponent(new RectTransform { Size = new Vec2(640, 640) });
        panelObject.AddComponent(new Image { Color = PanelColour with { A = 1f } });
        var slide = panelObject.AddComponent(new HideShowRectTransform { hidePosition = HidePosition.Top, animateTime = 0.35f, ease = Engine.Tweening.Ease.OutBack });
        var panel = canvas.AddComponent(new PausingPanel { panel = slide });
        var title = AddLabel(scene, panelObject, "Title", new Vec2(0.5f, 1f), new Vec2(0, -34), new Vec2(600, 40), 30, Rgba.White);
        title.Text = "achievements";
        var list = AddLabel(scene, panelObject, "List", new Vec2(0.5f, 0.5f), new Vec2(0, 10), new Vec2(580, 500), 21, Rgba.White);
        var close = AddTextButton(scene, panelObject, new Vec2(0, -280), new Vec2(160, 40), "close");
        close.Button.OnClick += panel.Close;
        panel.firstSelected = close.Button;
        close.Button.SelectOnUp = close.Button.SelectOnDown = close.Button;
        canvas.AddComponent(new AchievementsView { panel = panel, list = list });

        var toastCanvas = scene.CreateObject("Toast canvas");
        toastCanvas.AddComponent(new Canvas { SortOrder = 70 });
        var toastObject = scene.CreateObject("Achievement note", toastCanvas);
        // At the bottom: achievements come with the success screen, which fills the top half.
        toastObject.AddComponent(new RectTransform { Anchor = new Vec2(0.5f, 0f), AnchoredPosition = new Vec2(0, 60), Size = new Vec2(440, 76) });
        toastObject.AddComponent(new Image { Color = PanelColour with { A = 1f } });
        var toastSlide = Slide(toastObject, new Vec2(0, 60), HidePosition.Bottom, startHidden: true, seconds: 0.45f);
        var toastText = AddLabel(scene, toastObject, "Text", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(420, 70), 17, new Rgba(1f, 0.82f, 0.4f, 1));
        toastObject.AddComponent(new AchievementToast { panel = toastSlide, title = toastText });
        return panel;
    }

    private static Slider AddSlider(Scene scene, SceneObject parent, Vec2 position, float min, float max, float value)
    {
        var obj = scene.CreateObject("Slider", parent);
        obj.AddComponent(new RectTransform { AnchoredPosition = position, Size = new Vec2(160, 26) });
        var slider = obj.AddComponent(new Slider { MinValue = min, MaxValue = max });
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    private static (Button Button, Label Label) AddTextButton(Scene scene, SceneObject parent, Vec2 position, Vec2 size, string text)
    {
        var obj = scene.CreateObject($"Button {text}", parent);
        obj.AddComponent(new RectTransform { AnchoredPosition = position, Size = size });
        var image = obj.AddComponent(new Image { Color = ButtonColour });
        var button = obj.AddComponent(new Button { TargetImage = image, NormalColor = ButtonColour });
        var label = AddLabel(scene, obj, "text", new Vec2(0.5f, 0.5f), Vec2.Zero, size, 19, Rgba.White);
        label.Text = text;
        return (button, label);
    }

    public static readonly Rgba LeftHandColour = new(0.95f, 0.65f, 0.25f, 1f);
    public static readonly Rgba RightHandColour = new(0.27f, 0.76f, 0.85f, 1f);
    public static readonly Rgba ArrowColour = new(0.24f, 0.26f, 0.32f, 0.9f);

    /// <summary>
    /// Four on-screen arrows for one hand, in a cross: each tap is one move request. The cluster
    /// slides like a panel, so the flow can take it off screen between levels.
    /// </summary>
    private static RectTransform AddArrowCluster(Scene scene, SceneObject parent, string name, Vec2 anchor, Vec2 position, Rgba colour,
        Action up, Action down, Action left, Action right)
    {
        const float cell = 62;
        var cluster = scene.CreateObject(name, parent);
        var rect = cluster.AddComponent(new RectTransform { Anchor = anchor, AnchoredPosition = position, Size = new Vec2(cell * 3, cell * 3) });
        cluster.AddComponent(new HideShowRectTransform { visiblePosition = position, hidePosition = HidePosition.Bottom, startHidden = true, animateTime = 0.4f });
        foreach (var (glyph, offset, action) in new[]
                 {
                     ("▲", new Vec2(0, cell), up), ("▼", new Vec2(0, -cell), down), ("◀", new Vec2(-cell, 0), left), ("▶", new Vec2(cell, 0), right),
                 })
        {
            var arrow = scene.CreateObject($"{name} {glyph}", cluster);
            arrow.AddComponent(new RectTransform { AnchoredPosition = offset, Size = new Vec2(cell - 6, cell - 6) });
            var image = arrow.AddComponent(new Image { Color = ArrowColour });
            var button = arrow.AddComponent(new Button { TargetImage = image, NormalColor = ArrowColour });
            button.OnClick += action;
            var label = scene.CreateObject("glyph", arrow);
            label.AddComponent(new RectTransform { Size = new Vec2(cell - 6, cell - 6) });
            label.AddComponent(new Label { Text = glyph, FontSize = 30, Color = colour });
        }
        return rect;
    }

    private static Label AddLabel(Scene scene, SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, float fontSize, Rgba colour)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent(new RectTransform { Anchor = anchor, AnchoredPosition = position, Size = size });
        return obj.AddComponent(new Label { FontSize = fontSize, Color = colour });
    }
}
