using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Input;

/// <summary>A pen or stylus: "&lt;Pen&gt;/position" (pixels) and "&lt;Pen&gt;/tip", pressed while the tip touches.</summary>
public sealed class PenDevice : InputDevice
{
    internal PenDevice(string name = "Pen") : base("Pen", name)
    {
        Add(InputControl.Vector(this, "position", "Position", () => Position, v => Position = v)).Noisy();
        Add(InputControl.Button(this, "tip", "Tip", () => Tip, v => Tip = v));
    }

    public Vec2 Position { get; set; }

    public bool Tip { get; set; }

    /// <summary>Lifts the tip; the position stays.</summary>
    public override void ReleaseAll() => Tip = false;
}
