using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Input;

/// <summary>
/// The touch screen: up to <see cref="InputSettings.MaxTouches"/> contacts "&lt;Touchscreen&gt;/touch0"
/// to "touch9", each with "press" and "position", and "&lt;Touchscreen&gt;/primaryTouch/press" and
/// "/position", which mirror the first contact. "&lt;Touchscreen&gt;/touch*/press" binds every contact.
/// </summary>
public sealed class TouchscreenDevice : InputDevice
{
    private readonly int[] _ids = new int[InputSettings.MaxTouches];
    private readonly Vec2[] _positions = new Vec2[InputSettings.MaxTouches];
    private readonly bool[] _pressed = new bool[InputSettings.MaxTouches];

    internal TouchscreenDevice(string name = "Touchscreen") : base("Touchscreen", name)
    {
        Add(InputControl.Button(this, "primaryTouch/press", "Touch Press", () => _pressed[0], v => SetPressed(0, v))).Synthetic();
        Add(InputControl.Vector(this, "primaryTouch/position", "Touch Position", () => _positions[0], v => SetPosition(0, v))).Noisy();
        for (int i = 0; i < InputSettings.MaxTouches; i++)
        {
            int slot = i;
            Add(InputControl.Button(this, $"touch{slot}/press", $"Touch #{slot + 1} Press", () => _pressed[slot], v => SetPressed(slot, v)));
            Add(InputControl.Vector(this, $"touch{slot}/position", $"Touch #{slot + 1} Position", () => _positions[slot], v => SetPosition(slot, v))).Noisy();
        }
    }

    /// <summary>
    /// Sets every contact at once, in order: the first is the primary touch. Contacts past
    /// <see cref="InputSettings.MaxTouches"/> are ignored; slots without a contact are released and
    /// keep their last position.
    /// </summary>
    public void SetTouches(IReadOnlyList<(int Id, Vec2 Position, bool Pressed)> touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        for (int slot = 0; slot < InputSettings.MaxTouches; slot++)
        {
            if (slot < touches.Count)
            {
                var (id, position, pressed) = touches[slot];
                _ids[slot] = id;
                SetPosition(slot, position);
                SetPressed(slot, pressed);
            }
            else
                SetPressed(slot, false);
        }
    }

    private void SetPressed(int slot, bool pressed)
    {
        if (_pressed[slot] == pressed)
            return;
        _pressed[slot] = pressed;
        StateChanged();
    }

    private void SetPosition(int slot, Vec2 position)
    {
        if (_positions[slot] == position)
            return;
        _positions[slot] = position;
        StateChanged();
    }

    /// <summary>The contact in <paramref name="slot"/> (0 is the primary touch).</summary>
    public (int Id, Vec2 Position, bool Pressed) GetTouch(int slot) => (_ids[slot], _positions[slot], _pressed[slot]);

    /// <summary>Lifts every contact.</summary>
    public override void ReleaseAll()
    {
        Array.Clear(_pressed);
        StateChanged();
    }
}
