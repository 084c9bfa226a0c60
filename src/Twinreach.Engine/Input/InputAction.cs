using System.Runtime.CompilerServices;
using Twinreach.Engine.Events;
using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Input;

/// <summary>
/// A named thing the player does ("Left Movement", "UndoMove"), bound to controls. Enable it, then
/// read its value each frame or subscribe to its notifications; both come from the evaluation in
/// <see cref="InputSystem.Update"/>.
/// <para>
/// Subscribing or unsubscribing from inside a handler is safe: a handler added during a
/// notification is first called by the next one; a handler removed before its turn is not called.
/// A handler that disables the action ends the action's notifications for that update.
/// </para>
/// <para>
/// Disabling resets the action quietly: no notification, phase <see cref="InputActionPhase.Disabled"/>,
/// and its value reads default until it is enabled again.
/// </para>
/// </summary>
public sealed partial class InputAction
{
    private readonly SubscriberList<Action<CallbackContext>> _started = new();
    private readonly SubscriberList<Action<CallbackContext>> _performed = new();
    private readonly SubscriberList<Action<CallbackContext>> _canceled = new();
    private readonly ActionModifiers _modifiers;
    private readonly float _pressPoint;
    private readonly float _releasePoint;
    private InputBinding[] _bindings = [];
    private bool _enabled;
    private int _enableCount;
    private InputActionPhase _phase = InputActionPhase.Disabled;

    internal InputAction(InputActionMap map, string name, Guid id, InputActionType type, string expectedControlType,
        string processors, string interactions, bool initialStateCheck, ActionModifiers modifiers)
    {
        actionMap = map;
        this.name = name;
        this.id = id;
        this.type = type;
        this.expectedControlType = expectedControlType;
        this.processors = processors;
        this.interactions = interactions;
        this.initialStateCheck = initialStateCheck;
        _modifiers = modifiers;
        _pressPoint = modifiers.PressPoint;
        _releasePoint = modifiers.PressPoint * InputSettings.ReleasePointFactor;
    }

    public string name { get; }

    public Guid id { get; }

    public InputActionType type { get; }

    /// <summary>The kind of control the action expects ("Button", "Axis", "Analog", "Vector2" or empty); interactive rebinding offers only such controls.</summary>
    public string expectedControlType { get; }

    /// <summary>The processors as written in the description ("normalize").</summary>
    public string processors { get; }

    /// <summary>The interactions as written in the description ("press(behavior=pressAndRelease)").</summary>
    public string interactions { get; }

    /// <summary>
    /// When on, enabling the action while a bound control is already actuated reports that state at
    /// the next update. When off, such a control counts only after it has been released.
    /// </summary>
    public bool initialStateCheck { get; }

    public InputActionMap actionMap { get; }

    public IReadOnlyList<InputBinding> bindings => _bindings;

    public bool enabled => _enabled;

    public InputActionPhase phase => _phase;

    /// <summary>The control that drove the latest evaluation with anything actuated; null before that.</summary>
    public InputControl? activeControl => _activeControl;

    public event Action<CallbackContext> started
    {
        add => _started.Add(value ?? throw new ArgumentNullException(nameof(value)));
        remove => _started.Remove(value);
    }

    public event Action<CallbackContext> performed
    {
        add => _performed.Add(value ?? throw new ArgumentNullException(nameof(value)));
        remove => _performed.Remove(value);
    }

    public event Action<CallbackContext> canceled
    {
        add => _canceled.Add(value ?? throw new ArgumentNullException(nameof(value)));
        remove => _canceled.Remove(value);
    }

    /// <summary>Starts evaluating the action at each update; see <see cref="initialStateCheck"/> for controls already held.</summary>
    public void Enable()
    {
        if (_enabled)
            return;
        actionMap.asset.ThrowIfDisposed();
        EnsureResolved();
        _enabled = true;
        _enableCount++;
        ResetState(InputActionPhase.Waiting);
        foreach (var source in _sources)
            Arm(source);
        actionMap.asset.ActionEnabledChanged(+1);
    }

    public void Disable()
    {
        if (!_enabled)
            return;
        _enabled = false;
        ResetState(InputActionPhase.Disabled);
        actionMap.asset.ActionEnabledChanged(-1);
    }

    /// <summary>
    /// The current value: a number for actions on buttons and axes, a <see cref="Vec2"/> for actions
    /// on composites and 2D controls. A disabled action reads default.
    /// </summary>
    /// <exception cref="InvalidOperationException"><typeparamref name="T"/> is not the action's value type.</exception>
    public T ReadValue<T>() where T : struct
    {
        EnsureResolved();
        return ValueAs<T>(this, _enabled ? _scalar : 0, _enabled ? _vector : Vec2.Zero, _isVector);
    }

    /// <summary>Replaces the control path of binding <paramref name="bindingIndex"/> for every copy of the set (see <see cref="InputBindingOverrides"/>).</summary>
    /// <exception cref="ArgumentException">The path names no known control.</exception>
    /// <exception cref="InvalidOperationException">The binding is a composite head; override its parts instead.</exception>
    public void ApplyBindingOverride(int bindingIndex, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var binding = OverridableBinding(bindingIndex);
        string? problem = ControlCatalogue.Check(path);
        if (problem is not null)
            throw new ArgumentException(problem, nameof(path));
        InputBindingOverrides.Set(binding, path);
    }

    /// <summary>Brings binding <paramref name="bindingIndex"/> back to its default for every copy of the set; no effect without an override.</summary>
    public void RemoveBindingOverride(int bindingIndex) => InputBindingOverrides.Remove(BindingAt(bindingIndex));

    /// <summary>
    /// The player-facing name of the control binding <paramref name="bindingIndex"/> resolves to (its
    /// override, else its default), without the device's name: "W", "Up Arrow", "Button South". A
    /// composite head gives its parts' names joined by '/'; a binding to nothing gives "".
    /// </summary>
    public string GetBindingDisplayString(int bindingIndex)
    {
        var binding = BindingAt(bindingIndex);
        if (!binding.isComposite)
            return ControlCatalogue.DisplayName(binding.effectivePath);
        var parts = new List<string>(4);
        for (int i = bindingIndex + 1; i < _bindings.Length && _bindings[i].isPartOfComposite; i++)
            parts.Add(ControlCatalogue.DisplayName(_bindings[i].effectivePath));
        return string.Join("/", parts);
    }

    /// <summary>
    /// Prepares an interactive rebinding of binding <paramref name="bindingIndex"/>; configure it,
    /// then <see cref="RebindingOperation.Start"/> it while the action is disabled.
    /// </summary>
    public RebindingOperation PerformInteractiveRebinding(int bindingIndex) => new(this, OverridableBinding(bindingIndex));

    public override string ToString() => $"{actionMap.name}/{name}";

    internal void SetBindings(InputBinding[] bindings) => _bindings = bindings;

    private InputBinding BindingAt(int bindingIndex)
    {
        if ((uint)bindingIndex >= (uint)_bindings.Length)
            throw new ArgumentOutOfRangeException(nameof(bindingIndex), bindingIndex, $"Action '{this}' has {_bindings.Length} bindings.");
        return _bindings[bindingIndex];
    }

    private InputBinding OverridableBinding(int bindingIndex)
    {
        var binding = BindingAt(bindingIndex);
        if (binding.isComposite)
            throw new InvalidOperationException($"Binding {bindingIndex} of '{this}' is the composite '{binding.name}'; its parts are the bindings that name controls.");
        return binding;
    }

    internal static T ValueAs<T>(InputAction action, float scalar, Vec2 vector, bool isVector) where T : struct
    {
        if (typeof(T) == typeof(Vec2))
        {
            if (!isVector)
                throw new InvalidOperationException($"Action '{action}' has a number value; read it as float, not Vec2.");
            return Unsafe.As<Vec2, T>(ref vector);
        }
        if (typeof(T) == typeof(float))
        {
            if (isVector)
                throw new InvalidOperationException($"Action '{action}' has a 2D value; read it as Vec2, not float.");
            return Unsafe.As<float, T>(ref scalar);
        }
        throw new NotSupportedException($"Actions read as float or Vec2, not {typeof(T).Name}.");
    }
}
