using Xna = Microsoft.Xna.Framework.Input;
using Twinreach.Engine.Input;

namespace Twinreach.App;

/// <summary>Copies MonoGame's keyboard state onto the engine's keys.</summary>
internal static class KeyMap
{
    private static readonly (Xna.Keys From, Key To)[] s_map = Build();

    private static (Xna.Keys, Key)[] Build()
    {
        var map = new List<(Xna.Keys, Key)>();
        for (int i = 0; i < 26; i++)
            map.Add((Xna.Keys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
            map.Add((Xna.Keys.D0 + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++)
            map.Add((Xna.Keys.F1 + i, Key.F1 + i));
        map.AddRange(new (Xna.Keys, Key)[]
        {
            (Xna.Keys.Up, Key.Up), (Xna.Keys.Down, Key.Down), (Xna.Keys.Left, Key.Left), (Xna.Keys.Right, Key.Right),
            (Xna.Keys.Space, Key.Space), (Xna.Keys.Enter, Key.Enter), (Xna.Keys.Escape, Key.Escape), (Xna.Keys.Tab, Key.Tab),
            (Xna.Keys.Back, Key.Backspace), (Xna.Keys.LeftShift, Key.LeftShift), (Xna.Keys.RightShift, Key.RightShift),
            (Xna.Keys.LeftControl, Key.LeftCtrl), (Xna.Keys.RightControl, Key.RightCtrl), (Xna.Keys.LeftAlt, Key.LeftAlt),
            (Xna.Keys.RightAlt, Key.RightAlt), (Xna.Keys.OemMinus, Key.Minus), (Xna.Keys.OemPlus, Key.Equals),
            (Xna.Keys.OemComma, Key.Comma), (Xna.Keys.OemPeriod, Key.Period), (Xna.Keys.OemQuestion, Key.Slash),
            (Xna.Keys.OemSemicolon, Key.Semicolon), (Xna.Keys.OemQuotes, Key.Quote), (Xna.Keys.OemOpenBrackets, Key.LeftBracket),
            (Xna.Keys.OemCloseBrackets, Key.RightBracket), (Xna.Keys.OemPipe, Key.Backslash), (Xna.Keys.OemTilde, Key.Backquote),
        });
        return map.ToArray();
    }

    /// <summary>
    /// Sets every key from the device state. A key pressed and released between two frames is in
    /// <paramref name="pressedSinceLastFrame"/> only, and counts as held for this one frame, so a
    /// quick tap is never lost.
    /// </summary>
    public static void Apply(Xna.KeyboardState state, HashSet<Xna.Keys> pressedSinceLastFrame)
    {
        foreach (var (from, to) in s_map)
            Keyboard.Set(to, state.IsKeyDown(from) || pressedSinceLastFrame.Contains(from));
        pressedSinceLastFrame.Clear();
    }
}
