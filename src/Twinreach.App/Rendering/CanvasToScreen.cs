using Twinreach.Engine.UI;

namespace Twinreach.App.Rendering;

/// <summary>A screen canvas's units to window pixels (y down) and back, for one frame.</summary>
internal readonly record struct CanvasToScreen(float OffsetX, float OffsetY, float PixelsPerUnit, float CanvasHeight)
{
    /// <summary>Where a rectangle of the canvas is drawn, its object's scale applied about its centre.</summary>
    public RectangleF ToScreen(RectTransform rect)
    {
        var (left, bottom, w, h) = rect.CanvasRect();
        var scale = rect.GameObject.LossyScale;
        float s = PixelsPerUnit;
        float cx = OffsetX + (left + w / 2) * s, cy = OffsetY + (CanvasHeight - (bottom + h / 2)) * s;
        float pw = w * s * scale.X, ph = h * s * scale.Y;
        return new RectangleF(cx - pw / 2, cy - ph / 2, pw, ph);
    }

    /// <summary>A window rectangle in canvas units: left, bottom, width, height.</summary>
    public (float X, float Y, float W, float H) ToCanvas(RectangleF r) =>
        ((r.X - OffsetX) / PixelsPerUnit, CanvasHeight - (r.Y + r.Height - OffsetY) / PixelsPerUnit, r.Width / PixelsPerUnit, r.Height / PixelsPerUnit);
}
