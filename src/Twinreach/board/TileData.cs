using Twinreach.Engine.Maths;
using Twinreach.Engine.Tiles;

namespace Twinreach.Board;

/// <summary>One occupied cell of a layer, as <see cref="StepStack.GetTileDataFromTilemap"/> reads it: its kind, its cell and its whole transform.</summary>
public readonly record struct TileData(TileKind tile, CellCoord pos, CellMatrix rotation);
