using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Input;

/// <summary>
/// One thing an action reads: a single control a binding resolved to (a binding to
/// "&lt;Gamepad&gt;/buttonSouth" with two pads gives two sources), or a whole 2D-vector composite.
/// It holds its latest reading and the per-source state the action's rules need.
/// </summary>
internal sealed class ActionSource
{
    private static readonly InputControl[] s_none = [];

    private readonly InputControl? _control;
    private readonly InputControl[] _up = s_none, _down = s_none, _left = s_none, _right = s_none;
    private readonly bool _analog;
    private InputControl? _lastPart;

    public ActionSource(int bindingIndex, InputControl control)
    {
        BindingIndex = bindingIndex;
        _control = control;
        IsVector = control.kind == InputControlKind.Vector2;
    }

    public ActionSource(int bindingIndex, InputControl[] up, InputControl[] down, InputControl[] left, InputControl[] right, bool analog)
    {
        BindingIndex = bindingIndex;
        (_up, _down, _left, _right) = (up, down, left, right);
        _analog = analog;
        IsVector = true;
    }

    public int BindingIndex { get; }

    /// <summary>The control of a single-control source; null for a composite.</summary>
    public InputControl? Control => _control;

    public bool IsVector { get; }

    // The latest reading. Scalar is the magnitude for a 2D source, Vector is (value, 0) for a 1D one.
    public float Scalar;
    public Vec2 Vector;
    public float Magnitude;

    /// <summary>The control behind the reading: the source's control, or a composite's most actuated part (its last one at rest).</summary>
    public InputControl? Driver;

    /// <summary>Held past the press point when the action was enabled without the initial state check: it counts only once released.</summary>
    public bool Ignored;

    // The value a pass-through action last reported for this source.
    public float LastScalar;
    public Vec2 LastVector;

    public void Read()
    {
        if (_control is not null)
        {
            Driver = _control;
            if (IsVector)
            {
                Vector = _control.ReadVector2();
                Scalar = Magnitude = Vector.Length;
            }
            else
            {
                Scalar = _control.ReadFloat();
                Vector = new Vec2(Scalar, 0);
                Magnitude = MathF.Abs(Scalar);
            }
            return;
        }

        InputControl? strongest = null;
        float strongestValue = 0;
        float up = Part(_up, ref strongest, ref strongestValue);
        float down = Part(_down, ref strongest, ref strongestValue);
        float left = Part(_left, ref strongest, ref strongestValue);
        float right = Part(_right, ref strongest, ref strongestValue);
        if (!_analog)
        {
            up = Pressed(up);
            down = Pressed(down);
            left = Pressed(left);
            right = Pressed(right);
        }
        var vector = new Vec2(right - left, up - down);
        float length = vector.Length;
        if (!_analog && length > 0)
        {
            vector *= 1 / length;
            length = 1;
        }
        Vector = vector;
        Scalar = Magnitude = length;
        if (strongest is not null)
            _lastPart = strongest;
        Driver = strongest ?? _lastPart ?? FirstPart();
    }

    public void KeepAsReported()
    {
        LastScalar = Scalar;
        LastVector = Vector;
    }

    public bool ChangedSinceReported() => IsVector ? Vector != LastVector : Scalar != LastScalar;

    /// <summary>Takes over the state of the source this one replaces after the bindings were resolved again.</summary>
    public void TakeOver(ActionSource previous)
    {
        Ignored = previous.Ignored;
        LastScalar = previous.LastScalar;
        LastVector = previous.LastVector;
        _lastPart = previous._lastPart;
    }

    /// <summary>Whether <paramref name="other"/> reads the same thing, so its state carries over.</summary>
    public bool SameAs(ActionSource other) => BindingIndex == other.BindingIndex && _control == other._control;

    // A part bound to several controls (the same direction on two pads) takes the most actuated one.
    private static float Part(InputControl[] controls, ref InputControl? strongest, ref float strongestValue)
    {
        float best = 0;
        foreach (var control in controls)
        {
            float value = control.ReadFloat();
            if (value > best)
                best = value;
            if (value > strongestValue)
            {
                strongestValue = value;
                strongest = control;
            }
        }
        return best;
    }

    private static float Pressed(float value) => value >= InputSettings.DefaultPressPoint ? 1 : 0;

    private InputControl? FirstPart() =>
        _up.Length > 0 ? _up[0] : _down.Length > 0 ? _down[0] : _left.Length > 0 ? _left[0] : _right.Length > 0 ? _right[0] : null;
}
