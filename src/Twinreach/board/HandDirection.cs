namespace Twinreach.Board;

/// <summary>The four directions a hand can start in.</summary>
public enum HandDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
