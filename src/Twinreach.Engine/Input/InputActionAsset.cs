using System.Collections;

namespace Twinreach.Engine.Input;

/// <summary>
/// An action set: an ordered list of action maps, built from a JSON description. Each component
/// that reads input builds its own copy; copies are independent except for binding overrides,
/// which all copies of one description share (see <see cref="InputBindingOverrides"/>).
/// </summary>
public sealed class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    private InputActionMap[] _maps = [];
    private InputAction[] _actions = [];
    private InputBinding[] _bindings = [];
    private bool _disposed;

    internal InputActionAsset(string name, InputSystem system)
    {
        Name = name;
        InputSystem = system;
    }

    /// <summary>
    /// Builds a fresh, independent set from <paramref name="json"/>, read by <see cref="InputSystem.Current"/>;
    /// every call builds new objects. The set starts disabled.
    /// <para>The description, field by field (names are case-sensitive; comments and trailing commas are allowed):</para>
    /// <code>
    /// {
    ///   "name": "HandMovementInputActions",      // required; overrides are shared by sets of one name
    ///   "maps": [ {
    ///     "name": "Movement",                    // required, unique in the set
    ///     "id": "…",                             // optional Guid; made from the names when absent
    ///     "actions": [ {
    ///       "name": "Left Movement",             // required, unique in the map
    ///       "type": "Value",                     // required: Value, Button or PassThrough
    ///       "expectedControlType": "Axis",       // optional: Button, Axis, Analog, Vector2 or ""
    ///       "processors": "normalize",           // optional: "normalize" (a 2D value to length 1)
    ///       "interactions": "press(behavior=pressAndRelease)",  // optional: one press, with
    ///                                            //   behavior pressOnly|releaseOnly|pressAndRelease, pressPoint
    ///       "initialStateCheck": true,           // optional; default on for Value and PassThrough, off for Button
    ///       "id": "…",                           // optional Guid
    ///       "bindings": [                        // optional; indices count every entry, heads and parts alike
    ///         { "name": "WASD", "isComposite": true, "mode": "analog" },   // a 2D-vector head; mode digital (default) or analog
    ///         { "name": "up", "path": "&lt;Keyboard&gt;/w", "isPartOfComposite": true },  // then exactly up, down, left, right
    ///         …
    ///         { "path": "&lt;Mouse&gt;/leftButton", "groups": ";Keyboard&amp;Mouse", "id": "…" }
    ///       ] } ] } ]
    /// }
    /// </code>
    /// A composite head may carry "path": "2DVector"; a part's name is case-insensitive. Paths are
    /// checked against the known devices; "&lt;XRController&gt;/…" and "" are accepted and bind nothing.
    /// </summary>
    /// <exception cref="InvalidDataException">The JSON is malformed, or a field is missing, unknown or has an unknown value; the message says where.</exception>
    public static InputActionAsset FromJson(string json) => FromJson(json, InputSystem.Current);

    /// <summary>As <see cref="FromJson(string)"/>, read by <paramref name="system"/>.</summary>
    public static InputActionAsset FromJson(string json, InputSystem system)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(system);
        return InputActionJson.Load(json, system);
    }

    public string Name { get; }

    /// <summary>The input system whose devices the set reads.</summary>
    public InputSystem InputSystem { get; }

    public IReadOnlyList<InputActionMap> actionMaps => _maps;

    /// <summary>Every binding of the set, map by map, action by action.</summary>
    public IReadOnlyList<InputBinding> bindings => _bindings;

    /// <summary>True while any action of the set is enabled.</summary>
    public bool enabled => EnabledActionCount > 0;

    internal int EnabledActionCount { get; private set; }

    /// <summary>Whether the input system has the set on its list of sets to evaluate.</summary>
    internal bool IsListed { get; set; }

    /// <summary>The map named <paramref name="nameOrId"/> (case ignored) or with that id.</summary>
    /// <exception cref="ArgumentException">No such map and <paramref name="throwIfNotFound"/> is set.</exception>
    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(nameOrId);
        bool isId = Guid.TryParse(nameOrId, out var id);
        foreach (var map in _maps)
            if (string.Equals(map.name, nameOrId, StringComparison.OrdinalIgnoreCase) || (isId && map.id == id))
                return map;
        if (throwIfNotFound)
            throw new ArgumentException($"Input action set '{Name}' has no map '{nameOrId}'.", nameof(nameOrId));
        return null;
    }

    /// <summary>
    /// The action "Map/Action", or the first action of that name in map order, or the action with
    /// that id. Names ignore case.
    /// </summary>
    /// <exception cref="ArgumentException">No such action and <paramref name="throwIfNotFound"/> is set.</exception>
    public InputAction? FindAction(string nameOrMapSlashName, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(nameOrMapSlashName);
        int slash = nameOrMapSlashName.IndexOf('/');
        if (slash > 0)
        {
            var inMap = FindActionMap(nameOrMapSlashName[..slash])?.FindAction(nameOrMapSlashName[(slash + 1)..]);
            if (inMap is not null)
                return inMap;
        }
        foreach (var map in _maps)
        {
            var action = map.FindAction(nameOrMapSlashName);
            if (action is not null)
                return action;
        }
        if (throwIfNotFound)
            throw new ArgumentException($"Input action set '{Name}' has no action '{nameOrMapSlashName}'.", nameof(nameOrMapSlashName));
        return null;
    }

    /// <summary>Enables every map of the set.</summary>
    public void Enable()
    {
        foreach (var map in _maps)
            map.Enable();
    }

    /// <summary>Disables every map of the set.</summary>
    public void Disable()
    {
        foreach (var map in _maps)
            map.Disable();
    }

    /// <summary>Disables the set for good; the input system lets go of it at its next update. Enabling it afterwards throws.</summary>
    public void Dispose()
    {
        Disable();
        _disposed = true;
    }

    public IEnumerator<InputAction> GetEnumerator() => ((IEnumerable<InputAction>)_actions).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Name;

    internal void SetMaps(InputActionMap[] maps)
    {
        _maps = maps;
        var actions = new List<InputAction>();
        var bindings = new List<InputBinding>();
        foreach (var map in maps)
        {
            actions.AddRange(map.actions);
            bindings.AddRange(map.bindings);
        }
        _actions = actions.ToArray();
        _bindings = bindings.ToArray();
    }

    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    internal void ActionEnabledChanged(int delta)
    {
        EnabledActionCount += delta;
        InputSystem.ActionEnabledChanged();
        if (EnabledActionCount == 1 && delta > 0)
            InputSystem.Activate(this);
    }

    internal void Evaluate(double time)
    {
        foreach (var action in _actions)
            action.Evaluate(time);
    }
}
