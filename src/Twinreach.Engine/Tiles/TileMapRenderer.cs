using Twinreach.Engine.Scenes;

namespace Twinreach.Engine.Tiles;

/// <summary>Shows a tile layer in the world at its object's position. Layers with a higher order are drawn over lower ones.</summary>
public sealed class TileMapRenderer : Component
{
    public TileLayer Layer { get; set; } = new("layer");

    public int SortOrder { get; set; }
}
