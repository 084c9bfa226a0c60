/*
 * Follows an interactive rebinding from its start, through the input it listens for, to completion
 * or cancelling. Rebind disables the action and starts the operation; the rig's frames then let it
 * see a control, which becomes the candidate until the 0.1 s wait is over. Completing or
 * cancelling adds a line to _events, disposes the operation and enables the action again. Tests
 * therefore check both that list and the override left on the binding.
 */
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;

namespace Twinreach.Tests.Engine.Input;

public sealed class RebindingTests : IDisposable
{
    private readonly InputRig _rig = new();
    /// <summary>
    /// Filled by the callbacks set in Rebind, one line per completed or cancelled operation, so an
    /// empty list means that neither has been called.
    /// </summary>
    private readonly List<string> _events = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>The frame that sees the input, then one past the 0.1 s wait.</summary>
    private void SeeAndWait()
    {
        _rig.Frame();
        _rig.Frame(0.2);
    }

    /// <summary>A rebinding set up the way the key-binding panel sets it up.</summary>
    private RebindingOperation Rebind(InputAction action, int index)
    {
        // Start throws on an enabled action, so it is switched off first. Both callbacks switch it
        // on again, which means it stays off for as long as the operation is listening.
        action.Disable();
        return action.PerformInteractiveRebinding(index)
            .WithControlsExcluding("<Mouse>")
            .OnMatchWaitForAnother(0.1f)
            .WithCancelingThrough("<Keyboard>/escape")
            .WithCancelingThrough("<Gamepad>/start")
            .OnComplete(op => { _events.Add($"complete {op.selectedControl!.path}"); op.Dispose(); action.Enable(); })
            .OnCancel(op => { _events.Add("cancel"); op.Dispose(); action.Enable(); })
            .Start();
    }

    [Fact]
    public void A_pressed_key_becomes_the_binding_once_the_wait_is_over_and_then_drives_the_action()
    {
        using var set = _rig.GameActions();
        var leftUp = set.FindAction("Left Up", true)!;
        var accept = set.FindAction("Accept", true)!;
        var log = new ActionLog().Watch(leftUp).Watch(accept);
        set.Enable();
        var op = Rebind(leftUp, 0);

        _rig.Keys.Set(Key.Space, true);
        // The wait runs from the frame that first sees the key, not from the start of the
        // rebinding. Space is seen here; 0.09 s later it is still waiting, and a further 0.02 s
        // makes 0.11 s, past the 0.1 s limit.
        _rig.Frame(0.05);
        Assert.False(op.completed);
        Assert.Equal("<Keyboard>/space", op.selectedControl!.path);
        _rig.Frame(0.09);
        Assert.Empty(_events);

        _rig.Frame(0.02);
        Assert.True(op.completed);
        Assert.Equal(new[] { "complete <Keyboard>/space" }, _events);
        Assert.Equal("Space", leftUp.GetBindingDisplayString(0));
        Assert.Equal("Left Stick Up", leftUp.GetBindingDisplayString(1));
        Assert.True(leftUp.enabled);

        // Space is still held when the action is enabled again, so whatever that logged is thrown
        // away before a clean release and press.
        log.Take();
        _rig.Key(Key.Space, false);
        _rig.Key(Key.Space, true);
        // Space now drives Left Up through the new binding and Accept as before. Canceled lines
        // from the release are filtered out because just the press matters here.
        Assert.Equal(new[] { "Left Up Started", "Left Up Performed", "Accept Started", "Accept Performed" },
            log.Take().Where(l => !l.EndsWith("Canceled", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_more_actuated_control_during_the_wait_wins()
    {
        using var set = _rig.GameActions();
        var leftUp = set.FindAction("Left Up", true)!;
        var pad = _rig.System.AddGamepad("Pad");
        var op = Rebind(leftUp, 1);

        // The sideways push of 0.6 is the first candidate. Within the wait the stick moves up to
        // 0.9, and the stronger control replaces it.
        pad.LeftStick = new Vec2(0.6f, 0);
        _rig.Frame(0.02);
        pad.LeftStick = new Vec2(0, 0.9f);
        _rig.Frame(0.02);
        _rig.Frame(0.2);

        Assert.Equal(new[] { "complete <Gamepad>/leftStick/up" }, _events);
        Assert.Equal("<Gamepad>/leftStick/up", leftUp.bindings[1].overridePath);
    }

    [Fact]
    public void Mouse_buttons_are_ignored_and_the_rebinding_keeps_waiting()
    {
        using var set = _rig.GameActions();
        var op = Rebind(set.FindAction("Accept", true)!, 0);

        _rig.System.Mouse.LeftButton = true;
        _rig.System.Mouse.RightButton = true;
        _rig.System.Mouse.Position = new Vec2(500, 500);
        // Thirty frames of 1/60 s are 0.5 s, well past the 0.1 s wait, so a mouse button taken as
        // a match would have completed by now.
        for (int i = 0; i < 30; i++)
            _rig.Frame();
        Assert.Null(op.selectedControl);
        Assert.False(op.completed || op.canceled);

        _rig.Keys.Set(Key.K, true);
        SeeAndWait();
        Assert.Equal(new[] { "complete <Keyboard>/k" }, _events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_gamepad_start_cancels_and_leaves_the_binding_as_it_was(bool withGamepad)
    {
        using var set = _rig.GameActions();
        var restart = set.FindAction("RestartLevel", true)!;
        var pad = _rig.System.AddGamepad("Pad");
        var op = Rebind(restart, 0);

        if (withGamepad)
            pad.SetButton(GamepadButton.Start, true);
        else
            _rig.Keys.Set(Key.Escape, true);
        _rig.Frame();
        // A further second shows that nothing completes after the cancel and that it is reported
        // just once.
        _rig.Frame(1);

        Assert.True(op.canceled);
        Assert.False(op.completed);
        Assert.Equal(new[] { "cancel" }, _events);
        Assert.Null(restart.bindings[0].overridePath);
        Assert.True(restart.enabled);
    }

    [Fact]
    public void A_cancel_key_pressed_during_the_wait_still_cancels()
    {
        using var set = _rig.GameActions();
        var op = Rebind(set.FindAction("Accept", true)!, 1);

        _rig.Keys.Set(Key.G, true);
        _rig.Frame(0.02);
        _rig.Keys.Set(Key.Escape, true);
        _rig.Frame(0.02);
        // G was already the candidate, and this frame would have completed the rebinding with it
        // had Escape not ended the operation.
        _rig.Frame(0.2);

        Assert.Equal(new[] { "cancel" }, _events);
        Assert.Equal(0, InputBindingOverrides.Count);
    }

    [Fact]
    public void A_key_held_when_the_rebinding_starts_counts_only_once_pressed_again()
    {
        using var set = _rig.GameActions();
        _rig.Keys.Set(Key.Enter, true);
        // Enter is down before the operation starts, so it is ignored until it has been released,
        // however much time passes.
        var op = Rebind(set.FindAction("Menu", true)!, 2);

        _rig.Frame(0.5);
        Assert.Null(op.selectedControl);
        _rig.Key(Key.Enter, false);
        _rig.Keys.Set(Key.Enter, true);
        SeeAndWait();

        Assert.Equal(new[] { "complete <Keyboard>/enter" }, _events);
    }

    [Theory]
    [InlineData("Button", "leftStick", "<Gamepad>/leftStick/up")]
    [InlineData("Button", "trigger", "<Gamepad>/leftTrigger")]
    [InlineData("Button", "key", "<Keyboard>/o")]
    [InlineData("Vector2", "leftStick", "<Gamepad>/leftStick")]
    [InlineData("Vector2", "dpad", "<Gamepad>/dpad")]
    [InlineData("Axis", "trigger", "<Gamepad>/leftTrigger")]
    public void Only_controls_of_the_expected_kind_are_taken(string expected, string input, string boundPath)
    {
        using var set = _rig.Actions($$"""{ "name": "Do", "type": "Value", "expectedControlType": "{{expected}}", "bindings": [ { "path": "" } ] }""");
        var action = set.FindAction("Do", true)!;
        var pad = _rig.System.AddGamepad("Pad");
        Rebind(action, 0);

        // For a 2D action a key press comes first and must be passed over.
        _rig.Keys.Set(Key.O, input == "key" || expected == "Vector2");
        // There is no case for "key", since O was pressed above. The same stick push gives the up
        // direction for a Button and the whole stick for a Vector2; likewise one d-pad button
        // selects the whole d-pad.
        switch (input)
        {
            case "leftStick": pad.LeftStick = new Vec2(0, 0.8f); break;
            case "trigger": pad.LeftTrigger = 0.9f; break;
            case "dpad": pad.SetButton(GamepadButton.DpadLeft, true); break;
        }
        SeeAndWait();

        Assert.Equal(new[] { $"complete {boundPath}" }, _events);
    }

    [Fact]
    public void A_composite_part_takes_a_key_and_the_composite_follows_it()
    {
        using var set = _rig.GameActions();
        var left = set.FindAction("Left Movement", true)!;
        // Index 0 is the composite itself and index 1 its first part, up, as the display string
        // I/S/A/D shows below.
        Rebind(left, 1);

        _rig.Keys.Set(Key.I, true);
        SeeAndWait();
        Assert.Equal(new[] { "complete <Keyboard>/i" }, _events);
        Assert.Equal("I/S/A/D", left.GetBindingDisplayString(0));

        _rig.Frame();
        Assert.Equal(new Vec2(0, 1), left.ReadValue<Vec2>());
    }

    [Fact]
    public void A_rebinding_needs_a_disabled_action_and_a_binding_that_names_a_control()
    {
        using var set = _rig.GameActions();
        var left = set.FindAction("Left Movement", true)!;
        set.Enable();

        // The two refusals come at different moments: an enabled action is refused by Start, while
        // a composite, which names no control itself, is refused as soon as the rebinding is
        // created.
        Assert.Throws<InvalidOperationException>(() => left.PerformInteractiveRebinding(1).Start());
        Assert.Throws<InvalidOperationException>(() => left.PerformInteractiveRebinding(0));
        var started = left.PerformInteractiveRebinding(1);
        left.Disable();
        // The same operation can be created while the action is enabled and started once it is
        // disabled. From then on its settings can no longer be changed.
        started.Start();
        Assert.Throws<InvalidOperationException>(() => started.OnMatchWaitForAnother(1));
    }

    [Fact]
    public void A_disposed_rebinding_stops_listening_without_calling_back()
    {
        using var set = _rig.GameActions();
        var op = Rebind(set.FindAction("Accept", true)!, 0);

        op.Dispose();
        // An ordinary key and a cancelling key are both pressed, so either callback would show in
        // _events. Since neither runs, Rebind's enabling of the action does not happen either.
        _rig.Keys.Set(Key.Y, true);
        _rig.Keys.Set(Key.Escape, true);
        _rig.Frame(1);

        Assert.Empty(_events);
        Assert.Equal(0, InputBindingOverrides.Count);
    }
}
