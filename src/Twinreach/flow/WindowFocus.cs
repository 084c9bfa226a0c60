using Twinreach.Engine.Events;

namespace Twinreach.Flow;

/// <summary>
/// The window's keyboard focus, told by the host. While the player is away play stops: the pause
/// menu opens (which stops the hands and the speedrun timer) and the music is lowered; it comes
/// back up with the focus, and the menu waits for the player to close it.
/// </summary>
public static class WindowFocus
{
    /// <summary>Raised with false when the window loses the focus, with true when it has it back.</summary>
    public static readonly GameEvent<bool> Changed = new(nameof(Changed), focused => focused ? "focused" : "unfocused");
}
