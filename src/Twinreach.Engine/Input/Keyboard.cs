namespace Twinreach.Engine.Input;

/// <summary>
/// The keyboard of <see cref="InputSystem.Current"/>, for code that reads keys directly instead of
/// through actions. The host calls <see cref="Set"/> before each frame; tests set keys directly.
/// When the window loses focus the host releases every key, so a key let go while the game could
/// not see it never keeps acting.
/// </summary>
public static class Keyboard
{
    public static bool IsDown(Key key) => InputSystem.Current.Keyboard.IsDown(key);

    public static void Set(Key key, bool down) => InputSystem.Current.Keyboard.Set(key, down);

    public static void ReleaseAll() => InputSystem.Current.Keyboard.ReleaseAll();
}
