using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Input;
using Twinreach.Presentation;
using Twinreach.Services;
using static Twinreach.Flow.Screens.UiFactory;

namespace Twinreach.Flow.Screens;

/// <summary>The pause menu's buttons the level controller answers, and the parts other screens need.</summary>
internal sealed record PauseMenuParts(SceneObject Menu, GenericPauseMenuController Controller, SpeedRunner Runner, GooglePlayHelper Services,
    MenuNavigator Navigator, Button Resume, Button Skip, Button LevelSelect, (Button Button, Label Label) Fullscreen, (Button Button, Label Label) HideControls,
    (Button Button, Label Label) Confetti, Button Leaderboard, Button Credits, Button? StorePage, Button? EditLevel = null, Button? NewLevel = null);

/// <summary>
/// The pause menu: a column of buttons for skip, level select, the display and effect switches,
/// the settings panels, the extra panels, speedrun mode, delete and quit; and the speedrun timer
/// and its notes, which the menu's speedrun button drives.
/// </summary>
internal static class PauseMenuBuilder
{
    /// <summary>The menu panel: two columns of buttons under the title.</summary>
    public static readonly Vec2 MenuSize = new(900, 640);
    private const float ColumnOffset = 215, ButtonHeight = 38;
    /// <summary>The menu in one column: its width, the first row's centre below its top, the step between rows and the room under the last.</summary>
    private const float OneColumnWidth = 440, OneColumnTop = 90, OneColumnStep = 50, OneColumnBottom = 75;

    /// <summary>The row that opens the level editor on a new level in the player's levels folder.</summary>
    public const string NewLevelText = "new level";

    public static PauseMenuParts Build(Scene scene, SceneObject menuCanvas, SceneObject screens, DriftingShapes backdrop,
        PausingPanel keysPanel, PausingPanel soundPanel, PausingPanel achievementsPanel, bool editLevel = false, PausingPanel? accessPanel = null, bool newLevel = false)
    {
        var menuObject = scene.CreateObject("Pause menu", menuCanvas);
        menuObject.AddComponent(new RectTransform { Size = MenuSize });
        menuObject.AddComponent(new Image { Color = Palette.Panel });
        Text(scene, menuObject, "Menu title", new Vec2(0.5f, 1f), new Vec2(0, -34), new Vec2(500, 44), 30, Rgba.White, "paused");
        var buttons = new List<(Button Button, Label Label)>();
        (Button Button, Label Label) MenuButton(string text)
        {
            var made = TextButton(scene, menuObject, Vec2.Zero, new Vec2(400, ButtonHeight), text);
            made.Label.SingleLine = true;
            buttons.Add(made);
            return made;
        }
        var resume = MenuButton("resume");
        var skip = MenuButton("skip level");
        var levelSelect = MenuButton(GenericPauseMenuController.LockedLevelSelectText);
        // A designer's own levels folder: open the level in play in the level editor.
        var edit = editLevel ? MenuButton("edit level") : default((Button Button, Label Label)?);
        // The player's levels folder in the data folder: open the level editor on a new level there.
        var makeLevel = newLevel ? MenuButton(NewLevelText) : default((Button Button, Label Label)?);
        var fullscreen = MenuButton(LevelController.FullscreenLabel);
        var hideControls = MenuButton(LevelController.HideControlsLabel);
        var confetti = MenuButton(LevelController.DisableConfettiLabel);
        var backgroundButton = MenuButton(BackgroundAnimationController.DisableLabel);
        var motion = MenuButton(MotionPreference.Reduced ? MotionPreference.TurnOffLabel : MotionPreference.TurnOnLabel);
        // The stored choice: slides, bumps and door swings off, and the backdrop still.
        motion.Button.OnClick += () =>
        {
            MotionPreference.Set(!MotionPreference.Reduced);
            motion.Label.Text = MotionPreference.Reduced ? MotionPreference.TurnOffLabel : MotionPreference.TurnOnLabel;
            backdrop.Enabled = !MotionPreference.Reduced;
        };
        backdrop.Enabled = !MotionPreference.Reduced;
        var textSize = MenuButton(UiScale.Label(UiScale.Value));
        textSize.Button.OnClick += () =>
        {
            UiScale.Set(UiScale.Next());
            textSize.Label.Text = UiScale.Label(UiScale.Value);
        };
        var colours = MenuButton(BoardPalette.Current.PaletteLabel);
        colours.Button.OnClick += () => colours.Label.Text = BoardPalette.Next().PaletteLabel;
        var contrast = MenuButton(BoardPalette.Current.ContrastLabel);
        contrast.Button.OnClick += () =>
        {
            BoardPalette.SetHighContrast(!BoardPalette.Current.HighContrast);
            contrast.Label.Text = BoardPalette.Current.ContrastLabel;
        };
        // Auto, always or never: the arrows' own row, since keyboard and gamepad players rarely want them.
        var arrows = MenuButton(OnScreenArrows.Label(OnScreenArrows.Mode));
        arrows.Button.OnClick += () =>
        {
            OnScreenArrows.Set(OnScreenArrows.Next());
            arrows.Label.Text = OnScreenArrows.Label(OnScreenArrows.Mode);
        };
        var keys = MenuButton("keys and speed");
        var sound = MenuButton("sound");
        var access = accessPanel is null ? default((Button Button, Label Label)?) : MenuButton(AccessPanelBuilder.Title);
        var achievementsButton = MenuButton("achievements");
        var leaderboardButton = MenuButton("leaderboard");
        var creditsButton = MenuButton("credits");
        (Button Button, Label Label)? storePage = Core.GameSettings.IsSet(Core.GameSettings.StorePageUrl) ? MenuButton("store page") : null;
        var speedrun = MenuButton(SpeedRunner.OffLabel);
        var quit = MenuButton("quit");
        // Last, a little apart from "quit" and in a warning red: the one button that loses progress.
        var delete = MenuButton(QuitGame.DeleteText);
        delete.Button.GetComponent<Image>()!.Color = Palette.Destructive;
        delete.Button.NormalColor = Palette.Destructive;
        // Two columns, so the menu is short enough to be drawn large on a small window; however
        // many buttons a build shows (the store page is optional), they share the panel's height.
        // The right column also holds, in the row under the speedrun button, the line that warns
        // what starting a run does, so it reads as that button's and no other's.
        var left = buttons.Take((buttons.Count + 1) / 2).Select(b => b.Button).ToList();
        var right = buttons.Skip(left.Count).Select(b => b.Button).ToList();
        int warningRow = right.IndexOf(speedrun.Button) + 1;
        int RightRow(int i) => i < warningRow ? i : i + 1;
        int rows = Math.Max(left.Count, right.Count + 1);
        float step = MathF.Min(50f, (MenuSize.Y - 190) / (rows - 1));
        // With every optional row shown the rows close up; they keep a gap between them.
        if (step < ButtonHeight + 3)
            foreach (var (button, _) in buttons)
                button.GetComponent<RectTransform>()!.Size = new Vec2(400, step - 3);
        Vec2 Slot(float x, int row) => new(x, (rows - 1) * step / 2 + 10 - row * step);
        for (int i = 0; i < left.Count; i++)
            left[i].GetComponent<RectTransform>()!.AnchoredPosition = Slot(-ColumnOffset, i);
        for (int i = 0; i < right.Count; i++)
            right[i].GetComponent<RectTransform>()!.AnchoredPosition = Slot(ColumnOffset, RightRow(i)) - (right[i] == delete.Button ? new Vec2(0, step * 0.4f) : Vec2.Zero);
        Column(left);
        Column(right);
        // Across the columns row for row; from the warning's row, left goes to the speedrun button above it.
        for (int i = 0; i < left.Count; i++)
        {
            int across = 0;
            for (int j = 0; j < right.Count; j++)
                if (RightRow(j) <= i)
                    across = j;
            left[i].SelectOnRight = left[i].SelectOnLeft = right[across];
        }
        for (int j = 0; j < right.Count; j++)
            right[j].SelectOnRight = right[j].SelectOnLeft = left[Math.Min(RightRow(j), left.Count - 1)];
        var navigator = menuCanvas.AddComponent(new MenuNavigator());
        // Close under the button it belongs to, and well clear of "delete save data" below it.
        var speedrunWarning = Label(scene, menuObject, "Speedrun warning", new Vec2(0.5f, 0.5f), Slot(ColumnOffset, warningRow - 1) - new Vec2(0, 34), new Vec2(400, 26), 17, Palette.Hint);
        var saveProblem = Label(scene, menuObject, "Save problem", new Vec2(0.5f, 0f), new Vec2(0, 24), new Vec2(500, 30), 17, Palette.Problem);
        // One column, for a window too narrow for two at the text size: the left column's rows,
        // then the right's, with the warning still under the speedrun button and "delete save
        // data" still set apart at the end. Up and down walk the one column; left and right still
        // jump between its halves, as between the columns.
        PanelReflow.Add(menuObject, () =>
        {
            var order = left.Concat(right).ToList();
            int slots = order.Count + 1;
            float height = OneColumnTop + (slots - 1) * OneColumnStep + OneColumnStep * 0.4f + OneColumnBottom;
            menuObject.GetComponent<RectTransform>()!.Size = new Vec2(OneColumnWidth, height);
            float At(int slot) => height / 2 - OneColumnTop - slot * OneColumnStep;
            int slot = 0;
            foreach (var button in order)
            {
                float apart = button == delete.Button ? OneColumnStep * 0.4f : 0;
                button.GetComponent<RectTransform>()!.AnchoredPosition = new Vec2(0, At(slot++) - apart);
                button.GetComponent<RectTransform>()!.Size = new Vec2(400, ButtonHeight);
                if (button == speedrun.Button)
                    speedrunWarning.GetComponent<RectTransform>()!.AnchoredPosition = new Vec2(0, At(slot++) + 8);
            }
            Column(order);
        });
        var pauseMenu = menuObject.AddComponent(new GenericPauseMenuController
        {
            keyBindingsPanel = keysPanel.panel.GameObject,
            skipLevelButton = skip.Button,
            levelSelectButton = levelSelect.Button,
            levelSelectLabel = levelSelect.Label,
            fullScreenButton = fullscreen.Button,
            hideControlsButton = hideControls.Button,
            speedrunModeButton = speedrun.Button,
            saveProblemText = saveProblem,
        });
        // On the backdrop, not the menu: it must read the stored choice at start-up, while the menu is still closed.
        var backgroundSwitch = backdrop.GameObject.AddComponent(new BackgroundAnimationController { buttonText = backgroundButton.Label, animator = backdrop });
        backgroundButton.Button.OnClick += backgroundSwitch.ToggleBackgroundAnimation;
        var quitGame = menuObject.AddComponent(new QuitGame { restartGameText = delete.Label });
        keys.Button.OnClick += keysPanel.Open;
        sound.Button.OnClick += soundPanel.Open;
        if (access is { } accessButton)
            accessButton.Button.OnClick += accessPanel!.Open;
        var services = scene.CreateObject("Game services").AddComponent(new GooglePlayHelper());
        achievementsButton.Button.OnClick += services.OpenAchievementOverlay;
        delete.Button.OnClick += quitGame.RestartTheGame;
        quit.Button.OnClick += quitGame.QuitTheGameAlready;

        var runTimer = Label(scene, screens, "Run timer", new Vec2(1f, 1f), new Vec2(-290, -34), new Vec2(120, 36), 28, Palette.Highlight);
        var speedrunInfo = Label(scene, screens, "Speedrun info", new Vec2(1f, 1f), new Vec2(-420, -34), new Vec2(140, 50), 16, Palette.Hint);
        var runSaved = Text(scene, screens, "Run saved", new Vec2(1f, 1f), new Vec2(-340, -80), new Vec2(200, 30), 16, Palette.Highlight, LocalLeaderboard.SavedText);
        var runner = scene.CreateObject("Speedrun").AddComponent(new SpeedRunner
        {
            sentToLeaderboardMessage = runSaved.GameObject,
            text = runTimer,
            speedrunInfoText = speedrunInfo,
            toggleSpeedRunButtonText = speedrun.Label,
            toggleSpeedRunButtonText_DeleteMessage = speedrunWarning,
            pauseMenu = menuObject,
        });
        speedrun.Button.OnClick += runner.ToggleSpeedRunMode;
        menuObject.SetActive(false);

        return new PauseMenuParts(menuObject, pauseMenu, runner, services, navigator, resume.Button, skip.Button, levelSelect.Button,
            fullscreen, hideControls, confetti, leaderboardButton.Button, creditsButton.Button, storePage?.Button, edit?.Button, makeLevel?.Button);
    }
}
