using Twinreach.Engine.Maths;

namespace Twinreach.Core;

/// <summary>
/// Move directions. A direction is a <see cref="Vec2"/>; two directions are the same when the sum
/// of the squared differences of their components is below 9.99999944e-11, and a direction's cell
/// offset is its x and y truncated toward zero.
/// </summary>
public static class Directions
{
    private const float Tolerance = 9.99999944e-11f;

    public static bool Same(Vec2 a, Vec2 b) => Vec2.SqrDistance(a, b) < Tolerance;

    public static bool isUp(Vec2 direction) => Same(direction, Vec2.Up);

    public static bool isDown(Vec2 direction) => Same(direction, Vec2.Down);

    public static bool isLeft(Vec2 direction) => Same(direction, Vec2.Left);

    public static bool isRight(Vec2 direction) => Same(direction, Vec2.Right);

    /// <summary>The cell offset of a direction: x and y truncated toward zero, z = 0.</summary>
    public static CellCoord CellOffset(Vec2 direction) => new((int)direction.X, (int)direction.Y, 0);

    /// <summary>The name a replay or a log uses for a unit direction.</summary>
    public static string Name(Vec2 direction) =>
        isUp(direction) ? "up" : isDown(direction) ? "down" : isLeft(direction) ? "left" : isRight(direction) ? "right" : direction.ToString();
}
