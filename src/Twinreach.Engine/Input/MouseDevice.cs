using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Input;

/// <summary>The mouse: "&lt;Mouse&gt;/position" (pixels), "&lt;Mouse&gt;/leftButton", "&lt;Mouse&gt;/rightButton".</summary>
public sealed class MouseDevice : InputDevice
{
    internal MouseDevice(string name = "Mouse") : base("Mouse", name)
    {
        Add(InputControl.Vector(this, "position", "Position", () => Position, v => Position = v)).Noisy();
        Add(InputControl.Button(this, "leftButton", "Left Button", () => LeftButton, v => LeftButton = v));
        Add(InputControl.Button(this, "rightButton", "Right Button", () => RightButton, v => RightButton = v));
    }

    private Vec2 _position;
    private bool _leftButton, _rightButton;
    private float _scrollWheel, _horizontalScrollWheel;

    /// <summary>One notch of the wheel, in <see cref="ScrollWheel"/>'s units.</summary>
    public const float WheelNotch = 120;

    /// <summary>
    /// The wheel's total turn since the game started, <see cref="WheelNotch"/> a notch: up (away
    /// from the player) adds, down takes away. Readers keep the last value they saw and act on the change.
    /// </summary>
    public float ScrollWheel
    {
        get => _scrollWheel;
        set => Change(ref _scrollWheel, value);
    }

    /// <summary>A sideways wheel's (or a tilted wheel's) total turn, <see cref="WheelNotch"/> a notch: to the right adds.</summary>
    public float HorizontalScrollWheel
    {
        get => _horizontalScrollWheel;
        set => Change(ref _horizontalScrollWheel, value);
    }

    /// <summary>The pointer in window pixels.</summary>
    public Vec2 Position
    {
        get => _position;
        set => Change(ref _position, value);
    }

    public bool LeftButton
    {
        get => _leftButton;
        set => Change(ref _leftButton, value);
    }

    public bool RightButton
    {
        get => _rightButton;
        set => Change(ref _rightButton, value);
    }

    private void Change<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        StateChanged();
    }

    /// <summary>Lets go of both buttons; the pointer stays where it is.</summary>
    public override void ReleaseAll()
    {
        LeftButton = false;
        RightButton = false;
    }
}
