using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tiles;
using Twinreach.Engine.UI;

namespace Twinreach.App.Rendering;

/// <summary>
/// Draws a scene: the tile layers as the camera sees them, world-space labels, then the screen
/// canvases in their order. The world is scaled to fit the window and centred, whatever its shape.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _pixel;
    private readonly Dictionary<string, Texture2D?> _tiles = new();
    private readonly TextRenderer _text;
    private readonly Texture2D _ring;
    private readonly Texture2D _square;
    private readonly Texture2D _disc;
    private readonly FontSystem _fonts;

    public SceneRenderer(GraphicsDevice device, string fontPath)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _pixel = new Texture2D(device, 1, 1);
        _pixel.SetData(new[] { Color.White });
        var fonts = new FontSystem();
        fonts.AddFont(File.ReadAllBytes(fontPath));
        _text = new TextRenderer(fonts);
        _fonts = fonts;
        _disc = Disc(device);
        _ring = Outline(device, square: false);
        _square = Outline(device, square: true);
    }

    /// <summary>A white disc, soft at its edge, for the wiring marks.</summary>
    private static Texture2D Disc(GraphicsDevice device)
    {
        const int size = 64;
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                float alpha = Math.Clamp(size / 2f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                pixels[y * size + x] = Color.White * alpha;
            }
        var texture = new Texture2D(device, size, size);
        texture.SetData(pixels);
        return texture;
    }

    /// <summary>A white outline, a ring or a rounded square, soft at its edges, for the drifting backdrop.</summary>
    private static Texture2D Outline(GraphicsDevice device, bool square)
    {
        const int size = 128;
        const float half = size / 2f, radius = 54f, thickness = 7f, corner = 18f;
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - half, dy = y + 0.5f - half;
                float distance;
                if (square)
                {
                    // Distance to a rounded square's edge.
                    float qx = MathF.Abs(dx) - (radius - corner), qy = MathF.Abs(dy) - (radius - corner);
                    distance = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - corner;
                }
                else
                    distance = MathF.Sqrt(dx * dx + dy * dy) - radius;
                float alpha = Math.Clamp(thickness / 2 + 0.75f - MathF.Abs(distance), 0f, 1f);
                pixels[y * size + x] = Color.White * alpha;
            }
        var texture = new Texture2D(device, size, size);
        texture.SetData(pixels);
        return texture;
    }

    private void DrawBackdrop(Scene scene, int width, int height)
    {
        foreach (var backdrop in scene.FindComponents<DriftingShapes>())
        {
            if (!backdrop.IsActiveAndEnabled)
                continue;
            for (int i = 0; i < backdrop.ShapeCount; i++)
            {
                var shape = backdrop.ShapeAt(i);
                var texture = shape.Square ? _square : _ring;
                float pixels = shape.Size * height;
                var at = new Vector2(shape.X * width, height - shape.Y * height);
                _batch.Draw(texture, at, null, ToColor(shape.Colour), shape.Rotation * MathF.PI / 180f,
                    new Vector2(texture.Width / 2f), pixels / texture.Width, SpriteEffects.None, 0);
            }
        }
    }

    public void Draw(Scene scene, int width, int height)
    {
        var camera = scene.FindComponents<Camera>().FirstOrDefault(c => c.IsActiveAndEnabled);
        _device.Clear(camera is null ? Color.Black : ToColor(camera.Background));
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        DrawBackdrop(scene, width, height);

        if (camera is not null)
        {
            float ppu = camera.PixelsPerUnit(width, height);
            var centre = camera.GameObject.Position;
            Vector2 ToScreen(float wx, float wy) => new((wx - centre.X) * ppu + width / 2f, height / 2f - (wy - centre.Y) * ppu);

            foreach (var view in scene.FindComponents<Twinreach.Presentation.BoardView>())
                if (view.IsActiveAndEnabled)
                    DrawFloor(view, ToScreen, ppu);

            foreach (var layer in scene.FindComponents<TileMapRenderer>().Where(r => r.IsActiveAndEnabled).OrderBy(r => r.SortOrder))
            {
                var origin = layer.GameObject.Position;
                var view = layer.GameObject.Parent?.GetComponent<Twinreach.Presentation.BoardView>();
                string layerName = layer.Layer.Name;
                foreach (var (cell, kind, matrix) in layer.Layer.Tiles())
                {
                    if (TileTexture(kind.Name) is not { } texture)
                        continue;
                    var offset = view is null ? Engine.Maths.Vec2.Zero
                        : layerName == "hand" ? view.HandTileOffset(cell)
                        : layerName == "element" ? view.BlockOffset(cell)
                        : Engine.Maths.Vec2.Zero;
                    var at = ToScreen(origin.X + cell.X + 0.5f + offset.X, origin.Y + cell.Y + 0.5f + offset.Y);
                    float rotation = -matrix.ToEuler().Z * MathF.PI / 180f;
                    if (view is not null && layerName == "button" && view.DoorIndex(cell) is var door and >= 0 && view.DoorProgress(door) < 1f)
                    {
                        DrawSwingingDoor(kind.Name, view.DoorProgress(door), at, rotation, ppu);
                        continue;
                    }
                    _batch.Draw(texture, at, null, Color.White, rotation, new Vector2(TileArt.Size / 2f), ppu / TileArt.Size, SpriteEffects.None, 0);
                }
            }

            foreach (var view in scene.FindComponents<Twinreach.Presentation.BoardView>())
                if (view.IsActiveAndEnabled)
                    DrawMarks(view, ToScreen, ppu);

            foreach (var effect in scene.FindComponents<Engine.Particles.ParticleEffect>())
                foreach (var particle in effect.Particles)
                {
                    var at = ToScreen(particle.Position.X, particle.Position.Y);
                    float fade = Math.Clamp(particle.Life / (particle.MaxLife * 0.3f), 0, 1);
                    var colour = particle.Colour with { A = particle.Colour.A * fade };
                    float size = particle.Size * ppu;
                    _batch.Draw(_pixel, at, null, ToColor(colour), particle.Rotation * MathF.PI / 180f, new Vector2(0.5f), size, SpriteEffects.None, 0);
                }

            foreach (var canvas in Canvases(scene, world: true))
                foreach (var label in Labels(canvas))
                {
                    var rect = label.GetComponent<RectTransform>();
                    if (rect is null)
                        continue;
                    float unit = canvas.WorldUnitsPerUnit;
                    var (left, bottom, w, h) = rect.CanvasRect();
                    var basePoint = canvas.GameObject.Position;
                    var scale = label.GameObject.LossyScale;
                    float cx = basePoint.X + (left + w / 2) * unit, cy = basePoint.Y + (bottom + h / 2) * unit;
                    var screenCentre = ToScreen(cx, cy);
                    float pw = w * unit * ppu * scale.X, ph = h * unit * ppu * scale.Y;
                    _text.Draw(_batch, label, new RectangleF(screenCentre.X - pw / 2, screenCentre.Y - ph / 2, pw, ph), unit * ppu, scale.Y);
                }
        }

        foreach (var canvas in Canvases(scene, world: false))
            DrawScreenCanvas(canvas, width, height);

        _batch.End();
    }

    private void DrawFloor(Twinreach.Presentation.BoardView view, Func<float, float, Vector2> toScreen, float ppu)
    {
        var origin = view.GameObject.Position;
        var floor = TileTexture("floor")!;
        for (int x = 0; x < view.width; x++)
            for (int y = 0; y < view.height; y++)
            {
                var cell = new Engine.Maths.CellCoord(x, y);
                if (!view.IsFloor(cell))
                    continue;
                var at = toScreen(origin.X + x + 0.5f, origin.Y + y + 0.5f);
                _batch.Draw(floor, at, null, Color.White, 0, new Vector2(TileArt.Size / 2f), ppu / TileArt.Size, SpriteEffects.None, 0);
            }
    }

    // A door that just changed: its bars slide in from the posts (closing) or back into them
    // (opening) over the open frame, and a light flash fades on it, so the change is seen.
    private void DrawSwingingDoor(string kind, float progress, Vector2 at, float rotation, float ppu)
    {
        float eased = 1f - (1f - progress) * (1f - progress);
        bool closing = kind == "doorClosed";
        float barsShown = closing ? eased : 1f - eased;
        var centre = new Vector2(TileArt.Size / 2f);
        float scale = ppu / TileArt.Size;
        _batch.Draw(TileTexture("doorOpen")!, at, null, Color.White, rotation, centre, scale, SpriteEffects.None, 0);
        if (barsShown > 0.01f)
            _batch.Draw(TileTexture("doorClosed")!, at, null, Color.White, rotation, centre, new Vector2(scale * barsShown, scale), SpriteEffects.None, 0);
        float flash = (1f - progress) * 0.55f;
        int side = (int)MathF.Ceiling(ppu);
        _batch.Draw(_pixel, new Rectangle((int)(at.X - ppu / 2), (int)(at.Y - ppu / 2), side, side), Color.White * flash);
    }

    // The colours of the wiring marks, from a set that colour-blind players tell apart; the
    // number on each mark tells them apart without colour.
    private static readonly Color[] MarkColours =
    {
        new(0xF0, 0xE4, 0x42), new(0x56, 0xB4, 0xE9), new(0xCC, 0x79, 0xA7), new(0x00, 0x9E, 0x73),
        new(0xE6, 0x9F, 0x00), new(0xFF, 0xFF, 0xFF), new(0xD5, 0x5E, 0x00), new(0x00, 0x72, 0xB2),
    };

    private static readonly string[] MarkNumbers = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The colour of wiring mark <paramref name="mark"/> (1 is the first).</summary>
    public static Color MarkColour(int mark) => MarkColours[(mark - 1) % MarkColours.Length];

    // Every door wears its mark in its upper-left corner and a frame of its colour; every button
    // wears the marks of all the doors it drives along its top.
    private void DrawMarks(Twinreach.Presentation.BoardView view, Func<float, float, Vector2> toScreen, float ppu)
    {
        var origin = view.GameObject.Position;
        foreach (var door in view.Doors)
        {
            var colour = MarkColour(door.Mark);
            var centre = toScreen(origin.X + door.Cell.X + 0.5f, origin.Y + door.Cell.Y + 0.5f);
            float half = ppu / 2f, line = MathF.Max(2f, ppu * 0.05f);
            var box = new Rectangle((int)(centre.X - half), (int)(centre.Y - half), (int)ppu, (int)ppu);
            _batch.Draw(_pixel, new Rectangle(box.X, box.Y, box.Width, (int)line), colour);
            _batch.Draw(_pixel, new Rectangle(box.X, box.Bottom - (int)line, box.Width, (int)line), colour);
            _batch.Draw(_pixel, new Rectangle(box.X, box.Y, (int)line, box.Height), colour);
            _batch.Draw(_pixel, new Rectangle(box.Right - (int)line, box.Y, (int)line, box.Height), colour);
            DrawBadge(door.Mark, new Vector2(centre.X - ppu * 0.27f, centre.Y - ppu * 0.27f), ppu * 0.2f);
        }
        foreach (var button in view.Buttons)
        {
            int count = button.Marks.Length;
            if (count == 0)
                continue;
            var centre = toScreen(origin.X + button.Cell.X + 0.5f, origin.Y + button.Cell.Y + 0.5f);
            float radius = MathF.Min(ppu * 0.2f, ppu * 0.9f / (2 * count));
            for (int i = 0; i < count; i++)
            {
                float x = centre.X + (i - (count - 1) / 2f) * radius * 2.1f;
                DrawBadge(button.Marks[i], new Vector2(x, centre.Y - ppu * 0.5f + radius), radius);
            }
        }
    }

    private void DrawBadge(int mark, Vector2 centre, float radius)
    {
        var colour = MarkColour(mark);
        float scale = radius * 2f / _disc.Width;
        _batch.Draw(_disc, centre, null, new Color(17, 18, 22), 0, new Vector2(_disc.Width / 2f), scale * 1.2f, SpriteEffects.None, 0);
        _batch.Draw(_disc, centre, null, colour, 0, new Vector2(_disc.Width / 2f), scale, SpriteEffects.None, 0);
        bool light = colour.R * 0.299f + colour.G * 0.587f + colour.B * 0.114f > 140;
        string text = MarkNumbers[Math.Min(mark, MarkNumbers.Length - 1)];
        var font = _fonts.GetFont(radius * 1.6f > 24 ? 48 : 24);
        float glyphScale = radius * 1.6f / font.FontSize;
        var size = font.MeasureString(text) * glyphScale;
        font.DrawText(_batch, text, new Vector2(centre.X - size.X / 2, centre.Y - size.Y / 2 - radius * 0.05f),
            light ? new Color(17, 18, 22) : Color.White, 0, Vector2.Zero, new Vector2(glyphScale));
    }

    private void DrawScreenCanvas(Canvas canvas, int width, int height)
    {
        float s = canvas.PixelsPerUnit(width, height);
        float offsetX = (width - canvas.Width * s) / 2, offsetY = (height - canvas.Height * s) / 2;

        RectangleF ToScreen(RectTransform rect)
        {
            var (left, bottom, w, h) = rect.CanvasRect();
            var scale = rect.GameObject.LossyScale;
            float cx = offsetX + (left + w / 2) * s, cy = offsetY + (canvas.Height - (bottom + h / 2)) * s;
            float pw = w * s * scale.X, ph = h * s * scale.Y;
            return new RectangleF(cx - pw / 2, cy - ph / 2, pw, ph);
        }

        (float, float, float, float) ToCanvas(RectangleF r) =>
            ((r.X - offsetX) / s, canvas.Height - (r.Y + r.Height - offsetY) / s, r.Width / s, r.Height / s);

        foreach (var obj in canvas.GameObject.SelfAndDescendants())
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<RectTransform>() is not { } rect)
                continue;
            if (obj.GetComponent<Image>() is { IsActiveAndEnabled: true } image)
            {
                var box = ToScreen(rect);
                var area = new Rectangle((int)box.X, (int)box.Y, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
                // The button that keyboard or gamepad navigation has selected wears a light frame.
                if (obj.GetComponent<Button>() is { } button && button == Twinreach.Input.MenuNavigator.Selected)
                    _batch.Draw(_pixel, new Rectangle(area.X - 3, area.Y - 3, area.Width + 6, area.Height + 6), new Color(255, 209, 102));
                _batch.Draw(_pixel, area, ToColor(image.Color));
            }
            if (obj.GetComponent<Slider>() is { IsActiveAndEnabled: true } slider)
                DrawSlider(slider, ToScreen(rect));
            if (obj.GetComponent<Label>() is { IsActiveAndEnabled: true } label && label.Text.Length > 0)
                _text.Draw(_batch, label, ToScreen(rect), s, obj.LossyScale.Y, ToCanvas);
        }
    }

    // A track across the slider's rectangle and a handle where its value lies.
    private void DrawSlider(Slider slider, RectangleF box)
    {
        float trackHeight = MathF.Max(2, box.Height * 0.2f);
        _batch.Draw(_pixel, new Rectangle((int)box.X, (int)(box.Y + (box.Height - trackHeight) / 2), (int)box.Width, (int)trackHeight), new Color(90, 96, 110));
        float handleWidth = MathF.Max(6, box.Height * 0.6f);
        float x = box.X + slider.NormalizedValue * (box.Width - handleWidth);
        _batch.Draw(_pixel, new Rectangle((int)x, (int)box.Y, (int)handleWidth, (int)box.Height), new Color(230, 230, 235));
    }

    private static IEnumerable<Canvas> Canvases(Scene scene, bool world) =>
        scene.FindComponents<Canvas>().Where(c => c.IsActiveAndEnabled && c.WorldSpace == world).OrderBy(c => c.SortOrder);

    private static IEnumerable<Label> Labels(Canvas canvas) =>
        canvas.GameObject.SelfAndDescendants().Where(o => o.ActiveInHierarchy)
            .Select(o => o.GetComponent<Label>()).OfType<Label>().Where(l => l.IsActiveAndEnabled && l.Text.Length > 0);

    private Texture2D? TileTexture(string kind)
    {
        if (!_tiles.TryGetValue(kind, out var texture))
        {
            var pixels = TileArtCache.Pixels(kind) ?? UnknownArt().ToPremultipliedBytes();
            texture = new Texture2D(_device, TileArt.Size, TileArt.Size);
            texture.SetData(pixels);
            _tiles[kind] = texture;
        }
        return texture;
    }

    // A kind the art does not know is drawn as a magenta square, so a content mistake shows.
    private static PixelCanvas UnknownArt()
    {
        var c = new PixelCanvas(TileArt.Size);
        c.Rect(0.1f, 0.1f, 0.9f, 0.9f, 0xFF00FF);
        return c;
    }

    private static Color ToColor(Rgba c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    public void Dispose()
    {
        foreach (var texture in _tiles.Values)
            texture?.Dispose();
        _pixel.Dispose();
        _ring.Dispose();
        _square.Dispose();
        _disc.Dispose();
        _batch.Dispose();
    }
}
