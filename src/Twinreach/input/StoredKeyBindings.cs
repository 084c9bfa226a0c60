using System.Text.Json;
using System.Text.Json.Nodes;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Input;
using Twinreach.Engine.Platform;

namespace Twinreach.Input;

/// <summary>
/// The player's key bindings, kept across launches in the preference store under
/// <see cref="PreferenceKey"/>: a JSON list of the overrides of the game's action set, each an
/// action (map and name), a binding index and the control path it answers to now. Every change of
/// the overrides is stored at once; when none is left (every row reset), the stored value is
/// removed. At start the stored overrides are applied again; one that no longer fits (an action or
/// binding the game no longer has, a control that does not exist) is skipped with a line in the log.
/// </summary>
public static class StoredKeyBindings
{
    public const string PreferenceKey = "keyBindings";

    /// <summary>
    /// The most overrides kept, and the longest control path: the game's set has a few dozen
    /// bindings and its paths are a few dozen characters, so anything past these was not made by
    /// the keys panel. They keep the preferences well inside what their reader takes.
    /// </summary>
    public const int MaxBindings = 256, MaxPathLength = 200;

    /// <summary>Lines about single ignored bindings before the rest are only counted.</summary>
    private const int MaxIgnoredLines = 5;

    /// <summary>Applies the stored bindings, then stores every change until the returned scope ends.</summary>
    public static IDisposable Keep(PreferenceStore preferences)
    {
        using var actions = new HandMovementInputActions();
        Restore(preferences, actions.asset);
        string setName = actions.asset.Name;
        void Store() => Save(preferences, setName);
        InputBindingOverrides.Changed += Store;
        return new Scope(() => InputBindingOverrides.Changed -= Store);
    }

    /// <summary>Writes the overrides of the set named <paramref name="setName"/>, or removes the stored value when there are none.</summary>
    public static void Save(PreferenceStore preferences, string setName)
    {
        var overrides = InputBindingOverrides.All(setName);
        if (overrides.Count == 0)
        {
            preferences.DeleteKey(PreferenceKey);
            return;
        }
        var list = new JsonArray();
        // Checked before writing: nothing is stored that the next start would refuse.
        foreach (var o in overrides.Where(o => o.Path.Length <= MaxPathLength).Take(MaxBindings))
            list.Add((JsonNode)new JsonObject { ["map"] = o.Map, ["action"] = o.Action, ["index"] = o.Index, ["path"] = o.Path });
        preferences.SetString(PreferenceKey, list.ToJsonString());
    }

    /// <summary>Applies the stored overrides to <paramref name="asset"/>'s set; how many were applied.</summary>
    public static int Restore(PreferenceStore preferences, InputActionAsset asset)
    {
        string stored = preferences.GetString(PreferenceKey);
        if (stored.Length == 0)
            return 0;
        JsonArray list;
        try
        {
            list = JsonNode.Parse(stored) as JsonArray ?? throw new JsonException("not a list");
        }
        catch (JsonException e)
        {
            GameLog.Warning($"the stored key bindings could not be read ({e.Message}); the keys are the defaults");
            return 0;
        }
        int applied = 0, ignored = 0;
        if (list.Count > MaxBindings)
            GameLog.Warning($"{list.Count} key bindings are stored, more than the {MaxBindings} kept; the first {MaxBindings} are read");
        foreach (var entry in list.Take(MaxBindings))
        {
            try
            {
                if (entry is not JsonObject o)
                    throw new FormatException("not an object");
                string map = o["map"]!.GetValue<string>(), action = o["action"]!.GetValue<string>(), path = o["path"]!.GetValue<string>();
                int index = o["index"]!.GetValue<int>();
                if (path.Length > MaxPathLength)
                    throw new FormatException($"a control path of {path.Length} characters, more than {MaxPathLength}");
                var found = asset.FindAction($"{map}/{action}") ?? throw new FormatException($"the game has no action {map}/{action}");
                found.ApplyBindingOverride(index, path);
                applied++;
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or NullReferenceException)
            {
                if (++ignored <= MaxIgnoredLines)
                    GameLog.Warning($"a stored key binding was ignored ({ControlCharacters.Shorten(e.Message)}): {ControlCharacters.Shorten(entry?.ToJsonString() ?? "null")}");
            }
        }
        if (ignored > MaxIgnoredLines)
            GameLog.Warning($"{ignored - MaxIgnoredLines} more stored key bindings were ignored");
        // What was left out is left out of the file too: the stored value becomes what applies.
        if (ignored > 0 || list.Count > MaxBindings)
            Save(preferences, asset.Name);
        return applied;
    }

    private sealed class Scope(Action end) : IDisposable
    {
        public void Dispose() => end();
    }
}
