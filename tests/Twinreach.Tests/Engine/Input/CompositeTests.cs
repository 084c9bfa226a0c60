/*
 * Checks how four direction parts become one vector, and how raw device values are limited before
 * that. A test holds keys or moves a stick, runs a frame and reads the vector from the action. The
 * result depends on the mode of the composite: digital parts are either pressed or not and give a
 * vector of length one, while analog parts keep the deflection. Processors such as normalize act
 * on the value of the action afterwards.
 */
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;

namespace Twinreach.Tests.Engine.Input;

public sealed class CompositeTests : IDisposable
{
    private readonly InputRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Opposite keys cancel out before the length is set: W, S and D leave only D, so the result is
    /// a full (1, 0). Two neighbouring keys give 1/√2, about 0.7071, on each axis. Left Movement
    /// has no normalize processor, so the unit length comes from the composite.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0, 1)]
    [InlineData(new[] { Key.A }, -1, 0)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.A, Key.S }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.W, Key.S }, 0, 0)]
    [InlineData(new[] { Key.W, Key.S, Key.D }, 1, 0)]
    public void A_digital_composite_on_keys_gives_a_unit_vector(Key[] held, float x, float y)
    {
        using var set = _rig.GameActions();
        var left = set.FindAction("Left Movement", true)!;
        set.Enable();
        // All keys go down before the one frame, so the action sees the combination at once and
        // not a series of single presses.
        foreach (var key in held)
            _rig.Keys.Set(key, true);
        _rig.Frame();

        var value = left.ReadValue<Vec2>();
        // Compared to five decimals, since the diagonal values are rounded square roots.
        Assert.Equal(x, value.X, 5);
        Assert.Equal(y, value.Y, 5);
    }

    /// <summary>
    /// Left Movement marks its stick composite as analog and Right Movement does not. In digital
    /// mode each direction is judged alone: for (-0.9, 0.2) the left part is past the press point
    /// and the up part is not, which gives (-1, 0).
    /// </summary>
    [Theory]
    [InlineData("Left Movement", 0.5f, 0f, 0.5f, 0f)]          // analog: half a deflection gives half a vector
    [InlineData("Left Movement", 0.3f, -0.4f, 0.3f, -0.4f)]
    [InlineData("Right Movement", 0.6f, 0f, 1f, 0f)]           // digital: a direction past the press point is a full press
    [InlineData("Right Movement", 0.6f, 0.6f, 0.70710677f, 0.70710677f)]
    [InlineData("Right Movement", 0.4f, 0f, 0f, 0f)]           // short of the press point: nothing pressed
    [InlineData("Right Movement", -0.9f, 0.2f, -1f, 0f)]
    public void A_stick_composite_follows_its_mode(string actionName, float stickX, float stickY, float x, float y)
    {
        using var set = _rig.GameActions();
        var action = set.FindAction(actionName, true)!;
        var pad = _rig.System.AddGamepad("Pad");
        set.Enable();

        var stick = new Vec2(stickX, stickY);
        // Each action is bound to its own stick, so the test must move the one that belongs to the
        // action.
        if (actionName == "Left Movement")
            pad.LeftStick = stick;
        else
            pad.RightStick = stick;
        _rig.Frame();

        var value = action.ReadValue<Vec2>();
        Assert.Equal(x, value.X, 5);
        Assert.Equal(y, value.Y, 5);
    }

    /// <summary>
    /// The composite is analog, so any change in length is the processor's work. For example, (0.3,
    /// -0.4) has length 0.5, and dividing by it gives (0.6, -0.8).
    /// </summary>
    [Theory]
    [InlineData("", 0.5f, 0f, 0.5f, 0f)]
    [InlineData("normalize", 0.5f, 0f, 1f, 0f)]
    [InlineData("normalize", 0.3f, -0.4f, 0.6f, -0.8f)]
    [InlineData("normalize", 0f, 0f, 0f, 0f)]                  // zero stays zero, not NaN
    public void The_normalize_processor_scales_the_value_to_length_one(string processors, float stickX, float stickY, float x, float y)
    {
        // With two dollar signs in front of the raw string, only double braces insert a value, and
        // the single braces of the JSON stay as they are.
        using var set = _rig.Actions($$"""
            { "name": "Aim", "type": "Value", "processors": "{{processors}}", "bindings": [
                { "name": "Stick", "isComposite": true, "mode": "analog" },
                { "name": "up", "path": "<Gamepad>/leftStick/up", "isPartOfComposite": true },
                { "name": "down", "path": "<Gamepad>/leftStick/down", "isPartOfComposite": true },
                { "name": "left", "path": "<Gamepad>/leftStick/left", "isPartOfComposite": true },
                { "name": "right", "path": "<Gamepad>/leftStick/right", "isPartOfComposite": true } ] }
            """);
        var aim = set.FindAction("Aim", true)!;
        _rig.System.AddGamepad("Pad").LeftStick = new Vec2(stickX, stickY);
        set.Enable();
        _rig.Frame();

        var value = aim.ReadValue<Vec2>();
        Assert.Equal(x, value.X, 5);
        Assert.Equal(y, value.Y, 5);
    }

    /// <summary>
    /// Each axis is clamped by itself to -1 to 1, so (3, -2) becomes (1, -1), which is longer than
    /// one. NaN turns into 0 on its own axis and leaves the other alone.
    /// </summary>
    [Theory]
    [InlineData(3f, -2f, 1f, -1f)]
    [InlineData(-1.5f, 0.25f, -1f, 0.25f)]
    [InlineData(float.NaN, 0.5f, 0f, 0.5f)]
    public void Stick_values_outside_their_range_are_clamped_before_any_action_sees_them(float stickX, float stickY, float x, float y)
    {
        using var set = _rig.GameActions();
        var left = set.FindAction("Left Movement", true)!;
        var pad = _rig.System.AddGamepad("Pad");
        set.Enable();

        pad.LeftStick = new Vec2(stickX, stickY);
        _rig.Frame();

        // The pad itself already returns the limited value, so code that reads the device directly
        // agrees with the action.
        Assert.Equal(new Vec2(x, y), pad.LeftStick);
        Assert.Equal(new Vec2(x, y), left.ReadValue<Vec2>());
    }

    /// <summary>
    /// No action set and no frame are needed, because the limit belongs to the pad. Both ways of
    /// reading the trigger, the property and the control found by name, must agree.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Triggers_are_clamped_to_zero_to_one(float set, float expected)
    {
        var pad = _rig.System.AddGamepad("Pad");
        pad.RightTrigger = set;
        Assert.Equal(expected, pad.RightTrigger);
        Assert.Equal(expected, pad.Controls.Single(c => c.name == "rightTrigger").ReadFloat());
    }

    /// <summary>
    /// The stronger value wins and the two are not added: a sum of 0.4 and 0.7 would give 1.1, not
    /// the 0.7 expected here.
    /// </summary>
    [Fact]
    public void A_direction_held_on_two_gamepads_counts_once_and_the_stronger_pad_drives_an_analog_part()
    {
        using var set = _rig.GameActions();
        var left = set.FindAction("Left Movement", true)!;
        var first = _rig.System.AddGamepad("First");
        var second = _rig.System.AddGamepad("Second");
        set.Enable();

        first.LeftStick = new Vec2(0.4f, 0);
        second.LeftStick = new Vec2(0.7f, 0);
        _rig.Frame();

        Assert.Equal(new Vec2(0.7f, 0), left.ReadValue<Vec2>());
    }
}
