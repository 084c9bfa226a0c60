/*
 * Checks how a TileLayer stores a kind and a transform for each cell, which bounds it reports, and
 * how it converts between world positions and cells. Tests that need a layer build their own, so
 * they share only the two static kinds, which serve as identities to compare. Rotations go in as
 * matrices and are mostly read back as Euler angles within a tolerance.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Tiles;

namespace Twinreach.Tests.Engine.Tiles;

public sealed class TileLayerTests
{
    private static readonly TileKind Wall = new("wall");
    private static readonly TileKind Hand = new("hand");

    [Fact]
    public void A_cell_reads_back_the_very_kind_last_written_and_none_empties_it()
    {
        var layer = new TileLayer("test");
        var cell = new CellCoord(2, -3);
        Assert.Null(layer.GetTile(cell));
        Assert.False(layer.HasTile(cell));

        layer.SetTile(cell, Wall);
        // Compares references: the layer has to hand back the instance it was given, not an equal
        // one.
        Assert.Same(Wall, layer.GetTile(cell));
        Assert.True(layer.HasTile(cell));

        // Emptying a cell also resets its matrix. The cell is turned by 90, emptied and filled
        // again, and must then read Identity, or a new tile would inherit the old turn.
        layer.SetTransformMatrix(cell, CellMatrix.RotationZ(90));
        layer.SetTile(cell, null);
        Assert.Null(layer.GetTile(cell));
        layer.SetTile(cell, Wall);
        Assert.Equal(CellMatrix.Identity, layer.GetTransformMatrix(cell));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(180)]
    [InlineData(270)]
    public void A_rotation_written_after_the_kind_reads_back_as_written(int degrees)
    {
        var layer = new TileLayer("test");
        var cell = new CellCoord(0, 0);
        layer.SetTile(cell, Hand);
        layer.SetTransformMatrix(cell, CellMatrix.Rotation(new Vec3(0, 0, degrees)));

        Assert.True(Vec3.Approximately(new Vec3(0, 0, degrees), layer.GetTransformMatrix(cell).ToEuler()));
    }

    [Fact]
    public void A_quarter_turn_clockwise_is_none_of_the_three_other_rotations()
    {
        // The four quarter turns must stay distinct after passing through a matrix, so 270 may not
        // match 0, 90 or 180.
        var euler = CellMatrix.RotationZ(270).ToEuler();
        Assert.False(Vec3.Approximately(euler, Vec3.Zero));
        Assert.False(Vec3.Approximately(euler, new Vec3(0, 0, 90)));
        Assert.False(Vec3.Approximately(euler, new Vec3(0, 0, 180)));
        Assert.True(Vec3.Approximately(CellMatrix.Identity.ToEuler(), Vec3.Zero));
    }

    [Fact]
    public void Writing_a_kind_over_a_rotated_cell_keeps_its_rotation()
    {
        var layer = new TileLayer("test");
        var cell = new CellCoord(1, 1);
        layer.SetTile(cell, Hand);
        layer.SetTransformMatrix(cell, CellMatrix.RotationZ(180));
        // One kind replaces another without the cell being emptied in between, so the turn of 180
        // stays.
        layer.SetTile(cell, Wall);
        Assert.True(Vec3.Approximately(new Vec3(0, 0, 180), layer.GetTransformMatrix(cell).ToEuler()));
    }

    [Fact]
    public void Bounds_hold_every_cell_ever_written_and_positions_run_x_fastest()
    {
        var layer = new TileLayer("test");
        layer.SetTile(new CellCoord(-1, 2), Wall);
        layer.SetTile(new CellCoord(1, 3), Wall);
        // The emptied cell still counts towards the bounds. Without it, row 3 would drop out.
        layer.SetTile(new CellCoord(1, 3), null);

        var bounds = layer.CellBounds;
        Assert.Equal(new CellCoord(-1, 2, 0), bounds.Min);
        // Max is exclusive, one past the highest cell on each axis: 1 + 1, 3 + 1 and 0 + 1.
        Assert.Equal(new CellCoord(2, 4, 1), bounds.Max);
        // Three columns by two rows give six positions, including cells never written, such as (0,
        // 2).
        Assert.Equal(
            new[] { new CellCoord(-1, 2), new CellCoord(0, 2), new CellCoord(1, 2), new CellCoord(-1, 3), new CellCoord(0, 3), new CellCoord(1, 3) },
            layer.PositionsWithin(bounds));

        layer.ClearAllTiles();
        Assert.Equal(0, layer.Count);
    }

    [Theory]
    [InlineData(2.0f, 3.0f, 2, 3)]
    [InlineData(2.99f, 0.01f, 2, 0)]
    [InlineData(-0.5f, -1.0f, -1, -1)]
    [InlineData(0f, 1f, 0, 1)]
    [InlineData(-1f, 0f, -1, 0)]
    public void World_to_cell_takes_each_coordinate_down(float x, float y, int cellX, int cellY)
    {
        var layer = new TileLayer("test");
        // Rounds towards negative infinity, not towards zero: -0.5 belongs to cell -1, while a
        // plain cast to int would give 0. Whole numbers such as -1 stay as they are.
        Assert.Equal(new CellCoord(cellX, cellY), layer.WorldToCell(new Vec3(x, y, 0)));
        // The way back gives the cell's lower corner, not its centre or the position put in:
        // (2.99, 0.01) comes back as (2, 0).
        Assert.Equal(new Vec3(cellX, cellY, 0), layer.CellToWorld(new CellCoord(cellX, cellY)));
    }
}
