/*
 * Checks what an action reports when its control is already held at the moment it is enabled. The
 * tests put devices into a state through the rig, enable a set or map, run frames and compare the
 * lines gathered by an ActionLog. Reports come out of a frame, so the order of setting, enabling
 * and framing decides the outcome. Taking from the log also empties it, so an assertion covers
 * what was logged since the last take.
 */
using Twinreach.Engine.Input;

namespace Twinreach.Tests.Engine.Input;

public sealed class InitialStateCheckTests : IDisposable
{
    private readonly InputRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Enabling_movement_with_W_held_reports_at_the_next_update()
    {
        using var set = _rig.GameActions();
        var log = new ActionLog().WatchAll(set);
        _rig.Keys.Set(Key.W, true);
        // This frame runs with the map still disabled, so W is no longer a new press when the map
        // is enabled and only the initial state check can report it.
        _rig.Frame();

        set.FindActionMap("Movement", true)!.Enable();
        Assert.Empty(log.Take());
        _rig.Frame();

        Assert.Equal(new[] { "Left Movement", "Left Up" }, log.TakePerformed());
    }

    [Fact]
    public void Enabling_a_button_action_with_its_key_held_fires_only_once_the_key_is_pressed_again()
    {
        using var set = _rig.GameActions();
        var restart = set.FindAction("RestartLevel", true)!;
        var log = new ActionLog().Watch(restart);
        _rig.Keys.Set(Key.R, true);
        set.FindActionMap("GameControl", true)!.Enable();

        // Two frames are run so that a report arriving one update late would be caught as well.
        _rig.Frame();
        _rig.Frame();
        Assert.Empty(log.Take());

        _rig.Key(Key.R, false);
        Assert.Empty(log.Take());   // never started, so nothing to cancel

        _rig.Key(Key.R, true);
        Assert.Equal(new[] { "RestartLevel Started", "RestartLevel Performed" }, log.Take());
    }

    [Fact]
    public void A_held_key_that_waits_for_its_release_does_not_block_another_control_of_the_action()
    {
        using var set = _rig.GameActions();
        var restart = set.FindAction("RestartLevel", true)!;
        var log = new ActionLog().Watch(restart);
        var pad = _rig.System.AddGamepad("Pad");
        _rig.Keys.Set(Key.R, true);
        set.Enable();
        // This frame leaves R held and waiting for its release, so the report below can come only
        // from the gamepad button.
        _rig.Frame();

        pad.SetButton(GamepadButton.North, true);
        _rig.Frame();

        Assert.Equal(new[] { "RestartLevel Started", "RestartLevel Performed" }, log.Take());
    }

    [Theory]
    [InlineData("Value", null, true)]
    [InlineData("Value", false, false)]
    [InlineData("PassThrough", null, true)]
    [InlineData("PassThrough", false, false)]
    [InlineData("Button", null, false)]
    [InlineData("Button", true, true)]
    public void The_check_defaults_on_for_value_and_pass_through_and_follows_the_description(string type, bool? check, bool reports)
    {
        // With null the field is left out of the JSON, so the default for the type applies; false
        // adds initialStateCheck: false to the description.
        string checkField = check is null ? "" : $", \"initialStateCheck\": {(check.Value ? "true" : "false")}";
        using var set = _rig.Actions($$"""{ "name": "Held", "type": "{{type}}"{{checkField}}, "bindings": [ { "path": "<Gamepad>/rightTrigger" } ] }""");
        var held = set.FindAction("Held", true)!;
        var log = new ActionLog().Watch(held);
        _rig.System.AddGamepad("Pad").RightTrigger = 1;
        _rig.Frame();

        set.Enable();
        _rig.Frame();

        // This reads as check ?? (type != "Button"): a described value wins, otherwise the result
        // is true for Value and PassThrough and false for Button.
        Assert.Equal(check ?? type != "Button", held.initialStateCheck);
        Assert.Equal(reports, log.Take().Any(l => l.EndsWith("Performed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Disabling_and_enabling_again_while_held_reports_afresh_only_with_the_check()
    {
        using var set = _rig.GameActions();
        var log = new ActionLog().Watch(set.FindAction("Left Up", true)!).Watch(set.FindAction("Accept", true)!);
        set.Enable();
        _rig.Keys.Set(Key.W, true);
        _rig.Keys.Set(Key.Enter, true);
        _rig.Frame();
        Assert.Equal(new[] { "Left Up Started", "Left Up Performed", "Accept Started", "Accept Performed" }, log.Take());

        // W and Enter stay down throughout. Disabling adds no Canceled line, and after enabling
        // again Left Up reports anew while Accept stays silent.
        set.Disable();
        _rig.Frame();
        set.Enable();
        _rig.Frame();

        Assert.Equal(new[] { "Left Up Started", "Left Up Performed" }, log.Take());
    }
}
