using Twinreach.Engine.Maths;

namespace Twinreach.Board;

/// <summary>
/// One hand in a snapshot. <see cref="transform"/> holds the hand's cell (the name is historical);
/// <see cref="basePosition"/> the world position of the hand's object, which stands on its base.
/// </summary>
public sealed record HandData(CellCoord transform, Vec3 basePosition, int lengthRemaining, IReadOnlyList<PositionDirection> handPosDirList);
