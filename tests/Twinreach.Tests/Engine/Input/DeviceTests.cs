/*
 * Covers what devices do to enabled actions: gamepads coming and going, on-screen controls
 * standing in for real ones, releasing everything at once, and the static Keyboard. Tests write to
 * the devices of the rig's own InputSystem, run a frame and compare the ActionLog. Plugging,
 * unplugging and state writes reach the actions at the next update, so the frame after each change
 * is part of what is tested. The static Keyboard works on InputSystem.Current, which the rig sets
 * to its own system.
 */
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;

namespace Twinreach.Tests.Engine.Input;

public sealed class DeviceTests : IDisposable
{
    private readonly InputRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Unplugging_a_pad_that_holds_a_direction_ends_the_move()
    {
        using var set = _rig.GameActions();
        var leftUp = set.FindAction("Left Up", true)!;
        var left = set.FindAction("Left Movement", true)!;
        var log = new ActionLog().Watch(leftUp).Watch(left);
        var pad = _rig.System.AddGamepad("Pad");
        set.FindActionMap("Movement", true)!.Enable();
        pad.LeftStick = new Vec2(0, 1);
        _rig.Frame();
        // Throws away the lines from pushing the stick, leaving only what the unplugging causes.
        log.Take();

        _rig.System.RemoveGamepad(pad);
        _rig.Frame();

        // The two actions end differently: Left Movement reports its release through performed,
        // while Left Up cancels. Both must happen, or a hand would keep moving after its pad is
        // gone.
        Assert.Equal(new[] { "Left Movement Performed", "Left Up Canceled" }, log.Take());
        Assert.Equal(Vec2.Zero, left.ReadValue<Vec2>());
        Assert.False(pad.IsConnected);
        Assert.Empty(_rig.System.Gamepads);
    }

    /// <summary>
    /// Removing a device must not reset actions that another device holds. A cancel, or a cancel
    /// followed by a new start, would break off a move made on the keyboard.
    /// </summary>
    [Fact]
    public void Unplugging_one_pad_leaves_a_key_held_on_the_keyboard_alone()
    {
        using var set = _rig.GameActions();
        var log = new ActionLog().Watch(set.FindAction("Left Up", true)!);
        var pad = _rig.System.AddGamepad("Pad");
        set.Enable();
        _rig.Key(Key.W, true);
        log.Take();

        _rig.System.RemoveGamepad(pad);
        // Two frames, so that a late reaction to the removal would be caught too.
        _rig.Frame();
        _rig.Frame();

        Assert.Empty(log.Take());
        Assert.Equal(1f, set.FindAction("Left Up", true)!.ReadValue<float>());
    }

    /// <summary>
    /// The button goes down before the new pad has seen a single update, and still counts as a
    /// fresh press. That differs from a button held since before the set was enabled, which does
    /// not fire.
    /// </summary>
    [Fact]
    public void A_pad_plugged_in_while_the_set_is_enabled_is_bound_from_the_next_update()
    {
        using var set = _rig.GameActions();
        var log = new ActionLog().Watch(set.FindAction("Accept", true)!);
        set.Enable();
        _rig.Frame();

        var pad = _rig.System.AddGamepad("Late Pad");
        pad.SetButton(GamepadButton.South, true);
        _rig.Frame();

        Assert.Equal(new[] { "Accept Started", "Accept Performed" }, log.Take());
    }

    /// <summary>
    /// A quick tap can start and end between two updates. If only the last written value counted,
    /// it would be 0 and the tap would be lost.
    /// </summary>
    [Fact]
    public void An_on_screen_press_and_release_in_one_frame_is_seen_as_both()
    {
        using var set = _rig.GameActions();
        var log = new ActionLog().Watch(set.FindAction("UndoMove", true)!).Watch(set.FindAction("Cancel", true)!).Watch(set.FindAction("Gamepad", true)!);
        set.Enable();
        _rig.Frame();

        _rig.System.OnScreen.Set("<Gamepad>/buttonEast", 1f);
        _rig.System.OnScreen.Set("<Gamepad>/buttonEast", 0f);
        _rig.Frame();

        // The press goes through all three actions before the release goes through them, so one
        // update handles the two writes as two separate steps.
        Assert.Equal(new[]
        {
            "UndoMove Started", "UndoMove Performed", "Cancel Started", "Cancel Performed", "Gamepad Started", "Gamepad Performed",
            "UndoMove Canceled", "Cancel Canceled", "Gamepad Canceled",
        }, log.Take());
        // On-screen input drives gamepad bindings without a pad appearing in the list of connected
        // ones.
        Assert.Empty(_rig.System.Gamepads);

        // The tap is used up by the update that reported it and must not be replayed.
        _rig.Frame();
        Assert.Empty(log.Take());
    }

    [Fact]
    public void An_on_screen_stick_direction_moves_the_hand_like_the_real_stick()
    {
        using var set = _rig.GameActions();
        var left = set.FindAction("Left Movement", true)!;
        set.Enable();

        // One direction of the stick is set as an amount from 0 to 1, and left becomes negative x.
        // The 0.8 is kept and not rounded up to a full push.
        _rig.System.OnScreen.Set("<Gamepad>/leftStick/left", 0.8f);
        _rig.Frame();
        Assert.Equal(new Vec2(-0.8f, 0), left.ReadValue<Vec2>());

        _rig.System.OnScreen.Set("<Gamepad>/leftStick/right", 0f);   // releasing the other way leaves it alone
        _rig.Frame();
        Assert.Equal(new Vec2(-0.8f, 0), left.ReadValue<Vec2>());

        _rig.System.OnScreen.Set("<Gamepad>/leftStick/left", 0f);
        _rig.Frame();
        Assert.Equal(Vec2.Zero, left.ReadValue<Vec2>());
    }

    /// <summary>
    /// The paths fail for different reasons: an unknown control, a device that cannot be set on
    /// screen, two paths that stand for more than one control, and a name without its device. The
    /// error comes from Set itself, not from a later update.
    /// </summary>
    [Theory]
    [InlineData("<Gamepad>/noSuchButton")]
    [InlineData("<XRController>/trigger")]
    [InlineData("<Keyboard>/anyKey")]
    [InlineData("<Touchscreen>/touch*/press")]
    [InlineData("buttonEast")]
    public void An_on_screen_control_must_name_one_control_it_can_set(string path)
    {
        Assert.Throws<ArgumentException>(() => _rig.System.OnScreen.Set(path, 1f));
    }

    /// <summary>
    /// Puts a key, a pad button, a stick, the mouse, a touch and an on-screen button in use
    /// together, so that a device left out of ReleaseAll would leave its action without a cancel or
    /// its value off rest.
    /// </summary>
    [Fact]
    public void Release_all_brings_every_device_back_to_rest()
    {
        using var set = _rig.GameActions();
        var log = new ActionLog().WatchAll(set);
        var pad = _rig.System.AddGamepad("Pad");
        set.Enable();
        _rig.Keys.Set(Key.D, true);
        pad.SetButton(GamepadButton.South, true);
        pad.RightStick = new Vec2(0, -1);
        _rig.System.Mouse.LeftButton = true;
        _rig.System.Touchscreen.SetTouches([(1, new Vec2(3, 3), true)]);
        _rig.System.OnScreen.Set("<Gamepad>/buttonNorth", 1f);
        _rig.Frame();
        log.Take();

        _rig.System.ReleaseAll();
        _rig.Frame();

        // Keeps only the cancels and sorts them, so the order of evaluation does not matter.
        // Repeats are kept, unlike in TakePerformed: "Click" appears once because UI/Click reports
        // its return to 0 through performed.
        var canceled = log.Take().Where(l => l.EndsWith("Canceled", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
        Assert.Equal(new[]
        {
            "Accept Canceled", "Click Canceled", "Gamepad Canceled", "Keyboard Canceled", "Left Right Canceled",
            "MenuMovement Canceled", "RestartLevel Canceled", "Right Down Canceled", "Spacebar Canceled",
        }, canceled);
        // The movement actions send no cancel on release, so their values are checked instead.
        Assert.Equal(Vec2.Zero, set.FindAction("Left Movement", true)!.ReadValue<Vec2>());
        Assert.Equal(Vec2.Zero, set.FindAction("Right Movement", true)!.ReadValue<Vec2>());
        Assert.False(_rig.System.Touchscreen.GetTouch(0).Pressed);
    }

    /// <summary>
    /// Checks both directions: a key set through the static class shows on the device, and one set
    /// on the device shows through the static class. IsDown reflects a write at once, while the
    /// action has to wait for the frame.
    /// </summary>
    [Fact]
    public void The_static_keyboard_is_a_view_of_the_current_systems_keyboard()
    {
        using var set = _rig.GameActions();
        var log = new ActionLog().Watch(set.FindAction("RestartLevel", true)!);
        set.Enable();
        _rig.Frame();

        Keyboard.Set(Key.R, true);
        Assert.True(_rig.Keys.IsDown(Key.R));
        _rig.Frame();
        Assert.Equal(new[] { "RestartLevel Started", "RestartLevel Performed" }, log.Take());

        _rig.Keys.Set(Key.E, true);
        Assert.True(Keyboard.IsDown(Key.E));
        Keyboard.ReleaseAll();
        Assert.False(_rig.Keys.IsDown(Key.R));
        Assert.False(Keyboard.IsDown(Key.E));
    }

    // An update in which no control changed skips the evaluation, so each way a device's state is
    // written must tell the system: after a few quiet frames, one write is seen at the next update.
    [Theory]
    [InlineData("key", "GameControl/RestartLevel")]
    [InlineData("mouse button", "UI/Click")]
    [InlineData("mouse position", "UI/Point")]
    [InlineData("pen tip", "UI/Click")]
    [InlineData("pen position", "UI/Point")]
    [InlineData("touch press", "UI/Click")]
    [InlineData("touch position", "UI/Point")]
    [InlineData("pad button", "GameControl/Accept")]
    [InlineData("pad stick", "Movement/Left Up")]
    [InlineData("pad trigger", "ControllerCheck/Gamepad")]
    [InlineData("on-screen button", "GameControl/Accept")]
    public void A_change_after_quiet_frames_is_seen_at_the_next_update(string write, string actionPath)
    {
        using var set = _rig.GameActions();
        var log = new ActionLog().Watch(set.FindAction(actionPath, true)!);
        var pad = _rig.System.AddGamepad("Pad");
        set.Enable();
        _rig.Frame();
        // Drops whatever the first frame reported, so that the quiet frames are judged by
        // themselves.
        log.Take();
        _rig.Frame();
        _rig.Frame();
        Assert.Empty(log.Take());

        var system = _rig.System;
        // A name without a case here writes nothing, and the test then fails on the empty log. A
        // new row therefore needs its own case.
        switch (write)
        {
            case "key": system.Keyboard.Set(Key.R, true); break;
            case "mouse button": system.Mouse.LeftButton = true; break;
            case "mouse position": system.Mouse.Position = new Vec2(40, 30); break;
            case "pen tip": system.Pen.Tip = true; break;
            case "pen position": system.Pen.Position = new Vec2(40, 30); break;
            // The press row leaves the touch at zero and the position row moves one that is not
            // pressed, so each changes only the control it is named after.
            case "touch press": system.Touchscreen.SetTouches([(1, Vec2.Zero, true)]); break;
            case "touch position": system.Touchscreen.SetTouches([(1, new Vec2(40, 30), false)]); break;
            case "pad button": pad.SetButton(GamepadButton.South, true); break;
            case "pad stick": pad.LeftStick = new Vec2(0, 1); break;
            case "pad trigger": pad.LeftTrigger = 1; break;
            case "on-screen button": system.OnScreen.Set("<Gamepad>/buttonSouth", 1f); break;
        }
        _rig.Frame();

        Assert.NotEmpty(log.Take());
        // The write counts once: with nothing new, the next update is silent again.
        _rig.Frame();
        Assert.Empty(log.Take());
    }
}
