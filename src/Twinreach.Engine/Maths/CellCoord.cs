namespace Twinreach.Engine.Maths;

/// <summary>A cell of a grid: x, y and z as 32-bit signed integers. z is 0 on the board.</summary>
public readonly record struct CellCoord(int X, int Y, int Z = 0)
{
    public static CellCoord operator +(CellCoord a, CellCoord b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public override string ToString() => $"({X}, {Y}, {Z})";
}
