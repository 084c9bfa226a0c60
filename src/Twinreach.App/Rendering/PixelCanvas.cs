namespace Twinreach.App.Rendering;

/// <summary>
/// A small square RGBA image drawn in code, in cell units: (0, 0) is the lower-left corner and
/// (1, 1) the upper-right, as on the board. Shapes are drawn with 4×4 supersampling so their
/// edges are smooth at any zoom.
/// </summary>
internal sealed class PixelCanvas(int size)
{
    private const int Samples = 4;
    private readonly float[] _r = new float[size * size], _g = new float[size * size], _b = new float[size * size], _a = new float[size * size];

    public int Size { get; } = size;

    /// <summary>Paints every pixel whose samples fall inside <paramref name="inside"/> with the colour, blended over what is there.</summary>
    public void Fill(Func<float, float, bool> inside, uint rgb, float alpha = 1f)
    {
        float cr = ((rgb >> 16) & 0xFF) / 255f, cg = ((rgb >> 8) & 0xFF) / 255f, cb = (rgb & 0xFF) / 255f;
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float x = (px + (sx + 0.5f) / Samples) / Size;
                        float y = 1f - (py + (sy + 0.5f) / Samples) / Size;
                        if (inside(x, y))
                            hits++;
                    }
                if (hits == 0)
                    continue;
                float coverage = alpha * hits / (Samples * Samples);
                int i = py * Size + px;
                float outA = coverage + _a[i] * (1 - coverage);
                if (outA <= 0)
                    continue;
                _r[i] = (cr * coverage + _r[i] * _a[i] * (1 - coverage)) / outA;
                _g[i] = (cg * coverage + _g[i] * _a[i] * (1 - coverage)) / outA;
                _b[i] = (cb * coverage + _b[i] * _a[i] * (1 - coverage)) / outA;
                _a[i] = outA;
            }
    }

    public void Rect(float x0, float y0, float x1, float y1, uint rgb, float alpha = 1f) =>
        Fill((x, y) => x >= x0 && x <= x1 && y >= y0 && y <= y1, rgb, alpha);

    public void RoundRect(float x0, float y0, float x1, float y1, float radius, uint rgb, float alpha = 1f) =>
        Fill((x, y) =>
        {
            if (x < x0 || x > x1 || y < y0 || y > y1) return false;
            float cx = Math.Clamp(x, x0 + radius, x1 - radius), cy = Math.Clamp(y, y0 + radius, y1 - radius);
            return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius;
        }, rgb, alpha);

    public void Circle(float cx, float cy, float radius, uint rgb, float alpha = 1f) =>
        Fill((x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius, rgb, alpha);

    public void Ring(float cx, float cy, float outer, float inner, uint rgb, float alpha = 1f) =>
        Fill((x, y) => { float d = (x - cx) * (x - cx) + (y - cy) * (y - cy); return d <= outer * outer && d >= inner * inner; }, rgb, alpha);

    /// <summary>A thick line from (x0, y0) to (x1, y1) with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, uint rgb, float alpha = 1f) =>
        Fill((x, y) => DistanceToSegment(x, y, x0, y0, x1, y1) <= width / 2, rgb, alpha);

    /// <summary>A convex or concave polygon, by the even-odd rule.</summary>
    public void Polygon(IReadOnlyList<(float X, float Y)> points, uint rgb, float alpha = 1f) =>
        Fill((x, y) =>
        {
            bool inside = false;
            for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
            {
                var (xi, yi) = points[i];
                var (xj, yj) = points[j];
                if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi)
                    inside = !inside;
            }
            return inside;
        }, rgb, alpha);

    private static float DistanceToSegment(float x, float y, float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float lengthSquared = dx * dx + dy * dy;
        float t = lengthSquared == 0 ? 0 : Math.Clamp(((x - x0) * dx + (y - y0) * dy) / lengthSquared, 0, 1);
        float nx = x0 + t * dx - x, ny = y0 + t * dy - y;
        return MathF.Sqrt(nx * nx + ny * ny);
    }

    /// <summary>
    /// Paints a band <paramref name="pixels"/> wide round everything drawn so far, under it: each
    /// pixel takes the strongest coverage within that distance, and what was drawn stays on top.
    /// </summary>
    public void Outline(int pixels, uint rgb)
    {
        float cr = ((rgb >> 16) & 0xFF) / 255f, cg = ((rgb >> 8) & 0xFF) / 255f, cb = (rgb & 0xFF) / 255f;
        var grown = new float[_a.Length];
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                float most = 0;
                for (int dy = -pixels; dy <= pixels && most < 1; dy++)
                    for (int dx = -pixels; dx <= pixels; dx++)
                    {
                        int x = px + dx, y = py + dy;
                        if (x < 0 || y < 0 || x >= Size || y >= Size || dx * dx + dy * dy > pixels * pixels)
                            continue;
                        most = MathF.Max(most, _a[y * Size + x]);
                    }
                grown[py * Size + px] = most;
            }
        for (int i = 0; i < _a.Length; i++)
        {
            float top = _a[i], under = grown[i];
            float outA = top + under * (1 - top);
            if (outA <= 0)
                continue;
            _r[i] = (_r[i] * top + cr * under * (1 - top)) / outA;
            _g[i] = (_g[i] * top + cg * under * (1 - top)) / outA;
            _b[i] = (_b[i] * top + cb * under * (1 - top)) / outA;
            _a[i] = outA;
        }
    }

    /// <summary>
    /// Paints a frame <paramref name="width"/> (in cell units) wide, <paramref name="inset"/> in
    /// from the image's edges, over what is there.
    /// </summary>
    public void Frame(float width, uint rgb, float inset = 0)
    {
        float a = inset, b = inset + width;
        Rect(a, a, 1 - a, b, rgb);
        Rect(a, 1 - b, 1 - a, 1 - a, rgb);
        Rect(a, a, b, 1 - a, rgb);
        Rect(1 - b, a, 1 - a, 1 - a, rgb);
    }

    /// <summary>The pixels as premultiplied RGBA bytes, top row first, as textures take them.</summary>
    public byte[] ToPremultipliedBytes()
    {
        var bytes = new byte[Size * Size * 4];
        for (int i = 0; i < Size * Size; i++)
        {
            float a = _a[i];
            bytes[i * 4] = (byte)Math.Clamp(MathF.Round(_r[i] * a * 255), 0, 255);
            bytes[i * 4 + 1] = (byte)Math.Clamp(MathF.Round(_g[i] * a * 255), 0, 255);
            bytes[i * 4 + 2] = (byte)Math.Clamp(MathF.Round(_b[i] * a * 255), 0, 255);
            bytes[i * 4 + 3] = (byte)Math.Clamp(MathF.Round(a * 255), 0, 255);
        }
        return bytes;
    }
}
