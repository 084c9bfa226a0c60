namespace Twinreach.Board;

/// <summary>
/// One undo record: the three layers cell by cell, copies of the button records and both hands.
/// Never changed once built. Layer arrays may be shared with the previous snapshot when the layer
/// did not change between the two, which keeps a long undo history small.
/// </summary>
public sealed record Snapshot(
    TileData[] handTilemapSnapshot,
    TileData[] elementTilemapSnapshot,
    TileData[] buttonTilemapSnapshot,
    LevelButton[] levelButtons,
    HandData leftHandData,
    HandData rightHandData);
