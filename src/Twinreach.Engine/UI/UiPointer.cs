using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;

namespace Twinreach.Engine.UI;

/// <summary>
/// Turns a pointer (the mouse, or a touch) into clicks on buttons and drags on sliders of the
/// scene's screen canvases. A click needs the press and the release over the same button; a
/// slider follows the pointer from the press until the release. A press anywhere on a draggable
/// item (see <see cref="IPointerDragHandler"/>), a button on it too, drags the item once the
/// pointer has moved <see cref="DragThreshold"/> pixels, and then clicks nothing; a slider keeps
/// its own drag. The topmost canvas wins, and within one canvas the element drawn last (the one on top).
/// </summary>
public sealed class UiPointer
{
    /// <summary>How far, in window pixels, a press must move before it drags: a tap that wobbles less still clicks.</summary>
    public const float DragThreshold = 12;

    private Button? _pressedButton;
    private Component? _pressedClickable;
    private Slider? _draggedSlider;
    private IPointerDragHandler? _dragHandler;
    private bool _dragging;
    private Vec2 _pressedAt, _lastAt;
    private bool _wasDown;

    /// <summary>Feeds one frame of the pointer: its position in window pixels (y down) and whether it is pressed.</summary>
    public void Update(Scene scene, Vec2 pixel, bool down, int windowWidth, int windowHeight)
    {
        bool pressed = down && !_wasDown, released = !down && _wasDown;
        _wasDown = down;
        if (pressed)
        {
            _pressedButton = null;
            _pressedClickable = null;
            _draggedSlider = null;
            _dragging = false;
            _pressedAt = _lastAt = pixel;
            var hit = HitTest(scene, pixel, windowWidth, windowHeight);
            _dragHandler = hit.Target is Slider ? null : hit.Drag;
            switch (hit)
            {
                case (Button button, _, _):
                    _pressedButton = button;
                    break;
                case (IPointerClickHandler clickable, _, _):
                    _pressedClickable = (Component)clickable;
                    break;
                case (Slider slider, var (x, width), _):
                    _draggedSlider = slider;
                    Drag(slider, x, width);
                    break;
            }
        }
        else if (down && _draggedSlider is { } slider && SliderSpan(slider, pixel, windowWidth, windowHeight) is var (x, width))
        {
            Drag(slider, x, width);
        }
        else if (down && _dragHandler is { } handler)
        {
            if (!_dragging && (pixel - _pressedAt).Length >= DragThreshold && handler.CanDrag())
            {
                // From here on the press is a drag: the button under it is not clicked.
                _dragging = true;
                _pressedButton = null;
                _pressedClickable = null;
            }
            if (_dragging && pixel != _lastAt)
                handler.OnDrag(pixel - _lastAt);
            if (_dragging)
                _lastAt = pixel;
        }
        if (released)
        {
            if (_dragging)
                _dragHandler?.OnDragEnd();
            _dragHandler = null;
            _dragging = false;
            var target = HitTest(scene, pixel, windowWidth, windowHeight).Target;
            if (_pressedButton is { } button && target == button)
                button.Click();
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

    /// <summary>
    /// The topmost element under the pointer that takes a press, where on it the pointer is (for a
    /// slider), and the topmost draggable item under the pointer on the same canvas or one above.
    /// </summary>
    private static (Component? Target, (float X, float Width) Span, IPointerDragHandler? Drag) HitTest(Scene scene, Vec2 pixel, int windowWidth, int windowHeight)
    {
        Component? hit = null;
        (float, float) span = default;
        int hitOrder = int.MinValue;
        IPointerDragHandler? drag = null;
        int dragOrder = int.MinValue;
        foreach (var canvas in scene.FindComponents<Canvas>())
        {
            if (canvas.WorldSpace || !canvas.IsActiveAndEnabled || canvas.SortOrder < Math.Min(hitOrder, dragOrder))
                continue;
            var point = canvas.ScreenToCanvas(pixel, windowWidth, windowHeight);
            foreach (var obj in canvas.GameObject.SelfAndDescendants())
            {
                if (!obj.ActiveInHierarchy || obj.GetComponent<RectTransform>() is not { } rect)
                    continue;
                if (canvas.SortOrder >= dragOrder && obj.GetComponent<IPointerDragHandler>() is Component { IsActiveAndEnabled: true } draggable && Contains(rect, obj, point))
                {
                    drag = (IPointerDragHandler)draggable;
                    dragOrder = canvas.SortOrder;
                }
                if (canvas.SortOrder < hitOrder)
                    continue;
                Component? target = obj.GetComponent<Button>() is { IsActiveAndEnabled: true, Interactable: true } button ? button
                    : obj.GetComponent<Slider>() is { IsActiveAndEnabled: true } slider ? slider
                    : obj.GetComponent<IPointerClickHandler>() is Component { IsActiveAndEnabled: true } clickable ? clickable
                    : null;
                if (target is null)
                    continue;
                if (Contains(rect, obj, point))
                {
                    var (left, _, width, _) = rect.CanvasRect();
                    float w = width * obj.LossyScale.X;
                    hit = target;
                    hitOrder = canvas.SortOrder;
                    span = (point.X - (left + width / 2 - w / 2), w);
                }
            }
        }
        // A draggable item under a higher canvas's button does not drag: the press is that button's.
        return (hit, span, dragOrder >= hitOrder ? drag : null);
    }

    private static bool Contains(RectTransform rect, SceneObject obj, Vec2 point)
    {
        var (left, bottom, width, height) = rect.CanvasRect();
        var scale = obj.LossyScale;
        float cx = left + width / 2, cy = bottom + height / 2, w = width * scale.X, h = height * scale.Y;
        return point.X >= cx - w / 2 && point.X <= cx + w / 2 && point.Y >= cy - h / 2 && point.Y <= cy + h / 2;
    }
}
