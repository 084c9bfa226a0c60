using Twinreach.Engine.Scenes;

namespace Twinreach.Engine.UI;

/// <summary>
/// The root of a user interface. A screen canvas covers the whole window: it is
/// <see cref="Width"/> by <see cref="Height"/> units, scaled to fit the window and centred. A world
/// canvas lies in the world at its object's position, one canvas unit being
/// <see cref="WorldUnitsPerUnit"/> world units, and moves with the board.
/// </summary>
public sealed class Canvas : Component
{
    public float Width { get; set; } = 1200;
    public float Height { get; set; } = 800;

    public bool WorldSpace { get; set; }

    /// <summary>World units per canvas unit, for a world canvas.</summary>
    public float WorldUnitsPerUnit { get; set; } = 1f;

    /// <summary>Canvases with a higher order are drawn over those with a lower one.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per canvas unit: the canvas scaled to fit a window of this size.</summary>
    public float PixelsPerUnit(int windowWidth, int windowHeight) => MathF.Min(windowWidth / Width, windowHeight / Height);

    /// <summary>A window point (pixels, y down) in this screen canvas's units (y up, origin at its lower-left corner).</summary>
    public Maths.Vec2 ScreenToCanvas(Maths.Vec2 pixel, int windowWidth, int windowHeight)
    {
        float s = PixelsPerUnit(windowWidth, windowHeight);
        float offsetX = (windowWidth - Width * s) / 2, offsetY = (windowHeight - Height * s) / 2;
        return new Maths.Vec2((pixel.X - offsetX) / s, Height - (pixel.Y - offsetY) / s);
    }
}
