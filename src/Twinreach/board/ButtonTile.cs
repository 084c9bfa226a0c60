using Twinreach.Engine.Tiles;

namespace Twinreach.Board;

/// <summary>A button kind: a tile kind that also carries what the button does to its doors.</summary>
public sealed class ButtonTile(string name, ButtonActionType buttonActionType) : TileKind(name)
{
    public ButtonActionType buttonActionType { get; set; } = buttonActionType;
}
