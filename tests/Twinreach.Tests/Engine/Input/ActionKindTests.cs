/*
 * Drives fake devices frame by frame and compares the started, performed and canceled
 * notifications that Button, Value and PassThrough actions send, with and without the
 * press-and-release behaviour. A test loads a set, hooks an ActionLog or its own callbacks,
 * enables the set or one map, writes device state and runs a frame. Device writes cause no
 * notification until that frame updates the system. Reading the log also empties it, so each
 * comparison covers just the steps since the last one.
 */
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;

namespace Twinreach.Tests.Engine.Input;

public sealed class ActionKindTests : IDisposable
{
    private readonly InputRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The expected names stand in ordinal order, since TakePerformed sorts them that way and drops
    /// repeats. G has no action of its own and shows the catch-all "Keyboard" action firing alone.
    /// </summary>
    [Theory]
    [InlineData(Key.Space, new[] { "Accept", "Keyboard", "New action", "Spacebar" })]
    [InlineData(Key.Escape, new[] { "Cancel", "Keyboard", "Menu" })]
    [InlineData(Key.H, new[] { "HideControls", "Hint", "Keyboard", "OpenFullGameURL" })]
    [InlineData(Key.L, new[] { "Keyboard", "LeaderboardToggle", "LevelOverview" })]
    [InlineData(Key.E, new[] { "Keyboard", "UndoMove" })]
    [InlineData(Key.U, new[] { "Keyboard", "UndoMove" })]
    [InlineData(Key.Q, new[] { "Keyboard", "SwitchHand" })]
    [InlineData(Key.T, new[] { "Describe", "Keyboard" })]
    [InlineData(Key.G, new[] { "Keyboard" })]
    public void A_key_fires_every_action_bound_to_it_and_nothing_else(Key key, string[] expected)
    {
        using var set = _rig.GameActions();
        var log = new ActionLog().WatchAll(set);
        set.Enable();
        // Runs one frame with nothing pressed, so the key that follows is a fresh press and not
        // one already held when the set was enabled.
        _rig.Frame();

        _rig.Key(key, true);

        Assert.Equal(expected, log.TakePerformed());
    }

    /// <summary>
    /// LeftStickPress expects an empty list: not even the general "Gamepad" action answers to it.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.East, new[] { "Cancel", "Gamepad", "UndoMove" })]
    [InlineData(GamepadButton.Select, new[] { "Gamepad", "LeaderboardToggle", "LevelOverview" })]
    [InlineData(GamepadButton.South, new[] { "Accept", "Gamepad" })]
    [InlineData(GamepadButton.Start, new[] { "Gamepad", "Menu" })]
    [InlineData(GamepadButton.LeftStickPress, new string[0])]
    public void A_gamepad_button_fires_every_action_bound_to_it_and_nothing_else(GamepadButton button, string[] expected)
    {
        var pad = _rig.System.AddGamepad("Pad");
        using var set = _rig.GameActions();
        var log = new ActionLog().WatchAll(set);
        set.Enable();
        _rig.Frame();

        // Unlike the rig's Key helper, SetButton does not run a frame, so the test has to do so
        // itself.
        pad.SetButton(button, true);
        _rig.Frame();

        Assert.Equal(expected, log.TakePerformed());
    }

    [Fact]
    public void A_button_presses_at_the_press_point_and_releases_only_at_the_release_point()
    {
        using var set = _rig.Actions("""{ "name": "Fire", "type": "Button", "bindings": [ { "path": "<Gamepad>/leftTrigger" } ] }""");
        var fire = set.FindAction("Fire", true)!;
        var log = new ActionLog().Watch(fire);
        var pad = _rig.System.AddGamepad("Pad");
        set.Enable();

        // The gap between the two points keeps a trigger hovering near the middle from firing
        // repeatedly. It presses on reaching 0.5 and lets go at 0.375, three quarters of that. On
        // the way down 0.4 changes nothing, and after the release 0.45 is not enough to press
        // again; 0.6 is.
        var steps = new (float Trigger, string[] Expected)[]
        {
            (0.49f, []),
            (0.5f, ["Fire Started", "Fire Performed"]),
            (1f, []),
            (0.4f, []),                 // below the press point, still above the release point
            (0.375f, ["Fire Canceled"]),
            (0.45f, []),
            (0.6f, ["Fire Started", "Fire Performed"]),
        };
        foreach (var (trigger, expected) in steps)
        {
            pad.LeftTrigger = trigger;
            _rig.Frame();
            Assert.Equal(expected, log.Take());
        }
        // The last step left the trigger at 0.6, so the button is still held and stays in
        // Performed rather than going back to Waiting.
        Assert.Equal(InputActionPhase.Performed, fire.phase);
    }

    [Fact]
    public void A_value_action_starts_off_rest_reports_each_change_and_cancels_back_at_rest()
    {
        using var set = _rig.Actions("""{ "name": "Throttle", "type": "Value", "bindings": [ { "path": "<Gamepad>/rightTrigger" } ] }""");
        var throttle = set.FindAction("Throttle", true)!;
        var values = new List<string>();
        throttle.started += ctx => values.Add($"started {ctx.ReadValue<float>()}");
        throttle.performed += ctx => values.Add($"performed {ctx.ReadValue<float>()}");
        throttle.canceled += ctx => values.Add($"canceled {ctx.ReadValue<float>()}");
        var pad = _rig.System.AddGamepad("Pad");
        set.Enable();

        // The repeated values check that an unchanged control stays silent. The first 0.25 gives
        // started and performed together, 0.75 only performed, and the first 0 canceled; the
        // second 0.25 and the second 0 add nothing.
        foreach (float trigger in new[] { 0.25f, 0.25f, 0.75f, 0f, 0f })
        {
            pad.RightTrigger = trigger;
            _rig.Frame();
        }

        // Canceled already reads 0, the value at rest, and not the last value before it.
        Assert.Equal(new[] { "started 0.25", "performed 0.25", "performed 0.75", "canceled 0" }, values);
        Assert.Equal(InputActionPhase.Waiting, throttle.phase);
    }

    [Fact]
    public void A_value_action_on_any_gamepad_follows_the_most_actuated_one()
    {
        using var set = _rig.Actions("""{ "name": "Throttle", "type": "Value", "bindings": [ { "path": "<Gamepad>/leftTrigger" } ] }""");
        var throttle = set.FindAction("Throttle", true)!;
        var first = _rig.System.AddGamepad("First");
        var second = _rig.System.AddGamepad("Second");
        set.Enable();

        // Both triggers are off rest in the same frame, and 0.8 wins over 0.3 although its pad was
        // added later.
        first.LeftTrigger = 0.3f;
        second.LeftTrigger = 0.8f;
        _rig.Frame();
        Assert.Equal(0.8f, throttle.ReadValue<float>());
        Assert.Same(second, throttle.activeControl!.device);

        // The first pad has not moved since, yet the action falls back to its 0.3 instead of
        // canceling, because that pad is now the most actuated.
        second.LeftTrigger = 0;
        _rig.Frame();
        Assert.Equal(0.3f, throttle.ReadValue<float>());
        Assert.Same(first, throttle.activeControl!.device);
    }

    /// <summary>
    /// With this interaction the release arrives as a second performed carrying (0, 0), not as
    /// canceled. A handler for the move therefore has to treat a zero vector as the end of it.
    /// </summary>
    [Fact]
    public void Press_and_release_performs_on_the_press_and_again_on_the_release()
    {
        using var set = _rig.GameActions();
        var left = set.FindAction("Movement/Left Movement", true)!;
        var log = new List<string>();
        left.started += ctx => log.Add($"started {ActionLog.Show(ctx.ReadValue<Vec2>())}");
        left.performed += ctx => log.Add($"performed {ActionLog.Show(ctx.ReadValue<Vec2>())}");
        left.canceled += ctx => log.Add("canceled");
        set.FindActionMap("Movement", true)!.Enable();

        _rig.Key(Key.W, true);
        // The key is simply held for this frame, which must add no line to the log.
        _rig.Frame();
        _rig.Key(Key.W, false);

        Assert.Equal(new[] { "started (0, 1)", "performed (0, 1)", "performed (0, 0)" }, log);
        Assert.Equal(InputActionPhase.Waiting, left.phase);
    }

    [Fact]
    public void Press_and_release_on_an_analog_stick_judges_the_magnitude_while_the_value_stays_live()
    {
        using var set = _rig.GameActions();
        var left = set.FindAction("Left Movement", true)!;
        var log = new ActionLog().Watch(left);
        var pad = _rig.System.AddGamepad("Pad");
        set.FindActionMap("Movement", true)!.Enable();

        // The stick's length is judged by the same two points as a button: 0.6 presses, 0.4 still
        // holds, 0.3 releases through performed, and 0.45 does not press again.
        var steps = new (float Y, string[] Expected)[]
        {
            (0.3f, []),
            (0.6f, ["Left Movement Started", "Left Movement Performed"]),
            (0.4f, []),
            (0.3f, ["Left Movement Performed"]),
            (0.45f, []),
        };
        foreach (var (y, expected) in steps)
        {
            pad.LeftStick = new Vec2(0, y);
            _rig.Frame();
            Assert.Equal(expected, log.Take());
            // Checked after each step, including those without a notification: the value follows
            // the stick even below the press point.
            Assert.Equal(new Vec2(0, y), left.ReadValue<Vec2>());
        }
    }

    /// <summary>
    /// A pass-through action does not choose a winning control. The mouse button and two touches
    /// can be down together and each gets its own line, and going back to 0 is reported through
    /// performed as well.
    /// </summary>
    [Fact]
    public void Pass_through_reports_every_change_of_every_bound_control_with_that_control()
    {
        using var set = _rig.GameActions();
        var point = set.FindAction("UI/Point", true)!;
        var click = set.FindAction("UI/Click", true)!;
        var log = new List<string>();
        point.performed += ctx => log.Add($"{ctx.control.path} {ActionLog.Show(ctx.ReadValue<Vec2>())}");
        click.performed += ctx => log.Add($"{ctx.control.path} {ctx.ReadValue<float>()}");
        set.FindActionMap("UI", true)!.Enable();

        _rig.System.Mouse.Position = new Vec2(10, 20);
        _rig.Frame();
        // The second frame at the same position must report nothing.
        _rig.Frame();
        _rig.System.Mouse.LeftButton = true;
        _rig.Frame();
        // The touch ids 7 and 8 do not appear in the paths; the touches fill slots 0 and 1. The
        // expected lines are grouped by action, so both presses come before both positions.
        _rig.System.Touchscreen.SetTouches([(7, new Vec2(5, 5), true), (8, new Vec2(30, 40), true)]);
        _rig.Frame();
        _rig.System.Mouse.LeftButton = false;
        _rig.System.Mouse.Position = new Vec2(11, 20);
        _rig.Frame();

        Assert.Equal(new[]
        {
            "<Mouse>/position (10, 20)",
            "<Mouse>/leftButton 1",
            "<Touchscreen>/touch0/press 1",
            "<Touchscreen>/touch1/press 1",
            "<Touchscreen>/touch0/position (5, 5)",
            "<Touchscreen>/touch1/position (30, 40)",
            "<Mouse>/leftButton 0",
            "<Mouse>/position (11, 20)",
        }, log);
    }

    /// <summary>
    /// The pad's right trigger is held down throughout to show that it does not leak into actions
    /// whose bindings find no matching control. Such actions load and enable without error and read
    /// as 0.
    /// </summary>
    [Fact]
    public void An_action_bound_to_the_empty_path_or_a_missing_device_never_reports()
    {
        using var set = _rig.GameActions();
        var log = new ActionLog().Watch(set.FindAction("Position", true)!).Watch(set.FindAction("UI/Click", true)!);
        _rig.System.AddGamepad("Pad").RightTrigger = 1;
        set.Enable();

        for (int i = 0; i < 3; i++)
            _rig.Frame();

        Assert.Empty(log.Take());
        Assert.Equal(0f, set.FindAction("Position", true)!.ReadValue<float>());
    }

    [Fact]
    public void Reading_the_wrong_value_type_fails_and_a_disabled_action_reads_default()
    {
        using var set = _rig.GameActions();
        var left = set.FindAction("Left Movement", true)!;
        var accept = set.FindAction("Accept", true)!;
        // Set only writes the key state and runs no frame, so both keys are already down when the
        // set is enabled. The Value action picks up the held D on the first update.
        _rig.Keys.Set(Key.D, true);
        _rig.Keys.Set(Key.Enter, true);
        set.Enable();
        _rig.Frame();
        Assert.Equal(new Vec2(1, 0), left.ReadValue<Vec2>());
        Assert.Equal(0f, accept.ReadValue<float>()); // held since before the enable: a button waits for a fresh press

        // The type is checked against the kind of action, so Accept refuses a Vec2 even while it
        // is idle.
        Assert.Throws<InvalidOperationException>(() => left.ReadValue<float>());
        Assert.Throws<InvalidOperationException>(() => accept.ReadValue<Vec2>());

        // D is still down here, so the zero comes from the action being disabled and not from a
        // released key.
        set.Disable();
        Assert.Equal(Vec2.Zero, left.ReadValue<Vec2>());
        Assert.Equal(InputActionPhase.Disabled, left.phase);
    }
}
