using Twinreach.Board.Model;
using Twinreach.Core;
using Twinreach.Engine.Maths;

namespace Twinreach.Board;

// A step of one hand: the hand turns the input's vector into a direction and the level plays it on
// its model (extend, retract, push and extend, shake hands, and everything the button pass after
// it sets off), then shows the outcome.
public sealed partial class HandMovement
{
    private static Dir DirOf(Vec2 direction) =>
        Directions.isUp(direction) ? Dir.Up : Directions.isDown(direction) ? Dir.Down : Directions.isLeft(direction) ? Dir.Left : Dir.Right;
}
