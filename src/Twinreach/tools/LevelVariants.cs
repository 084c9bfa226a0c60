using Twinreach.Content;

namespace Twinreach.Tools;

/// <summary>
/// A level with one of its blocks, loose hands, buttons or doors taken away, for asking whether
/// the element matters: the par of the level without it against the level's own.
/// </summary>
public static class LevelVariants
{
    /// <summary>
    /// Each block and loose hand, then each button and door, with the level as it is without it.
    /// A door taken away also leaves the lists of the buttons that drive it; a button takes its
    /// wiring with it.
    /// </summary>
    public static IEnumerable<(PlacedTile Element, LevelData Without)> EachElementRemoved(LevelData level)
    {
        foreach (var element in level.Elements.Where(e => e.Kind is "pushable" or "pushableHand"))
            yield return (element, level with { Elements = level.Elements.Where(e => e != element).ToList() });
        foreach (var tile in level.Buttons)
        {
            bool isDoor = tile.Kind is "doorOpen" or "doorClosed";
            yield return (tile, level with
            {
                Buttons = level.Buttons.Where(b => b != tile).ToList(),
                LevelButtons = isDoor
                    ? level.LevelButtons.Select(b => b with { Doors = b.Doors.Where(d => d != tile.Cell).ToArray() }).ToList()
                    : level.LevelButtons.Where(b => b.Cell != tile.Cell).ToList(),
            });
        }
    }

    /// <summary>How a report names an element: its kind and its cell.</summary>
    public static string Name(PlacedTile tile) => $"{tile.Kind} at ({tile.Cell.X}, {tile.Cell.Y})";
}
