/*
 * Keeps the pen's position and tip contact, and offers both as controls that read and write
 * through the properties, so every write that changes a value reaches StateChanged.
 */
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

    private Vec2 _position;
    private bool _tip;

    public Vec2 Position
    {
        get => _position;
        set
        {
            // Without this check, a resting pen rewritten each frame would force a full evaluation
            // at every update.
            if (_position == value)
                return;
            _position = value;
            StateChanged();
        }
    }

    public bool Tip
    {
        get => _tip;
        set
        {
            // ReleaseAll also comes through here, so releasing an already lifted tip reports no
            // change.
            if (_tip == value)
                return;
            _tip = value;
            StateChanged();
        }
    }

    /// <summary>Lifts the tip; the position stays.</summary>
    public override void ReleaseAll() => Tip = false;
}
