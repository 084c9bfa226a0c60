/*
 * Maps each key to two strings: KeyboardDevice builds its controls from both, the first becoming
 * part of the binding path, the second the player's label.
 */
namespace Twinreach.Engine.Input;

/// <summary>The control name (in paths) and the display name (for the player) of every key.</summary>
internal static class KeyNames
{
    /// <summary>
    /// Key.C gives 'a' + 2, "c"; the range arms need A to Z and Digit0 to Digit9 to stay
    /// consecutive in the enum.
    /// </summary>
    public static string ControlName(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('a' + (key - Key.A))).ToString(),
        >= Key.Digit0 and <= Key.Digit9 => $"digit{key - Key.Digit0}",
        Key.Up => "upArrow",
        Key.Down => "downArrow",
        Key.Left => "leftArrow",
        Key.Right => "rightArrow",
        _ => LowerFirst(key.ToString()),
    };

    /// <summary>
    /// Letters keep the enum's capital, and Digit3 shows as "3".
    /// </summary>
    public static string DisplayName(Key key) => key switch
    {
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Digit0 and <= Key.Digit9 => $"{key - Key.Digit0}",
        Key.Up => "Up Arrow",
        Key.Down => "Down Arrow",
        Key.Left => "Left Arrow",
        Key.Right => "Right Arrow",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Quote => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Backquote => "`",
        _ => ControlPath.Words(key.ToString()),
    };

    /// <summary>
    /// Invariant casing keeps paths identical under every culture; text must not be empty.
    /// </summary>
    private static string LowerFirst(string text) => char.ToLowerInvariant(text[0]) + text[1..];
}
