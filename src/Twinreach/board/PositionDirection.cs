using Twinreach.Engine.Maths;

namespace Twinreach.Board;

/// <summary>
/// One entry of a hand's step list: a cell of the hand's body and the direction of the step that
/// entered it (for the base, the start direction). The level copies the list from its model:
/// when any step differs, every entry is built anew, so an entry never changes once shown.
/// </summary>
public sealed class PositionDirection(CellCoord position, Vec2 direction)
{
    public CellCoord position = position;
    public Vec2 direction = direction;

    public override string ToString() => $"{position} {direction}";
}
