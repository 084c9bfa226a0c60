using Twinreach.Engine.Maths;

namespace Twinreach.Board;

/// <summary>
/// One entry of a hand's step list: a cell of the hand's body and the direction of the step that
/// entered it (for the base, the start direction). Entries are shared by reference, and a push of
/// the whole arm rewrites <see cref="position"/> in place.
/// </summary>
public sealed class PositionDirection(CellCoord position, Vec2 direction)
{
    public CellCoord position = position;
    public Vec2 direction = direction;

    public override string ToString() => $"{position} {direction}";
}
