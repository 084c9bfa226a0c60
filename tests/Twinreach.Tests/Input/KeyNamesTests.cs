/*
 * Checks how KeyNames.Expand turns tokens such as {undo} into the names of the bound keys, and how
 * labels on screen follow a rebinding. The first two tests call Expand directly on an action set
 * from the rig, with default and then overridden bindings. The last builds the game scene,
 * overrides bindings through a separate action set and reads the labels again.
 */
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Input;
using Twinreach.Tests.Engine.Input;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Input;

public sealed class KeyNamesTests : IDisposable
{
    private readonly InputRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Two keys for one action are joined with "or", and a full default set gets a short name such
    /// as "arrow keys". An unknown token and one without its closing brace stay as written.
    /// </summary>
    [Theory]
    [InlineData("{left hand}", false, "W A S D")]
    [InlineData("{right hand}", false, "arrow keys")]
    [InlineData("{undo} undoes, {restart} restarts", false, "E or U undoes, R restarts")]
    [InlineData("{left hand}, {right hand}", true, "left stick, right stick")]
    [InlineData("{undo} undoes, {restart} restarts", true, "B undoes, Y restarts")]
    [InlineData("{jump} and {left hand", false, "{jump} and {left hand")]
    public void A_token_names_the_default_keys_of_the_device(string text, bool gamepad, string expected)
    {
        using var actions = _rig.GameActions();
        Assert.Equal(expected, KeyNames.Expand(text, actions, gamepad));
    }

    [Fact]
    public void A_token_names_the_key_bound_now()
    {
        using var actions = _rig.GameActions();
        // On these actions index 0 is a keyboard binding and index 1 the gamepad one, so the
        // gamepad flag decides which overrides show up in a text.
        actions.FindAction("Movement/Left Up", true)!.ApplyBindingOverride(0, "<Keyboard>/t");
        actions.FindAction("Movement/Right Up", true)!.ApplyBindingOverride(0, "<Keyboard>/i");
        actions.FindAction("GameControl/UndoMove", true)!.ApplyBindingOverride(1, "<Gamepad>/leftShoulder");
        actions.FindAction("Movement/Left Left", true)!.ApplyBindingOverride(1, "<Gamepad>/dpad/left");

        Assert.Equal("T A S D", KeyNames.Expand("{left hand}", actions, gamepad: false));
        // With one arrow replaced the short name no longer holds, so the four keys are named one
        // by one, in the order up, left, down, right.
        Assert.Equal("I Left Arrow Down Arrow Right Arrow", KeyNames.Expand("{right hand}", actions, gamepad: false));
        Assert.Equal("LB", KeyNames.Expand("{undo}", actions, gamepad: true));
        // A stick no longer moves the hand in every direction: each direction is named.
        Assert.Equal("Left Stick Up D-Pad Left Left Stick Down Left Stick Right", KeyNames.Expand("{left hand}", actions, gamepad: true));
    }

    [Fact]
    public void The_control_hints_and_the_levels_info_follow_a_rebinding_on_screen()
    {
        var previousPreferences = PlatformServices.Preferences;
        PlatformServices.Preferences = new PreferenceStore();
        // LevelController keeps static state, so it is reset before the scene is built and again
        // in the finally block.
        LevelController.ResetStatics();
        using var scene = new Scene();
        try
        {
            var level = Levels.Parse("name: a\ninfo: press <color=#FFD166>{undo}</color> to take a move back\nleft: right 3\nright: left 3\nmap:\n#L...R#\n");
            GameSceneBuilder.Build(scene, new[] { level }, playAtOnce: 0);
            // 120 frames of 1/60 s give the scene two seconds to start the level and fill its
            // labels.
            for (int i = 0; i < 120; i++)
                scene.Tick(1f / 60f);
            // Single throws when no label or more than one has the name, so the lookup is itself a
            // check.
            Label Named(string name) => scene.FindComponents<Label>().Single(l => l.GameObject.Name == name);
            // The label is found by its template, whose wording stays put while the shown key
            // names change.
            var info = scene.FindComponents<BoundKeysLabel>().Single(b => b.Template.Contains("take a move back", StringComparison.Ordinal)).label;
            Assert.Equal("press <color=#FFD166>E or U</color> to take a move back", info.Text);
            Assert.Equal("W A S D, arrow keys: move  ·  H: hint  ·  M: mute  ·  T: board in words\nE or U: undo  ·  Y: redo  ·  R: restart", Named("Keyboard hints").Text);

            // The overrides go to a second action set, as from a menu, and no frame runs before
            // the labels are read, so they must update as soon as a binding changes.
            using var menu = _rig.GameActions();
            menu.FindAction("GameControl/UndoMove", true)!.ApplyBindingOverride(0, "<Keyboard>/q");
            menu.FindAction("Movement/Left Up", true)!.ApplyBindingOverride(0, "<Keyboard>/t");
            menu.FindAction("GameControl/Hint", true)!.ApplyBindingOverride(0, "<Keyboard>/g");

            Assert.Equal("press <color=#FFD166>Q or U</color> to take a move back", info.Text);
            Assert.StartsWith("T A S D, arrow keys: move", Named("Keyboard hints").Text);
            Assert.Contains("\nQ or U: undo", Named("Keyboard hints").Text);
            Assert.Contains("G: hint", Named("Keyboard hints").Text);
            // Keyboard overrides must leave the gamepad hints as they were.
            Assert.StartsWith("left stick, right stick: move  ·  B: undo", Named("Gamepad hints").Text);
        }
        finally
        {
            PlatformServices.Preferences = previousPreferences;
            LevelController.ResetStatics();
        }
    }
}
