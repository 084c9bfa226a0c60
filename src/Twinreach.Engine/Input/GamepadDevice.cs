using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Input;

/// <summary>
/// One gamepad. Its controls: "buttonSouth", "buttonEast", "buttonWest", "buttonNorth", "start",
/// "select", "leftShoulder", "rightShoulder", "leftTrigger", "rightTrigger", "leftStickPress",
/// "rightStickPress", "dpad" with "dpad/up" to "dpad/right", and "leftStick" and "rightStick" with
/// their four directions ("leftStick/up"): a direction reads the positive part of its axis, 0 to 1,
/// so it can stand in for a button.
/// </summary>
public sealed class GamepadDevice : InputDevice
{
    private static readonly GamepadButton[] s_buttons = Enum.GetValues<GamepadButton>();

    private readonly bool[] _down = new bool[s_buttons.Length];
    private Vec2 _leftStick, _rightStick;
    private float _leftTrigger, _rightTrigger;

    internal GamepadDevice(string name) : base("Gamepad", name)
    {
        AddButton(GamepadButton.South, "buttonSouth", "Button South");
        AddButton(GamepadButton.East, "buttonEast", "Button East");
        AddButton(GamepadButton.West, "buttonWest", "Button West");
        AddButton(GamepadButton.North, "buttonNorth", "Button North");
        AddButton(GamepadButton.Start, "start", "Start");
        AddButton(GamepadButton.Select, "select", "Select");
        AddButton(GamepadButton.LeftShoulder, "leftShoulder", "Left Shoulder");
        AddButton(GamepadButton.RightShoulder, "rightShoulder", "Right Shoulder");
        Add(InputControl.Axis(this, "leftTrigger", "Left Trigger", () => _leftTrigger, v => LeftTrigger = v));
        Add(InputControl.Axis(this, "rightTrigger", "Right Trigger", () => _rightTrigger, v => RightTrigger = v));
        AddButton(GamepadButton.LeftStickPress, "leftStickPress", "Left Stick Press");
        AddButton(GamepadButton.RightStickPress, "rightStickPress", "Right Stick Press");

        Add(InputControl.Vector(this, "dpad", "D-Pad", ReadDpad, WriteDpad));
        AddButton(GamepadButton.DpadUp, "dpad/up", "D-Pad Up");
        AddButton(GamepadButton.DpadDown, "dpad/down", "D-Pad Down");
        AddButton(GamepadButton.DpadLeft, "dpad/left", "D-Pad Left");
        AddButton(GamepadButton.DpadRight, "dpad/right", "D-Pad Right");

        AddStick("leftStick", "Left Stick", () => _leftStick, v => LeftStick = v);
        AddStick("rightStick", "Right Stick", () => _rightStick, v => RightStick = v);
    }

    public bool IsDown(GamepadButton button) => _down[(int)button];

    public void SetButton(GamepadButton button, bool down)
    {
        if (_down[(int)button] == down)
            return;
        _down[(int)button] = down;
        StateChanged();
    }

    /// <summary>The left stick, up and right positive; each axis is clamped to -1..1.</summary>
    public Vec2 LeftStick
    {
        get => _leftStick;
        set => SetStick(ref _leftStick, value);
    }

    /// <summary>The right stick, up and right positive; each axis is clamped to -1..1.</summary>
    public Vec2 RightStick
    {
        get => _rightStick;
        set => SetStick(ref _rightStick, value);
    }

    /// <summary>The left trigger, clamped to 0..1.</summary>
    public float LeftTrigger
    {
        get => _leftTrigger;
        set => SetTrigger(ref _leftTrigger, value);
    }

    /// <summary>The right trigger, clamped to 0..1.</summary>
    public float RightTrigger
    {
        get => _rightTrigger;
        set => SetTrigger(ref _rightTrigger, value);
    }

    /// <summary>Every button up, sticks centred, triggers out.</summary>
    public override void ReleaseAll()
    {
        Array.Clear(_down);
        _leftStick = _rightStick = Vec2.Zero;
        _leftTrigger = _rightTrigger = 0;
        StateChanged();
    }

    private void SetStick(ref Vec2 stick, Vec2 value)
    {
        value = ClampStick(value);
        if (stick == value)
            return;
        stick = value;
        StateChanged();
    }

    private void SetTrigger(ref float trigger, float value)
    {
        value = InputControl.Clamp(value, 0, 1);
        if (trigger == value)
            return;
        trigger = value;
        StateChanged();
    }

    private void AddButton(GamepadButton button, string name, string displayName) =>
        Add(InputControl.Button(this, name, displayName, () => _down[(int)button], v => SetButton(button, v)));

    private void AddStick(string name, string displayName, Func<Vec2> read, Action<Vec2> write)
    {
        Add(InputControl.Vector(this, name, displayName, read, write));
        Add(InputControl.Axis(this, name + "/up", displayName + " Up", () => MathF.Max(0, read().Y), v => write(WithY(read(), v, 1))));
        Add(InputControl.Axis(this, name + "/down", displayName + " Down", () => MathF.Max(0, -read().Y), v => write(WithY(read(), v, -1))));
        Add(InputControl.Axis(this, name + "/left", displayName + " Left", () => MathF.Max(0, -read().X), v => write(WithX(read(), v, -1))));
        Add(InputControl.Axis(this, name + "/right", displayName + " Right", () => MathF.Max(0, read().X), v => write(WithX(read(), v, 1))));
    }

    // Writing one direction (an on-screen stick button) pushes its axis that way; writing 0 centres
    // the axis only if it points that way, so releasing "up" does not undo a held "down".
    private static Vec2 WithY(Vec2 stick, float amount, int sign) =>
        new(stick.X, amount > 0 ? sign * amount : (MathF.Sign(stick.Y) == sign ? 0 : stick.Y));

    private static Vec2 WithX(Vec2 stick, float amount, int sign) =>
        new(amount > 0 ? sign * amount : (MathF.Sign(stick.X) == sign ? 0 : stick.X), stick.Y);

    private Vec2 ReadDpad() => new(
        (_down[(int)GamepadButton.DpadRight] ? 1 : 0) - (_down[(int)GamepadButton.DpadLeft] ? 1 : 0),
        (_down[(int)GamepadButton.DpadUp] ? 1 : 0) - (_down[(int)GamepadButton.DpadDown] ? 1 : 0));

    private void WriteDpad(Vec2 value)
    {
        SetButton(GamepadButton.DpadRight, value.X >= InputSettings.DefaultPressPoint);
        SetButton(GamepadButton.DpadLeft, value.X <= -InputSettings.DefaultPressPoint);
        SetButton(GamepadButton.DpadUp, value.Y >= InputSettings.DefaultPressPoint);
        SetButton(GamepadButton.DpadDown, value.Y <= -InputSettings.DefaultPressPoint);
    }

    private static Vec2 ClampStick(Vec2 value) => new(InputControl.Clamp(value.X, -1, 1), InputControl.Clamp(value.Y, -1, 1));
}
