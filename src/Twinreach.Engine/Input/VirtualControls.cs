using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Input;

/// <summary>
/// The on-screen controls' way in: a write to a control path ("&lt;Gamepad&gt;/buttonEast") acts as
/// if a real control of that kind had moved, so every action bound to it answers, and an on-screen
/// gamepad button counts as a gamepad. The first write to a device kind creates one on-screen
/// device of that kind; it is not listed in <see cref="InputSystem.Gamepads"/>.
/// <para>
/// Writes are queued and each is seen by a full evaluation at the next
/// <see cref="InputSystem.Update"/>, in order: an on-screen button that writes 1 and at once 0
/// makes its actions see a press and then a release, instead of nothing at all. Its devices say
/// <see cref="InputDevice.IsOnScreen"/>, so what looks for the player's device can skip them.
/// </para>
/// </summary>
public sealed class VirtualControls
{
    private readonly InputSystem _system;
    private readonly Dictionary<string, InputControl> _byPath = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<InputDevice> _devices = new();
    private readonly List<PendingWrite> _pending = new();

    internal VirtualControls(InputSystem system) => _system = system;

    /// <summary>The on-screen devices created so far.</summary>
    public IReadOnlyList<InputDevice> Devices => _devices;

    /// <summary>Queues <paramref name="value"/> for the button, key, trigger or stick direction at <paramref name="controlPath"/>.</summary>
    /// <exception cref="ArgumentException">The path names no control that can be written.</exception>
    public void Set(string controlPath, float value) => _pending.Add(new PendingWrite(Find(controlPath), value, default, false));

    /// <summary>Queues <paramref name="value"/> for the stick or d-pad at <paramref name="controlPath"/>.</summary>
    /// <exception cref="ArgumentException">The path names no control that can be written.</exception>
    public void Set(string controlPath, Vec2 value) => _pending.Add(new PendingWrite(Find(controlPath), 0, value, true));

    internal int PendingCount => _pending.Count;

    internal void Apply(int index)
    {
        var write = _pending[index];
        if (write.IsVector)
            write.Control.Write(write.Vector);
        else
            write.Control.Write(write.Scalar);
    }

    /// <summary>Drops the first <paramref name="count"/> writes; writes queued while they were applied stay for the next update.</summary>
    internal void RemoveApplied(int count) => _pending.RemoveRange(0, count);

    internal void ReleaseAll()
    {
        _pending.Clear();
        foreach (var device in _devices)
            device.ReleaseAll();
    }

    private InputControl Find(string controlPath)
    {
        ArgumentNullException.ThrowIfNull(controlPath);
        if (_byPath.TryGetValue(controlPath, out var known))
            return known;
        if (!ControlPath.TryParse(controlPath, out var parsed, out string error))
            throw new ArgumentException(error, nameof(controlPath));
        if (parsed.HasWildcard)
            throw new ArgumentException($"An on-screen control writes one control; '{controlPath}' names several.", nameof(controlPath));
        var device = DeviceFor(parsed.Layout)
            ?? throw new ArgumentException($"'{controlPath}' names a device kind that has no on-screen form.", nameof(controlPath));
        var control = device.FindControl(parsed.Control);
        if (control is null || !control.IsWritable)
            throw new ArgumentException($"'{controlPath}' names no control an on-screen control can set.", nameof(controlPath));
        _byPath.Add(controlPath, control);
        return control;
    }

    private InputDevice? DeviceFor(string layout)
    {
        foreach (var device in _devices)
            if (string.Equals(device.Layout, layout, StringComparison.OrdinalIgnoreCase))
                return device;
        InputDevice? created = ControlCatalogue.Prototype(layout)?.Layout switch
        {
            "Keyboard" => new KeyboardDevice("On-Screen Keyboard"),
            "Mouse" => new MouseDevice("On-Screen Mouse"),
            "Pen" => new PenDevice("On-Screen Pen"),
            "Touchscreen" => new TouchscreenDevice("On-Screen Touchscreen"),
            "Gamepad" => new GamepadDevice("On-Screen Gamepad"),
            _ => null,
        };
        if (created is not null)
        {
            created.IsOnScreen = true;
            _devices.Add(created);
            _system.AddDevice(created);
        }
        return created;
    }

    private readonly record struct PendingWrite(InputControl Control, float Scalar, Vec2 Vector, bool IsVector);
}
