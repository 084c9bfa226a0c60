namespace Twinreach.Engine.Input;

/// <summary>
/// One binding of an action: a control path, or the head of a 2D-vector composite, or one of the
/// four parts that follow a head. Its override, if any, comes from <see cref="InputBindingOverrides"/>,
/// so every copy of the set sees the same one.
/// </summary>
public sealed class InputBinding
{
    internal InputBinding(InputAction action, int index, string name, string path, string groups, bool isComposite,
        bool isPartOfComposite, CompositeMode compositeMode, Guid id)
    {
        this.action = action;
        this.index = index;
        this.name = name;
        this.path = path;
        this.groups = groups;
        this.isComposite = isComposite;
        this.isPartOfComposite = isPartOfComposite;
        this.compositeMode = compositeMode;
        this.id = id;
    }

    /// <summary>The action the binding belongs to.</summary>
    public InputAction action { get; }

    /// <summary>The binding's index within its action, counting composite heads and parts.</summary>
    public int index { get; }

    /// <summary>The composite's name on a head ("WASD"), the part's name on a part ("up"), else usually empty.</summary>
    public string name { get; }

    /// <summary>The default control path; "2DVector" on a composite head; empty binds nothing.</summary>
    public string path { get; }

    /// <summary>The override path, or null when the binding uses its default. An empty override binds nothing.</summary>
    public string? overridePath => InputBindingOverrides.Find(this);

    /// <summary>The path in use: the override if there is one, else the default.</summary>
    public string effectivePath => overridePath ?? path;

    /// <summary>Group labels separated by ';', kept as written; they select nothing in this game.</summary>
    public string groups { get; }

    public bool isComposite { get; }

    public bool isPartOfComposite { get; }

    /// <summary>On a composite head: how the vector is made. Ignored elsewhere.</summary>
    public CompositeMode compositeMode { get; }

    public Guid id { get; }

    public override string ToString() => isComposite ? $"{name} (composite)" : $"{(name.Length > 0 ? name + ": " : "")}{effectivePath}";
}
