using Twinreach.Core;
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Flow.Screens;
using Twinreach.Input;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Flow;

// The settings a player makes in the panels: reached by keys, a gamepad and the mouse, and kept
// in the preferences file across a relaunch.
public sealed partial class LevelSequenceTests
{
    private PausingPanel KeysPanel => _scene.FindComponents<PausingPanel>().Single(p => p.panel.GameObject.Name == "Key-binding panel");

    private Button PanelButton(string text) =>
        KeysPanel.panel.GameObject.SelfAndDescendants().Select(o => o.GetComponent<Button>()).OfType<Button>()
            .Single(b => b.GameObject.Children.Any(c => c.GetComponent<Label>() is { } l && l.Text.EndsWith(text, StringComparison.Ordinal)));

    private string RowText(string prefix) =>
        KeysPanel.panel.GameObject.SelfAndDescendants().Select(o => o.GetComponent<Label>()).OfType<Label>()
            .Single(l => l.Text.StartsWith(prefix, StringComparison.Ordinal)).Text;

    /// <summary>A press and release of the mouse at the middle of a button, as the window feeds it.</summary>
    private void Click(Button button)
    {
        var (width, height) = PlatformServices.Display.WindowSize;
        var canvas = button.GameObject.Parent!;
        while (canvas.GetComponent<Canvas>() is null)
            canvas = canvas.Parent!;
        var screen = canvas.GetComponent<Canvas>()!;
        var (left, bottom, w, h) = button.GetComponent<RectTransform>()!.CanvasRect();
        float s = screen.PixelsPerUnit(width, height);
        float offsetX = (width - screen.Width * s) / 2, offsetY = (height - screen.Height * s) / 2;
        var at = new Vec2(offsetX + (left + w / 2) * s, offsetY + (screen.Height - (bottom + h / 2)) * s);
        var pointer = new UiPointer();
        pointer.Update(_scene, at, true, width, height);
        pointer.Update(_scene, at, false, width, height);
        Run(0.1f);
    }

    private void OpenKeysPanel()
    {
        Run(3f);
        Accept();
        Run(1.5f);
        Press(Key.Escape);
        KeysPanel.Open();
        Run(0.5f);
    }

    private void TurnWheel(int notches)
    {
        InputSystem.Current.Mouse.ScrollWheel += notches * MouseDevice.WheelNotch;
        Run(0.5f);
    }

    [Fact]
    public void The_wheel_moves_a_panel_larger_than_the_window_a_row_a_notch_to_its_last_row_and_back_without_leaving_a_gap()
    {
        ((HeadlessDisplay)PlatformServices.Display).SetWindowed(800, 600);
        Twinreach.Presentation.UiScale.Set(2f);
        try
        {
            OpenKeysPanel();
            var panel = KeysPanel.panel.GetComponent<RectTransform>()!;
            var canvas = panel.Canvas!;
            var rows = panel.GameObject.SelfAndDescendants().Select(o => o.GetComponent<Button>()).OfType<Button>()
                .Select(b => b.GetComponent<RectTransform>()!).ToList();
            float Bottom(RectTransform r) => r.CanvasRect().Y;
            var last = rows.MinBy(Bottom)!;
            var start = panel.CanvasRect();
            Assert.True(start.Height > canvas.Height, $"the panel ({start.Height} high) fits its canvas ({canvas.Height}): nothing to scroll");
            Assert.True(Bottom(last) < 0, "the last row is already inside the window");
            var selected = Twinreach.Input.MenuNavigator.Selected;

            // Down one notch: the panel rises by about a row, and the wheel's place holds while the selection stays.
            TurnWheel(-1);
            float moved = panel.CanvasRect().Y - start.Y;
            Assert.InRange(moved, last.Size.Y * 0.5f, last.Size.Y * 1.5f);
            Run(1f);
            Assert.Equal(start.Y + moved, panel.CanvasRect().Y, 3);
            Assert.Same(selected, Twinreach.Input.MenuNavigator.Selected);

            // Down far enough: the last row comes in and the panel's bottom edge stops at the window's.
            for (int i = 0; i < 40 && Bottom(last) < 0; i++)
                TurnWheel(-1);
            Assert.InRange(Bottom(last), 0f, canvas.Height - last.Size.Y);
            TurnWheel(-5);
            Assert.Equal(0f, panel.CanvasRect().Y, 3);

            // Up far: the top edge stops at the window's, no gap above it.
            TurnWheel(40);
            var top = panel.CanvasRect();
            Assert.Equal(canvas.Height, top.Y + top.Height, 3);

            // A key that moves the selection still brings its row into view.
            Press(Key.Up);
            Run(1f);
            var row = Twinreach.Input.MenuNavigator.Selected!.GetComponent<RectTransform>()!.CanvasRect();
            Assert.True(row.Y >= 0 && row.Y + row.Height <= canvas.Height, $"the selected row at {row} is off the window");
        }
        finally
        {
            CloseEverything();
            ((HeadlessDisplay)PlatformServices.Display).SetWindowed(1200, 800);
        }
    }

    // Thirty levels make three rows of marks, with the legend under them: a larger text size fits
    // the screens' canvas to the window more tightly, and the prompt, a fixed height above its
    // bottom, once came up over the legend.
    [Theory]
    [InlineData(800, 600, 1f)]
    [InlineData(800, 600, 2f)]
    [InlineData(1200, 800, 1f)]
    [InlineData(1200, 800, 2f)]
    [InlineData(2560, 1440, 2f)]
    public void The_success_screen_keeps_its_legend_above_the_press_enter_prompt_at_every_text_size(int width, int height, float scale)
    {
        ((HeadlessDisplay)PlatformServices.Display).SetWindowed(width, height);
        Twinreach.Presentation.UiScale.Set(scale);
        try
        {
            Launch(Enumerable.Range(0, 30).Select(i => Levels.Parse(Corridor.Replace("{0}", $"level {i}"), $"{i:00}.level")).ToList());
            Run(3f);
            Accept();
            Run(1.5f);
            Solve();
            Run(3f);
            Assert.True(_controller.successScreen.IsShown);
            RectTransform Rect(string name) => _scene.FindComponents<Label>().Single(l => l.GameObject.Name == name).GetComponent<RectTransform>()!;
            var legend = Rect("Marks legend").CanvasRect();
            var prompt = Rect("Prompt keys").CanvasRect();
            var title = Rect("Solved");
            Assert.Same(title.Canvas, Rect("Prompt keys").Canvas);
            Assert.True(legend.Y > prompt.Y + prompt.Height, $"the legend at {legend} meets the prompt at {prompt}");
            var top = title.CanvasRect();
            Assert.True(top.Y + top.Height <= title.Canvas!.Height, $"the title at {top} is cut by the canvas's top at {title.Canvas.Height}");
            // With the board gone, the menu button keeps the top right corner, as on the title
            // (at 1200x800 and 200 % it once stayed halfway down the buttons' column).
            var menu = _scene.FindComponents<PlayLayout>().Single().buttons[^1];
            var (menuLeft, menuBottom, menuWidth, menuHeight) = menu.CanvasRect();
            Assert.True(menuBottom + menuHeight >= menu.Canvas!.Height - 20 && menuLeft + menuWidth >= menu.Canvas.Width - 30,
                $"the menu button at {menu.CanvasRect()} is not in the top right corner of {menu.Canvas.Width}x{menu.Canvas.Height}");
        }
        finally
        {
            ((HeadlessDisplay)PlatformServices.Display).SetWindowed(1200, 800);
        }
    }

    // Started from the title, play keeps the version in the bottom right corner: the info band's
    // two lines once ran under it at 800x600 and 200 %.
    [Theory]
    [InlineData(800, 600, 1f)]
    [InlineData(800, 600, 2f)]
    [InlineData(1200, 800, 2f)]
    public void The_info_text_keeps_clear_of_the_version_in_the_corner(int width, int height, float scale)
    {
        ((HeadlessDisplay)PlatformServices.Display).SetWindowed(width, height);
        Twinreach.Presentation.UiScale.Set(scale);
        try
        {
            const string info = "info: WASD moves the left hand, the arrow keys the right hand.\n"
                + "info: A hand that steps into the other hand while the two face each other shakes it.\n";
            Launch([Levels.Parse(info + Corridor.Replace("{0}", "reach out"), "0.level")]);
            Run(3f);
            Accept();
            Run(2f);
            var rects = _scene.FindComponents<PlayLayout>().Single().HudRects();
            var text = rects.Single(r => r.Name == "Info text").Rect;
            var version = rects.Single(r => r.Name == "Version").Rect;
            var label = _scene.FindComponents<Label>().Single(l => l.GameObject.Name == "Version");
            float versionLeft = version.X + (version.Width - TextMetrics.Width(label.Text, label.FontSize) * version.Width / 140) / 2;
            Assert.True(text.Y + text.Height <= version.Y || text.X + text.Width <= versionLeft,
                $"the info text at {text} runs under the version at {version} (its text from x {versionLeft})");
        }
        finally
        {
            ((HeadlessDisplay)PlatformServices.Display).SetWindowed(1200, 800);
        }
    }

    private void CloseEverything()
    {
        while (PausingPanel.CloseOpenPanel())
            Run(0.5f);
        if (GenericPauseMenuController.menuIsOpen)
            Press(Key.Escape);
    }

    [Fact]
    public void The_repeat_and_speed_rows_answer_keys_a_gamepad_and_the_mouse_and_are_kept_across_a_relaunch()
    {
        string file = Path.Combine(_folder, "preferences.json");
        PlatformServices.Preferences = new PreferenceStore(file);
        Launch();
        OpenKeysPanel();
        try
        {
            Assert.Equal("repeat delay  0.25 s", RowText("repeat delay"));
            // Keys: down past the eleven rows of bindings (two columns) to the arrows' row, right to the size's +,
            // Enter: the on-screen arrows grow a tenth. Then down to the delay row, right to
            // "longer", Enter.
            for (int i = 0; i < KeysPanelBuilder.RowsPerColumn; i++)
                Press(Key.Down);
            Assert.Equal("−", MenuNavigator.Selected!.GameObject.Children.Single().GetComponent<Label>()!.Text);
            Press(Key.Right);
            Press(Key.Enter);
            Assert.Equal(1.1f, PlatformServices.Preferences.GetFloat(MobileControlsScaleController.ControlScaleKey), 3);
            Press(Key.Left);
            Press(Key.Down);
            Assert.Same(PanelButton("shorter"), MenuNavigator.Selected);
            Press(Key.Right);
            Press(Key.Enter);
            Assert.Equal("repeat delay  0.40 s", RowText("repeat delay"));

            // A gamepad: the d-pad down to "slower", (A) twice.
            var pad = InputSystem.Current.AddGamepad("pad");
            foreach (var button in new[] { GamepadButton.DpadDown, GamepadButton.South, GamepadButton.South })
            {
                pad.SetButton(button, true);
                Run(1f / 60f);
                pad.SetButton(button, false);
                Run(1f / 60f);
            }
            Assert.Same(PanelButton("slower"), MenuNavigator.Selected);
            Assert.Equal("repeat every  0.50 s", RowText("repeat every"));

            // The mouse: instant, and no repeat.
            Click(PanelButton("instant"));
            Assert.Equal(AnimationSpeedChoice.Instant, AnimationSpeed.Current);
            Assert.EndsWith("● instant", PanelButton("instant").GameObject.Children.Single().GetComponent<Label>()!.Text, StringComparison.Ordinal);
            Click(PanelButton(KeysPanelBuilder.NoRepeatLabel));
            Assert.True(HoldRepeat.Off);
            Assert.False(PanelButton("longer").Interactable);
            Click(PanelButton(KeysPanelBuilder.RepeatOnLabel));
            Assert.False(HoldRepeat.Off);
        }
        finally
        {
            CloseEverything();
        }

        // A relaunch reads the same file: the panel shows, and play uses, what was chosen.
        PlatformServices.Preferences = new PreferenceStore(file);
        Launch();
        OpenKeysPanel();
        try
        {
            Assert.Equal(("repeat delay  0.40 s", "repeat every  0.50 s"), (RowText("repeat delay"), RowText("repeat every")));
            Assert.Equal((0.4f, 0.5f), (HoldRepeat.Delay, HoldRepeat.Interval));
            Assert.Equal(1.1f, PlatformServices.Preferences.GetFloat(MobileControlsScaleController.ControlScaleKey), 3);
            Assert.Equal(AnimationSpeedChoice.Instant, AnimationSpeed.Current);
            Click(PanelButton("defaults"));
            Click(PanelButton("normal"));
        }
        finally
        {
            CloseEverything();
        }
        var reread = new PreferenceStore(file);
        Assert.False(reread.HasKey(HoldRepeat.DelayKey) || reread.HasKey(HoldRepeat.IntervalKey) || reread.HasKey(AnimationSpeed.Key));
    }

    [Fact]
    public void Fullscreen_is_kept_and_leaving_it_gives_back_the_window_the_player_had()
    {
        string file = Path.Combine(_folder, "preferences.json");
        PlatformServices.Preferences = new PreferenceStore(file);
        Launch();
        Run(0.1f);
        WindowSettings.RememberWindow(new ScreenRect(40, 60, 1000, 700));
        _controller.FullscreenToggle();
        Assert.True(new PreferenceStore(file).GetInt(WindowSettings.FullscreenKey) == 1);
        _controller.FullscreenToggle();
        Assert.Equal((1000, 700), PlatformServices.Display.WindowSize);
        Assert.False(new PreferenceStore(file).HasKey(WindowSettings.FullscreenKey));
    }

    [Theory]
    [InlineData(AnimationSpeedChoice.Normal, false)]
    [InlineData(AnimationSpeedChoice.Fast, true)]
    [InlineData(AnimationSpeedChoice.Instant, true)]
    public void The_faster_animation_speeds_bring_the_success_screen_and_the_next_level_sooner(AnimationSpeedChoice speed, bool readyAtOnce)
    {
        AnimationSpeed.Set(speed);
        Run(3f);
        Accept();
        Run(1.5f);
        Solve();
        // Normal: a second before the board slides away, then 0.8 s for the success screen to come in.
        Run(0.8f);
        Accept();
        Assert.Equal(readyAtOnce ? "1 - second" : "0 - first", _controller.levelText.Text);
        Run(1f);
        Accept();
        Assert.Equal("1 - second", _controller.levelText.Text);
        // The next level's board is in place as soon as its slide is over.
        Run(readyAtOnce ? 0.3f : 1.05f);
        Assert.Equal(0f, _controller.cameraTransform.Position.X, 3);
    }

    private bool ArrowsOnScreen => _scene.FindComponents<PlayLayout>().Single().HudRects().Any(r => r.Name.StartsWith("Left arrows", StringComparison.Ordinal));

    /// <summary>A press and release of the mouse, a frame apart, at a point in window pixels.</summary>
    private void MouseClick(Vec2 at)
    {
        InputSystem.Current.Mouse.Position = at;
        InputSystem.Current.Mouse.LeftButton = true;
        Run(1f / 60f);
        InputSystem.Current.Mouse.LeftButton = false;
        Run(1f / 60f);
    }

    [Fact]
    public void In_auto_the_arrows_come_with_a_click_on_the_board_and_go_with_a_key_that_moves_a_hand_and_the_board_takes_their_room()
    {
        Run(3f);
        Accept();
        Run(1.5f);
        var layout = _scene.FindComponents<PlayLayout>().Single();
        var bare = layout.Board;
        Assert.False(ArrowsOnScreen);

        // A click off the board (on the window's corner) is no sign of playing by pointer.
        MouseClick(new Vec2(2, 2));
        Run(1f);
        Assert.False(ArrowsOnScreen);
        MouseClick(new Vec2(bare.X + bare.Width / 2, bare.Y + bare.Height / 2));
        Run(1f);
        Assert.True(ArrowsOnScreen);
        Assert.True(layout.Board.Width <= bare.Width, $"the board grew from {bare} to {layout.Board} as the arrows came");
        foreach (var (name, rect) in layout.HudRects())
            Assert.False(rect.Intersects(layout.Board), $"{name} at {rect} is over the board at {layout.Board}");

        Press(Key.D);
        Run(1f);
        Assert.False(ArrowsOnScreen);
        Assert.Equal(bare, layout.Board);
    }

    [Theory]
    [InlineData(Twinreach.Presentation.ArrowsMode.Always, true)]
    [InlineData(Twinreach.Presentation.ArrowsMode.Never, false)]
    public void Always_and_never_hold_whatever_the_player_plays_with_and_the_menu_row_steps_and_stores_the_choice(Twinreach.Presentation.ArrowsMode mode, bool shown)
    {
        Run(3f);
        Accept();
        Run(1.5f);
        // The menu's row steps auto, always, never and is stored as it steps.
        var row = _scene.FindComponents<Label>().Single(l => l.Text.StartsWith("on-screen arrows: ", StringComparison.Ordinal));
        var button = row.GameObject.Parent!.GetComponent<Button>()!;
        Press(Key.Escape);
        Assert.Equal("on-screen arrows: auto", row.Text);
        for (int i = 0; i < 3 && Twinreach.Presentation.OnScreenArrows.Mode != mode; i++)
            button.Click();
        Press(Key.Escape);
        Assert.Equal(Twinreach.Presentation.OnScreenArrows.Label(mode), row.Text);
        Assert.Equal((int)mode, PlatformServices.Preferences.GetInt(Twinreach.Presentation.OnScreenArrows.Key));
        Run(1f);
        Assert.Equal(shown, ArrowsOnScreen);

        var board = _scene.FindComponents<PlayLayout>().Single().Board;
        MouseClick(new Vec2(board.X + board.Width / 2, board.Y + board.Height / 2));
        Run(1f);
        Assert.Equal(shown, ArrowsOnScreen);
        Press(Key.D);
        Run(1f);
        Assert.Equal(shown, ArrowsOnScreen);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(90)]
    public void An_arm_s_length_number_grows_with_the_cells_and_is_never_under_12_pixels(int columns)
    {
        string row = new('.', columns - 4);
        var level = Twinreach.Tests.Support.Levels.Parse($"name: wide\nleft: right 3\nright: left 3\nmap:\n{new string('#', columns)}\n#L{row}R#\n{new string('#', columns)}\n", "wide.level");
        Launch(new[] { level });
        Run(3f);
        Accept();
        Run(1.5f);
        var layout = _scene.FindComponents<PlayLayout>().Single();
        float cell = layout.Board.Width / columns;
        var label = _controller.CurrentLevel!.handLeft.lengthText!;
        float pixels = label.FontSize * Twinreach.Content.LevelTemplate.LabelCanvasScale * cell;
        Assert.True(pixels >= PlayLayout.LeastBoardTextPixels - 0.01f, $"the length number is {pixels:0.0} px on {cell:0.0} px cells");
        // On cells large enough it keeps its share of the cell.
        if (cell * Twinreach.Content.LevelTemplate.LengthFontSize * Twinreach.Content.LevelTemplate.LabelCanvasScale >= PlayLayout.LeastBoardTextPixels)
            Assert.Equal(Twinreach.Content.LevelTemplate.LengthFontSize, label.FontSize);
        else
            Assert.True(cell < 32, $"cells of {cell} px");
    }
}
