namespace Twinreach.Input;

/// <summary>
/// Every action a player can rebind, in the order the keys panel lists them: its path in the
/// action set, what a player calls it, and the token a text names its keys with (see
/// <see cref="KeyNames"/>); the eight moves are named by hand, not one by one.
/// </summary>
public static class PlayerActions
{
    public sealed record Entry(string Path, string Name, string? Token);

    public static readonly IReadOnlyList<Entry> All =
    [
        new("Movement/Left Up", "left hand up", null),
        new("Movement/Left Left", "left hand left", null),
        new("Movement/Left Down", "left hand down", null),
        new("Movement/Left Right", "left hand right", null),
        new("Movement/Right Up", "right hand up", null),
        new("Movement/Right Left", "right hand left", null),
        new("Movement/Right Down", "right hand down", null),
        new("Movement/Right Right", "right hand right", null),
        new("GameControl/SwitchHand", "switch hand", "switch hand"),
        new("GameControl/UndoMove", "undo", "undo"),
        new("GameControl/RedoMove", "redo", "redo"),
        new("GameControl/RestartLevel", "restart", "restart"),
        new("GameControl/Hint", "hint", "hint"),
        new("GameControl/Describe", "board in words", "describe"),
        new("GameControl/MuteAudio", "mute", "mute"),
        new("GameControl/Menu", "menu", "menu"),
        new("GameControl/Cancel", "back", "back"),
        new("GameControl/Accept", "accept", "accept"),
        new("GameControl/Fullscreen", "fullscreen", "fullscreen"),
        new("GameControl/LevelOverview", "level select", "level select"),
    ];

    /// <summary>The action a token names, or null.</summary>
    public static string? PathOf(string token) => All.FirstOrDefault(a => a.Token == token)?.Path;

    /// <summary>What a player calls the action at <paramref name="path"/>.</summary>
    public static string NameOf(string path) => All.FirstOrDefault(a => a.Path == path)?.Name ?? path[(path.IndexOf('/') + 1)..];
}
