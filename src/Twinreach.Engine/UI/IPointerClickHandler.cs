using Twinreach.Engine.Maths;

namespace Twinreach.Engine.UI;

/// <summary>
/// A component on a screen-canvas item that wants the pointer's clicks on it (a label with links,
/// say). It is hit-tested like a button: pressed and released over the item.
/// </summary>
public interface IPointerClickHandler
{
    /// <param name="canvasPoint">Where the pointer was let go, in the canvas's units.</param>
    void OnPointerClick(Vec2 canvasPoint);
}
