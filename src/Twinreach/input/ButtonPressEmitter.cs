using Twinreach.Engine.Input;
using Twinreach.Engine.Scenes;

namespace Twinreach.Input;

/// <summary>
/// An on-screen button that stands for a real control: a tap presses and at once releases that
/// control on the input system's virtual device, so every action bound to it fires as if the
/// real button had been pressed (a button for the gamepad's east face button undoes a move).
/// </summary>
public sealed class ButtonPressEmitter : Component
{
    public string m_ControlPath = "<Gamepad>/buttonEast";

    public string controlPath
    {
        get => m_ControlPath;
        set => m_ControlPath = value;
    }

    public void EmitButtonPress()
    {
        InputSystem.Current.OnScreen.Set(m_ControlPath, 1f);
        InputSystem.Current.OnScreen.Set(m_ControlPath, 0f);
    }
}
