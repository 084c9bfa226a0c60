/*
 * Turns JSON text into a set of maps, actions and bindings by walking the parsed document from the
 * top down. Load parses the text, then ReadSet, ReadMap, ReadAction and ReadBindings each check
 * one level, create its object with a link to its parent, and hand the finished children back up
 * as an array. Two things travel down with the calls: a place text that grows more exact for error
 * messages, and one set of ids that spans the whole description. The small helpers at the end read
 * single fields and throw InvalidDataException through Fail, so the first problem stops the load
 * and no partly built set is returned.
 */
using System.Text;
using System.Text.Json;

namespace Twinreach.Engine.Input;

/// <summary>
/// Reads an action set's JSON description (the schema is on <see cref="InputActionAsset.FromJson(string)"/>).
/// Everything is checked while loading, so a typo in a field, a kind or a control path fails here
/// with its place named, not later as an action that silently never fires.
/// </summary>
internal static class InputActionJson
{
    /// <summary>
    /// These lists are what CheckFields accepts. A new field must be added here as well as read
    /// below, or descriptions that use it are rejected as having an unknown field.
    /// </summary>
    private static readonly string[] s_setFields = ["name", "maps"];
    private static readonly string[] s_mapFields = ["name", "id", "actions"];
    private static readonly string[] s_actionFields = ["name", "type", "expectedControlType", "processors", "interactions", "initialStateCheck", "id", "bindings"];
    private static readonly string[] s_bindingFields = ["name", "path", "groups", "isComposite", "isPartOfComposite", "mode", "id"];
    /// <summary>
    /// The empty entry is needed because an absent expectedControlType is turned into "" before the
    /// lookup.
    /// </summary>
    private static readonly string[] s_controlTypes = ["", "Button", "Axis", "Analog", "Vector2"];
    /// <summary>
    /// Kept in lower case because a part's name is lowered before it is looked up here. The length
    /// also decides when a composite is complete.
    /// </summary>
    private static readonly string[] s_partNames = ["up", "down", "left", "right"];

    private const string CompositePath = "2DVector";

    /// <summary>
    /// Only the parse sits in the try block, since the readers below already throw
    /// InvalidDataException with a place. The parser's exception is kept as the inner one.
    /// </summary>
    public static InputActionAsset Load(string json, InputSystem system)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Input action set: the description is not valid JSON: {e.Message}", e);
        }
        // The elements are views into the document and cannot be read once it is disposed, so the
        // set has to be fully built, with its strings copied out, before this block ends.
        using (document)
            return ReadSet(document.RootElement, system);
    }

    private static InputActionAsset ReadSet(JsonElement root, InputSystem system)
    {
        const string where = "Input action set";
        RequireObject(root, where);
        CheckFields(root, where, s_setFields);
        string setName = RequiredName(root, where);
        string setWhere = $"Input action set '{setName}'";
        // Created before its maps because they take the set as their parent; it stays empty until
        // SetMaps.
        var set = new InputActionAsset(setName, system);
        // Shared by maps, actions and bindings, so a binding may not reuse the id of a map either.
        var ids = new HashSet<Guid>();
        var maps = new List<InputActionMap>();
        foreach (var mapElement in RequiredArray(root, "maps", setWhere))
        {
            // Until the name is known the place is the zero-based position, such as "map 0";
            // ReadMap switches to the name once it has read it.
            var map = ReadMap(mapElement, set, $"{setWhere}, map {maps.Count}", ids);
            // Case is ignored because FindActionMap ignores it too: with "Menu" and "menu" in one
            // set, a lookup by name would only ever reach the first.
            foreach (var other in maps)
                if (string.Equals(other.name, map.name, StringComparison.OrdinalIgnoreCase))
                    throw Fail($"{setWhere}, map '{map.name}'", "a map of that name comes earlier; map names must differ");
            maps.Add(map);
        }
        // SetMaps copies the maps' actions and bindings into flat lists, so it must come after
        // ReadMap has filled them.
        set.SetMaps(maps.ToArray());
        return set;
    }

    private static InputActionMap ReadMap(JsonElement element, InputActionAsset set, string where, HashSet<Guid> ids)
    {
        RequireObject(element, where);
        CheckFields(element, where, s_mapFields);
        string mapName = RequiredName(element, where);
        where = $"Input action set '{set.Name}', map '{mapName}'";
        var map = new InputActionMap(set, mapName, ReadId(element, where, $"{set.Name}/{mapName}", ids));
        var actions = new List<InputAction>();
        foreach (var actionElement in RequiredArray(element, "actions", where))
        {
            var action = ReadAction(actionElement, map, $"{where}, action {actions.Count}", ids);
            foreach (var other in actions)
                if (string.Equals(other.name, action.name, StringComparison.OrdinalIgnoreCase))
                    throw Fail($"{where}, action '{action.name}'", "an action of that name comes earlier in the map; action names must differ within a map");
            actions.Add(action);
        }
        // The map gets its actions only once they carry their bindings, as ReadAction sets those
        // before it returns.
        map.SetActions(actions.ToArray());
        return map;
    }

    private static InputAction ReadAction(JsonElement element, InputActionMap map, string where, HashSet<Guid> ids)
    {
        RequireObject(element, where);
        CheckFields(element, where, s_actionFields);
        string actionName = RequiredName(element, where);
        where = $"Input action set '{map.asset.Name}', map '{map.name}', action '{actionName}'";

        string typeText = OptionalString(element, "type", where) ?? throw Fail(where, "field 'type' is missing (Value, Button or PassThrough)");
        // Type names are matched without regard to case, unlike field names.
        var type = typeText.ToLowerInvariant() switch
        {
            "value" => InputActionType.Value,
            "button" => InputActionType.Button,
            "passthrough" => InputActionType.PassThrough,
            _ => throw Fail(where, $"unknown type '{typeText}' (Value, Button or PassThrough)"),
        };

        string expected = OptionalString(element, "expectedControlType", where) ?? "";
        if (Array.FindIndex(s_controlTypes, t => t.Equals(expected, StringComparison.OrdinalIgnoreCase)) < 0)
            throw Fail(where, $"unknown expectedControlType '{expected}' (Button, Axis, Analog, Vector2 or empty)");

        string processors = OptionalString(element, "processors", where) ?? "";
        string interactions = OptionalString(element, "interactions", where) ?? "";
        var modifiers = ActionModifiers.Parse(interactions, processors, out string? problem);
        if (problem is not null)
            throw Fail(where, problem);
        if (type == InputActionType.PassThrough && modifiers.HasPress)
            throw Fail(where, "a PassThrough action reports every change and takes no interaction");

        // The comparison binds tighter than ??, so an absent or null field gives true for Value
        // and PassThrough and false for Button.
        bool initialStateCheck = OptionalBool(element, "initialStateCheck", where) ?? type != InputActionType.Button;
        string idKey = $"{map.asset.Name}/{map.name}/{actionName}";
        var action = new InputAction(map, actionName, ReadId(element, where, idKey, ids), type, expected, processors, interactions, initialStateCheck, modifiers);
        // Bindings are attached after construction because they take the action as their parent.
        // The action's own id is already registered by then, so a clash is reported against the
        // binding.
        action.SetBindings(ReadBindings(element, action, where, idKey, ids));
        return action;
    }

    /// <summary>
    /// Reads the flat list with a small state machine: head is non-null exactly while a composite
    /// still lacks parts. With a head at index 0, entries 1 to 4 must be its parts, in any order;
    /// after the fourth, head returns to null and entry 5 may be a plain binding or a new head. A
    /// fifth part fails, because no head is open.
    /// </summary>
    private static InputBinding[] ReadBindings(JsonElement actionElement, InputAction action, string actionWhere, string idKey, HashSet<Guid> ids)
    {
        var bindings = new List<InputBinding>();
        if (!actionElement.TryGetProperty("bindings", out var array))
            return [];
        // An explicit null fails here, whereas the optional strings and booleans treat null as
        // absent.
        if (array.ValueKind != JsonValueKind.Array)
            throw Fail(actionWhere, "field 'bindings' must be an array");

        InputBinding? head = null;
        var partsSeen = new List<string>(4);
        foreach (var element in array.EnumerateArray())
        {
            int index = bindings.Count;
            string where = $"{actionWhere}, binding {index}";
            RequireObject(element, where);
            CheckFields(element, where, s_bindingFields);
            string name = OptionalString(element, "name", where) ?? "";
            string? path = OptionalString(element, "path", where);
            string groups = OptionalString(element, "groups", where) ?? "";
            bool isComposite = OptionalBool(element, "isComposite", where) ?? false;
            bool isPart = OptionalBool(element, "isPartOfComposite", where) ?? false;
            string? modeText = OptionalString(element, "mode", where);

            if (isComposite && isPart)
                throw Fail(where, "a binding is either a composite head or a part of one, not both");
            if (head is not null && !isPart)
                throw Fail(where, $"composite '{head.name}' needs four parts (up, down, left, right) and has {partsSeen.Count}");
            if (isPart && head is null)
                throw Fail(where, "a composite part must follow a composite head or another part");
            if (modeText is not null && !isComposite)
                throw Fail(where, "only a composite head has a 'mode'");

            var mode = CompositeMode.Digital;
            if (isComposite)
            {
                if (path is not null && path.Length > 0 && !path.Equals(CompositePath, StringComparison.OrdinalIgnoreCase))
                    throw Fail(where, $"a composite head's path is '{CompositePath}' or absent, not '{path}'");
                // A head gets this fixed path whatever its spelling or absence in the JSON, and it
                // skips the control check because it names no control.
                path = CompositePath;
                mode = (modeText ?? "digital").ToLowerInvariant() switch
                {
                    "digital" => CompositeMode.Digital,
                    "analog" => CompositeMode.Analog,
                    _ => throw Fail(where, $"unknown composite mode '{modeText}' (digital or analog)"),
                };
            }
            else
            {
                // An absent path becomes "", which binds nothing. The check is the one
                // ApplyBindingOverride uses, so defaults and overrides obey the same rule.
                path ??= "";
                string? problem = ControlCatalogue.Check(path);
                if (problem is not null)
                    throw Fail(where, problem);
            }
            if (isPart)
            {
                string part = name.ToLowerInvariant();
                if (Array.IndexOf(s_partNames, part) < 0)
                    throw Fail(where, $"unknown composite part '{name}' (up, down, left or right)");
                if (partsSeen.Contains(part))
                    throw Fail(where, $"composite '{head!.name}' has part '{part}' twice");
                partsSeen.Add(part);
            }

            // The index is the entry's position in the array, heads and parts included, which is
            // also how InputAction looks bindings up. It is part of the key for a generated id, so
            // inserting an entry earlier in the list changes the generated ids of those after it.
            var binding = new InputBinding(action, index, name, path, groups, isComposite, isPart, mode,
                ReadId(element, where, $"{idKey}/{index}", ids));
            bindings.Add(binding);

            if (isComposite)
            {
                head = binding;
                partsSeen.Clear();
            }
            else if (isPart && partsSeen.Count == s_partNames.Length)
            {
                head = null;
            }
        }
        // Catches a list that ends in the middle of a composite, which the check inside the loop
        // cannot see because no further entry arrives.
        if (head is not null)
            throw Fail($"{actionWhere}, binding {bindings.Count}", $"composite '{head.name}' needs four parts (up, down, left, right) and has {partsSeen.Count}");
        return bindings.ToArray();
    }

    /// <summary>
    /// The element's "id", or one made from the names when there is none, so that every copy built
    /// from one description gives its maps, actions and bindings the same ids.
    /// </summary>
    private static Guid ReadId(JsonElement element, string where, string nameKey, HashSet<Guid> ids)
    {
        Guid id;
        string? text = OptionalString(element, "id", where);
        // The first 16 of the hash's 32 bytes fill the Guid. The result depends only on the names
        // and index in the key, for example "Set/Map/Action/3", so renaming a parent changes it.
        // An id of "" is not absent and fails as no Guid.
        if (text is null)
            id = new Guid(Hashing.Sha256.HashData(Encoding.UTF8.GetBytes(nameKey)).AsSpan(0, 16));
        else if (!Guid.TryParse(text, out id))
            throw Fail(where, $"id '{text}' is not a Guid");
        if (!ids.Add(id))
            throw Fail(where, $"id '{id}' is used twice in the set");
        return id;
    }

    private static string RequiredName(JsonElement element, string where)
    {
        string? name = OptionalString(element, "name", where);
        if (string.IsNullOrWhiteSpace(name))
            throw Fail(where, "field 'name' is missing or empty");
        return name;
    }

    /// <summary>
    /// An empty array passes, so a set without maps or a map without actions loads. A null value
    /// does not.
    /// </summary>
    private static JsonElement.ArrayEnumerator RequiredArray(JsonElement element, string field, string where)
    {
        if (!element.TryGetProperty(field, out var value))
            throw Fail(where, $"field '{field}' is missing");
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail(where, $"field '{field}' must be an array");
        return value.EnumerateArray();
    }

    /// <summary>
    /// Null here means absent or JSON null, while "" is returned as it stands; callers choose their
    /// own default.
    /// </summary>
    private static string? OptionalString(JsonElement element, string field, string where)
    {
        if (!element.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind != JsonValueKind.String)
            throw Fail(where, $"field '{field}' must be a string");
        return value.GetString();
    }

    private static bool? OptionalBool(JsonElement element, string field, string where)
    {
        if (!element.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw Fail(where, $"field '{field}' must be true or false");
        return value.GetBoolean();
    }

    private static void RequireObject(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw Fail(where, $"expected an object, found {element.ValueKind}");
    }

    /// <summary>
    /// Call RequireObject first, since enumerating anything but an object throws a different
    /// exception. Names must match exactly, so "Name" is unknown. Repeats are refused because the
    /// parser lets them through and a lookup would quietly use just one of the values.
    /// </summary>
    private static void CheckFields(JsonElement element, string where, string[] allowed)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            if (Array.IndexOf(allowed, property.Name) < 0)
                throw Fail(where, $"unknown field '{property.Name}' (known: {string.Join(", ", allowed)})");
            if (!seen.Add(property.Name))
                throw Fail(where, $"field '{property.Name}' appears twice");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside ?? and
    /// switch expressions. It adds the final full stop, so problem texts come without one.
    /// </summary>
    private static InvalidDataException Fail(string where, string problem) => new($"{where}: {problem}.");
}
