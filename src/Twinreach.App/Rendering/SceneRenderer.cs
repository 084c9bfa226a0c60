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

    public SceneRenderer(GraphicsDevice device, string fontPath)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _pixel = new Texture2D(device, 1, 1);
        _pixel.SetData(new[] { Color.White });
        var fonts = new FontSystem();
        fonts.AddFont(File.ReadAllBytes(fontPath));
        _text = new TextRenderer(fonts);
        _ring = Outline(device, square: false);
        _square = Outline(device, square: true);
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

            foreach (var layer in scene.FindComponents<TileMapRenderer>().Where(r => r.IsActiveAndEnabled).OrderBy(r => r.SortOrder))
            {
                var origin = layer.GameObject.Position;
                layer.Layer.ForEachTile((cell, kind, matrix) =>
                {
                    if (TileTexture(kind.Name) is not { } texture)
                        return;
                    var at = ToScreen(origin.X + cell.X + 0.5f, origin.Y + cell.Y + 0.5f);
                    float rotation = -matrix.ToEuler().Z * MathF.PI / 180f;
                    _batch.Draw(texture, at, null, Color.White, rotation, new Vector2(TileArt.Size / 2f), ppu / TileArt.Size, SpriteEffects.None, 0);
                });
            }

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
        _batch.Dispose();
    }
}
