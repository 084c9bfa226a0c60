using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Input;

/// <summary>
/// One readable part of a device: a key, a button, a trigger, one direction of a stick, a whole
/// stick or a position. Binding paths resolve to controls, and every notification names the
/// control that drove it. A control of a removed device reads rest.
/// </summary>
public sealed class InputControl
{
    private readonly Func<float>? _readScalar;
    private readonly Func<Vec2>? _readVector;
    private readonly Action<float>? _writeScalar;
    private readonly Action<Vec2>? _writeVector;

    private InputControl(InputDevice device, string name, string displayName, InputControlKind kind,
        Func<float>? readScalar, Func<Vec2>? readVector, Action<float>? writeScalar, Action<Vec2>? writeVector)
    {
        this.device = device;
        this.name = name;
        this.displayName = displayName;
        this.kind = kind;
        path = $"<{device.Layout}>/{name}";
        _readScalar = readScalar;
        _readVector = readVector;
        _writeScalar = writeScalar;
        _writeVector = writeVector;
    }

    internal static InputControl Button(InputDevice device, string name, string displayName, Func<bool> read, Action<bool>? write) =>
        new(device, name, displayName, InputControlKind.Button, () => read() ? 1f : 0f, null,
            write is null ? null : v => write(v >= InputSettings.DefaultPressPoint), null);

    internal static InputControl Axis(InputDevice device, string name, string displayName, Func<float> read, Action<float>? write) =>
        new(device, name, displayName, InputControlKind.Axis, read, null, write, null);

    internal static InputControl Vector(InputDevice device, string name, string displayName, Func<Vec2> read, Action<Vec2>? write) =>
        new(device, name, displayName, InputControlKind.Vector2, null, read, null, write);

    /// <summary>The device the control belongs to.</summary>
    public InputDevice device { get; }

    /// <summary>The control's name within its device, for example "leftStick/up".</summary>
    public string name { get; }

    /// <summary>
    /// The control's path by device kind, for example "&lt;Gamepad&gt;/leftStick/up": the form a
    /// binding takes, so a control picked on one gamepad binds every gamepad.
    /// </summary>
    public string path { get; }

    /// <summary>A name to show the player, without the device's name: "W", "Up Arrow", "Left Stick Up".</summary>
    public string displayName { get; }

    public InputControlKind kind { get; }

    /// <summary>
    /// Synthetic controls mirror others (any key, the primary touch): a binding may name them, an
    /// interactive rebinding never picks them.
    /// </summary>
    internal bool IsSynthetic { get; private set; }

    /// <summary>Noisy controls (positions) change without the player meaning anything; rebinding skips them.</summary>
    internal bool IsNoisy { get; private set; }

    internal InputControl Synthetic()
    {
        IsSynthetic = true;
        return this;
    }

    internal InputControl Noisy()
    {
        IsNoisy = true;
        return this;
    }

    internal bool IsWritable => _writeScalar is not null || _writeVector is not null;

    /// <summary>The value as a number; a 2D control gives its length.</summary>
    public float ReadFloat()
    {
        if (!device.IsConnected)
            return 0;
        return _readScalar is not null ? _readScalar() : _readVector!().Length;
    }

    /// <summary>The value as a 2D vector; a one-dimensional control gives (value, 0).</summary>
    public Vec2 ReadVector2()
    {
        if (!device.IsConnected)
            return Vec2.Zero;
        return _readVector is not null ? _readVector() : new Vec2(_readScalar!(), 0);
    }

    /// <summary>How far the control is from rest: the value of a button or axis, the length of a 2D value.</summary>
    public float magnitude => kind == InputControlKind.Vector2 ? ReadVector2().Length : MathF.Abs(ReadFloat());

    internal void Write(float value)
    {
        if (_writeScalar is not null)
            _writeScalar(value);
        else
            _writeVector!(new Vec2(value, 0));
    }

    internal void Write(Vec2 value)
    {
        if (_writeVector is not null)
            _writeVector(value);
        else
            _writeScalar!(value.Length);
    }

    /// <summary>Clamps a device value into its range; a NaN from the host counts as rest instead of poisoning every sum.</summary>
    internal static float Clamp(float value, float min, float max) => float.IsNaN(value) ? 0 : Math.Clamp(value, min, max);

    public override string ToString() => path;
}
