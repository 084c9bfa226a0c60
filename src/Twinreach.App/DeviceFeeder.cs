using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Twinreach.Engine.Input;
using EngineGamepad = Twinreach.Engine.Input.GamepadDevice;
using EngineButton = Twinreach.Engine.Input.GamepadButton;
using Vec2 = Twinreach.Engine.Maths.Vec2;

namespace Twinreach.App;

/// <summary>
/// Copies the real devices into the engine's input system once a frame: the keyboard, the mouse,
/// touches, and up to four gamepads through SDL. A pad that is plugged in appears as a new device;
/// one that is pulled out is removed, which lets go of everything it held.
/// </summary>
internal sealed class DeviceFeeder
{
    private const int MaxPads = 4;
    private readonly EngineGamepad?[] _pads = new EngineGamepad?[MaxPads];
    private readonly List<(int, Vec2, bool)> _touches = new();

    private static readonly (Buttons From, EngineButton To)[] s_buttons =
    {
        (Buttons.A, EngineButton.South), (Buttons.B, EngineButton.East), (Buttons.X, EngineButton.West), (Buttons.Y, EngineButton.North),
        (Buttons.Start, EngineButton.Start), (Buttons.Back, EngineButton.Select),
        (Buttons.LeftShoulder, EngineButton.LeftShoulder), (Buttons.RightShoulder, EngineButton.RightShoulder),
        (Buttons.DPadUp, EngineButton.DpadUp), (Buttons.DPadDown, EngineButton.DpadDown),
        (Buttons.DPadLeft, EngineButton.DpadLeft), (Buttons.DPadRight, EngineButton.DpadRight),
        (Buttons.LeftStick, EngineButton.LeftStickPress), (Buttons.RightStick, EngineButton.RightStickPress),
    };

    public void Update(InputSystem system, bool hasFocus)
    {
        for (int index = 0; index < MaxPads; index++)
            UpdatePad(system, index, hasFocus);

        var mouse = Mouse.GetState();
        system.Mouse.Position = new Vec2(mouse.X, mouse.Y);
        system.Mouse.LeftButton = hasFocus && mouse.LeftButton == ButtonState.Pressed;
        system.Mouse.RightButton = hasFocus && mouse.RightButton == ButtonState.Pressed;
        system.Mouse.ScrollWheel = mouse.ScrollWheelValue;
        system.Mouse.HorizontalScrollWheel = mouse.HorizontalScrollWheelValue;

        _touches.Clear();
        if (hasFocus && TouchPanel.GetCapabilities().IsConnected)
            foreach (var touch in TouchPanel.GetState())
                _touches.Add((touch.Id, new Vec2(touch.Position.X, touch.Position.Y),
                    touch.State is TouchLocationState.Pressed or TouchLocationState.Moved));
        system.Touchscreen.SetTouches(_touches);
    }

    private void UpdatePad(InputSystem system, int index, bool hasFocus)
    {
        var state = GamePad.GetState(index);
        var pad = _pads[index];
        if (!state.IsConnected)
        {
            if (pad is not null)
            {
                system.RemoveGamepad(pad);
                _pads[index] = null;
            }
            return;
        }
        if (pad is null)
        {
            string name = GamePad.GetCapabilities(index).DisplayName ?? $"Gamepad {index + 1}";
            pad = _pads[index] = system.AddGamepad(name);
        }
        if (!hasFocus)
        {
            pad.ReleaseAll();
            return;
        }
        foreach (var (from, to) in s_buttons)
            pad.SetButton(to, state.IsButtonDown(from));
        pad.LeftStick = new Vec2(state.ThumbSticks.Left.X, state.ThumbSticks.Left.Y);
        pad.RightStick = new Vec2(state.ThumbSticks.Right.X, state.ThumbSticks.Right.Y);
        pad.LeftTrigger = state.Triggers.Left;
        pad.RightTrigger = state.Triggers.Right;
    }
}
