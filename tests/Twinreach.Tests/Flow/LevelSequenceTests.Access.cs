/*
 * Drives the running game with simulated keys, clicks and a gamepad to check its access features:
 * rebinding, one-hand mode and its presets, menu focus by Tab, recent captions, open level select
 * and the board in words. Most tests start alike: run three seconds, accept, run a second and a
 * half, and only then touch the board or menu. Binding overrides and one-hand mode are static
 * state that outlives a test's scene, so the tests that change them put them back in a finally
 * block. Time passes only as Run advances it, so waits stand between an input and the check of its
 * result.
 */
using Twinreach.Engine.Input;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Engine.Platform;
using Twinreach.Flow;
using Twinreach.Flow.Screens;
using Twinreach.Input;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Flow;

// Every action in the keys panel, the fallback Escape, one-hand mode and its presets, Tab in menus.
public sealed partial class LevelSequenceTests
{
    /// <summary>
    /// Looked up again at each use, so it follows the scene of the moment; Single throws unless
    /// exactly one manager exists.
    /// </summary>
    private KeybindingUIManager KeyRows => _scene.FindComponents<KeybindingUIManager>().Single();

    /// <summary>
    /// Compares the rows with PlayerActions.All in order, then walks one rebinding through
    /// conflict, swap and reset to defaults.
    /// </summary>
    [Fact]
    public void Every_action_has_a_row_with_every_binding_it_answers_to()
    {
        OpenKeysPanel();
        try
        {
            var rows = KeyRows.rows;
            Assert.Equal(PlayerActions.All.Select(a => a.Name), rows.Select(r => r.displayName));
            // A row has room for three bindings at most: an action with two shows two slots, one
            // with five would show three.
            foreach (var row in rows)
                Assert.Equal(Math.Min(3, row.inputAction.bindings.Count), row.SlotCount);
            var undo = rows.Single(r => r.displayName == "undo");
            Assert.Equal(("E", "Button East", "U"), (undo.bindingOneText.Text, undo.bindingTwoText.Text, undo.bindingThreeText!.Text));
            var menu = rows.Single(r => r.displayName == "menu");
            Assert.Equal(("Escape", "Tab"), (menu.bindingOneText.Text, menu.bindingThreeText!.Text));

            // A key that serves an action that once could not be rebound is warned of as any other.
            var hint = rows.Single(r => r.displayName == "hint");
            // Slot 0 is hint's first key, H. Pressing M, which mute already holds, must raise the
            // question of a swap rather than leave one key on two actions.
            hint.StartRebinding(0);
            Press(Key.M);
            Run(0.3f);
            Assert.Equal("M is also mute; swap, and mute takes H", KeyRows.SharedKeyWarning);
            Press(Key.Enter);
            // Enter accepts the swap, so both rows change: hint goes from H to M, and mute from M
            // to H.
            Assert.Equal(("M", "H"), (hint.bindingOneText.Text, rows.Single(r => r.displayName == "mute").bindingOneText.Text));

            // "defaults" gives every action its own keys back.
            Click(PanelButton("defaults: every key"));
            // The reset has to remove the overrides, not store the default keys as new ones; a
            // count of zero tells the two apart.
            Assert.Equal(0, InputBindingOverrides.Count);
            Assert.Equal("H", hint.bindingOneText.Text);
        }
        finally
        {
            // Runs even when an assertion fails halfway, so that a rebound key cannot reach a
            // later test.
            InputBindingOverrides.Clear();
            CloseEverything();
        }
    }

    [Fact]
    public void Escape_still_opens_and_closes_the_menu_when_the_menu_keys_are_rebound()
    {
        // The overrides are made on an instance of the test's own, yet the game obeys them: P
        // opens its menu further down.
        using var actions = new HandMovementInputActions();
        var menu = actions.GameControl.Menu;
        // Indices 0 and 2 are the slots that show Escape and Tab in the keys panel. With both
        // moved away, only the fallback is left to answer Escape.
        menu.ApplyBindingOverride(0, "<Keyboard>/p");
        menu.ApplyBindingOverride(2, "<Keyboard>/o");
        try
        {
            Run(3f);
            Accept();
            Run(1.5f);
            Press(Key.Escape);
            Assert.True(GenericPauseMenuController.menuIsOpen);
            // With the panel on top of the menu, Escape must close one layer at a time: the first
            // press leaves the menu open, the second closes it.
            KeysPanel.Open();
            Run(0.5f);
            Press(Key.Escape);
            Assert.False(KeysPanel.isOpen);
            Assert.True(GenericPauseMenuController.menuIsOpen);
            Press(Key.Escape);
            Assert.False(GenericPauseMenuController.menuIsOpen);
            // The new key opens it, once.
            Press(Key.P);
            // A press handled twice would open the menu and shut it again, so finding it open also
            // shows that P was handled once.
            Assert.True(GenericPauseMenuController.menuIsOpen);
        }
        finally
        {
            InputBindingOverrides.Clear();
            CloseEverything();
        }
    }

    [Fact]
    public void Tab_moves_the_focus_inside_the_menu_and_shift_tab_back_without_closing_it()
    {
        Run(3f);
        Accept();
        Run(1.5f);
        // From play, Tab is a menu key and opens the menu; once it is open, the same key only
        // moves the focus.
        Press(Key.Tab);
        Assert.True(GenericPauseMenuController.menuIsOpen);
        var first = MenuNavigator.Selected!;
        Press(Key.Tab);
        Assert.True(GenericPauseMenuController.menuIsOpen);
        // Tab follows the same link as the Down key, so the two orders cannot drift apart
        // unnoticed.
        Assert.Same(first.SelectOnDown, MenuNavigator.Selected);
        // Shift is held by hand around the press, and released before the Escape below so that it
        // doesn't modify that key.
        InputSystem.Current.Keyboard.Set(Key.LeftShift, true);
        Press(Key.Tab);
        InputSystem.Current.Keyboard.Set(Key.LeftShift, false);
        Assert.Same(first, MenuNavigator.Selected);
        Press(Key.Escape);
        Assert.False(GenericPauseMenuController.menuIsOpen);
    }

    [Fact]
    public void In_one_hand_mode_one_set_of_keys_moves_the_selected_hand_and_the_switch_key_changes_it()
    {
        Run(3f);
        Accept();
        Run(1.5f);
        var level = _controller.CurrentLevel!;
        // Both cells are read before any move; the checks below are offsets from them.
        var (left, right) = (level.handLeft.HandCell(), level.handRight.HandCell());
        OneHandMode.Set(true);
        try
        {
            Assert.True(OneHandMode.LeftSelected);
            Press(Key.D);
            Run(0.3f);
            // The right hand's keys move the selected hand too; the other hand stays.
            Press(Key.Right);
            Run(0.3f);
            // D and Right each moved the left hand one cell, hence two in all, while the right
            // hand has not left its cell.
            Assert.Equal(left.X + 2, level.handLeft.HandCell().X);
            Assert.Equal(right, level.handRight.HandCell());
            Press(Key.Q);
            Assert.False(OneHandMode.LeftSelected);
            Assert.StartsWith("W A S D: move the right hand  ·  Q: switch hands", _scene.FindComponents<BoundKeysLabel>().First(b => b.gamepad == false).label.Text, StringComparison.Ordinal);
            Press(Key.A);
            Run(0.3f);
            Assert.Equal(left.X + 2, level.handLeft.HandCell().X);
            // After the switch, A takes the right hand one cell left, and the left hand keeps the
            // two cells it gained.
            Assert.Equal(right.X - 1, level.handRight.HandCell().X);
            // Undo stays one key.
            Press(Key.E);
            // One undo takes back just the last move, A, which puts the right hand on its starting
            // cell again.
            Assert.Equal(right, level.handRight.HandCell());
            // The gamepad: one stick moves the selected hand, the left shoulder switches.
            var pad = InputSystem.Current.AddGamepad("pad");
            // The button is held for one frame and released in the next, so the game sees a single
            // press. It turns the selection from right, where Q left it, back to left.
            pad.SetButton(GamepadButton.LeftShoulder, true);
            Run(1f / 60f);
            pad.SetButton(GamepadButton.LeftShoulder, false);
            Run(1f / 60f);
            Assert.True(OneHandMode.LeftSelected);
        }
        finally
        {
            OneHandMode.Set(false);
        }
        // Switching the mode off must reach the stored preference too, or the next launch would
        // begin in one-hand mode.
        Assert.Equal(0, PlatformServices.Preferences.GetInt(OneHandMode.PreferenceKey));
    }

    /// <summary>
    /// Each case names the keys expected for up, switch hand, undo and restart, such as W, Q, E and
    /// R on the left.
    /// </summary>
    [Theory]
    [InlineData("all on the left hand", Key.W, Key.Q, Key.E, Key.R)]
    [InlineData("all on the right hand", Key.I, Key.O, Key.U, Key.P)]
    public void A_preset_puts_every_key_under_one_hand_and_turns_one_hand_mode_on(string preset, Key up, Key switchHand, Key undo, Key restart)
    {
        OpenKeysPanel();
        try
        {
            Click(PanelButton(preset));
            Assert.True(OneHandMode.On);
            var rows = KeyRows.rows;
            // Reads the first slot alone; the check for duplicates below covers the other slots.
            string Key0(string name) => rows.Single(r => r.displayName == name).bindingOneText.Text;
            Assert.Equal((up.ToString(), switchHand.ToString(), undo.ToString(), restart.ToString()),
                (Key0("left hand up"), Key0("switch hand"), Key0("undo"), Key0("restart")));
            // No key of the preset serves two actions of the panel (Escape is the menu's and back's by design).
            var keys = rows.SelectMany(r => Enumerable.Range(0, r.SlotCount).Select(r.PathOf))
                .Where(p => p.StartsWith("<Keyboard>", StringComparison.Ordinal) && p != "<Keyboard>/escape").ToList();
            // A key used twice makes the distinct list shorter than the full one. Case is ignored,
            // so paths ending in "e" and "E" count as the same key.
            Assert.Equal(keys.Count, keys.Distinct(StringComparer.OrdinalIgnoreCase).Count());
            // The panel has to be gone before the keys below can move a hand.
            CloseEverything();
            var level = _controller.CurrentLevel!;
            var start = level.handLeft.HandCell();
            Press(up == Key.W ? Key.D : Key.L);
            Run(0.3f);
            Assert.Equal(start.X + 1, level.handLeft.HandCell().X);
            Press(undo);
            Assert.Equal(start, level.handLeft.HandCell());
        }
        finally
        {
            InputBindingOverrides.Clear();
            OneHandMode.Set(false);
            CloseEverything();
        }
    }

    // A label's lines stand in the middle of its height: the list of recent captions, in a tall
    // room under its heading, once floated in the middle of the panel, and below the window's
    // edge in one column at 200 %. It starts under its heading, empty or not.
    [Theory]
    [InlineData(1200, 800, 1f)]
    [InlineData(800, 600, 2f)]
    public void The_recent_captions_start_right_under_their_heading(int width, int height, float scale)
    {
        ((HeadlessDisplay)PlatformServices.Display).SetWindowed(width, height);
        Twinreach.Presentation.UiScale.Set(scale);
        try
        {
            Run(3f);
            Accept();
            Run(1.5f);
            var panel = _scene.FindComponents<PausingPanel>().Single(p => p.panel.GameObject.Name == "Access panel");
            // Finds a descendant by its object name, and throws if the name is missing or occurs
            // twice.
            RectTransform Rect(string name) => panel.panel.GameObject.SelfAndDescendants().Single(o => o.Name == name).GetComponent<RectTransform>()!;
            var list = Rect("Caption history").GetComponent<Label>()!;
            // The empty list comes first, then three captions; the order matters because captions
            // made in one pass would still be listed in the next.
            foreach (var moves in new[] { 0, 3 })
            {
                // Up and down walk into the corridor's walls: each is refused, with a caption.
                for (int i = 0; i < moves; i++)
                {
                    Press(i % 2 == 0 ? Key.W : Key.S);
                    Run(0.5f);
                }
                Press(Key.Escape);
                panel.Open();
                Run(0.6f);
                var heading = Rect("Recent captions").CanvasRect();
                var shown = Rect("Caption history").CanvasRect();
                // Splitting a text without a line break gives one piece, so an empty list counts
                // as one line, and three refused moves as three.
                Assert.Equal(Math.Max(1, moves), list.Text.Split('\n').Length);
                // Y grows upwards here: the heading's Y is its bottom edge, and the list's Y plus
                // height its top edge. A negative gap would mean that they overlap.
                float gap = heading.Y - (shown.Y + shown.Height);
                Assert.True(gap is >= 0 and < 12, $"the list at {shown} stands {gap} under its heading at {heading} ({list.Text})");
                // The list may be less than one line taller than its text: at a font size of 20,
                // three lines must stay under 20 * 1.2 * 4 = 96.
                Assert.True(shown.Height < list.FontSize * 1.2f * (Math.Max(1, moves) + 1), $"the list is {shown.Height} high for {moves} lines");
                CloseEverything();
                Run(0.5f);
            }
        }
        finally
        {
            CloseEverything();
            ((HeadlessDisplay)PlatformServices.Display).SetWindowed(1200, 800);
        }
    }

    /// <summary>
    /// Checks the same key and button twice, before and after the setting is switched on, on a save
    /// whose game is not complete.
    /// </summary>
    [Fact]
    public void All_levels_open_unlocks_level_select_before_the_game_is_complete_and_L_goes_there()
    {
        Run(3f);
        Accept();
        Run(1.5f);
        // Off (the default): the game's rule holds, and L does nothing.
        Press(Key.L);
        Assert.False(LevelController.inLevelSelect);
        Press(Key.Escape);
        Assert.False(_controller.pauseMenu!.levelSelectButton.Interactable);
        var panel = _scene.FindComponents<PausingPanel>().Single(p => p.panel.GameObject.Name == "Access panel");
        panel.Open();
        Run(0.5f);
        // The button is found by the text it shows while the setting is off, so this also fails if
        // the setting was already on. OfType drops the objects that have no button.
        Click(panel.panel.GameObject.SelfAndDescendants().Select(o => o.GetComponent<Button>()).OfType<Button>()
            .Single(b => b.GameObject.Children[0].GetComponent<Label>()!.Text == Twinreach.Core.AccessSettings.AllLevelsOpenOffLabel));
        Assert.True(Twinreach.Core.AccessSettings.AllLevelsOpen);
        Assert.True(_controller.pauseMenu.levelSelectButton.Interactable);
        Assert.Equal(GenericPauseMenuController.LevelSelectText, _controller.pauseMenu.levelSelectLabel.Text);
        // L is a key of play, so the menu and the panel must be closed before it is pressed.
        CloseEverything();
        Run(0.5f);
        Press(Key.L);
        Assert.True(LevelController.inLevelSelect);
    }

    /// <summary>
    /// The panel doesn't take the keys: D still moves the hand while it is open, and the text
    /// follows.
    /// </summary>
    [Fact]
    public void The_describe_key_opens_the_board_in_words_which_follows_play_and_closes_again()
    {
        Run(3f);
        Accept();
        Run(1.5f);
        var panel = _scene.FindComponents<Twinreach.Presentation.BoardDescriptionPanel>().Single();
        Assert.False(panel.IsOpen);
        Press(Key.T);
        Assert.True(panel.IsOpen);
        Assert.Contains("left hand: column 3, row 2, facing right, 3 of 3 segments left", panel.text.Text, StringComparison.Ordinal);
        Press(Key.D);
        Run(0.3f);
        // One move right changes two numbers, the column from 3 to 4 and the segments left from 3
        // to 2.
        Assert.Contains("left hand: column 4, row 2, facing right, 2 of 3 segments left", panel.text.Text, StringComparison.Ordinal);
        // The whole text must equal a description made now from the live model, so a stale line
        // anywhere in it fails, not just the left hand's.
        Assert.Equal("board in words\n" + Twinreach.Presentation.BoardDescription.Text("first", _controller.CurrentLevel!.model), panel.text.Text);
        Press(Key.T);
        Assert.False(panel.IsOpen);
    }
}
