/*
 * Runs HandMovementInputActions on a private InputSystem and checks its maps, its key bindings and
 * the values of its movement actions. The constructor makes that system the static
 * InputSystem.Current before a test creates the actions, and Dispose puts the former one back. A
 * test sets the state of a fake device, calls Update to let the system read it, and then looks at
 * the actions.
 */
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Input;

namespace Twinreach.Tests.Input;

/// <summary>The game's own action set, on fake devices.</summary>
public sealed class ActionSetTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the former system before
    /// Current is replaced.
    /// </summary>
    private readonly InputSystem _previous = InputSystem.Current;
    private readonly InputSystem _system = new();
    private double _time;

    public ActionSetTests() => InputSystem.Current = _system;

    public void Dispose()
    {
        InputSystem.Current = _previous;
    }

    /// <summary>
    /// The sum is passed after the addition, so the first call gives 1/60 and time moves on by one
    /// frame per call.
    /// </summary>
    private void Update() => _system.Update(_time += 1.0 / 60);

    [Fact]
    public void The_wrapper_finds_every_map_and_action_of_the_description_in_order()
    {
        using var actions = new HandMovementInputActions();
        Assert.Equal(new[] { "Movement", "GameControl", "ControllerCheck", "UI", "SteamTrailer" }, actions.asset.actionMaps.Select(m => m.name));
        Assert.Equal("Left Movement", actions.Movement.LeftMovement.name);
        Assert.Equal("New action", actions.SteamTrailer.Newaction.name);
        Assert.Equal(21, actions.GameControl.Get().actions.Count);
        Assert.Equal("RedoMove", actions.GameControl.RedoMove.name);
        Assert.Equal(15, actions.Movement.LeftMovement.bindings.Count);
        Assert.Equal(25, actions.GameControl.MenuMovement.bindings.Count);
        Assert.False(actions.asset.enabled);
    }

    [Theory]
    [InlineData(Key.Space, new[] { "Spacebar", "Accept", "New action", "Keyboard" })]
    [InlineData(Key.Escape, new[] { "Menu", "Cancel", "Keyboard" })]
    [InlineData(Key.H, new[] { "HideControls", "OpenFullGameURL", "Hint", "Keyboard" })]
    [InlineData(Key.E, new[] { "UndoMove", "Keyboard" })]
    [InlineData(Key.U, new[] { "UndoMove", "Keyboard" })]
    [InlineData(Key.Y, new[] { "RedoMove", "Keyboard" })]
    public void One_key_fires_every_action_bound_to_it(Key key, string[] expected)
    {
        using var actions = new HandMovementInputActions();
        actions.Enable();
        var fired = new List<string>();
        foreach (var action in actions)
            if (action.type == InputActionType.Button && action.actionMap.name != "Movement")
                action.performed += _ => fired.Add(action.name);
        // This frame sees the key up, so the next one sees it go down.
        Update();
        _system.Keyboard.Set(key, true);
        Update();
        // Both lists are sorted because the firing order does not matter; an action that fired
        // twice would still fail the comparison.
        Assert.Equal(expected.Order(), fired.Order());
    }

    [Fact]
    public void The_left_stick_is_analog_and_the_right_stick_is_normalised()
    {
        using var actions = new HandMovementInputActions();
        actions.Enable();
        var pad = _system.AddGamepad("test pad");
        pad.LeftStick = new Vec2(0.4f, 0);
        pad.RightStick = new Vec2(0.7f, 0.1f);
        Update();
        Assert.Equal(0.4f, actions.Movement.LeftMovement.ReadValue<Vec2>().X, 3);
        // The result is exactly (1, 0): dividing (0.7, 0.1) by its length would give about (0.99,
        // 0.14), so the small sideways part is dropped as well.
        Assert.Equal(new Vec2(1, 0), actions.Movement.RightMovement.ReadValue<Vec2>());

        _system.RemoveGamepad(pad);
        Update();
        Assert.Equal(Vec2.Zero, actions.Movement.LeftMovement.ReadValue<Vec2>());
    }

    [Fact]
    public void Diagonal_keys_give_a_unit_vector()
    {
        using var actions = new HandMovementInputActions();
        actions.Enable();
        _system.Keyboard.Set(Key.W, true);
        _system.Keyboard.Set(Key.D, true);
        Update();
        var value = actions.Movement.LeftMovement.ReadValue<Vec2>();
        // W and D together would add up to (1, 1); scaled to length 1, both parts are about
        // 0.7071.
        Assert.Equal(1f / MathF.Sqrt(2), value.X, 4);
        Assert.Equal(1f / MathF.Sqrt(2), value.Y, 4);
    }
}
