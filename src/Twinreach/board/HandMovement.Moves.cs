using Twinreach.Board.Model;
using Twinreach.Core;
using Twinreach.Engine.Maths;

namespace Twinreach.Board;

// One step of one hand: the level's model decides what it does (extend, retract, push and extend,
// shake hands, and everything the button pass after it sets off); the level shows it.
public sealed partial class HandMovement
{
    /// <summary>
    /// One step in direction <paramref name="moveDirection"/>, with play on. True when the hand
    /// moved; a refused step changes nothing on the board (the label punch of a spent arm and the
    /// push flags are its only traces). The step's own sound is the caller's.
    /// </summary>
    private bool MoveHand(Vec2 moveDirection)
    {
        var model = level.model;
        var direction = DirOf(moveDirection);
        level.BeginAction();
        // A spent arm can only go back: the label shows why the step is refused.
        bool spent = model.LengthOf(isLeftHand) == 0 && !model.IsRetraction(isLeftHand, direction);
        bool moved = model.Move(isLeftHand, direction);
        if (spent)
            UpdateLengthText();
        level.Present();
        return moved;
    }

    private static Dir DirOf(Vec2 direction) =>
        Directions.isUp(direction) ? Dir.Up : Directions.isDown(direction) ? Dir.Down : Directions.isLeft(direction) ? Dir.Left : Dir.Right;
}
