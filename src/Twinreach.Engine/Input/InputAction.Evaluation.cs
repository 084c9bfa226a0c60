using Twinreach.Engine.Events;
using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Input;

// Resolving bindings to controls and turning control values into notifications, once per update.
public sealed partial class InputAction
{
    private ActionSource[] _sources = [];
    private bool _resolved;
    private int _resolvedDeviceVersion;
    private int _resolvedOverrideVersion;
    private bool _isVector;

    // The value as evaluated (after processors), and the value last reported by a value action.
    private float _scalar;
    private Vec2 _vector;
    private float _reportedScalar;
    private Vec2 _reportedVector;

    private bool _pressed;
    private int _driver = -1;
    private InputControl? _activeControl;

    internal void Evaluate(double time)
    {
        if (!_enabled)
            return;
        EnsureResolved();
        // A handler may resolve the bindings again (an override); this round keeps the array it started with.
        var sources = _sources;
        if (type == InputActionType.PassThrough)
        {
            EvaluatePassThrough(sources, time);
            return;
        }

        int best = -1;
        float bestMagnitude = 0;
        for (int i = 0; i < sources.Length; i++)
        {
            var source = sources[i];
            source.Read();
            if (source.Ignored)
            {
                if (source.Magnitude > _releasePoint)
                    continue;
                source.Ignored = false;
            }
            if (source.Magnitude > bestMagnitude)
            {
                best = i;
                bestMagnitude = source.Magnitude;
            }
        }
        // On a tie the control already driving keeps the action, so two held keys do not swap back and forth.
        if (best >= 0 && _driver >= 0 && _driver < sources.Length && _driver != best
            && !sources[_driver].Ignored && sources[_driver].Magnitude == bestMagnitude)
            best = _driver;

        if (best < 0)
        {
            TakeValue(0, Vec2.Zero);
        }
        else
        {
            var source = sources[best];
            _driver = best;
            _activeControl = source.Driver ?? _activeControl;
            TakeValue(source.Scalar, source.Vector);
        }

        if (_modifiers.HasPress || type == InputActionType.Button)
            RunPress(time);
        else
            RunValue(time);
    }

    private void EvaluatePassThrough(ActionSource[] sources, double time)
    {
        int enableCount = _enableCount;
        foreach (var source in sources)
        {
            source.Read();
            if (!source.ChangedSinceReported())
                continue;
            source.KeepAsReported();
            _activeControl = source.Driver ?? _activeControl;
            TakeValue(source.Scalar, source.Vector);
            if (!Fire(InputActionPhase.Performed, _performed, time, enableCount))
                return;
        }
    }

    private void TakeValue(float scalar, Vec2 vector)
    {
        if (_isVector && _modifiers.Normalize)
        {
            float length = vector.Length;
            vector = length > 0 ? vector * (1 / length) : Vec2.Zero;
        }
        _scalar = _isVector ? vector.Length : scalar;
        _vector = vector;
    }

    private float Magnitude => _isVector ? _vector.Length : MathF.Abs(_scalar);

    private void RunValue(double time)
    {
        int enableCount = _enableCount;
        bool atRest = _isVector ? _vector == Vec2.Zero : _scalar == 0;
        if (_phase == InputActionPhase.Waiting)
        {
            if (atRest)
                return;
            MarkReported();
            if (Fire(InputActionPhase.Started, _started, time, enableCount))
                Fire(InputActionPhase.Performed, _performed, time, enableCount);
            return;
        }
        if (atRest)
        {
            MarkReported();
            if (Fire(InputActionPhase.Canceled, _canceled, time, enableCount))
                _phase = InputActionPhase.Waiting;
            return;
        }
        bool changed = _isVector ? _vector != _reportedVector : _scalar != _reportedScalar;
        if (!changed)
            return;
        MarkReported();
        Fire(InputActionPhase.Performed, _performed, time, enableCount);
    }

    private void RunPress(double time)
    {
        int enableCount = _enableCount;
        float magnitude = Magnitude;
        if (!_pressed)
        {
            if (magnitude < _pressPoint)
                return;
            _pressed = true;
            if (!Fire(InputActionPhase.Started, _started, time, enableCount))
                return;
            if (_modifiers.Behavior != PressBehavior.ReleaseOnly)
                Fire(InputActionPhase.Performed, _performed, time, enableCount);
            return;
        }
        if (magnitude > _releasePoint)
            return;
        _pressed = false;
        bool carryOn = _modifiers.Behavior == PressBehavior.PressOnly
            ? Fire(InputActionPhase.Canceled, _canceled, time, enableCount)
            : Fire(InputActionPhase.Performed, _performed, time, enableCount);
        if (carryOn)
            _phase = InputActionPhase.Waiting;
    }

    private void MarkReported()
    {
        _reportedScalar = _scalar;
        _reportedVector = _vector;
    }

    /// <summary>
    /// Delivers one notification to every current subscriber. Returns whether the action may go on
    /// notifying: not if a handler disabled it, nor if one disabled and enabled it again (that
    /// started it afresh, so the rest of this round belongs to its old life).
    /// </summary>
    private bool Fire(InputActionPhase phase, SubscriberList<Action<CallbackContext>> handlers, double time, int enableCount)
    {
        _phase = phase;
        var context = new CallbackContext(this, phase, _activeControl!, _scalar, _vector, _isVector, time);
        foreach (var entry in handlers.Snapshot())
            if (!entry.Removed)
                entry.Handler(context);
        return _enabled && _enableCount == enableCount;
    }

    private void ResetState(InputActionPhase phase)
    {
        _phase = phase;
        _pressed = false;
        _driver = -1;
        _scalar = _reportedScalar = 0;
        _vector = _reportedVector = Vec2.Zero;
    }

    /// <summary>Sets a source up for a freshly enabled action, following <see cref="initialStateCheck"/>.</summary>
    private void Arm(ActionSource source)
    {
        source.Read();
        if (type == InputActionType.PassThrough)
        {
            // With the check, the last report counts as rest, so a control already away from rest reports at once.
            source.LastScalar = initialStateCheck ? 0 : source.Scalar;
            source.LastVector = initialStateCheck ? Vec2.Zero : source.Vector;
        }
        else
        {
            source.Ignored = !initialStateCheck && source.Magnitude >= _pressPoint;
        }
    }

    private void EnsureResolved()
    {
        var system = actionMap.asset.InputSystem;
        if (_resolved && _resolvedDeviceVersion == system.DeviceVersion && _resolvedOverrideVersion == InputBindingOverrides.Version)
            return;
        Resolve(system);
    }

    /// <summary>
    /// Finds the controls every binding names among the connected devices. Runs only after a device
    /// came or went or an override changed; a source that reads the same as before keeps its state,
    /// so unplugging one pad does not cancel a key held on the keyboard.
    /// </summary>
    private void Resolve(InputSystem system)
    {
        var sources = new List<ActionSource>();
        bool anyVector = false, anyScalar = false;
        for (int i = 0; i < _bindings.Length; i++)
        {
            var binding = _bindings[i];
            if (binding.isPartOfComposite)
                continue;
            if (binding.isComposite)
            {
                anyVector = true;
                sources.Add(ResolveComposite(system, i, binding.compositeMode == CompositeMode.Analog));
                continue;
            }
            string path = binding.effectivePath;
            var kind = ControlCatalogue.KindOf(path);
            anyVector |= kind == InputControlKind.Vector2;
            anyScalar |= kind is InputControlKind.Button or InputControlKind.Axis;
            foreach (var control in Match(system, path))
                sources.Add(new ActionSource(i, control));
        }
        _isVector = anyVector || (!anyScalar && expectedControlType.Equals("Vector2", StringComparison.OrdinalIgnoreCase));

        var resolved = sources.ToArray();
        foreach (var source in resolved)
        {
            bool carried = false;
            foreach (var old in _sources)
            {
                if (!source.SameAs(old))
                    continue;
                source.TakeOver(old);
                carried = true;
                break;
            }
            if (!carried && _enabled && type == InputActionType.PassThrough)
            {
                // A control that appears while the action runs (a pad plugged in) reports its first change, not its arrival.
                source.Read();
                source.KeepAsReported();
            }
        }
        _sources = resolved;
        _driver = -1;
        _resolved = true;
        _resolvedDeviceVersion = system.DeviceVersion;
        _resolvedOverrideVersion = InputBindingOverrides.Version;
    }

    private ActionSource ResolveComposite(InputSystem system, int head, bool analog)
    {
        InputControl[] up = [], down = [], left = [], right = [];
        for (int i = head + 1; i < _bindings.Length && _bindings[i].isPartOfComposite; i++)
        {
            var found = Match(system, _bindings[i].effectivePath).ToArray();
            switch (_bindings[i].name.ToLowerInvariant())
            {
                case "up": up = [.. up, .. found]; break;
                case "down": down = [.. down, .. found]; break;
                case "left": left = [.. left, .. found]; break;
                case "right": right = [.. right, .. found]; break;
            }
        }
        return new ActionSource(head, up, down, left, right, analog);
    }

    private static List<InputControl> Match(InputSystem system, string path)
    {
        var found = new List<InputControl>();
        if (path.Length == 0 || !ControlPath.TryParse(path, out var parsed, out _))
            return found;
        foreach (var device in system.Devices)
        {
            if (!device.IsConnected)
                continue;
            foreach (var control in device.Controls)
                if (parsed.Matches(control))
                    found.Add(control);
        }
        return found;
    }
}
