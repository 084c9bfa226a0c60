using System.Text.RegularExpressions;
using Twinreach.Engine.Input;

namespace Twinreach.Input;

/// <summary>
/// Names the keys and buttons bound now to the actions a player is told about, so a text never
/// names a default the player has rebound. A text names them with tokens:
/// <list type="bullet">
/// <item><c>{left hand}</c>, <c>{right hand}</c>: the four movement keys of that hand ("W A S D",
/// "arrow keys"), or the stick that moves it ("left stick");</item>
/// <item><c>{undo}</c>, <c>{redo}</c>, <c>{restart}</c> and the other tokens of <see cref="PlayerActions"/>: the keys of that
/// action ("E or U", "R"), or its button ("B", "Y").</item>
/// </list>
/// An unknown token is left as written.
/// </summary>
public static partial class KeyNames
{
    [GeneratedRegex(@"\{(left hand|right hand|undo|redo|restart|switch hand|hint|describe|mute|menu|back|accept|fullscreen|level select)\}")]
    private static partial Regex Token();

    private static readonly string[] Directions = ["Up", "Left", "Down", "Right"];

    /// <summary><paramref name="text"/> with every token replaced by the controls of <paramref name="actions"/> on the keyboard, or on the gamepad.</summary>
    public static string Expand(string text, InputActionAsset actions, bool gamepad) =>
        text.Contains('{') ? Token().Replace(text, m => Name(m.Groups[1].Value, actions, gamepad)) : text;

    private static string Name(string token, InputActionAsset actions, bool gamepad) => token switch
    {
        "left hand" => Hand("Left", actions, gamepad),
        "right hand" => Hand("Right", actions, gamepad),
        _ => Action(PlayerActions.PathOf(token)!, actions, gamepad),
    };

    /// <summary>A hand's four direction actions, up, left, down and right (the order of W A S D).</summary>
    private static string Hand(string side, InputActionAsset actions, bool gamepad)
    {
        var bindings = Directions.Select(d => Bindings(actions.FindAction($"Movement/{side} {d}", true)!, gamepad).FirstOrDefault()).ToList();
        var paths = bindings.Select(b => b?.effectivePath ?? "").ToList();
        if (!gamepad && paths.SequenceEqual(["<Keyboard>/upArrow", "<Keyboard>/leftArrow", "<Keyboard>/downArrow", "<Keyboard>/rightArrow"]))
            return "arrow keys";
        if (gamepad)
        {
            // All four directions of one stick (or the d-pad) are named by the stick.
            foreach (var (stick, name) in new[] { ("<Gamepad>/leftStick", "left stick"), ("<Gamepad>/rightStick", "right stick"), ("<Gamepad>/dpad", "d-pad") })
                if (paths.Select((p, i) => p == $"{stick}/{Directions[i].ToLowerInvariant()}").All(x => x))
                    return name;
        }
        return string.Join(" ", bindings.Select(b => b is null ? "-" : Display(b)));
    }

    /// <summary>Every key or button of an action on one kind of device, as "E or U".</summary>
    public static string Action(string name, InputActionAsset actions, bool gamepad)
    {
        var names = Bindings(actions.FindAction(name, true)!, gamepad).Select(Display).Where(n => n.Length > 0).Distinct().ToList();
        return names.Count == 0 ? "(unbound)" : string.Join(" or ", names);
    }

    /// <summary>The bindings of an action that answer now to one kind of device, in binding order.</summary>
    private static IEnumerable<InputBinding> Bindings(InputAction action, bool gamepad)
    {
        string device = gamepad ? "<Gamepad>" : "<Keyboard>";
        return action.bindings.Where(b => !b.isComposite && b.effectivePath.StartsWith(device, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>A control's short name: a key as its keycap reads, a gamepad button as its label on the common pads.</summary>
    private static string Display(InputBinding binding) => binding.effectivePath switch
    {
        "<Gamepad>/buttonSouth" => "A",
        "<Gamepad>/buttonEast" => "B",
        "<Gamepad>/buttonWest" => "X",
        "<Gamepad>/buttonNorth" => "Y",
        "<Gamepad>/leftShoulder" => "LB",
        "<Gamepad>/rightShoulder" => "RB",
        "<Gamepad>/leftTrigger" => "LT",
        "<Gamepad>/rightTrigger" => "RT",
        "<Gamepad>/start" => "Start",
        "<Gamepad>/select" => "Back",
        _ => binding.action.GetBindingDisplayString(binding.index),
    };
}
