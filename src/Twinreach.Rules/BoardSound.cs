namespace Twinreach.Board.Model;

/// <summary>
/// The sounds a move's outcome asks for, named as the game's own sound effects are (the game maps
/// each to its effect): the rules say which sound belongs to what happened, not how it plays.
/// </summary>
public enum BoardSound : byte
{
    armCut,
    armDisappear,
    blockPush,
    buttomPress,
    doorOpen,
    endingClap,
    handMove,
    handNotMove,
    restart,
    undo,
}
