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
        foreach (var o in overrides)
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
        int applied = 0;
        foreach (var entry in list)
        {
            try
            {
                if (entry is not JsonObject o)
                    throw new FormatException("not an object");
                string map = o["map"]!.GetValue<string>(), action = o["action"]!.GetValue<string>(), path = o["path"]!.GetValue<string>();
                int index = o["index"]!.GetValue<int>();
                var found = asset.FindAction($"{map}/{action}") ?? throw new FormatException($"the game has no action {map}/{action}");
                found.ApplyBindingOverride(index, path);
                applied++;
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or NullReferenceException)
            {
                GameLog.Warning($"a stored key binding was ignored ({e.Message}): {entry?.ToJsonString()}");
            }
        }
        return applied;
    }

    private sealed class Scope(Action end) : IDisposable
    {
        public void Dispose() => end();
    }
}
