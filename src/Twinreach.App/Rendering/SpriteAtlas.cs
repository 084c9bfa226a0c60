using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Twinreach.App.Rendering;

/// <summary>A picture inside the atlas: its texture and where in it.</summary>
internal readonly record struct Sprite(Texture2D Texture, Rectangle Source)
{
    public Vector2 Centre => new(Source.Width / 2f, Source.Height / 2f);
}

/// <summary>
/// One texture holding every tile picture, the marks' disc, the backdrop's outlines and a white
/// square for filled rectangles. A sprite batch draws consecutive sprites of one texture in one
/// call, so a board of many kinds of tile costs a few draw calls instead of one per change of kind.
/// Pictures are packed on shelves, each with a transparent gap around it so that filtering at
/// its edge never reads a neighbour. The texture is sized for what a game draws (the tiles of a
/// palette or two and the shapes); when it is full another page of the same size is begun, so
/// memory follows the pictures added rather than the most there could be.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    private const int Side = 512, Gap = 4;
    private readonly GraphicsDevice _device;
    private readonly List<Texture2D> _pages = new();
    private Texture2D _texture;
    private int _x = Gap, _y = Gap, _shelfHeight;

    public SpriteAtlas(GraphicsDevice device)
    {
        _device = device;
        _texture = NewPage();
        // A white square whose middle is sampled: filtering there sees only white.
        var white = new Color[8 * 8];
        Array.Fill(white, Color.White);
        var square = Add(8, 8, white);
        White = square with { Source = new Rectangle(square.Source.X + 3, square.Source.Y + 3, 2, 2) };
    }

    /// <summary>A 2 × 2 white sprite for filled rectangles and particles.</summary>
    public Sprite White { get; }

    public Sprite Add(int width, int height, Color[] pixels)
    {
        var at = Place(width, height);
        _texture.SetData(0, at, pixels, 0, width * height);
        return new Sprite(_texture, at);
    }

    /// <summary>Adds premultiplied RGBA bytes, four a pixel.</summary>
    public Sprite Add(int width, int height, byte[] rgba)
    {
        var at = Place(width, height);
        _texture.SetData(0, at, rgba, 0, width * height * 4);
        return new Sprite(_texture, at);
    }

    private Texture2D NewPage()
    {
        var page = new Texture2D(_device, Side, Side, false, SurfaceFormat.Color);
        _pages.Add(page);
        return page;
    }

    private Rectangle Place(int width, int height)
    {
        if (width + 2 * Gap > Side || height + 2 * Gap > Side)
            throw new ArgumentException($"a picture of {width} × {height} does not fit the atlas's {Side} × {Side} pages");
        if (_x + width + Gap > Side)
        {
            _x = Gap;
            _y += _shelfHeight + Gap;
            _shelfHeight = 0;
        }
        if (_y + height + Gap > Side)
        {
            _texture = NewPage();
            (_x, _y, _shelfHeight) = (Gap, Gap, 0);
        }
        var at = new Rectangle(_x, _y, width, height);
        _x += width + Gap;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return at;
    }

    public void Dispose()
    {
        foreach (var page in _pages)
            page.Dispose();
        _pages.Clear();
    }
}
