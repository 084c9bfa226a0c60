using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Presentation;

/// <summary>
/// Keeps a label in its hand's colour of the player's palette (the on-screen arrows), so that
/// choosing other colours in the menu changes the arrows with the hands they move.
/// </summary>
public sealed class HandColourLabel : Component
{
    public Label? label;
    public bool left;
    private BoardPalette? _shown;

    protected override void Update()
    {
        var palette = BoardPalette.Current;
        if (ReferenceEquals(palette, _shown) || label is null)
            return;
        _shown = palette;
        label.Color = palette.HandColour(left);
        Scene.MarkDirty();
    }
}
