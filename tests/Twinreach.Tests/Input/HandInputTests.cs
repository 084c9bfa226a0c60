/*
 * Plays a small headless level through fake devices and checks when and how the left hand moves,
 * and how rebinding panels and the device detector react. The constructor makes the private
 * InputSystem current and then starts the level; a test changes a key, stick or button and runs
 * frames, since device state takes effect when a frame reads it. LeftSteps is the measure in most
 * movement tests. Input, preferences, pause state and the device in use are static, so tests that
 * swap or subscribe to them undo that in a finally block.
 */
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Input;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Input;

/// <summary>The hands on real (fake) devices: polling, hold-to-repeat, the stick rules, pause, completion, rebinding.</summary>
public sealed class HandInputTests : IDisposable
{
    private readonly InputSystem _previous = InputSystem.Current;
    private readonly InputSystem _system = new();
    private readonly HeadlessLevel _level;

    /// <summary>
    /// The row of L and R has no inner wall, so the longest run here, eight steps to the right, is
    /// not stopped by one.
    /// </summary>
    private const string Open = """
        name: open
        left: right 9
        right: left 1
        map:
        #############
        #...........#
        #...........#
        #L.........R#
        #...........#
        #############
        """;

    public HandInputTests()
    {
        // The fake system has to be current before the level starts, so that what the level sets
        // up then finds the fake devices.
        InputSystem.Current = _system;
        _level = Levels.Start(Open);
    }

    public void Dispose()
    {
        // The level is taken down while its own input system is still current.
        _level.Dispose();
        InputSystem.Current = _previous;
    }

    /// <summary>
    /// The list holds two entries before the first move, so they are taken off; an undone move
    /// lowers the count again.
    /// </summary>
    private int LeftSteps => _level.Left.Steps().Count - 2;

    [Fact]
    public void A_held_key_steps_at_once_then_every_sixteen_frames()
    {
        _system.Keyboard.Set(Key.D, true);
        var stepsAt = new List<int>();
        for (int frame = 1; frame <= 50; frame++)
        {
            int before = LeftSteps;
            _level.Frame();
            if (LeftSteps > before)
                stepsAt.Add(frame);
        }
        // The first step comes on the frame of the press and the others 16 frames apart: 1, 17,
        // 33, 49.
        Assert.Equal(new[] { 1, 17, 33, 49 }, stepsAt);

        // A frame must run with the key up, or the second press would look like the same hold. The
        // fifth step then comes on frame 52, well before the repeat due on frame 65.
        _system.Keyboard.Set(Key.D, false);
        _level.Frame();
        _system.Keyboard.Set(Key.D, true);
        _level.Frame();
        Assert.Equal(5, LeftSteps);
    }

    /// <summary>
    /// The numbers fit 60 frames a second with waits rounded up to whole frames. A delay of 0.18 s
    /// is 10.8 frames, so 11 (1 to 12), and an interval of 0.08 s is 4.8, so 5 (12 to 17). The
    /// second case swaps the two, and with repeat off the press gives its one step.
    /// </summary>
    [Theory]
    [InlineData(0.18f, 0.08f, false, new[] { 1, 12, 17, 22, 27, 32, 37 })]
    [InlineData(0.08f, 0.18f, false, new[] { 1, 6, 17, 28, 39 })]
    [InlineData(0.08f, 0.18f, true, new[] { 1 })]
    public void The_players_repeat_delay_interval_and_no_repeat_set_when_a_held_key_steps_again(float delay, float interval, bool off, int[] expected)
    {
        var previous = PlatformServices.Preferences;
        // The store is static, so a fresh one keeps these settings away from other tests; the
        // finally block puts the former one back even when an assertion fails.
        PlatformServices.Preferences = new PreferenceStore();
        try
        {
            PlatformServices.Preferences.SetFloat(HoldRepeat.DelayKey, delay);
            PlatformServices.Preferences.SetFloat(HoldRepeat.IntervalKey, interval);
            HoldRepeat.SetOff(off);
            _system.Keyboard.Set(Key.D, true);
            var stepsAt = new List<int>();
            for (int frame = 1; frame <= 40; frame++)
            {
                int before = LeftSteps;
                _level.Frame();
                if (LeftSteps > before)
                    stepsAt.Add(frame);
            }
            Assert.Equal(expected, stepsAt);

            // Let go and press again: a fresh press steps at once, with or without repeat.
            _system.Keyboard.Set(Key.D, false);
            _level.Frame();
            _system.Keyboard.Set(Key.D, true);
            _level.Frame();
            Assert.Equal(expected.Length + 1, LeftSteps);
        }
        finally
        {
            PlatformServices.Preferences = previous;
        }
    }

    /// <summary>
    /// The larger component is compared with one half, and exactly 0.5 is not enough. The length
    /// does not count: (0.5, 0.2) is about 0.54 long and gives no step. With (0.96, 0.9) both axes
    /// pass, yet there is one step, not two, and an out-of-range 3 acts like a full push.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, 0)]
    [InlineData(0.51f, 0.2f, 1)]
    [InlineData(0.96f, 0.9f, 1)]
    [InlineData(0.3f, 0.3f, 0)]
    [InlineData(3f, 0f, 1)]
    public void The_left_stick_must_pass_half_way_along_its_main_axis(float x, float y, int steps)
    {
        var pad = _system.AddGamepad("pad");
        pad.LeftStick = new Vec2(x, y);
        _level.Frame();
        Assert.Equal(steps, LeftSteps);
    }

    [Fact]
    public void A_stick_held_down_moves_down_and_a_pad_pulled_out_stops_the_hand()
    {
        var pad = _system.AddGamepad("pad");
        pad.LeftStick = new Vec2(-0.3f, -0.8f);
        _level.Frame();
        // Down wins because 0.8 is larger than 0.3, whatever the signs.
        Assert.Equal(Vec2.Down, _level.Left.Steps()[^1].direction);
        _system.RemoveGamepad(pad);
        // A second is long enough for several repeats, so a count of 1 shows that the last stick
        // value does not live on after the pad has gone.
        _level.Advance(1f);
        Assert.Equal(1, LeftSteps);
    }

    [Fact]
    public void Nothing_moves_while_the_menu_is_open_and_a_held_key_acts_on_the_first_frame_after()
    {
        // Pausing takes both the flag and the event, and both are turned back below.
        GenericPauseMenuController.menuIsOpen = true;
        LevelController.PauseToggle.Raise(true);
        _system.Keyboard.Set(Key.D, true);
        _level.Advance(0.5f);
        Assert.Equal(0, LeftSteps);
        // Time spent in the menu must not count towards the repeat, or the hand could step too
        // early afterwards.
        Assert.Equal(0f, _level.Left.moveTickCounter);

        GenericPauseMenuController.menuIsOpen = false;
        LevelController.PauseToggle.Raise(false);
        // The key went down during the pause, so no new press arrives and the step has to come
        // from the hold. Two frames run, but the next repeat is not yet due, so the count is 1.
        _level.Frame();
        _level.Frame();
        Assert.Equal(1, LeftSteps);
    }

    [Fact]
    public void After_the_handshake_neither_keys_nor_arrows_move_a_hand()
    {
        // Completion is set up by hand through its event and its flag. The held key and the tap
        // then test two separate routes to the hand.
        LevelController.LevelComplete.Raise();
        LevelController.controlsEnabled = false;
        _system.Keyboard.Set(Key.D, true);
        _level.Advance(0.5f);
        HandMovementTapRight();
        Assert.Equal(0, LeftSteps);
    }

    private void HandMovementTapRight() => _level.Tap(leftHand: true, Vec2.Right);

    [Fact]
    public void E_and_U_both_undo_a_move()
    {
        HandMovementTapRight();
        HandMovementTapRight();
        // One key press takes back one of the two moves, so the count reaches 0 just when both
        // keys work. The frame with the key up ends a press before the next one.
        foreach (var key in new[] { Key.E, Key.U })
        {
            _system.Keyboard.Set(key, true);
            _level.Frame();
            _system.Keyboard.Set(key, false);
            _level.Frame();
        }
        Assert.Equal(0, LeftSteps);
    }

    [Fact]
    public void A_key_rebound_in_the_panel_moves_the_hand_and_a_reset_brings_the_old_key_back()
    {
        var panel = _level.Scene.Build(() =>
        {
            var obj = _level.Scene.CreateObject("panel");
            var overlay = _level.Scene.CreateObject("overlay", obj);
            var manager = obj.AddComponent(new KeybindingUIManager { waitingForInputOverlay = overlay, waitingForInputText = overlay.AddComponent(new Label()) });
            // The panel gets its own action set, apart from the one that moves the hand, so the
            // test also shows that an override made on one set reaches another.
            var actions = new HandMovementInputActions();
            return obj.AddComponent(new RebindElement
            {
                inputAction = actions.Movement.LeftRight,
                keybindingUIManager = manager,
                bindingOneText = obj.AddComponent(new Label()),
                bindingTwoText = _level.Scene.CreateObject("two", obj).AddComponent(new Label()),
            });
        });
        try
        {
            _level.Frame();
            Assert.Equal("D", panel.bindingOneText.Text);

            // Index 0 is the binding shown in bindingOneText.
            panel.StartRebinding(0);
            _system.Keyboard.Set(Key.L, true);
            _level.Frame();
            _system.Keyboard.Set(Key.L, false);
            // These frames let the rebinding finish after L is released. The L that was captured
            // must not move the hand as well, hence the count of 0.
            _level.Advance(0.3f);
            Assert.Equal("L", panel.bindingOneText.Text);
            Assert.Equal(0, LeftSteps);

            _system.Keyboard.Set(Key.L, true);
            _level.Frame();
            _system.Keyboard.Set(Key.L, false);
            Assert.Equal(1, LeftSteps);

            panel.ResetBinding(0);
            Assert.Equal("D", panel.bindingOneText.Text);
            _level.Advance(0.5f);
            _system.Keyboard.Set(Key.D, true);
            _level.Frame();
            Assert.Equal(2, LeftSteps);
        }
        finally
        {
            // Overrides are shared between action sets, so L would stay bound for later tests if
            // an assertion failed before the reset above.
            panel.ResetBinding(0);
        }
    }

    [Fact]
    public void Escape_cancels_a_rebinding_and_leaves_the_binding_as_it_was()
    {
        var actions = new HandMovementInputActions();
        var panel = _level.Scene.Build(() =>
        {
            var obj = _level.Scene.CreateObject("panel");
            var overlay = _level.Scene.CreateObject("overlay", obj);
            var manager = obj.AddComponent(new KeybindingUIManager { waitingForInputOverlay = overlay, waitingForInputText = overlay.AddComponent(new Label()) });
            return obj.AddComponent(new RebindElement
            {
                inputAction = actions.GameControl.UndoMove,
                keybindingUIManager = manager,
                bindingOneText = obj.AddComponent(new Label()),
                bindingTwoText = _level.Scene.CreateObject("two", obj).AddComponent(new Label()),
            });
        });
        _level.Frame();
        // Index 1 is the second binding, shown in bindingTwoText as Button East.
        panel.StartRebinding(1);
        Assert.True(panel.keybindingUIManager.waitingForInputOverlay.ActiveSelf);
        Assert.Equal(KeybindingUIManager.WaitingText, panel.keybindingUIManager.waitingForInputText.Text);
        // A mouse click neither becomes the new binding nor ends the wait, so the overlay must
        // still be up.
        _system.Mouse.LeftButton = true;
        _level.Advance(0.2f);
        Assert.True(panel.keybindingUIManager.waitingForInputOverlay.ActiveSelf);
        _system.Keyboard.Set(Key.Escape, true);
        _level.Advance(0.2f);

        Assert.False(panel.keybindingUIManager.waitingForInputOverlay.ActiveSelf);
        // Cancelling must leave the action enabled, or undo would stop responding afterwards.
        Assert.True(actions.GameControl.UndoMove.enabled);
        Assert.Equal(("E", "Button East"), (panel.bindingOneText.Text, panel.bindingTwoText.Text));
    }

    [Fact]
    public void The_device_in_use_is_announced_on_each_change_only()
    {
        int changes = 0;
        // A named local function lets the finally block unsubscribe the same handler.
        void Count() => changes++;
        InputMethodController.ControlInputChanged.Subscribe(Count);
        InputMethodController.PlayerUsingController = false;
        try
        {
            _level.Scene.CreateObject("detector").AddComponent(new InputMethodController());
            _level.Frame();
            // The detector announces the device once on its first frame, before a button is
            // pressed, so the counts below start from 1.
            Assert.Equal(1, changes);

            var pad = _system.AddGamepad("pad");
            // Two presses on the same pad give one change: the first switches the device and the
            // second finds it already in use.
            for (int press = 0; press < 2; press++)
            {
                pad.SetButton(GamepadButton.South, true);
                _level.Frame();
                pad.SetButton(GamepadButton.South, false);
                _level.Frame();
            }
            Assert.Equal(2, changes);
            Assert.True(InputMethodController.PlayerUsingController);

            _system.Keyboard.Set(Key.Q, true);
            _level.Frame();
            Assert.Equal(3, changes);
            Assert.False(InputMethodController.PlayerUsingController);
            _system.Keyboard.Set(Key.Q, false);
            _level.Frame();

            // An on-screen undo, hint or restart button writes gamepad controls, yet the player is
            // on the mouse or a finger: the hints stay on the keyboard, and the action still acts.
            _system.Keyboard.Set(Key.D, true);
            _level.Frame();
            _system.Keyboard.Set(Key.D, false);
            _level.Advance(0.5f);
            Assert.Equal(1, LeftSteps);
            foreach (var path in new[] { "<Gamepad>/buttonEast", "<Gamepad>/rightShoulder", "<Gamepad>/buttonNorth" })
            {
                var emitter = _level.Scene.CreateObject("on-screen " + path).AddComponent(new ButtonPressEmitter { m_ControlPath = path });
                emitter.EmitButtonPress();
                _level.Frame();
                Assert.False(InputMethodController.PlayerUsingController);
                // Undo is bound to buttonEast, so its effect shows in the step count; for the
                // other two paths just the device in use is checked.
                if (path == "<Gamepad>/buttonEast")
                    Assert.Equal(0, LeftSteps);
            }
            Assert.Equal(3, changes);

            // A real pad press must still switch the device after the emitted ones.
            pad.SetButton(GamepadButton.South, true);
            _level.Frame();
            Assert.True(InputMethodController.PlayerUsingController);
        }
        finally
        {
            InputMethodController.ControlInputChanged.Unsubscribe(Count);
            InputMethodController.PlayerUsingController = false;
        }
    }
}
