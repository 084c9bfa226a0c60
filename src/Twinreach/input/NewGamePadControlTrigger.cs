using Twinreach.Board;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;

namespace Twinreach.Input;

/// <summary>
/// The eight on-screen arrows: each tap is one move request for one hand, sent through
/// <see cref="HandMovement.LeftMove"/> or <see cref="HandMovement.RightMove"/>. Holding an arrow
/// does not repeat.
/// </summary>
public sealed class NewGamePadControlTrigger : Component
{
    public void Left_MoveLeft() => HandMovement.LeftMove.Raise(Vec2.Left);
    public void Left_MoveRight() => HandMovement.LeftMove.Raise(Vec2.Right);
    public void Left_MoveUp() => HandMovement.LeftMove.Raise(Vec2.Up);
    public void Left_MoveDown() => HandMovement.LeftMove.Raise(Vec2.Down);
    public void Right_MoveLeft() => HandMovement.RightMove.Raise(Vec2.Left);
    public void Right_MoveRight() => HandMovement.RightMove.Raise(Vec2.Right);
    public void Right_MoveUp() => HandMovement.RightMove.Raise(Vec2.Up);
    public void Right_MoveDown() => HandMovement.RightMove.Raise(Vec2.Down);
}
