using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Tiles;

/// <summary>A box of cells: <see cref="Min"/> inclusive, <see cref="Max"/> exclusive on each axis.</summary>
public readonly record struct CellBounds(CellCoord Min, CellCoord Max)
{
    public int SizeX => Max.X - Min.X;
    public int SizeY => Max.Y - Min.Y;
    public bool IsEmpty => SizeX <= 0 || SizeY <= 0 || Max.Z <= Min.Z;

    public bool Contains(CellCoord cell) =>
        cell.X >= Min.X && cell.X < Max.X && cell.Y >= Min.Y && cell.Y < Max.Y && cell.Z >= Min.Z && cell.Z < Max.Z;

    /// <summary>Every cell of the box once: x varying fastest, then y, then z.</summary>
    public IEnumerable<CellCoord> AllPositionsWithin()
    {
        for (int z = Min.Z; z < Max.Z; z++)
            for (int y = Min.Y; y < Max.Y; y++)
                for (int x = Min.X; x < Max.X; x++)
                    yield return new CellCoord(x, y, z);
    }

    /// <summary>The smallest box holding this one and <paramref name="cell"/>.</summary>
    public CellBounds Encapsulate(CellCoord cell) => IsEmpty
        ? new CellBounds(cell, new CellCoord(cell.X + 1, cell.Y + 1, cell.Z + 1))
        : new CellBounds(
            new CellCoord(Math.Min(Min.X, cell.X), Math.Min(Min.Y, cell.Y), Math.Min(Min.Z, cell.Z)),
            new CellCoord(Math.Max(Max.X, cell.X + 1), Math.Max(Max.Y, cell.Y + 1), Math.Max(Max.Z, cell.Z + 1)));
}
