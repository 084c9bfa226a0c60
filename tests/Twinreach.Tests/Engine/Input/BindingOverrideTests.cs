/*
 * Checks that the player's rebinding of a control reaches every copy of an action set made from
 * the same description. An override is stored outside the copies: it is applied through an action
 * of one set, by binding index, and other sets see it whether they were built before or after.
 * Removing it through any copy brings the default path back. InputBindingOverrides is static, so
 * the tests that expect a count of 0 need a start with no overrides left over.
 */
using Twinreach.Engine.Input;

namespace Twinreach.Tests.Engine.Input;

public sealed class BindingOverrideTests : IDisposable
{
    private readonly InputRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void An_override_made_on_one_copy_moves_every_copy_and_removing_it_restores_the_default_everywhere()
    {
        using var menu = _rig.GameActions();
        using var hands = _rig.GameActions();
        var handsLeftUp = hands.FindAction("Left Up", true)!;
        var log = new ActionLog().Watch(handsLeftUp);
        hands.Enable();
        _rig.Frame();

        // The override is made on one copy while the other is already enabled, so the enabled copy
        // has to switch its control without being rebuilt or enabled again.
        menu.FindAction("Left Up", true)!.ApplyBindingOverride(0, "<Keyboard>/i");
        _rig.Key(Key.W, true);
        _rig.Key(Key.I, true);
        Assert.Equal(new[] { "Left Up Started", "Left Up Performed" }, log.Take());
        Assert.Equal("<Keyboard>/i", handsLeftUp.bindings[0].overridePath);
        Assert.Equal("<Keyboard>/i", handsLeftUp.bindings[0].effectivePath);
        // The default path stays in place beside the override. That is what makes it possible to
        // restore W later without loading the JSON again.
        Assert.Equal("<Keyboard>/w", handsLeftUp.bindings[0].path);

        _rig.Keys.Set(Key.W, false);
        _rig.Key(Key.I, false);
        Assert.Equal(new[] { "Left Up Canceled" }, log.Take());

        // The override is removed through the copy that did not make it, which shows that no copy
        // owns it.
        hands.FindAction("Left Up", true)!.RemoveBindingOverride(0);
        _rig.Key(Key.I, true);
        Assert.Empty(log.Take());
        _rig.Key(Key.W, true);
        Assert.Equal(new[] { "Left Up Started", "Left Up Performed" }, log.Take());
        Assert.Null(menu.FindAction("Left Up", true)!.bindings[0].overridePath);
        Assert.Equal("W", menu.FindAction("Left Up", true)!.GetBindingDisplayString(0));
        Assert.Equal(0, InputBindingOverrides.Count);
    }

    [Fact]
    public void A_copy_built_after_the_override_starts_with_it()
    {
        using var menu = _rig.GameActions();
        // Index 2 of UndoMove is <Keyboard>/u by default, so this also moves a binding from one
        // device to another.
        menu.FindAction("UndoMove", true)!.ApplyBindingOverride(2, "<Gamepad>/rightShoulder");

        using var stepStack = _rig.GameActions();
        var log = new ActionLog().Watch(stepStack.FindAction("UndoMove", true)!);
        stepStack.Enable();
        _rig.System.AddGamepad("Pad").SetButton(GamepadButton.RightShoulder, true);
        _rig.Frame();

        Assert.Equal(new[] { "UndoMove Started", "UndoMove Performed" }, log.Take());
        Assert.Equal("Right Shoulder", stepStack.FindAction("UndoMove", true)!.GetBindingDisplayString(2));
    }

    [Fact]
    public void Overrides_are_shared_by_copies_of_one_description_only()
    {
        using var game = _rig.GameActions();
        // Same map and action names, another description: the override must not leak into it.
        using var other = InputActionAsset.FromJson("""
            { "name": "LevelEditorActions", "maps": [ { "name": "GameControl", "actions": [
                { "name": "RestartLevel", "type": "Button", "bindings": [ { "path": "<Keyboard>/r" } ] } ] } ] }
            """, _rig.System);

        // Both sets bind RestartLevel to R by default. Had the store been keyed by map, action and
        // index alone, the other set would show T as well.
        game.FindAction("RestartLevel", true)!.ApplyBindingOverride(0, "<Keyboard>/t");

        Assert.Equal("R", other.FindAction("RestartLevel", true)!.GetBindingDisplayString(0));
        Assert.Equal("T", game.FindAction("RestartLevel", true)!.GetBindingDisplayString(0));
    }

    /// <summary>
    /// Only the binding at index 0, the E key, is taken away. The action and its other bindings go
    /// on working, as U at index 2 shows.
    /// </summary>
    [Fact]
    public void Overriding_to_the_empty_path_unbinds_the_control()
    {
        using var set = _rig.GameActions();
        var undo = set.FindAction("UndoMove", true)!;
        var log = new ActionLog().Watch(undo);
        undo.ApplyBindingOverride(0, "");
        set.Enable();

        _rig.Key(Key.E, true);
        Assert.Empty(log.Take());
        Assert.Equal("", undo.GetBindingDisplayString(0));

        _rig.Key(Key.U, true);
        Assert.Equal(new[] { "UndoMove Started", "UndoMove Performed" }, log.Take());
    }

    /// <summary>
    /// An index counts every entry of the JSON list, with a composite and each of its parts as one
    /// entry. In Left Movement, WASD is 0 and its parts 1 to 4, Gamepad is 5 with parts 6 to 9, and
    /// D-Pad is 10, so 11 is its up part. A composite shows its parts joined by slashes in the
    /// order listed, W/S/A/D.
    /// </summary>
    [Theory]
    [InlineData("Left Up", 0, "W")]
    [InlineData("Left Up", 1, "Left Stick Up")]
    [InlineData("Right Left", 0, "Left Arrow")]
    [InlineData("Right Down", 1, "Right Stick Down")]
    [InlineData("Spacebar", 0, "Space")]
    [InlineData("Spacebar", 1, "Touch Press")]
    [InlineData("Menu", 0, "Escape")]
    [InlineData("Menu", 1, "Start")]
    [InlineData("Menu", 2, "Tab")]
    [InlineData("Accept", 0, "Button South")]
    [InlineData("Accept", 2, "Enter")]
    [InlineData("RestartLevel", 1, "Button North")]
    [InlineData("LevelOverview", 0, "Select")]
    [InlineData("Left Movement", 0, "W/S/A/D")]
    [InlineData("Left Movement", 11, "D-Pad Up")]
    [InlineData("Position", 0, "")]
    [InlineData("Keyboard", 0, "Any Key")]
    [InlineData("Gamepad", 3, "Right Trigger")]
    [InlineData("UI/Click", 2, "Touch Press")]
    [InlineData("UI/Click", 3, "Trigger")]
    public void A_binding_shows_the_name_of_its_control_without_the_device(string action, int index, string expected)
    {
        using var set = _rig.GameActions();
        Assert.Equal(expected, set.FindAction(action, true)!.GetBindingDisplayString(index));
    }

    /// <summary>
    /// The path must name a known device and a known control on it, and the index must exist: Left
    /// Up has two bindings, so 2 is already out of range. Index 5 of Left Movement is valid, but it
    /// is the Gamepad composite itself, which has no path to replace.
    /// </summary>
    [Theory]
    [InlineData("Left Up", 0, "<Keyboard>/nope", typeof(ArgumentException))]
    [InlineData("Left Up", 0, "<Joystick>/trigger", typeof(ArgumentException))]
    [InlineData("Left Up", 0, "w", typeof(ArgumentException))]
    [InlineData("Left Up", 2, "<Keyboard>/w", typeof(ArgumentOutOfRangeException))]
    [InlineData("Left Up", -1, "<Keyboard>/w", typeof(ArgumentOutOfRangeException))]
    [InlineData("Left Movement", 5, "<Keyboard>/w", typeof(InvalidOperationException))]
    public void An_override_must_name_a_known_control_on_a_binding_that_names_one(string action, int index, string path, Type expected)
    {
        using var set = _rig.GameActions();
        var error = Record.Exception(() => set.FindAction(action, true)!.ApplyBindingOverride(index, path));
        // IsType wants the exact type. ArgumentOutOfRangeException derives from ArgumentException,
        // and a looser check would not tell a bad index from a bad path.
        Assert.IsType(expected, error);
        // A refused override must leave nothing in the shared store, where it would affect other
        // sets.
        Assert.Equal(0, InputBindingOverrides.Count);
    }
}
