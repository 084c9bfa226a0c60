namespace Twinreach.Engine.Input;

/// <summary>A named, ordered list of actions, enabled and disabled as a whole.</summary>
public sealed class InputActionMap
{
    private InputAction[] _actions = [];
    private InputBinding[] _bindings = [];

    internal InputActionMap(InputActionAsset asset, string name, Guid id)
    {
        this.asset = asset;
        this.name = name;
        this.id = id;
    }

    public string name { get; }

    public Guid id { get; }

    /// <summary>The set the map belongs to.</summary>
    public InputActionAsset asset { get; }

    public IReadOnlyList<InputAction> actions => _actions;

    /// <summary>Every binding of every action of the map, in order.</summary>
    public IReadOnlyList<InputBinding> bindings => _bindings;

    /// <summary>True while any action of the map is enabled.</summary>
    public bool enabled
    {
        get
        {
            foreach (var action in _actions)
                if (action.enabled)
                    return true;
            return false;
        }
    }

    /// <summary>Enables every action of the map, in order.</summary>
    public void Enable()
    {
        foreach (var action in _actions)
            action.Enable();
    }

    /// <summary>Disables every action of the map.</summary>
    public void Disable()
    {
        foreach (var action in _actions)
            action.Disable();
    }

    /// <summary>The action named <paramref name="nameOrId"/> (case ignored) or with that id.</summary>
    /// <exception cref="ArgumentException">No such action and <paramref name="throwIfNotFound"/> is set.</exception>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(nameOrId);
        bool isId = Guid.TryParse(nameOrId, out var id);
        foreach (var action in _actions)
            if (string.Equals(action.name, nameOrId, StringComparison.OrdinalIgnoreCase) || (isId && action.id == id))
                return action;
        if (throwIfNotFound)
            throw new ArgumentException($"Map '{name}' of input action set '{asset.Name}' has no action '{nameOrId}'.", nameof(nameOrId));
        return null;
    }

    public override string ToString() => $"{asset.Name}/{name}";

    internal void SetActions(InputAction[] actions)
    {
        _actions = actions;
        var all = new List<InputBinding>();
        foreach (var action in actions)
            all.AddRange(action.bindings);
        _bindings = all.ToArray();
    }
}
