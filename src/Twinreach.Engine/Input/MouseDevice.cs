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

    /// <summary>The pointer in window pixels.</summary>
    public Vec2 Position { get; set; }

    public bool LeftButton { get; set; }

    public bool RightButton { get; set; }

    /// <summary>Lets go of both buttons; the pointer stays where it is.</summary>
    public override void ReleaseAll()
    {
        LeftButton = false;
        RightButton = false;
    }
}
