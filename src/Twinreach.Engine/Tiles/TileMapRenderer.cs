using Twinreach.Engine.Scenes;

namespace Twinreach.Engine.Tiles;

/// <summary>
/// Shows a tile layer in the world at its object's position. Layers with a higher order are drawn
/// over lower ones. A change to the layer asks the scene for a redraw.
/// </summary>
public sealed class TileMapRenderer : Component
{
    private long _drawnVersion = -1;

    public TileLayer Layer { get; set; } = new("layer");

    public int SortOrder { get; set; }

    protected internal override void Update()
    {
        if (Layer.Version == _drawnVersion)
            return;
        _drawnVersion = Layer.Version;
        Scene.MarkDirty();
    }
}
