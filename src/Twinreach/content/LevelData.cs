using Twinreach.Board;
using Twinreach.Board.Model;
using Twinreach.Engine.Maths;

namespace Twinreach.Content;

/// <summary>One hand as a level file describes it.</summary>
public sealed record HandSetup(HandDirection StartDirection, int MaxLength, float TickDuration, float DeadZone, CellCoord BaseCell);

/// <summary>One kind placed in one cell, with its rotation in degrees.</summary>
public sealed record PlacedTile(CellCoord Cell, string Kind, int Rotation);

/// <summary>One button of a level: its cell, the door cells it drives, and whether it starts pressed.</summary>
public sealed record ButtonSetup(CellCoord Cell, CellCoord[] Doors, bool Pressed);

/// <summary>A level as read from its file: everything needed to build a fresh copy of it.</summary>
public sealed record LevelData(
    string File,
    string Name,
    IReadOnlyList<string> Info,
    int? Par,
    HandSetup Left,
    HandSetup Right,
    int Width,
    int Height,
    IReadOnlyList<PlacedTile> Elements,
    IReadOnlyList<PlacedTile> Buttons,
    IReadOnlyList<ButtonSetup> LevelButtons)
{
    /// <summary>Button kinds whose action this level sets itself, instead of the kind's own.</summary>
    public IReadOnlyDictionary<string, ButtonActionType> ActionOverrides { get; init; } = new Dictionary<string, ButtonActionType>();

    /// <summary>
    /// The mechanics the level's idea rests on, as its <c>forces:</c> header names them (each one of
    /// <see cref="MechanicNames"/>): without any one of them the level should not be solvable near
    /// its par. Empty when the file has no such header.
    /// </summary>
    public IReadOnlyList<string> Forces { get; init; } = Array.Empty<string>();

    /// <summary>The file line of the <c>forces:</c> header, 0 when there is none.</summary>
    public int ForcesLine { get; init; }

    /// <summary>The names a <c>forces:</c> header may use: pushing a block or loose hand, pushing a base, pressing or releasing a button, cutting an arm, crushing a block.</summary>
    public static readonly IReadOnlyList<string> MechanicNames = ["push", "basePush", "press", "cut", "crush"];

    /// <summary>What the board's rules need of the level, in their own cells and directions.</summary>
    public BoardLevel ToBoardLevel() => new(
        Width,
        Height,
        Hand(Left),
        Hand(Right),
        Elements.Select(Tile).ToArray(),
        Buttons.Select(Tile).ToArray(),
        LevelButtons.Select(b => new ButtonWiring(Cell(b.Cell), b.Doors.Select(Cell).ToArray(), b.Pressed)).ToArray(),
        ActionOverrides);

    /// <summary>A level read from its file is played by the rules as <see cref="ToBoardLevel"/> gives it.</summary>
    public static implicit operator BoardLevel(LevelData data) => data.ToBoardLevel();

    private static Cell Cell(CellCoord cell) => new(cell.X, cell.Y);

    private static CellTile Tile(PlacedTile tile) => new(Cell(tile.Cell), tile.Kind, tile.Rotation);

    private static HandStart Hand(HandSetup hand) => new((Dir)(int)hand.StartDirection, hand.MaxLength, Cell(hand.BaseCell));
}
