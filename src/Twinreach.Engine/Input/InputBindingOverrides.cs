namespace Twinreach.Engine.Input;

/// <summary>
/// The binding overrides of the running game, one table for the current <see cref="GameSession"/>.
/// <para>
/// Every component holds its own copy of the action set, but a key rebound in the menu's copy has
/// to move the hands, whose copies are different objects. So an override is not stored on the
/// binding: it is stored here, keyed by set name, map name, action name and binding index, and
/// every copy built from the same description reads it from here. Applying or removing an override
/// through any copy changes it for all of them; each copy resolves its bindings again at its next
/// evaluation. The table itself lives in memory; a game that keeps the player's bindings between
/// launches stores <see cref="All"/> when <see cref="Changed"/> is raised and applies them again at
/// its next start.
/// </para>
/// </summary>
public static class InputBindingOverrides
{
    private static BindingOverrideTable Table => GameSession.Current.BindingOverrides;

    private static Dictionary<(string Set, string Map, string Action, int Index), string> Paths => Table.Paths;

    /// <summary>How many bindings are overridden.</summary>
    public static int Count => Paths.Count;

    /// <summary>Changes with every change of the table, so copies notice without being told.</summary>
    internal static int Version => Table.Version;

    /// <summary>Raised after every change of the table (an override set, changed or removed, or all cleared).</summary>
    public static event Action? Changed
    {
        add => Table.Changed += value;
        remove => Table.Changed -= value;
    }

    /// <summary>Every override of the set named <paramref name="setName"/>, in a stable order.</summary>
    public static IReadOnlyList<BindingOverride> All(string setName) =>
        Paths.Where(p => p.Key.Set == setName)
            .Select(p => new BindingOverride(p.Key.Map, p.Key.Action, p.Key.Index, p.Value))
            .OrderBy(o => o.Map, StringComparer.Ordinal).ThenBy(o => o.Action, StringComparer.Ordinal).ThenBy(o => o.Index)
            .ToList();

    private static void Bump()
    {
        var table = Table;
        table.Version++;
        table.Changed?.Invoke();
    }

    /// <summary>Brings every binding of every set back to its default.</summary>
    public static void Clear()
    {
        if (Paths.Count == 0)
            return;
        Paths.Clear();
        Bump();
    }

    internal static string? Find(InputBinding binding) =>
        Paths.TryGetValue(Key(binding), out string? path) ? path : null;

    internal static void Set(InputBinding binding, string path)
    {
        var key = Key(binding);
        if (Paths.TryGetValue(key, out string? old) && old == path)
            return;
        Paths[key] = path;
        Bump();
    }

    internal static void Remove(InputBinding binding)
    {
        if (Paths.Remove(Key(binding)))
            Bump();
    }

    private static (string, string, string, int) Key(InputBinding binding) =>
        (binding.action.actionMap.asset.Name, binding.action.actionMap.name, binding.action.name, binding.index);
}

/// <summary>One override: binding <see cref="Index"/> of action <see cref="Map"/>/<see cref="Action"/> now answers to <see cref="Path"/>.</summary>
public sealed record BindingOverride(string Map, string Action, int Index, string Path);

/// <summary>What <see cref="InputBindingOverrides"/> keeps for one game session.</summary>
internal sealed class BindingOverrideTable
{
    public readonly Dictionary<(string Set, string Map, string Action, int Index), string> Paths = new();
    public int Version;
    public Action? Changed;
}
