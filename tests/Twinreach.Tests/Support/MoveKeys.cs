using Twinreach.Content;
using Twinreach.Engine.Input;
using Twinreach.Tools;

namespace Twinreach.Tests.Support;

/// <summary>
/// The key a player presses for each letter of a move string, for tests that type a solution on
/// the keyboard as a player does, and the shipped levels loaded once for them.
/// </summary>
internal static class MoveKeys
{
    public static readonly IReadOnlyDictionary<char, Key> KeyOf = new Dictionary<char, Key>
    {
        ['w'] = Key.W,
        ['a'] = Key.A,
        ['s'] = Key.S,
        ['d'] = Key.D,
        ['i'] = Key.Up,
        ['j'] = Key.Left,
        ['k'] = Key.Down,
        ['l'] = Key.Right,
        ['u'] = Key.E,
        ['y'] = Key.Y,
        ['r'] = Key.R,
    };

    private static readonly Lazy<List<LevelData>> s_shipped = new(() => LevelLoader.LoadFolder(Levels.ShippedFolder).Levels);

    public static List<LevelData> Shipped => s_shipped.Value;
}
