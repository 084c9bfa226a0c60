using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;

namespace Twinreach.Input;

/// <summary>
/// Reads the hands' movement straight from the keyboard: W A S D for the left hand, the arrow keys
/// for the right. Each set of four keys makes one 2D vector, normalised, so two keys held at once
/// make a diagonal (which moves nothing).
/// </summary>
public static class DirectKeyMovement
{
    public static Vec2 Read(bool isLeftHand) => isLeftHand
        ? Composite(Key.W, Key.S, Key.A, Key.D)
        : Composite(Key.Up, Key.Down, Key.Left, Key.Right);

    private static Vec2 Composite(Key up, Key down, Key left, Key right)
    {
        float x = (Keyboard.IsDown(right) ? 1 : 0) - (Keyboard.IsDown(left) ? 1 : 0);
        float y = (Keyboard.IsDown(up) ? 1 : 0) - (Keyboard.IsDown(down) ? 1 : 0);
        var value = new Vec2(x, y);
        float length = value.Length;
        return length > 0 ? value * (1f / length) : Vec2.Zero;
    }
}
