using Twinreach.Content;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow.Screens;
using Twinreach.Presentation;
using Twinreach.Services;

namespace Twinreach.Flow;

/// <summary>
/// Builds the game's scene: each screen and panel has its builder in <c>flow/screens/</c>; this
/// index calls them in the order their canvases stack and wires them to the level controller.
/// </summary>
public static class GameSceneBuilder
{
    public static readonly Rgba Background = Palette.Background;
    public static readonly Rgba NoLengthRemainingColor = Palette.NoLengthRemaining;
    public static readonly Rgba HintColour = Palette.Hint;
    /// <summary>The hint's ring and arrow on the board: each hand's light colour, which stands out from the floor.</summary>
    public static Rgba LeftHintMarkColour => BoardPalette.Current.HintColour(left: true);
    public static Rgba RightHintMarkColour => BoardPalette.Current.HintColour(left: false);

    /// <param name="folder">
    /// Where <paramref name="levels"/> came from, when they came from files: its broken files are
    /// shown on screen, and a watched folder is followed while the game runs and can be edited from
    /// the pause menu.
    /// </param>
    /// <param name="shelf">The game's levels and the player's own, between which level select pages; null for one set only.</param>
    public static LevelController Build(Scene scene, IReadOnlyList<LevelData> levels, int? playAtOnce, LevelFolder? folder = null, LevelShelf? shelf = null) => scene.Build(() =>
    {
        var world = WorldBuilder.Build(scene);
        var hud = HudBuilder.Build(scene);

        // The settings panels open from the pause menu, so they sit on a canvas above it.
        var settingsCanvas = scene.CreateObject("Settings canvas");
        settingsCanvas.AddComponent(new Canvas { SortOrder = 60 });
        PausingPanel? keys = null, sound = null, achievements = null, access = null;
        Input.FocusDim.Under(scene, settingsCanvas, "Settings shade", () => keys!.isOpen || sound!.isOpen || achievements!.isOpen || access!.isOpen);
        var keysPanel = KeysPanelBuilder.Build(scene, settingsCanvas, hud.LeftArrows, hud.RightArrows);
        var (soundPanel, audioManager) = SoundPanelBuilder.Build(scene, settingsCanvas);
        var achievementsPanel = AchievementsPanelBuilder.Build(scene, settingsCanvas, hud.InfoPanel);
        SoundCaptions? captions = null;
        var accessPanel = AccessPanelBuilder.Build(scene, settingsCanvas, () => captions?.History ?? []);
        (keys, sound, achievements, access) = (keysPanel, soundPanel, achievementsPanel, accessPanel);

        hud.Hud.AddComponent(new Presentation.MuteIndicator { audio = audioManager, label = hud.MuteText });

        var screens = scene.CreateObject("Screens");
        screens.AddComponent(new Canvas { SortOrder = 20 });
        var title = TitleBuilder.Build(scene, screens, levels.Count, audioManager);
        var success = SuccessScreenBuilder.Build(scene, screens, levels.Count, ownSet: folder is { KeepsOwnRecords: true });

        var menuCanvas = scene.CreateObject("Menu canvas");
        menuCanvas.AddComponent(new Canvas { SortOrder = 50 });
        Input.FocusDim.Under(scene, menuCanvas, "Menu shade", () => GenericPauseMenuController.menuIsOpen && !LevelController.inLevelSelect);
        var menu = PauseMenuBuilder.Build(scene, menuCanvas, screens, world.Backdrop, keysPanel, soundPanel, achievementsPanel, editLevel: folder is { Watched: true }, accessPanel: accessPanel,
            newLevel: folder is not null && YourLevels.DataFolder is not null);
        SceneObject? leaderboardPanel = null, creditsPanel = null;
        Input.FocusDim.Under(scene, menuCanvas, "Panel shade", () => leaderboardPanel!.ActiveSelf || creditsPanel!.ActiveSelf);
        var (leaderboard, noRuns, splits) = LeaderboardBuilder.Build(scene, menuCanvas);
        var credits = CreditsBuilder.Build(scene, menuCanvas);
        (leaderboardPanel, creditsPanel) = (leaderboard, credits);
        var (overview, overviewSlide, idle) = LevelSelectBuilder.Build(scene, menuCanvas);

        var curtain = CurtainBuilder.Build(scene);
        menu.Runner.stageCurtain = curtain;

        var controller = scene.CreateObject("Level controller").AddComponent(new LevelController
        {
            levels = levels,
            playAtOnce = playAtOnce,
            levelScreen = world.LevelScreen,
            cameraTransform = world.CameraObject,
            stageCurtain = curtain,
            levelText = hud.LevelText,
            levelTextHideShow = hud.LevelTextPanel,
            titleScreen = title.Title,
            titleScreenTitle = title.TitleText,
            titleCredits = title.Credits,
            gameMadeForText = title.MadeFor,
            titleNewGameComingText = title.ComingSoon,
            pressButtonToContinueText = title.Prompt,
            pressButtonToContinueTextText = title.PromptWords,
            versionStringText = title.Version,
            successScreen = success.Slide,
            levelCheckboxes = success.Checkboxes,
            controlTextWrapper = hud.HintsPanel,
            mobileArmControls = new[] { hud.LeftArrows.GetComponent<Presentation.HideShowRectTransform>()!, hud.RightArrows.GetComponent<Presentation.HideShowRectTransform>()! },
            arrowPanels = new[] { hud.LeftArrows.GetComponent<Presentation.HideShowRectTransform>()!, hud.RightArrows.GetComponent<Presentation.HideShowRectTransform>()! },
            infoPanel = hud.InfoPanel,
            infoLabel = hud.InfoText,
            noLengthRemainingTextColor = Palette.NoLengthRemaining,
            pauseMenu = menu.Controller,
            levelOverviewController = overviewSlide,
            levelSelection = overviewSlide,
            fullScreenButtonText = menu.Fullscreen.Label,
            controlToggleButtonText = menu.HideControls.Label,
            particlesDisabledButtonText = menu.Confetti.Label,
            Leaderboard = leaderboard,
            Credits = credits,
            gameWinExplosionParticles = world.Explosion,
            gameWinAboveParticles = world.Confetti,
            shelf = shelf,
            ownSet = folder is { KeepsOwnRecords: true },
        });
        // With the player's own levels there is always a page to go to: the menu's level select
        // opens on it while the game's levels are still locked.
        menu.Controller.yourLevelsOpen = shelf is { YoursPath: not null };
        foreach (var panel in new[] { leaderboard, credits })
            UiFactory.CornerCloseOf(panel).OnClick += controller.CloseLeaderboardCredits;
        WireMenu(menu, controller, levels.Count, noRuns, splits);
        var levelOverview = LevelSelectBuilder.Wire(scene, menuCanvas, overview, idle, controller, shelf);
        // Where the selection starts when the top screen has none: a settings panel or the
        // leaderboard sets its own (or none), level select starts on the level last played.
        menu.Navigator.firstSelected = () =>
            keysPanel.isOpen || soundPanel.isOpen || achievementsPanel.isOpen || accessPanel.isOpen || controller.ExtraPanelOpen ? null
            : LevelController.inLevelSelect ? PausingPanel.TopOpen?.firstSelected ?? levelOverview.EntryToStartOn()
            : menu.Resume;

        controller.moveCounter = hud.Hud.AddComponent(new MoveCounter { label = hud.MovesText, levelController = controller });
        // The captions stand on a box of their own, so they read over the backdrop wherever the layout puts them.
        var captionBox = hud.CaptionText.GameObject.AddComponent(new Image { Color = Palette.Panel with { A = 0.92f } });
        controller.soundCaptions = captions = hud.Hud.AddComponent(new Presentation.SoundCaptions { controller = controller, label = hud.CaptionText, box = captionBox });
        var description = BoardDescriptionBuilder(scene, hud.Hud, controller);
        hud.Hud.AddComponent(new SpokenFeedback { captions = captions, description = description });
        hud.Hud.AddComponent(new SelectedHandMarker
        {
            controller = controller,
            marker = HudBuilder.WorldLabel(scene, "Selected hand", "Diamond", 0.12f, 0.11f),
            keyboardHints = hud.HintLabels[0].GetComponent<Input.BoundKeysLabel>()!,
            gamepadHints = hud.HintLabels[1].GetComponent<Input.BoundKeysLabel>()!,
        });
        controller.successDetails = success.Details;
        controller.successTitle = success.Title;
        controller.records = new LevelRecords(SaveLoadData.DataFolder is { } dataFolder ? Path.Combine(dataFolder, LevelRecords.FileName) : null);
        if (folder is { KeepsOwnRecords: true })
            controller.records.KeyByFile(n => n < levels.Count ? folder.NameOf(levels[n].File) : null);
        var hintPresenter = hud.Hud.AddComponent(new HintPresenter { levelController = controller, hintText = hud.HintText, arrow = hud.HintArrow, handMarker = hud.HintRing });
        var playButtons = HudBuilder.AddPlayButtons(scene, hud, hintPresenter, controller);
        // The menu button stays over level select, which keeps its page clear of it.
        levelOverview.menuButton = playButtons.Buttons[^1];
        controller.mobileArmControls = controller.mobileArmControls.Append(playButtons.Slide).ToArray();
        var watcher = folder is null ? null : LevelFilesBuilder.Build(scene, folder, controller, hud.HintText);
        if (watcher is not null && menu.EditLevel is { } editLevel)
            editLevel.OnClick += watcher.EditCurrentLevel;
        if (watcher is not null && menu.NewLevel is { } newLevel)
            newLevel.OnClick += watcher.EditNewLevel;
        var screenCanvas = screens.GetComponent<Canvas>()!;
        var layout = scene.CreateObject("Play layout").AddComponent(new PlayLayout
        {
            controller = controller,
            camera = world.Camera,
            levelScreen = world.LevelScreen,
            canvases = scene.FindComponents<Canvas>().Where(c => !c.WorldSpace).ToArray(),
            fill = new[] { playButtons.Rect },
            leftArrows = hud.LeftArrows.GetComponent<Presentation.HideShowRectTransform>()!,
            rightArrows = hud.RightArrows.GetComponent<Presentation.HideShowRectTransform>()!,
            hudCanvases = new[] { hud.Canvas, screenCanvas },
            bottomLine = watcher is null ? null : () => watcher.ShowsProblem,
            hud = hud.Canvas,
            levelText = hud.LevelText,
            hintText = hud.HintText,
            infoText = hud.InfoText,
            version = title.Version,
            muteText = hud.MuteText,
            captionText = hud.CaptionText,
            hintsBox = hud.HintsPanel.GetComponent<RectTransform>(),
            hintLabels = hud.HintLabels,
            levelSlide = hud.LevelTextPanel,
            hintsSlide = hud.HintsPanel,
            infoSlide = hud.InfoPanel,
            movesText = hud.MovesText,
            buttons = playButtons.Buttons,
        });
        layout.GameObject.AddComponent(new Input.ArrowsAutoShow { controller = controller, layout = layout });
        description.layout = layout;
        return controller;
    });

    /// <summary>The board-in-words panel: a box at the left of the play screen, hidden until the describe key opens it.</summary>
    private static BoardDescriptionPanel BoardDescriptionBuilder(Scene scene, SceneObject hud, LevelController controller)
    {
        var panel = scene.CreateObject("Board in words", hud);
        panel.AddComponent(new RectTransform { Anchor = new Vec2(0f, 0.5f), AnchoredPosition = new Vec2(230, 0), Size = new Vec2(440, 420) });
        panel.AddComponent(new Image { Color = Palette.Panel with { A = 0.95f } });
        var text = Screens.UiFactory.Label(scene, panel, "Description", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(424, 404), 15, Rgba.White);
        text.Alignment = TextAlignment.Left;
        panel.SetActive(false);
        return hud.AddComponent(new BoardDescriptionPanel { controller = controller, panel = panel, text = text, canvas = hud.GetComponent<Canvas>() });
    }

    /// <summary>
    /// Builds the scene again between frames, as at launch: after "delete save data", or when levels
    /// of a watched folder came or went.
    /// </summary>
    public static (Scene Scene, LevelController Controller) Rebuild(Scene old, IReadOnlyList<LevelData> levels, int? playAtOnce, LevelFolder? folder = null, LevelShelf? shelf = null)
    {
        old.Dispose();
        // A scene torn down with the menu, a panel or level select open must not leave the next one paused.
        GenericPauseMenuController.menuIsOpen = false;
        PausingPanel.ForgetOpenPanels();
        LevelController.inLevelSelect = false;
        var scene = new Scene();
        return (scene, Build(scene, levels, playAtOnce, folder, shelf));
    }

    private static void WireMenu(PauseMenuParts menu, LevelController controller, int levelCount, Engine.UI.Label noRuns, Engine.UI.Label splits)
    {
        menu.Resume.OnClick += controller.MenuToggleButtonWithButton;
        menu.Skip.OnClick += controller.SkipLevel;
        menu.LevelSelect.OnClick += controller.GoToLevelOverview;
        menu.Fullscreen.Button.OnClick += controller.FullscreenToggle;
        menu.HideControls.Button.OnClick += controller.ToggleInfoStuff;
        menu.Confetti.Button.OnClick += controller.ToggleParticlesEnabled;
        menu.Leaderboard.OnClick += controller.OpenLeaderboard;
        var localBoard = menu.Services.GameObject.AddComponent(new LocalLeaderboard
        {
            path = SaveLoadData.DataFolder is { } folder ? Path.Combine(folder, LocalLeaderboard.FileName) : null,
            levelCount = levelCount,
            levels = controller.levels,
            noRunsMessage = noRuns,
            splitsText = splits,
        });
        menu.Leaderboard.OnClick += localBoard.Publish;
        menu.Credits.OnClick += controller.OpenCredits;
        if (menu.StorePage is { } store)
            store.OnClick += () => controller.OpenFullGameURL(default);
    }

    // Static fields are set in the order they are written: the colour must come before the text that uses it.
    private static readonly string LinkColour = Palette.Tag(Palette.Link);

    public static readonly string CreditsText = "Twinreach\n\na puzzle game for two hands on stretchy arms\n\nmade with " + LinkColour + "<link=https://monogame.net>MonoGame</link></color> and "
        + LinkColour + "<link=https://github.com/FontStashSharp/FontStashSharp>FontStashSharp</link></color>\ntext set in " + LinkColour + "<link=https://dejavu-fonts.github.io>DejaVu Sans</link></color>";

    // The keys a player can rebind are named by tokens, filled in with the keys bound now (see KeyNames).
    public const string KeyboardHintText = "{left hand}, {right hand}: move  ·  {hint}: hint  ·  {mute}: mute  ·  {describe}: board in words\n{undo}: undo  ·  {redo}: redo  ·  {restart}: restart";
    public const string GamepadHintText = "{left hand}, {right hand}: move  ·  {undo}: undo  ·  {redo}: redo  ·  {restart}: restart  ·  {hint}: hint";
    /// <summary>The hints in one-hand mode: one set of direction keys moves the selected hand.</summary>
    public const string OneHandKeyboardHintText = "{left hand}: move the {selected} hand  ·  {switch hand}: switch hands  ·  {hint}: hint  ·  {describe}: board in words\n{undo}: undo  ·  {redo}: redo  ·  {restart}: restart";
    public const string OneHandGamepadHintText = "left stick: move the {selected} hand  ·  {switch hand}: switch  ·  {undo}: undo  ·  {redo}: redo  ·  {restart}: restart  ·  {hint}: hint";

    /// <summary>The actions the key-binding panel lists, each with its first two bindings.</summary>
    public static readonly string[] RebindableActions = Input.PlayerActions.All.Select(a => a.Path).ToArray();
}
