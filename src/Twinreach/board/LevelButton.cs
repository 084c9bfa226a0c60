using Twinreach.Engine.Maths;

namespace Twinreach.Board;

/// <summary>One floor button of a level: its cell, the door cells it drives, and whether something stood on it at the last pass.</summary>
public sealed class LevelButton(CellCoord buttonPosition, CellCoord[] buttonActionPositions, bool isPressed)
{
    public CellCoord ButtonPosition { get; } = buttonPosition;
    public CellCoord[] ButtonActionPositions { get; } = buttonActionPositions;
    public bool isPressed = isPressed;

    public LevelButton Copy() => new(ButtonPosition, ButtonActionPositions, isPressed);
}
