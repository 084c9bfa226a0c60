namespace Twinreach.Engine.Input;

/// <summary>
/// A source of input: the keyboard, the mouse, the pen, the touch screen, a gamepad, or a device of
/// the on-screen controls. Its state is set by the host (or a test) and read by the actions at
/// <see cref="InputSystem.Update"/>.
/// </summary>
public abstract class InputDevice
{
    private readonly List<InputControl> _controls = new();

    private protected InputDevice(string layout, string name)
    {
        Layout = layout;
        Name = name;
    }

    /// <summary>The kind of device as binding paths name it: "Keyboard", "Gamepad", "Mouse", "Pen", "Touchscreen".</summary>
    public string Layout { get; }

    /// <summary>The device's own name, for the player and for logs.</summary>
    public string Name { get; }

    /// <summary>False once the device is unplugged; its controls then read rest.</summary>
    public bool IsConnected
    {
        get => _isConnected;
        internal set
        {
            if (_isConnected == value)
                return;
            _isConnected = value;
            StateChanged();
        }
    }

    private bool _isConnected = true;

    /// <summary>The input system that lists the device, told of every change to what its controls read.</summary>
    internal InputSystem? Owner { get; set; }

    /// <summary>
    /// Called by every write that changes what a control reads (a key, a button, a stick, a
    /// position, a touch), so the input system knows whether an update has anything new to evaluate.
    /// A write of the value already held must not call it: the host writes the pointer every frame.
    /// </summary>
    private protected void StateChanged() => Owner?.DeviceStateChanged();

    /// <summary>True for a device of the on-screen controls (<see cref="VirtualControls"/>), which no player holds in hand.</summary>
    public bool IsOnScreen { get; internal set; }

    public IReadOnlyList<InputControl> Controls => _controls;

    /// <summary>Puts every button, key, stick and touch of the device back to rest.</summary>
    public abstract void ReleaseAll();

    internal InputControl? FindControl(string controlName)
    {
        foreach (var control in _controls)
            if (string.Equals(control.name, controlName, StringComparison.OrdinalIgnoreCase))
                return control;
        return null;
    }

    private protected InputControl Add(InputControl control)
    {
        _controls.Add(control);
        return control;
    }

    public override string ToString() => $"{Layout} '{Name}'";
}
