/*
 * Checks how JSON text becomes an InputActionAsset, and how actions are then looked up in it. One
 * group feeds FromJson small broken descriptions, built by the string helpers and
 * InputRig.SetJson, and looks for a fragment of the expected message. The other group loads the
 * game's own description through the rig and checks counts, indices, ids and FindAction against
 * it. The expected numbers and names there mirror that description, so a change to its maps,
 * actions or bindings has to be carried over here.
 */
using Twinreach.Engine.Input;

namespace Twinreach.Tests.Engine.Input;

public sealed class ActionJsonTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own rig.
    /// Disposing it puts the previous current system back and clears the binding overrides.
    /// </summary>
    private readonly InputRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private const string Part = """{ "name": "up", "path": "<Keyboard>/w", "isPartOfComposite": true }""";

    /// <summary>
    /// Wraps binding objects in a Value action named "Move". The extra text lands straight after
    /// the type, so it has to bring its own leading comma.
    /// </summary>
    private static string Action(string bindings, string extra = "") =>
        $$"""{ "name": "Move", "type": "Value"{{extra}}, "bindings": [ {{bindings}} ] }""";

    /// <summary>
    /// Builds composite parts that differ only in name. They can share one key path because the
    /// cases using them are about part names, part counts or the head.
    /// </summary>
    private static string Parts(params string[] names) =>
        string.Join(",", names.Select(n => $$"""{ "name": "{{n}}", "path": "<Keyboard>/w", "isPartOfComposite": true }"""));

    /// <summary>
    /// Pairs a broken description with a fragment of its message. Binding numbers in the messages
    /// start at 0 and count heads and parts: a head at 0 with three parts at 1 to 3 is only known
    /// to be short when the plain binding at 4 arrives, so that case names binding 4. Names compare
    /// without case, which is why "move" clashes with "Move" and "UP" counts as a second "up".
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { """{ "name": "Test", "maps": [ """, "not valid JSON" },
        { """[ 1, 2 ]""", "expected an object" },
        { """{ "name": "Test" }""", "field 'maps' is missing" },
        { """{ "maps": [] }""", "field 'name' is missing" },
        { """{ "name": "Test", "maps": [], "version": 2 }""", "unknown field 'version'" },
        { InputRig.SetJson("""{ "name": "Move", "type": "Toggle" }"""), "action 'Move': unknown type 'Toggle'" },
        { InputRig.SetJson("""{ "name": "Move" }"""), "action 'Move': field 'type' is missing" },
        { InputRig.SetJson("""{ "name": "Move", "type": "Button", "expectedControlType": "Stick" }"""), "unknown expectedControlType 'Stick'" },
        { InputRig.SetJson("""{ "name": "Move", "type": "Button", "interactions": "hold" }"""), "unknown interaction 'hold'" },
        { InputRig.SetJson("""{ "name": "Move", "type": "Button", "interactions": "press(behavior=twice)" }"""), "unknown press behavior 'twice'" },
        { InputRig.SetJson("""{ "name": "Move", "type": "Button", "interactions": "press(pressPoint=0)" }"""), "press point '0'" },
        { InputRig.SetJson("""{ "name": "Move", "type": "Button", "interactions": "press;tap" }"""), "only one interaction" },
        { InputRig.SetJson("""{ "name": "Move", "type": "PassThrough", "interactions": "press" }"""), "takes no interaction" },
        { InputRig.SetJson("""{ "name": "Move", "type": "Value", "processors": "invert" }"""), "unknown processor 'invert'" },
        { InputRig.SetJson("""{ "name": "Move", "type": "Value", "initialStateCheck": "yes" }"""), "'initialStateCheck' must be true or false" },
        { InputRig.SetJson("""{ "name": "Move", "type": "Value", "id": "not-a-guid" }"""), "id 'not-a-guid' is not a Guid" },
        { InputRig.SetJson("""{ "name": "Move", "type": "Value" }""", """{ "name": "move", "type": "Button" }"""), "an action of that name comes earlier" },
        { InputRig.SetJson(Action("""{ "path": "<Keyboard>/spacee" }""")), "action 'Move', binding 0: '<Keyboard>/spacee' names no control of the Keyboard" },
        { InputRig.SetJson(Action("""{ "path": "<Joystick>/trigger" }""")), "unknown device 'Joystick'" },
        { InputRig.SetJson(Action("""{ "path": "Keyboard/space" }""")), "is not a control path" },
        { InputRig.SetJson(Action("""{ "path": "<Keyboard>/space", "colour": "red" }""")), "binding 0: unknown field 'colour'" },
        { InputRig.SetJson(Action("""{ "path": "<Keyboard>/space", "mode": "analog" }""")), "only a composite head has a 'mode'" },
        { InputRig.SetJson(Action("""{ "name": "WASD", "isComposite": true, "mode": "sticky" }, """ + Parts("up", "down", "left", "right"))), "unknown composite mode 'sticky'" },
        { InputRig.SetJson(Action("""{ "name": "WASD", "isComposite": true }, """ + Parts("up", "down", "left"))), "composite 'WASD' needs four parts (up, down, left, right) and has 3" },
        { InputRig.SetJson(Action("""{ "name": "WASD", "isComposite": true }, """ + Parts("up", "down", "left") + """, { "path": "<Keyboard>/e" }""")), "binding 4: composite 'WASD' needs four parts" },
        { InputRig.SetJson(Action("""{ "name": "WASD", "isComposite": true }, """ + Parts("up", "UP", "left", "right"))), "has part 'up' twice" },
        { InputRig.SetJson(Action("""{ "name": "WASD", "isComposite": true }, """ + Parts("up", "down", "left", "forward"))), "unknown composite part 'forward'" },
        { InputRig.SetJson(Action(Part)), "binding 0: a composite part must follow a composite head" },
        { InputRig.SetJson(Action("""{ "name": "WASD", "isComposite": true, "path": "<Keyboard>/w" }, """ + Parts("up", "down", "left", "right"))), "a composite head's path is '2DVector'" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_description_fails_saying_where_and_what(string json, string message)
    {
        // The load itself has to throw; nothing is enabled or updated first. The message only
        // needs to contain the fragment, but in exactly that casing.
        var error = Assert.Throws<InvalidDataException>(() => InputActionAsset.FromJson(json, _rig.System));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Binding_indices_count_composite_heads_and_parts_and_keep_every_field()
    {
        using var set = _rig.GameActions();

        Assert.Equal(new[] { "Movement", "GameControl", "ControllerCheck", "UI", "SteamTrailer" }, set.actionMaps.Select(m => m.name));
        // The counts follow the map order asserted just above and add up to 36 actions.
        Assert.Equal(new[] { 10, 21, 2, 2, 1 }, set.actionMaps.Select(m => m.actions.Count));
        var left = set.FindAction("Left Movement", true)!;
        Assert.Equal(15, left.bindings.Count);
        // A composite takes five places, the head and then its four parts. With the head at 5,
        // "Up" sits at 6 and the next composite begins at 10.
        var head = left.bindings[5];
        Assert.True(head.isComposite);
        Assert.Equal(("Gamepad", CompositeMode.Analog), (head.name, head.compositeMode));
        Assert.Equal(CompositeMode.Digital, left.bindings[10].compositeMode);
        var part = left.bindings[6];
        Assert.True(part.isPartOfComposite);
        Assert.Equal(("Up", "<Gamepad>/leftStick/up", 6), (part.name, part.path, part.index));
        Assert.Equal(25, set.FindAction("MenuMovement", true)!.bindings.Count);
        // Groups come through as written, including the leading semicolon.
        Assert.Equal(new[] { ";Keyboard&Mouse", ";Keyboard&Mouse", "Touch", "XR" }, set.FindAction("UI/Click", true)!.bindings.Select(b => b.groups));
        Assert.Equal(InputActionType.PassThrough, set.FindAction("UI/Point", true)!.type);
        // One term per map, in map order, 131 bindings in all. The set's list counts heads and
        // parts as the actions' own lists do.
        Assert.Equal(41 + 59 + 23 + 7 + 1, set.bindings.Count);
    }

    [Fact]
    public void Every_load_builds_an_independent_copy_with_the_same_ids()
    {
        using var first = _rig.GameActions();
        using var second = _rig.GameActions();
        var log = new ActionLog().WatchAll(second);

        // Only the first copy is enabled, so a Space press that reached the second would show up
        // as state shared between the two loads.
        first.Enable();
        _rig.Key(Key.Space, true);

        Assert.False(second.enabled);
        Assert.Empty(log.Take());
        Assert.NotSame(first.FindAction("Accept"), second.FindAction("Accept"));
        Assert.Equal(first.Select(a => a.id), second.Select(a => a.id));
        Assert.Equal(first.bindings.Select(b => b.id), second.bindings.Select(b => b.id));
        // Ids must be unique across kinds too, not just among actions or among bindings: 5 maps,
        // 36 actions and 131 bindings give 172 different ids.
        var allIds = first.actionMaps.Select(m => m.id).Concat(first.Select(a => a.id)).Concat(first.bindings.Select(b => b.id)).ToList();
        Assert.Equal(allIds.Count, allIds.Distinct().Count());
    }

    /// <summary>
    /// Both GameControl and UI have a "Click". The bare name gives GameControl's, the earlier map,
    /// so reaching the other takes "UI/Click". The "new ACTION" row shows that case is ignored.
    /// </summary>
    [Theory]
    [InlineData("GameControl/Click", "GameControl", "Click")]
    [InlineData("UI/Click", "UI", "Click")]
    [InlineData("Click", "GameControl", "Click")]
    [InlineData("new ACTION", "SteamTrailer", "New action")]
    [InlineData("Movement/Left Up", "Movement", "Left Up")]
    public void Find_action_takes_a_name_or_a_map_and_a_name(string query, string map, string action)
    {
        using var set = _rig.GameActions();
        var found = set.FindAction(query, true)!;
        Assert.Equal((map, action), (found.actionMap.name, found.name));
        // The id in text form is accepted as a query as well, and leads to the same object rather
        // than an equal one.
        Assert.Same(found, set.FindAction(found.id.ToString()));
    }

    /// <summary>
    /// A map prefix is binding: RestartLevel exists in GameControl but is not found under UI, and
    /// an unknown map does not fall back to searching for "Click" everywhere.
    /// </summary>
    [Theory]
    [InlineData("Jump")]
    [InlineData("UI/RestartLevel")]
    [InlineData("Nowhere/Click")]
    public void Find_action_gives_null_or_throws_for_a_name_the_set_lacks(string query)
    {
        using var set = _rig.GameActions();
        Assert.Null(set.FindAction(query));
        Assert.Throws<ArgumentException>(() => set.FindAction(query, throwIfNotFound: true));
        Assert.Throws<ArgumentException>(() => set.FindActionMap("Nowhere", throwIfNotFound: true));
    }
}
