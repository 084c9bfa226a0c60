using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Presentation;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Flow;

// The pause menu and its panels at a large text size on a small window: one column where two no
// longer fit across, and a panel larger than the window dragged by a finger or the held mouse.
public sealed partial class LevelSequenceTests
{
    [Theory]
    [InlineData(900, 440, 575, true)]
    [InlineData(900, 440, 919, true)]
    [InlineData(900, 440, 920, false)]
    [InlineData(900, 440, 1000, false)]
    // A panel whose one column is no narrower keeps its columns.
    [InlineData(900, 900, 575, false)]
    public void A_panel_goes_to_one_column_once_its_columns_and_their_side_room_are_wider_than_the_canvas(float columns, float oneColumn, float canvas, bool expected) =>
        Assert.Equal(expected, PanelReflow.NeedsOneColumn(new Vec2(columns, 600), new Vec2(oneColumn, 1200), canvas));

    [Theory]
    [InlineData(50, -100, 500, 300, 50)]
    [InlineData(150, -100, 500, 300, 100)]
    [InlineData(-500, -100, 500, 300, -100)]
    // A panel that fits never moves.
    [InlineData(80, 0, 300, 300, 0)]
    public void A_scrolled_panel_stops_with_its_edges_on_the_windows(float delta, float start, float size, float room, float expected) =>
        Assert.Equal(expected, PanelScroller.Clamp(delta, start, size, room));

    /// <summary>Each panel the way a player opens it, and the canvas it is drawn on, shown; closed again after <paramref name="look"/>.</summary>
    private void EachPanel(Action<string, RectTransform, Canvas> look)
    {
        Run(3f);
        Accept();
        Run(1.5f);
        Press(Key.Escape);
        Run(0.5f);
        var menu = _scene.FindComponents<PanelReflow>().Single(p => p.GameObject.Name == "Pause menu").GetComponent<RectTransform>()!;
        look(menu.GameObject.Name, menu, menu.Canvas!);
        foreach (var panel in _scene.FindComponents<PausingPanel>())
        {
            panel.Open();
            Run(0.6f);
            var rect = panel.panel.GetComponent<RectTransform>()!;
            look(rect.GameObject.Name, rect, rect.Canvas!);
            panel.Close();
            Run(0.6f);
        }
        foreach (var (open, panel) in new (Action, SceneObject)[] { (_controller.OpenCredits, _controller.Credits!), (_controller.OpenLeaderboard, _controller.Leaderboard!) })
        {
            open();
            Run(0.3f);
            look(panel.Name, panel.GetComponent<RectTransform>()!, panel.GetComponent<RectTransform>()!.Canvas!);
            _controller.CloseLeaderboardCredits();
            Run(0.3f);
        }
    }

    // Any key closes the credits and the leaderboard, which a player with only a mouse or a
    // touch screen has not got: the corner button closes them, at 100 % and in one column.
    [Theory]
    [InlineData(1200, 800, 1f)]
    [InlineData(800, 600, 2f)]
    public void The_credits_and_the_leaderboard_close_with_a_click_on_their_corner_button(int width, int height, float scale)
    {
        ((HeadlessDisplay)PlatformServices.Display).SetWindowed(width, height);
        UiScale.Set(scale);
        try
        {
            Run(3f);
            Accept();
            Run(1.5f);
            Press(Key.Escape);
            foreach (var (open, panel) in new (Action, SceneObject)[] { (_controller.OpenCredits, _controller.Credits!), (_controller.OpenLeaderboard, _controller.Leaderboard!) })
            {
                open();
                Run(0.5f);
                Assert.True(panel.ActiveSelf);
                Click(Twinreach.Flow.Screens.UiFactory.CornerCloseOf(panel));
                Assert.False(panel.ActiveSelf, $"{panel.Name} stayed open after a click on its corner button");
                Assert.True(GenericPauseMenuController.menuIsOpen);
                Run(0.5f);
            }
        }
        finally
        {
            ((HeadlessDisplay)PlatformServices.Display).SetWindowed(1200, 800);
        }
    }

    [Theory]
    [InlineData(800, 600, 1f)]
    [InlineData(800, 600, 2f)]
    [InlineData(1200, 800, 2f)]
    [InlineData(1920, 1080, 1.5f)]
    public void Every_panel_fits_the_windows_width_in_columns_or_in_one_column_and_at_100_percent_keeps_its_columns(int width, int height, float scale)
    {
        ((HeadlessDisplay)PlatformServices.Display).SetWindowed(width, height);
        UiScale.Set(scale);
        try
        {
            var seen = new List<string>();
            EachPanel((name, panel, canvas) =>
            {
                var reflow = panel.GetComponent<PanelReflow>();
                Assert.True(reflow is not null, $"{name} cannot go to one column");
                seen.Add(name);
                if (scale == 1f)
                    Assert.False(reflow.OneColumn, $"{name} is in one column at 100 %");
                Assert.Equal(PanelReflow.NeedsOneColumn(reflow.ColumnsSize, reflow.OneColumnSize, canvas.Width), reflow.OneColumn);
                // Across, nothing needs scrolling.
                Assert.True(panel.Size.X <= canvas.Width, $"{name} is {panel.Size.X} wide on a canvas {canvas.Width} wide at {width}x{height}, {scale:0%}");
            });
            Assert.Equal(7, seen.Count);
            if ((width, height, scale) == (800, 600, 2f))
            {
                // The two panels in two columns before, and at this size now in one.
                Assert.True(KeysPanel.panel.GetComponent<PanelReflow>()!.OneColumn);
                Assert.True(_scene.FindComponents<PanelReflow>().Single(p => p.GameObject.Name == "Pause menu").OneColumn);
            }
        }
        finally
        {
            UiScale.Set(1f);
        }
    }

    [Fact]
    public void In_one_column_the_pause_menus_rows_are_walked_by_up_and_down_from_the_first_to_the_last()
    {
        ((HeadlessDisplay)PlatformServices.Display).SetWindowed(800, 600);
        UiScale.Set(2f);
        try
        {
            Run(3f);
            Accept();
            Run(1.5f);
            Press(Key.Escape);
            Run(0.5f);
            var menu = _scene.FindComponents<PanelReflow>().Single(p => p.GameObject.Name == "Pause menu");
            Assert.True(menu.OneColumn);
            var rows = menu.GameObject.SelfAndDescendants().Select(o => o.GetComponent<Button>()).OfType<Button>().Where(b => b.IsActiveAndEnabled).ToList();
            // Down from "resume" visits every usable row in order from the top, each lower than the one before, then wraps.
            var visited = new List<Button>();
            for (int i = 0; i < rows.Count + 1; i++)
            {
                visited.Add(Twinreach.Input.MenuNavigator.Selected!);
                Press(Key.Down);
            }
            var usable = rows.Where(b => b.Interactable).OrderByDescending(b => b.GetComponent<RectTransform>()!.AnchoredPosition.Y).ToList();
            Assert.Equal(usable, visited.Take(usable.Count));
            Assert.Equal(usable[0], visited[usable.Count]);
            // Every selected row was brought inside the window as it was reached (800x600 is its canvas at its unit).
            var canvas = menu.GetComponent<RectTransform>()!.Canvas!;
            Press(Key.Up);
            var (_, bottom, _, h) = Twinreach.Input.MenuNavigator.Selected!.GetComponent<RectTransform>()!.CanvasRect();
            Assert.True(bottom >= 0 && bottom + h <= canvas.Height, $"the last row, at {bottom}..{bottom + h}, is outside the canvas 0..{canvas.Height}");
        }
        finally
        {
            UiScale.Set(1f);
        }
    }

    [Fact]
    public void A_drag_moves_a_panel_larger_than_the_window_up_to_its_edges_and_a_tap_that_wobbles_less_than_the_threshold_still_presses()
    {
        ((HeadlessDisplay)PlatformServices.Display).SetWindowed(800, 600);
        UiScale.Set(2f);
        try
        {
            OpenKeysPanel();
            var panel = KeysPanel.panel.GetComponent<RectTransform>()!;
            var canvas = panel.Canvas!;
            var waiting = panel.GameObject.Children.Single(c => c.Name == "Waiting text");
            var first = Twinreach.Input.MenuNavigator.Selected!;
            float s = canvas.PixelsPerUnit(800, 600);
            Vec2 CentreOf(Button button)
            {
                var (left, bottom, w, h) = button.GetComponent<RectTransform>()!.CanvasRect();
                return new Vec2((800 - canvas.Width * s) / 2 + (left + w / 2) * s, (600 - canvas.Height * s) / 2 + (canvas.Height - bottom - h / 2) * s);
            }
            var pointer = new UiPointer();
            void Drag(Vec2 from, Vec2 by, int steps)
            {
                pointer.Update(_scene, from, true, 800, 600);
                Run(1f / 60f);
                for (int i = 1; i <= steps; i++)
                {
                    pointer.Update(_scene, from + by * (i / (float)steps), true, 800, 600);
                    Run(1f / 60f);
                }
                pointer.Update(_scene, from + by, false, 800, 600);
                Run(0.1f);
            }

            // A tap that wobbles by less than the threshold presses the binding: the game waits for a key.
            Drag(CentreOf(first), new Vec2(3, -UiPointer.DragThreshold + 4), 2);
            Assert.True(waiting.ActiveSelf, "a tap with a small wobble did not press the binding");
            Press(Key.Escape);
            Assert.False(waiting.ActiveSelf);

            // A drag from the same button moves the panel with the pointer and presses nothing.
            float before = panel.CanvasRect().Y;
            Drag(CentreOf(first), new Vec2(0, -300), 10);
            Assert.False(waiting.ActiveSelf, "the drag pressed the button it started on");
            Assert.Equal(300 / s, panel.CanvasRect().Y - before, 1f);
            // Far up, the panel's bottom edge stops on the window's; far down, its top edge; across it fits and stays.
            float x = panel.CanvasRect().X;
            Drag(new Vec2(400, 550), new Vec2(0, -5000), 20);
            Assert.Equal(0, panel.CanvasRect().Y, 0.01f);
            Drag(new Vec2(400, 50), new Vec2(300, 8000), 20);
            var (left, bottom, _, height) = panel.CanvasRect();
            Assert.Equal(canvas.Height, bottom + height, 0.01f);
            Assert.Equal(x, left, 0.01f);

            // The drag's place holds until a key moves the selection, which brings its row back into view.
            Run(0.5f);
            Assert.Equal(canvas.Height, panel.CanvasRect().Y + panel.CanvasRect().Height, 0.01f);
            Press(Key.Up);
            var (_, rowBottom, _, rowHeight) = Twinreach.Input.MenuNavigator.Selected!.GetComponent<RectTransform>()!.CanvasRect();
            Run(0.5f);
            (_, rowBottom, _, rowHeight) = Twinreach.Input.MenuNavigator.Selected!.GetComponent<RectTransform>()!.CanvasRect();
            Assert.True(rowBottom >= 0 && rowBottom + rowHeight <= canvas.Height, $"the row selected after the drag is outside the canvas: {rowBottom}");
        }
        finally
        {
            UiScale.Set(1f);
        }
    }

    [Fact]
    public void A_scroll_bar_shows_while_the_panel_on_top_does_not_fit_in_light_on_dark_at_4_5_to_1_or_more_in_both_contrasts()
    {
        var bar = () => _scene.FindComponents<Canvas>().Single(c => c.GameObject.Name == "Scroll bars").GameObject.Children.Single(c => c.Name == "Scroll bar");
        static uint Rgb(Rgba c) => (uint)MathF.Round(c.R * 255) << 16 | (uint)MathF.Round(c.G * 255) << 8 | (uint)MathF.Round(c.B * 255);
        foreach (var (track, thumb) in new[] { (ScrollBars.TrackColour, ScrollBars.ThumbColour), (ScrollBars.HighContrastTrack, ScrollBars.HighContrastThumb) })
        {
            Assert.True(BoardPalette.ContrastRatio(Rgb(track), Rgb(thumb)) >= 4.5);
            Assert.True(BoardPalette.ContrastRatio(Rgb(Twinreach.Flow.Screens.Palette.Panel), Rgb(thumb)) >= 4.5);
        }
        Run(3f);
        Accept();
        Run(1.5f);
        Press(Key.Escape);
        Run(0.5f);
        Assert.False(bar().ActiveSelf, "a scroll bar for a menu that fits");
        ((HeadlessDisplay)PlatformServices.Display).SetWindowed(800, 600);
        UiScale.Set(2f);
        try
        {
            Run(0.5f);
            Assert.True(bar().ActiveSelf, "no scroll bar for a menu taller than the window");
            // The thumb stands at the track's top while the menu shows its top, and at its bottom once scrolled to the end.
            var thumb = bar().Children[0].GetComponent<RectTransform>()!;
            float track = bar().GetComponent<RectTransform>()!.Size.Y;
            Assert.Equal((track - thumb.Size.Y) / 2, thumb.AnchoredPosition.Y, 0.5f);
            InputSystem.Current.Mouse.ScrollWheel -= 60 * MouseDevice.WheelNotch;
            Run(0.2f);
            Assert.Equal(-(track - thumb.Size.Y) / 2, thumb.AnchoredPosition.Y, 0.5f);
        }
        finally
        {
            UiScale.Set(1f);
        }
        Run(0.5f);
        Assert.False(bar().ActiveSelf, "the scroll bar stayed once the menu fitted again");
    }

    [Fact]
    public void Level_select_wider_than_the_window_scrolls_across_to_its_last_column_by_keys_a_drag_and_shift_with_the_wheel()
    {
        ((HeadlessDisplay)PlatformServices.Display).SetWindowed(800, 600);
        UiScale.Set(2f);
        try
        {
            SaveLoadData.saveData = new SaveData { currentLevel = 0, hasCompletedGame = true };
            SaveLoadData.Save();
            Launch(Enumerable.Range(0, 10).Select(n => Levels.Parse(Corridor.Replace("{0}", $"level {n}"), $"{n}.level")).ToList());
            Run(3f);
            _controller.GoToLevelOverview();
            Run(1.5f);
            var overview = _scene.FindComponents<LevelOverview>().Single();
            var panel = overview.GetComponent<RectTransform>()!;
            var canvas = panel.Canvas!;
            Assert.True(panel.Size.X > canvas.Width, $"level select ({panel.Size.X} wide) fits its canvas ({canvas.Width}): nothing to scroll");
            var last = overview.levelPreviews[4].GetComponent<RectTransform>()!;
            bool Inside(RectTransform r) => r.CanvasRect().X >= 0 && r.CanvasRect().X + r.CanvasRect().Width <= canvas.Width;
            Assert.False(Inside(last), "the fifth column is already inside the window");

            // Keys: along the first row to the fifth entry, which comes into view.
            // Level select slides to the new place as it slides in: the slide takes 0.8 s.
            for (int i = 0; i < 4; i++)
                Press(Key.Right);
            Run(1f);
            Assert.Same(overview.levelPreviews[4].button, Twinreach.Input.MenuNavigator.Selected);
            Assert.True(Inside(last), $"the selected fifth entry is outside the window: {last.CanvasRect()}");

            // Shift and the wheel go back across to the left edge, a drag to the right one.
            var keyboard = InputSystem.Current.Keyboard;
            keyboard.Set(Key.LeftShift, true);
            InputSystem.Current.Mouse.ScrollWheel += 20 * MouseDevice.WheelNotch;
            Run(0.2f);
            keyboard.Set(Key.LeftShift, false);
            Assert.Equal(0, panel.CanvasRect().X, 0.01f);
            Assert.False(Inside(last));
            var pointer = new UiPointer();
            pointer.Update(_scene, new Vec2(400, 300), true, 800, 600);
            for (int i = 1; i <= 20; i++)
            {
                pointer.Update(_scene, new Vec2(400 - i * 100, 300), true, 800, 600);
                Run(1f / 60f);
            }
            pointer.Update(_scene, new Vec2(-1600, 300), false, 800, 600);
            Run(0.1f);
            Assert.Equal(canvas.Width, panel.CanvasRect().X + panel.CanvasRect().Width, 0.01f);
            Assert.True(Inside(last));
        }
        finally
        {
            UiScale.Set(1f);
        }
    }
}
