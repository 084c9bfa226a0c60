namespace Twinreach.Engine.Input;

/// <summary>
/// The state of the keyboard as the host last reported it. The host calls <see cref="Set"/> before
/// each frame; tests set keys directly. When the window loses focus the host releases every key,
/// so a key let go while the game could not see it never keeps acting.
/// </summary>
public static class Keyboard
{
    private static readonly bool[] s_down = new bool[Enum.GetValues<Key>().Length];

    public static bool IsDown(Key key) => s_down[(int)key];

    public static void Set(Key key, bool down) => s_down[(int)key] = down;

    public static void ReleaseAll() => Array.Clear(s_down);
}
