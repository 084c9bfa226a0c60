using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;

namespace Twinreach.Engine.UI;

/// <summary>
/// An anchored screen rectangle. Its centre sits at <see cref="AnchoredPosition"/> from the anchor
/// point of its parent rectangle (or of its canvas), in canvas units; <see cref="Anchor"/> is the
/// anchor point as a fraction of the parent's size, (0.5, 0.5) being the parent's centre.
/// </summary>
public sealed class RectTransform : Component
{
    private Vec2 _anchoredPosition;
    private Vec2 _size = new(100, 100);
    private Vec2 _anchor = new(0.5f, 0.5f);
    private Vec2 _pivot = new(0.5f, 0.5f);

    public Vec2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; GameObject?.Scene.MarkDirty(); } }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vec2 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; GameObject?.Scene.MarkDirty(); } }
    }

    public Vec2 Anchor
    {
        get => _anchor;
        set { if (_anchor != value) { _anchor = value; GameObject?.Scene.MarkDirty(); } }
    }

    /// <summary>The point of this rectangle that sits at the anchored position, as a fraction of its size.</summary>
    public Vec2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; GameObject?.Scene.MarkDirty(); } }
    }

    /// <summary>The rectangle of the nearest parent object that has one, or null under a canvas.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var obj = GameObject.Parent; obj is not null; obj = obj.Parent)
            {
                if (obj.GetComponent<RectTransform>() is { } rect)
                    return rect;
                if (obj.GetComponent<Canvas>() is not null)
                    return null;
            }
            return null;
        }
    }

    /// <summary>The canvas this rectangle is drawn on, or null when it is on none.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var obj = GameObject; obj is not null; obj = obj.Parent)
                if (obj.GetComponent<Canvas>() is { } canvas)
                    return canvas;
            return null;
        }
    }

    /// <summary>
    /// The rectangle in its canvas's units, y up, (0, 0) at a screen canvas's lower-left corner or
    /// at a world canvas's own position: (left, bottom, width, height). The object's own scale is
    /// not included.
    /// </summary>
    public (float X, float Y, float Width, float Height) CanvasRect()
    {
        float parentX, parentY, parentW, parentH;
        if (ParentRect is { } parent)
            (parentX, parentY, parentW, parentH) = parent.CanvasRect();
        else if (Canvas is { WorldSpace: false } canvas)
            (parentX, parentY, parentW, parentH) = (0, 0, canvas.Width, canvas.Height);
        else
            (parentX, parentY, parentW, parentH) = (0, 0, 0, 0);
        float anchorX = parentX + parentW * _anchor.X;
        float anchorY = parentY + parentH * _anchor.Y;
        float left = anchorX + _anchoredPosition.X - _size.X * _pivot.X;
        float bottom = anchorY + _anchoredPosition.Y - _size.Y * _pivot.Y;
        return (left, bottom, _size.X, _size.Y);
    }
}
