namespace Twinreach.Board.Model;

/// <summary>A cell of a level's map, (0, 0) its lower-left corner.</summary>
public readonly record struct Cell(int X, int Y);

/// <summary>One hand as the rules see it: the side its arm leaves its base by, its longest arm and its base.</summary>
public sealed record HandStart(Dir Direction, int MaxLength, Cell Base);

/// <summary>One kind placed in one cell, with its rotation in degrees.</summary>
public sealed record CellTile(Cell Cell, string Kind, int Rotation);

/// <summary>One button: its cell, the door cells it drives, and whether it starts pressed.</summary>
public sealed record ButtonWiring(Cell Cell, IReadOnlyList<Cell> Doors, bool Pressed);

/// <summary>
/// What the rules need of a level: its size, both hands, the element and button layers, the
/// buttons' wiring and the button kinds whose action the level sets itself. The game builds it
/// from a level file's data.
/// </summary>
public sealed record BoardLevel(
    int Width,
    int Height,
    HandStart Left,
    HandStart Right,
    IReadOnlyList<CellTile> Elements,
    IReadOnlyList<CellTile> Buttons,
    IReadOnlyList<ButtonWiring> LevelButtons,
    IReadOnlyDictionary<string, ButtonActionType> ActionOverrides);
