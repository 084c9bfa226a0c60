using Twinreach.Content;
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Presentation;

namespace Twinreach.Tests.Flow;

// Level select's pages on windows from 800x600 to 2560x1440 at text sizes 100 % and 200 %: each
// page as tall as what it shows, still when it fits, scrolling only when it does not, its title in
// the window at its top, and nothing of it under the HUD's menu button, wherever it is scrolled to.
public sealed partial class YourLevelsPageTests
{
    public static TheoryData<int, int, float, bool> Windows()
    {
        var data = new TheoryData<int, int, float, bool>();
        foreach (var (width, height) in new[] { (800, 600), (1200, 800), (1920, 1080), (2560, 1440) })
            foreach (float scale in new[] { 1f, 2f })
                foreach (bool completed in new[] { false, true })
                    data.Add(width, height, scale, completed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Level_select_is_as_tall_as_its_page_scrolls_only_when_taller_than_the_window_and_keeps_clear_of_the_menu_button(int width, int height, float scale, bool completed)
    {
        // The game's thirty, as a folder of levels.
        string game = Path.Combine(_root, "game");
        for (int n = 3; n < 30; n++)
            File.WriteAllText(Path.Combine(game, $"{n}.level"), Corridor.Replace("{0}", $"level {n}"));
        _shelf = new LevelShelf(LevelFolder.Open(game, null, watched: false), _data, () => _clipboard);
        if (completed)
        {
            SaveLoadData.saveData = new SaveData { currentLevel = 5, hasCompletedGame = true };
            SaveLoadData.Save();
        }
        ((HeadlessDisplay)PlatformServices.Display).SetWindowed(width, height);
        UiScale.Set(scale);
        try
        {
            StartPlaying();
            OpenLevelSelect();
            if (completed)
            {
                Assert.Equal((LevelShelf.Page.Game, 30), (Overview.Shown, Overview.levelPreviews.Count));
                bool scrolls = Check("the game's thirty", fits: scale == 1f);
                // The thirty at 200 % on the smallest window are taller than it: the case that must scroll.
                if ((width, height, scale) == (800, 600, 2f))
                    Assert.True(scrolls, "the thirty at 800x600 200 % do not scroll");
                return;
            }
            Assert.Equal(LevelShelf.Page.Yours, Overview.Shown);
            Check("your levels, none yet", fits: true);
            Press(Key.Q);
            Assert.Equal(LevelOverview.LockedLine, Overview.pageLine!.Text);
            Check("the game's page, closed", fits: true);

            // A level pasted and kept: the page's line says so and the new entry is selected.
            Press(Key.E);
            _clipboard = LevelCode.Encode(Walled);
            LevelPaste.PasteRequested.Raise();
            Checked();
            Run(1f);
            Paster.keepButton.Click();
            Checked();
            Run(0.5f);
            Assert.Equal(["0 · walled in/no par · not played"], Entries);
            Assert.Same(Overview.levelPreviews[0].button, Twinreach.Input.MenuNavigator.Selected);
            Check("one level of yours, just kept", fits: true);

            for (int n = 1; n < 12; n++)
                File.WriteAllText(Path.Combine(_yours, $"{n:00}.level"), Corridor.Replace("{0}", $"mine {n}"));
            File.WriteAllText(Path.Combine(_yours, "zz.level"), "name: broken\nmap:\n###\n");
            Press(Key.Q);
            Press(Key.E);
            Assert.Equal((12, 1), (Overview.levelPreviews.Count, Overview.brokenLines.Count));
            Check("twelve of yours and a broken file", fits: scale == 1f ? true : null);
        }
        finally
        {
            UiScale.Set(1f);
            ((HeadlessDisplay)PlatformServices.Display).SetWindowed(1200, 800);
        }
    }

    /// <summary>
    /// Checks the page shown as it stands, then scrolled to its top, then at each row down to its
    /// last; <paramref name="fits"/> says whether it must fit the window (null: either). True when it scrolls.
    /// </summary>
    private bool Check(string page, bool? fits)
    {
        Run(1.5f);
        var panel = Overview.GetComponent<RectTransform>()!;
        var canvas = panel.Canvas!;
        var bar = _scene.FindComponents<RectTransform>().Single(r => r.GameObject.Name == "Scroll bar").GameObject;
        string at = $"{page} on a canvas {canvas.Width:0}x{canvas.Height:0}";
        bool taller = panel.Size.Y > canvas.Height;
        if (fits is { } must)
            Assert.True(must != taller, $"{at}: the page is {panel.Size.Y:0} tall");
        Assert.True(panel.Size.X <= canvas.Width, $"{at}: the page is {panel.Size.X:0} wide");

        // As tall as what it shows: little room over its first element and under its last.
        var (_, panelBottom, _, panelHeight) = panel.CanvasRect();
        var shown = Shown().ToList();
        float highest = shown.Max(e => e.Rect.Y + e.Rect.Height), lowest = shown.Min(e => e.Rect.Y);
        Assert.True(lowest - panelBottom <= 24, $"{at}: {lowest - panelBottom:0} units of empty page under its last element");
        Assert.True(panelBottom + panelHeight - highest <= 24, $"{at}: {panelBottom + panelHeight - highest:0} units of empty page over its first element");

        if (!taller)
        {
            Assert.False(bar.ActiveSelf, $"{at}: a scroll bar shows for a page that fits");
            Assert.Equal(Vec2.Zero, panel.AnchoredPosition);
        }
        else
            Assert.True(bar.ActiveSelf, $"{at}: no scroll bar for a page taller than the window");
        ClearOfMenu(at);

        // Up to the tabs: the page's top comes into the window, its title and the page keys' hint whole.
        for (int i = 0; i < 20 && Twinreach.Input.MenuNavigator.Selected is { } selected && selected != Overview.gameTab && selected != Overview.yoursTab; i++)
            Press(Key.Up);
        Run(1f);
        foreach (var top in new Component[] { Overview.title!, Overview.pageKeys! })
        {
            Assert.True(top.GameObject.ActiveInHierarchy, $"{at}: no \"{top.GetComponent<Label>()!.Text}\"");
            var (_, y, _, h) = top.GetComponent<RectTransform>()!.CanvasRect();
            Assert.True(y >= 0 && y + h <= canvas.Height, $"{at}: \"{top.GetComponent<Label>()!.Text}\" is at {y:0}..{y + h:0}, scrolled to the top");
        }
        ClearOfMenu($"{at}, scrolled to the top");

        // Down each row to the last: every row the selection reaches is inside the window, and nothing passes under the button.
        var last = Overview.levelPreviews.Count > 0 ? Overview.levelPreviews[^1].button : null;
        for (int i = 0; i < 20 && last is not null && !InLastRow(Twinreach.Input.MenuNavigator.Selected); i++)
        {
            Press(Key.Down);
            Run(1f);
            var row = Twinreach.Input.MenuNavigator.Selected!.GetComponent<RectTransform>()!.CanvasRect();
            Assert.True(row.Y >= 0 && row.Y + row.Height <= canvas.Height, $"{at}: the selected row is at {row.Y:0}..{row.Y + row.Height:0}");
            ClearOfMenu($"{at}, scrolled to a row");
        }
        return taller;

        bool InLastRow(Button? button) =>
            button is not null && Overview.levelPreviews.FindIndex(p => p.button == button) is var index and >= 0
            && index / Overview.columns == (Overview.levelPreviews.Count - 1) / Overview.columns;
    }

    // Every control and text of the page lies outside the menu button, and inside the window across.
    private void ClearOfMenu(string at)
    {
        var canvas = Overview.GetComponent<RectTransform>()!.Canvas!;
        var menu = MenuButtonOn(canvas);
        foreach (var (name, rect) in Shown())
        {
            Assert.False(rect.X < menu.X + menu.Width && menu.X < rect.X + rect.Width && rect.Y < menu.Y + menu.Height && menu.Y < rect.Y + rect.Height,
                $"{at}: \"{name}\" at {rect} lies under the menu button at {menu}");
            Assert.True(rect.X >= 0 && rect.X + rect.Width <= canvas.Width, $"{at}: \"{name}\" at {rect} is off the window across");
        }
    }

    // What the page shows: its buttons, and its texts outside buttons as far as their words reach.
    private IEnumerable<(string Name, (float X, float Y, float Width, float Height) Rect)> Shown()
    {
        foreach (var obj in Overview.GameObject.SelfAndDescendants())
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<RectTransform>() is not { } rect)
                continue;
            var (x, y, w, h) = rect.CanvasRect();
            if (obj.GetComponent<Button>() is not null)
                yield return (obj.GetComponentInChildren<Label>()?.Text ?? obj.Name, (x, y, w, h));
            else if (obj.GetComponent<Label>() is { Text.Length: > 0 } label && obj.Parent?.GetComponent<Button>() is null)
            {
                float words = MathF.Min(w, TextMetrics.Width(label.Text, label.FontSize));
                float left = label.Alignment == TextAlignment.Left ? x : x + (w - words) / 2;
                yield return (label.Text, (left, y, words, h));
            }
        }
    }

    // The HUD's menu button, found by its label, in the units of another canvas (both cover the window).
    private (float X, float Y, float Width, float Height) MenuButtonOn(Canvas canvas)
    {
        var menu = _scene.FindComponents<Button>().Single(b => b.GetComponent<RectTransform>()!.Canvas!.GameObject.Name == "HUD" && b.GameObject.GetComponentInChildren<Label>()?.Text == "menu");
        Assert.True(menu.GameObject.ActiveInHierarchy);
        var rect = menu.GetComponent<RectTransform>()!;
        var hud = rect.Canvas!;
        var (x, y, w, h) = rect.CanvasRect();
        float across = canvas.Width / hud.Width, down = canvas.Height / hud.Height;
        return (x * across, y * down, w * across, h * down);
    }
}
