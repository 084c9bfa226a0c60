namespace Twinreach.Engine.Input;

/// <summary>
/// Listens on every device for the control the player presses and makes it the new path of one
/// binding, as an override (so the default stays known). Configure it, then <see cref="Start"/>
/// it while its action is disabled; <see cref="InputSystem.Update"/> advances it.
/// <para>
/// A candidate is a control that gets pressed (reaches the press point) after the start and is of
/// the kind the binding wants: buttons, keys, triggers and stick directions for a button action or
/// a composite part, 2D controls for a Vector2 action. Controls already held at the start count
/// only after they were released, so the key that opened the rebinding is not taken at once.
/// Positions, "any key" and the primary-touch mirror are never taken.
/// </para>
/// </summary>
public sealed class RebindingOperation : IDisposable
{
    private readonly List<string> _excludedPrefixes = new();
    private readonly List<ControlPath> _cancelPaths = new();
    private readonly HashSet<InputControl> _heldAtStart = new();
    private Action<RebindingOperation>? _onComplete;
    private Action<RebindingOperation>? _onCancel;
    private float _waitSeconds;
    private InputControl? _best;
    private float _bestMagnitude;
    private double _matchTime;
    private bool _disposed;

    internal RebindingOperation(InputAction action, InputBinding binding)
    {
        this.action = action;
        this.binding = binding;
    }

    public InputAction action { get; }

    /// <summary>The binding the operation replaces.</summary>
    public InputBinding binding { get; }

    public int bindingIndex => binding.index;

    /// <summary>The control chosen so far (while waiting for a better one) or in the end; null before any match.</summary>
    public InputControl? selectedControl => _best;

    public bool started { get; private set; }

    public bool completed { get; private set; }

    public bool canceled { get; private set; }

    /// <summary>True from <see cref="Start"/> until the operation completes, is cancelled or disposed.</summary>
    internal bool IsListening => started && !completed && !canceled && !_disposed;

    /// <summary>Never accepts a control whose path starts with <paramref name="pathPrefix"/> ("&lt;Mouse&gt;"), case ignored.</summary>
    public RebindingOperation WithControlsExcluding(string pathPrefix)
    {
        ArgumentException.ThrowIfNullOrEmpty(pathPrefix);
        ThrowIfStarted();
        _excludedPrefixes.Add(pathPrefix);
        return this;
    }

    /// <summary>After a match, waits <paramref name="seconds"/> of game time for a more actuated control before completing.</summary>
    public RebindingOperation OnMatchWaitForAnother(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        ThrowIfStarted();
        _waitSeconds = seconds;
        return this;
    }

    /// <summary>Pressing a control on <paramref name="path"/> cancels the rebinding; may be called more than once.</summary>
    /// <exception cref="ArgumentException">The path names no control.</exception>
    public RebindingOperation WithCancelingThrough(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        ThrowIfStarted();
        string? problem = ControlCatalogue.Check(path);
        if (problem is not null || !ControlPath.TryParse(path, out var parsed, out _))
            throw new ArgumentException(problem ?? $"'{path}' names no control.", nameof(path));
        _cancelPaths.Add(parsed);
        return this;
    }

    /// <summary>Called once the new binding is in place.</summary>
    public RebindingOperation OnComplete(Action<RebindingOperation> callback)
    {
        ThrowIfStarted();
        _onComplete = callback;
        return this;
    }

    /// <summary>Called when the rebinding is cancelled; the binding is untouched.</summary>
    public RebindingOperation OnCancel(Action<RebindingOperation> callback)
    {
        ThrowIfStarted();
        _onCancel = callback;
        return this;
    }

    /// <summary>Starts listening from the next <see cref="InputSystem.Update"/>.</summary>
    /// <exception cref="InvalidOperationException">The action is enabled (it would fire on the keys being tried), or the operation already ran.</exception>
    public RebindingOperation Start()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ThrowIfStarted();
        if (action.enabled)
            throw new InvalidOperationException($"Disable action '{action}' before rebinding it, or it fires on the controls being tried.");
        var system = action.actionMap.asset.InputSystem;
        foreach (var device in system.Devices)
            foreach (var control in device.Controls)
                if (control.magnitude >= InputSettings.DefaultPressPoint)
                    _heldAtStart.Add(control);
        started = true;
        system.StartRebinding(this);
        return this;
    }

    /// <summary>Stops listening and calls the cancel callback; the binding stays as it was.</summary>
    public void Cancel()
    {
        if (!IsListening)
            return;
        canceled = true;
        _onCancel?.Invoke(this);
    }

    /// <summary>Stops listening without calling anything. Safe to call from the callbacks.</summary>
    public void Dispose() => _disposed = true;

    internal void Advance(InputSystem system, double time)
    {
        if (!IsListening)
            return;
        foreach (var device in system.Devices)
        {
            if (!device.IsConnected)
                continue;
            foreach (var control in device.Controls)
            {
                float magnitude = control.magnitude;
                if (_heldAtStart.Contains(control))
                {
                    if (magnitude <= InputSettings.DefaultReleasePoint)
                        _heldAtStart.Remove(control);
                    continue;
                }
                if (magnitude < InputSettings.DefaultPressPoint)
                    continue;
                if (IsCancel(control))
                {
                    Cancel();
                    return;
                }
                if (!IsCandidate(control) || (_best is not null && magnitude <= _bestMagnitude))
                    continue;
                if (_best is null)
                    _matchTime = time;
                _best = control;
                _bestMagnitude = magnitude;
            }
        }
        if (_best is not null && time >= _matchTime + _waitSeconds)
            Complete();
    }

    private void Complete()
    {
        action.ApplyBindingOverride(binding.index, _best!.path);
        completed = true;
        _onComplete?.Invoke(this);
    }

    private bool IsCancel(InputControl control)
    {
        foreach (var path in _cancelPaths)
            if (path.Matches(control))
                return true;
        return false;
    }

    private bool IsCandidate(InputControl control)
    {
        if (control.IsSynthetic || control.IsNoisy)
            return false;
        foreach (string prefix in _excludedPrefixes)
            if (control.path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
                return false;
        bool wantsVector = !binding.isPartOfComposite && action.expectedControlType.Equals("Vector2", StringComparison.OrdinalIgnoreCase);
        bool wantsAny = !binding.isPartOfComposite && action.expectedControlType.Length == 0;
        return wantsAny || (control.kind == InputControlKind.Vector2) == wantsVector;
    }

    private void ThrowIfStarted()
    {
        if (started)
            throw new InvalidOperationException("A rebinding operation is configured before it starts.");
    }
}
