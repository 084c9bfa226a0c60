using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Tiles;

/// <summary>
/// One tile layer of a square grid whose cell (x, y) covers the world rectangle (x, y) to
/// (x + 1, y + 1). Each non-empty cell holds a kind and a transform matrix.
/// <para>
/// Writing a kind into a cell that already holds one keeps the cell's matrix (a hand that swaps to
/// its press-button look, or a door authored at a rotation, keeps its facing); writing a kind into
/// an empty cell starts it unrotated; writing none empties the cell, matrix included.
/// </para>
/// </summary>
public sealed class TileLayer(string name)
{
    /// <summary>
    /// The object the grid is attached to: cell (0, 0)'s lower-left corner is at its world position,
    /// so moving a level's object moves its grid with it. Null puts the grid at the world origin.
    /// </summary>
    public Scenes.SceneObject? Anchor { get; set; }

    private Vec3 Origin => Anchor?.Position ?? Vec3.Zero;

    private readonly Dictionary<CellCoord, Cell> _cells = new();
    private CellBounds _bounds;

    internal readonly record struct Cell(TileKind Kind, CellMatrix Matrix);

    public string Name { get; } = name;

    /// <summary>Grows by one with every change; the layer's renderer redraws when it has grown.</summary>
    public long Version { get; private set; }

    public int Count => _cells.Count;

    /// <summary>Makes room for <paramref name="cells"/> occupied cells, so filling as many later takes no new memory.</summary>
    public void Reserve(int cells) => _cells.EnsureCapacity(cells);

    /// <summary>The kind in <paramref name="cell"/>, or null for a cell never written or last written with null.</summary>
    public TileKind? GetTile(CellCoord cell) => _cells.TryGetValue(cell, out var c) ? c.Kind : null;

    public bool HasTile(CellCoord cell) => _cells.ContainsKey(cell);

    /// <summary>Puts <paramref name="kind"/> into <paramref name="cell"/>; null empties it.</summary>
    public void SetTile(CellCoord cell, TileKind? kind)
    {
        if (kind is null)
        {
            if (_cells.Remove(cell))
                Version++;
            return;
        }
        bool occupied = _cells.TryGetValue(cell, out var old);
        // Writing the kind a cell holds already changes nothing, so the version stays: the
        // renderer then sees the layer as unchanged.
        if (occupied && ReferenceEquals(old.Kind, kind))
            return;
        var matrix = occupied ? old.Matrix : CellMatrix.Identity;
        _cells[cell] = new Cell(kind, matrix);
        _bounds = _bounds.Encapsulate(cell);
        Version++;
    }

    /// <summary>The cell's matrix; the identity for an empty or unrotated cell.</summary>
    public CellMatrix GetTransformMatrix(CellCoord cell) => _cells.TryGetValue(cell, out var c) ? c.Matrix : CellMatrix.Identity;

    /// <summary>Sets the matrix of a cell that holds a kind; an empty cell has no matrix to set.</summary>
    public void SetTransformMatrix(CellCoord cell, CellMatrix matrix)
    {
        if (_cells.TryGetValue(cell, out var c) && c.Matrix != matrix)
        {
            _cells[cell] = c with { Matrix = matrix };
            Version++;
        }
    }

    /// <summary>Empties every cell.</summary>
    public void ClearAllTiles()
    {
        if (_cells.Count == 0)
            return;
        _cells.Clear();
        Version++;
    }

    /// <summary>A box holding every non-empty cell; it may be larger than the cells in use and never shrinks.</summary>
    public CellBounds CellBounds => _bounds;

    /// <summary>Every cell of <paramref name="bounds"/> once, x fastest, then y, then z.</summary>
    public IEnumerable<CellCoord> PositionsWithin(CellBounds bounds) => bounds.AllPositionsWithin();

    /// <summary>The world position of the cell's lower-left corner.</summary>
    public Vec3 CellToWorld(CellCoord cell) => new Vec3(cell.X, cell.Y, cell.Z) + Origin;

    /// <summary>The cell that contains the world point: each grid coordinate taken down to the next integer.</summary>
    public CellCoord WorldToCell(Vec3 point)
    {
        var local = point - Origin;
        // Round away the float noise of the anchor's offset before flooring, so a point that lies
        // exactly on a cell corner stays in that cell.
        return new((int)MathF.Floor(local.X + 1e-4f), (int)MathF.Floor(local.Y + 1e-4f), (int)MathF.Floor(local.Z + 1e-4f));
    }

    /// <summary>Calls <paramref name="visit"/> for every non-empty cell, in no particular order.</summary>
    public void ForEachTile(Action<CellCoord, TileKind, CellMatrix> visit)
    {
        foreach (var (cell, c) in _cells)
            visit(cell, c.Kind, c.Matrix);
    }

    /// <summary>Every non-empty cell, in no particular order, without allocating: for drawing every frame.</summary>
    public TileEnumerator Tiles() => new(_cells.GetEnumerator());

    /// <summary>Walks a layer's cells; a struct, so a foreach over it allocates nothing.</summary>
    public struct TileEnumerator
    {
        private Dictionary<CellCoord, Cell>.Enumerator _inner;

        internal TileEnumerator(Dictionary<CellCoord, Cell>.Enumerator inner) => _inner = inner;

        public readonly (CellCoord Cell, TileKind Kind, CellMatrix Matrix) Current
        {
            get
            {
                var (cell, c) = _inner.Current;
                return (cell, c.Kind, c.Matrix);
            }
        }

        public bool MoveNext() => _inner.MoveNext();

        public readonly TileEnumerator GetEnumerator() => this;
    }

    /// <summary>Every non-empty cell, ordered by x, then y (the order the replay prints).</summary>
    public IEnumerable<(CellCoord Cell, TileKind Kind, CellMatrix Matrix)> OccupiedCellsByXThenY() =>
        _cells.OrderBy(p => p.Key.X).ThenBy(p => p.Key.Y).Select(p => (p.Key, p.Value.Kind, p.Value.Matrix));
}
