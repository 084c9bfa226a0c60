using Twinreach.Board.Model;

namespace Twinreach.Board;

/// <summary>
/// One undo record: the position as the level's model encodes it (both hands, the hand layer,
/// the blocks, the buttons and doors, the pressed flags). Never changed once built.
/// </summary>
public sealed record Snapshot(BoardState State);
