using Twinreach.Engine.Maths;

namespace Twinreach.Engine.UI;

/// <summary>
/// A component on a screen-canvas item the pointer can drag: a panel larger than the window,
/// scrolled with a finger or with the mouse's button held. A press on the item (or on a button
/// in it) becomes a drag once the pointer has moved <see cref="UiPointer.DragThreshold"/> pixels;
/// from then on the press clicks nothing.
/// </summary>
public interface IPointerDragHandler
{
    /// <summary>Whether a drag from here moves anything now (a panel that fits has nothing to scroll).</summary>
    bool CanDrag();

    /// <summary>The pointer moved by <paramref name="pixels"/> (window pixels, y down) since the last call.</summary>
    void OnDrag(Vec2 pixels);

    /// <summary>The pointer was let go, or the drag was given up.</summary>
    void OnDragEnd();
}
