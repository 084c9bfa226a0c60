/*
 * Compares each call's pointer state with the previous one to find the press and the release, so
 * an instance must be fed by one pointer, frame after frame. A press hit-tests the scene's screen
 * canvases and remembers at most one target: a button, a slider or a click handler. While the
 * pointer stays down, only a remembered slider reacts. The release hit-tests again, clicks the
 * remembered button or handler only if it is the one hit, then forgets all three.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;

namespace Twinreach.Engine.UI;

/// <summary>
/// Turns a pointer (the mouse, or a touch) into clicks on buttons and drags on sliders of the
/// scene's screen canvases. A click needs the press and the release over the same button; a
/// slider follows the pointer from the press until the release. The topmost canvas wins, and
/// within one canvas the element drawn last (the one on top).
/// </summary>
public sealed class UiPointer
{
    private Button? _pressedButton;
    private Component? _pressedClickable;
    private Slider? _draggedSlider;
    private bool _wasDown;

    /// <summary>Feeds one frame of the pointer: its position in window pixels (y down) and whether it is pressed.</summary>
    public void Update(Scene scene, Vec2 pixel, bool down, int windowWidth, int windowHeight)
    {
        // Both flags must be taken before _wasDown is overwritten; a pointer held for ten calls
        // gives one press, on the first.
        bool pressed = down && !_wasDown, released = !down && _wasDown;
        _wasDown = down;
        if (pressed)
        {
            _pressedButton = null;
            _pressedClickable = null;
            _draggedSlider = null;
            switch (HitTest(scene, pixel, windowWidth, windowHeight))
            {
                case (Button button, _):
                    _pressedButton = button;
                    break;
                case (IPointerClickHandler clickable, _):
                    _pressedClickable = (Component)clickable;
                    break;
                case (Slider slider, var (x, width)):
                    _draggedSlider = slider;
                    Drag(slider, x, width);
                    break;
            }
        }
        else if (down && _draggedSlider is { } slider && SliderSpan(slider, pixel, windowWidth, windowHeight) is var (x, width))
        {
            // The pointer may have left the slider by now; there is no new hit test, and Drag
            // clamps the position.
            Drag(slider, x, width);
        }
        if (released)
        {
            var target = HitTest(scene, pixel, windowWidth, windowHeight).Target;
            if (_pressedButton is { } button && target == button)
                button.Click();
            // The handler expects canvas units, so the target's own canvas is looked up to convert
            // the pixel; without one the click is dropped.
            if (_pressedClickable is IPointerClickHandler clickable && target == _pressedClickable
                && _pressedClickable.GetComponent<RectTransform>()?.Canvas is { } canvas)
                clickable.OnPointerClick(canvas.ScreenToCanvas(pixel, windowWidth, windowHeight));
            _pressedButton = null;
            _pressedClickable = null;
            _draggedSlider = null;
        }
    }

    /// <summary>
    /// With MinValue 0, MaxValue 10 and width 200, x 50 gives 2.5 and x -20 gives 0. A zero width
    /// gives MinValue instead of a division by zero.
    /// </summary>
    private static void Drag(Slider slider, float x, float width) =>
        slider.Value = slider.MinValue + (slider.MaxValue - slider.MinValue) * Math.Clamp(width > 0 ? x / width : 0, 0, 1);

    private static (float X, float Width)? SliderSpan(Slider slider, Vec2 pixel, int windowWidth, int windowHeight)
    {
        var rect = slider.GetComponent<RectTransform>();
        if (rect?.Canvas is not { WorldSpace: false } canvas)
            return null;
        var point = canvas.ScreenToCanvas(pixel, windowWidth, windowHeight);
        var (left, _, width, _) = rect.CanvasRect();
        return (point.X - left, width);
    }

    private static (Component? Target, (float X, float Width) Span) HitTest(Scene scene, Vec2 pixel, int windowWidth, int windowHeight)
    {
        Component? hit = null;
        (float, float) span = default;
        int hitOrder = int.MinValue;
        foreach (var canvas in scene.FindComponents<Canvas>())
        {
            if (canvas.WorldSpace || !canvas.IsActiveAndEnabled || canvas.SortOrder < hitOrder)
                continue;
            var point = canvas.ScreenToCanvas(pixel, windowWidth, windowHeight);
            foreach (var obj in canvas.GameObject.SelfAndDescendants())
            {
                if (!obj.ActiveInHierarchy || obj.GetComponent<RectTransform>() is not { } rect)
                    continue;
                // A button that is not interactable is passed over, so a slider or handler on the
                // same object, or an element beneath, can still be hit.
                Component? target = obj.GetComponent<Button>() is { IsActiveAndEnabled: true, Interactable: true } button ? button
                    : obj.GetComponent<Slider>() is { IsActiveAndEnabled: true } slider ? slider
                    : obj.GetComponent<IPointerClickHandler>() is Component { IsActiveAndEnabled: true } clickable ? clickable
                    : null;
                if (target is null)
                    continue;
                var (left, bottom, width, height) = rect.CanvasRect();
                var scale = obj.LossyScale;
                // CanvasRect leaves out the scale, so it is applied here about the centre: left
                // 100, width 200 and scale 1.5 span 50 to 350.
                float cx = left + width / 2, cy = bottom + height / 2, w = width * scale.X, h = height * scale.Y;
                if (point.X >= cx - w / 2 && point.X <= cx + w / 2 && point.Y >= cy - h / 2 && point.Y <= cy + h / 2)
                {
                    // Replaces any earlier hit, so the last match visited wins, also between
                    // canvases of equal SortOrder.
                    hit = target;
                    hitOrder = canvas.SortOrder;
                    span = (point.X - (cx - w / 2), w);
                }
            }
        }
        return (hit, span);
    }
}
