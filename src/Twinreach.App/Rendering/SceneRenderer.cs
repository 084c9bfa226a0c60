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
internal sealed partial class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly SpriteAtlas _atlas;
    private readonly Sprite _pixel;
    private Dictionary<string, Sprite> _tiles = new();
    private Twinreach.Presentation.BoardPalette? _tilesPalette;
    private readonly Dictionary<string, Dictionary<string, Sprite>> _tilesByPalette = new();
    private readonly TextRenderer _text;
    private readonly Sprite _ring;
    private readonly Sprite _square;
    private readonly Sprite _disc;
    private readonly FontSystem _fonts;

    private const int GlyphPageSide = 512;

    public SceneRenderer(GraphicsDevice device, string fontPath)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _atlas = new SpriteAtlas(device);
        _pixel = _atlas.White;
        // The glyphs of a screen's few sizes fill a fraction of the default 1024 × 1024 page; a
        // smaller page costs a quarter of the memory, and a further one is begun when it is full.
        var fonts = new FontSystem(new FontSystemSettings { TextureWidth = GlyphPageSide, TextureHeight = GlyphPageSide });
        fonts.AddFont(File.ReadAllBytes(fontPath));
        _text = new TextRenderer(fonts);
        TextMetrics.Measure = _text.MeasureLine;
        _fonts = fonts;
        _disc = Disc(_atlas);
        _ring = Outline(_atlas, square: false);
        _square = Outline(_atlas, square: true);
    }

    /// <summary>A white disc, soft at its edge, for the wiring marks.</summary>
    private static Sprite Disc(SpriteAtlas atlas)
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
        return atlas.Add(size, size, pixels);
    }

    /// <summary>A white outline, a ring or a rounded square, soft at its edges, for the drifting backdrop.</summary>
    private static Sprite Outline(SpriteAtlas atlas, bool square)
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
        return atlas.Add(size, size, pixels);
    }

    private void DrawBackdrop(int width, int height)
    {
        foreach (var backdrop in _backdrops)
        {
            for (int i = 0; i < backdrop.ShapeCount; i++)
            {
                var shape = backdrop.ShapeAt(i);
                var sprite = shape.Square ? _square : _ring;
                float pixels = shape.Size * height;
                var at = new Vector2(shape.X * width, height - shape.Y * height);
                _batch.Draw(sprite.Texture, at, sprite.Source, ToColor(shape.Colour), shape.Rotation * MathF.PI / 180f,
                    sprite.Centre, pixels / sprite.Source.Width, SpriteEffects.None, 0);
            }
        }
    }

    // What one frame draws, gathered by one walk of the scene into lists kept from frame to frame,
    // so drawing allocates nothing.
    private readonly List<SceneObject> _objects = new(512);
    private readonly List<SceneObject> _canvasObjects = new(256);
    private readonly List<DriftingShapes> _backdrops = new();
    private readonly List<Twinreach.Presentation.BoardView> _views = new();
    private readonly List<TileMapRenderer> _layers = new();
    private readonly List<Engine.Particles.ParticleEffect> _effects = new();
    private readonly List<Canvas> _worldCanvases = new(), _screenCanvases = new();

    private void Gather(Scene scene)
    {
        _objects.Clear();
        _backdrops.Clear();
        _views.Clear();
        _layers.Clear();
        _effects.Clear();
        _worldCanvases.Clear();
        _screenCanvases.Clear();
        _camera = null;
        scene.CollectActiveObjects(_objects);
        foreach (var obj in _objects)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component.IsDestroyed)
                    continue;
                // Particles already in flight are drawn to the end of their lives, even from an effect disabled.
                if (component is Engine.Particles.ParticleEffect effect)
                {
                    _effects.Add(effect);
                    continue;
                }
                if (!component.IsActiveAndEnabled)
                    continue;
                switch (component)
                {
                    case Camera camera:
                        _camera ??= camera;
                        break;
                    case DriftingShapes backdrop:
                        _backdrops.Add(backdrop);
                        break;
                    case Twinreach.Presentation.BoardView view:
                        _views.Add(view);
                        break;
                    case TileMapRenderer layer:
                        InsertBySortOrder(_layers, layer, layer.SortOrder, static l => l.SortOrder);
                        break;
                    case Canvas canvas:
                        InsertBySortOrder(canvas.WorldSpace ? _worldCanvases : _screenCanvases, canvas, canvas.SortOrder, static c => c.SortOrder);
                        break;
                }
            }
        }
    }

    // After the last item of the same or a lower order: the scene's order breaks ties, as a stable sort would.
    private static void InsertBySortOrder<T>(List<T> list, T item, int order, Func<T, int> orderOf)
    {
        int index = list.Count;
        while (index > 0 && orderOf(list[index - 1]) > order)
            index--;
        list.Insert(index, item);
    }

    private Camera? _camera;

    /// <summary>World to window pixels for one frame: the camera's centre and scale.</summary>
    private readonly record struct WorldToScreen(float CentreX, float CentreY, float Ppu, float Width, float Height)
    {
        public Vector2 Map(float wx, float wy) => new((wx - CentreX) * Ppu + Width / 2f, Height / 2f - (wy - CentreY) * Ppu);
    }

    public void Draw(Scene scene, int width, int height)
    {
        Gather(scene);
        var camera = _camera;
        float ppu = 0;
        var toScreen = default(WorldToScreen);
        if (camera is not null)
        {
            ppu = camera.PixelsPerUnit(width, height);
            var centre = camera.GameObject.Position;
            toScreen = new WorldToScreen(centre.X, centre.Y, ppu, width, height);
        }
        // A board's cached texture is drawn, when it must be, before the window's frame begins.
        PrepareBoards(toScreen, ppu);
        _device.Clear(camera is null ? Color.Black : ToColor(camera.Background));
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        DrawBackdrop(width, height);

        if (camera is not null)
        {
            foreach (var view in _views)
                DrawBoardBase(view, toScreen, ppu);

            foreach (var layer in _layers)
            {
                var origin = layer.GameObject.Position;
                var view = layer.GameObject.Parent?.GetComponent<Twinreach.Presentation.BoardView>();
                string layerName = layer.Layer.Name;
                bool hands = view is not null && layerName == "hand", elements = view is not null && layerName == "element";
                bool buttons = view is not null && layerName == "button";
                if (elements && CacheOf(view!) is { Drawn: true } cache)
                {
                    // The walls are in the board's texture: only what is not a wall is drawn here.
                    foreach (var (cell, kind, matrix) in cache.Moving)
                        DrawTile(view!, cell, kind, matrix, origin, toScreen, ppu, hands: false, elements: true, buttons: false);
                    continue;
                }
                foreach (var (cell, kind, matrix) in layer.Layer.Tiles())
                    DrawTile(view, cell, kind, matrix, origin, toScreen, ppu, hands, elements, buttons);
            }

            foreach (var view in _views)
            {
                DrawMarks(view, toScreen, ppu);
                DrawRefusedMark(view, toScreen, ppu);
            }

            foreach (var effect in _effects)
            {
                var particles = effect.Particles;
                for (int i = 0; i < particles.Count; i++)
                {
                    var particle = particles[i];
                    var at = toScreen.Map(particle.Position.X, particle.Position.Y);
                    float fade = Math.Clamp(particle.Life / (particle.MaxLife * 0.3f), 0, 1);
                    var colour = particle.Colour with { A = particle.Colour.A * fade };
                    float size = particle.Size * ppu;
                    _batch.Draw(_pixel.Texture, at, _pixel.Source, ToColor(colour), particle.Rotation * MathF.PI / 180f, _pixel.Centre, size / _pixel.Source.Width, SpriteEffects.None, 0);
                }
            }

            foreach (var canvas in _worldCanvases)
            {
                _canvasObjects.Clear();
                canvas.GameObject.CollectActiveSelfAndDescendants(_canvasObjects);
                foreach (var obj in _canvasObjects)
                {
                    if (obj.GetComponent<Label>() is not { IsActiveAndEnabled: true } label || label.Text.Length == 0
                        || label.GetComponent<RectTransform>() is not { } rect)
                        continue;
                    float unit = canvas.WorldUnitsPerUnit;
                    var (left, bottom, w, h) = rect.CanvasRect();
                    var basePoint = canvas.GameObject.Position;
                    var scale = label.GameObject.LossyScale;
                    float cx = basePoint.X + (left + w / 2) * unit, cy = basePoint.Y + (bottom + h / 2) * unit;
                    var screenCentre = toScreen.Map(cx, cy);
                    float pw = w * unit * ppu * scale.X, ph = h * unit * ppu * scale.Y;
                    _text.Draw(_batch, label, new RectangleF(screenCentre.X - pw / 2, screenCentre.Y - ph / 2, pw, ph), unit * ppu, scale.Y);
                }
            }
        }

        foreach (var canvas in _screenCanvases)
            DrawScreenCanvas(canvas, width, height);

        _batch.End();
    }

    private void DrawTile(Twinreach.Presentation.BoardView? view, CellCoord cell, TileKind kind, CellMatrix matrix, Engine.Maths.Vec3 origin,
        WorldToScreen toScreen, float ppu, bool hands, bool elements, bool buttons)
    {
        var offset = hands ? view!.HandTileOffset(cell) : elements ? view!.BlockOffset(cell) : Engine.Maths.Vec2.Zero;
        var at = toScreen.Map(origin.X + cell.X + 0.5f + offset.X, origin.Y + cell.Y + 0.5f + offset.Y);
        if (!OnScreen(at, toScreen, ppu))
            return;
        float rotation = Rotation(matrix);
        if (buttons && view!.DoorIndex(cell) is var door and >= 0 && view.DoorProgress(door) < 1f)
        {
            DrawSwingingDoor(kind.Name, view.DoorProgress(door), at, rotation, ppu);
            return;
        }
        var texture = TileTexture(kind.Name);
        _batch.Draw(texture.Texture, at, texture.Source, Color.White, rotation, texture.Centre, ppu / TileArt.Size, SpriteEffects.None, 0);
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
        var open = TileTexture("doorOpen");
        _batch.Draw(open.Texture, at, open.Source, Color.White, rotation, centre, scale, SpriteEffects.None, 0);
        if (barsShown > 0.01f)
        {
            var closed = TileTexture("doorClosed");
            _batch.Draw(closed.Texture, at, closed.Source, Color.White, rotation, centre, new Vector2(scale * barsShown, scale), SpriteEffects.None, 0);
        }
        float flash = (1f - progress) * 0.55f;
        int side = (int)MathF.Ceiling(ppu);
        Fill(new Rectangle((int)(at.X - ppu / 2), (int)(at.Y - ppu / 2), side, side), Color.White * flash);
    }


    private static readonly string[] MarkNumbers = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();


    /// <summary>
    /// The colour of wiring mark <paramref name="mark"/> (1 is the first), in the player's palette:
    /// a set that colour-blind players tell apart, and the number on each mark tells them apart without colour.
    /// </summary>
    public static Color MarkColour(int mark)
    {
        uint rgb = Twinreach.Presentation.BoardPalette.Current.Mark(mark);
        return new Color((int)(rgb >> 16) & 0xFF, (int)(rgb >> 8) & 0xFF, (int)rgb & 0xFF);
    }

    // Every door wears its mark in its upper-left corner and a frame of its colour; every button
    // wears the marks of all the doors it drives along its top.
    // Drawn in two passes, the frames and discs and then the numbers, so that the atlas and the
    // font's texture are not switched for every badge (each switch is a draw call of its own).
    private void DrawMarks(Twinreach.Presentation.BoardView view, WorldToScreen toScreen, float ppu)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            bool numbers = pass == 1;
            var origin = view.GameObject.Position;
            for (int d = 0; d < view.Doors.Length; d++)
            {
                var door = view.Doors[d];
                var centre = toScreen.Map(origin.X + door.Cell.X + 0.5f, origin.Y + door.Cell.Y + 0.5f);
                if (!numbers)
                {
                    var colour = MarkColour(door.Mark);
                    float half = ppu / 2f, line = MathF.Max(2f, ppu * TileArt.MarkFrameWidth);
                    var box = new Rectangle((int)(centre.X - half), (int)(centre.Y - half), (int)ppu, (int)ppu);
                    Fill(new Rectangle(box.X, box.Y, box.Width, (int)line), colour);
                    Fill(new Rectangle(box.X, box.Bottom - (int)line, box.Width, (int)line), colour);
                    Fill(new Rectangle(box.X, box.Y, (int)line, box.Height), colour);
                    Fill(new Rectangle(box.Right - (int)line, box.Y, (int)line, box.Height), colour);
                }
                // Over the frame, what the next press of its buttons does: an open door closes (▸◂), a closed one opens (◂▸).
                var hand = view.HandFacing(door.Cell);
                var glyph = Twinreach.Presentation.BoardTextLayout.PressGlyph(hand);
                DrawPressGlyph(view.DoorIsOpen(d), At(centre, glyph.Centre, ppu), glyph.Radius * ppu, numbers);
                var mark = Twinreach.Presentation.BoardTextLayout.DoorMark(hand);
                DrawBadge(door.Mark, At(centre, mark.Centre, ppu), mark.Radius * ppu, numbers);
            }
            foreach (var button in view.Buttons)
            {
                int count = button.Marks.Length;
                if (count == 0)
                    continue;
                var centre = toScreen.Map(origin.X + button.Cell.X + 0.5f, origin.Y + button.Cell.Y + 0.5f);
                // Along the top; while a hand presses the button, small behind the hand.
                var hand = view.HandFacing(button.Cell);
                for (int i = 0; i < count; i++)
                {
                    var mark = Twinreach.Presentation.BoardTextLayout.ButtonMark(i, count, hand);
                    DrawBadge(button.Marks[i], At(centre, mark.Centre, ppu), mark.Radius * ppu, numbers);
                }
            }
        }
    }

    // A point of a cell on screen: its centre and an offset in cells, y down (see Twinreach.Presentation.BoardTextLayout).
    private static Vector2 At(Vector2 centre, Vec2 offset, float ppu) => new(centre.X + offset.X * ppu, centre.Y + offset.Y * ppu);

    // The refused step's mark: a bar along the blocked side of the hand's cell, fading once.
    private void DrawRefusedMark(Twinreach.Presentation.BoardView view, WorldToScreen toScreen, float ppu)
    {
        float strength = view.RefusedMarkStrength;
        if (strength <= 0 || view.LastRefused is not { } refused)
            return;
        var origin = view.GameObject.Position;
        var centre = toScreen.Map(origin.X + refused.Cell.X + 0.5f + refused.Direction.X * 0.46f, origin.Y + refused.Cell.Y + 0.5f + refused.Direction.Y * 0.46f);
        bool across = refused.Direction.X != 0;
        float length = ppu * 0.72f, thickness = MathF.Max(4f, ppu * 0.12f), edge = MathF.Max(1f, ppu * 0.03f);
        float w = across ? thickness : length, h = across ? length : thickness;
        var bar = new Rectangle((int)(centre.X - w / 2), (int)(centre.Y - h / 2), (int)w, (int)h);
        Fill(new Rectangle(bar.X - (int)edge, bar.Y - (int)edge, bar.Width + 2 * (int)edge, bar.Height + 2 * (int)edge), new Color(17, 18, 22) * strength);
        Fill(bar, new Color(255, 110, 100) * strength);
    }

    // Beside a door's mark, on a dark disc: two small triangles pointing in (the next press closes
    // it) or out (the next press opens it), a shape that reads without colour.
    private void DrawPressGlyph(bool closes, Vector2 centre, float radius, bool text)
    {
        if (!text)
        {
            float scale = radius * 2f / _disc.Source.Width;
            _batch.Draw(_disc.Texture, centre, _disc.Source, new Color(17, 18, 22), 0, _disc.Centre,
                new Vector2(scale * Twinreach.Presentation.BoardTextLayout.GlyphWide, scale * Twinreach.Presentation.BoardTextLayout.GlyphHigh), SpriteEffects.None, 0);
            return;
        }
        string glyph = closes ? "▸◂" : "◂▸";
        var font = _fonts.GetFont(radius * 2.6f > 24 ? 48 : 24);
        // The small triangles fill most of the disc's width: as large as that allows, up to a font of 2.6 radii.
        float room = 2 * radius * Twinreach.Presentation.BoardTextLayout.GlyphWide * 0.85f;
        var measured = font.MeasureString(glyph);
        float glyphScale = MathF.Min(radius * 2.6f / font.FontSize, room / measured.X);
        var size = measured * glyphScale;
        font.DrawText(_batch, glyph, new Vector2(centre.X - size.X / 2, centre.Y - size.Y / 2), Color.White, 0, Vector2.Zero, new Vector2(glyphScale));
    }

    private void DrawBadge(int mark, Vector2 centre, float radius, bool number)
    {
        var colour = MarkColour(mark);
        if (!number)
        {
            float scale = radius * 2f / _disc.Source.Width;
            _batch.Draw(_disc.Texture, centre, _disc.Source, new Color(17, 18, 22), 0, _disc.Centre, scale * 1.2f, SpriteEffects.None, 0);
            _batch.Draw(_disc.Texture, centre, _disc.Source, colour, 0, _disc.Centre, scale, SpriteEffects.None, 0);
            return;
        }
        uint ink = Twinreach.Presentation.BoardPalette.Current.MarkText(mark);
        string text = MarkNumbers[Math.Min(mark, MarkNumbers.Length - 1)];
        // The digit grows with the cells, and is never under the least board text height.
        float digit = MathF.Max(radius * 1.6f, Twinreach.Flow.PlayLayout.LeastBoardTextPixels);
        var font = _fonts.GetFont(digit > 24 ? 48 : 24);
        float glyphScale = digit / font.FontSize;
        var size = font.MeasureString(text) * glyphScale;
        font.DrawText(_batch, text, new Vector2(centre.X - size.X / 2, centre.Y - size.Y / 2 - radius * 0.05f),
            new Color((int)(ink >> 16) & 0xFF, (int)(ink >> 8) & 0xFF, (int)ink & 0xFF), 0, Vector2.Zero, new Vector2(glyphScale));
    }

    // A canvas's labels wait until something is about to be drawn over them (or the canvas
    // ends), and then go out together: the shapes and the text come from two textures, and each
    // switch between them is a draw call of its own.
    private readonly List<(Label Label, RectangleF Box, float Scale)> _pendingLabels = new();

    private void DrawScreenCanvas(Canvas canvas, int width, int height)
    {
        float s = canvas.PixelsPerUnit(width, height);
        var map = new CanvasToScreen((width - canvas.Width * s) / 2, (height - canvas.Height * s) / 2, s, canvas.Height);

        _canvasObjects.Clear();
        canvas.GameObject.CollectActiveSelfAndDescendants(_canvasObjects);
        foreach (var obj in _canvasObjects)
        {
            // One walk of the object's components finds what is drawn of it, each the first of its
            // kind as GetComponent finds it, instead of one walk per kind.
            RectTransform? rect = null;
            Image? image = null;
            Button? button = null;
            Slider? slider = null;
            Label? label = null;
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case { IsDestroyed: true }:
                        break;
                    case RectTransform found:
                        rect ??= found;
                        break;
                    case Image found:
                        image ??= found;
                        break;
                    case Button found:
                        button ??= found;
                        break;
                    case Slider found:
                        slider ??= found;
                        break;
                    case Label found:
                        label ??= found;
                        break;
                }
            }
            if (rect is null)
                continue;
            if (image is { IsActiveAndEnabled: true })
            {
                var box = map.ToScreen(rect);
                var area = new Rectangle((int)box.X, (int)box.Y, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
                FlushLabelsUnder(new RectangleF(area.X - 3, area.Y - 3, area.Width + 6, area.Height + 6), map);
                // The button that keyboard or gamepad navigation has selected wears a light frame.
                // Frames, not fills under the button: a disabled button's fill is see-through, and
                // over a white fill its white label was lost on the light grey that came of it.
                if (button is not null && button == Twinreach.Input.MenuNavigator.Selected)
                    Frame(area, 3, new Color(255, 209, 102));
                // In high contrast every button wears the board's outline, so its edge is plain.
                else if (button is not null && Twinreach.Presentation.BoardPalette.Current.HighContrast)
                    Frame(area, 2, Color.White);
                Fill(area, ToColor(image.Color));
            }
            if (slider is { IsActiveAndEnabled: true })
            {
                var box = map.ToScreen(rect);
                FlushLabelsUnder(box, map);
                DrawSlider(slider, box);
            }
            // A label with nothing to say yet still goes through, once, if it has texts to lay out ahead.
            if (label is { IsActiveAndEnabled: true } && (label.Text.Length > 0 || _text.HasUnpreparedTexts(label)))
                _pendingLabels.Add((label, map.ToScreen(rect), obj.LossyScale.Y));
        }
        FlushLabels(map);
    }

    private void FlushLabelsUnder(RectangleF area, CanvasToScreen map)
    {
        foreach (var (_, box, _) in _pendingLabels)
            if (box.X < area.X + area.Width && area.X < box.X + box.Width && box.Y < area.Y + area.Height && area.Y < box.Y + box.Height)
            {
                FlushLabels(map);
                return;
            }
    }

    private void FlushLabels(CanvasToScreen map)
    {
        foreach (var (label, box, scale) in _pendingLabels)
            _text.Draw(_batch, label, box, map.PixelsPerUnit, scale, map);
        _pendingLabels.Clear();
    }

    // A track across the slider's rectangle and a handle where its value lies.
    private void DrawSlider(Slider slider, RectangleF box)
    {
        float trackHeight = MathF.Max(2, box.Height * 0.2f);
        Fill(new Rectangle((int)box.X, (int)(box.Y + (box.Height - trackHeight) / 2), (int)box.Width, (int)trackHeight), new Color(90, 96, 110));
        float handleWidth = MathF.Max(6, box.Height * 0.6f);
        float x = box.X + slider.NormalizedValue * (box.Width - handleWidth);
        Fill(new Rectangle((int)x, (int)box.Y, (int)handleWidth, (int)box.Height), new Color(230, 230, 235));
    }

    /// <summary>A band of <paramref name="width"/> pixels round the outside of <paramref name="area"/>.</summary>
    private void Frame(Rectangle area, int width, Color colour)
    {
        Fill(new Rectangle(area.X - width, area.Y - width, area.Width + 2 * width, width), colour);
        Fill(new Rectangle(area.X - width, area.Bottom, area.Width + 2 * width, width), colour);
        Fill(new Rectangle(area.X - width, area.Y, width, area.Height), colour);
        Fill(new Rectangle(area.Right, area.Y, width, area.Height), colour);
    }

    // A fill of no colour at all (a clear panel that only catches clicks) would blend to the very
    // pixels beneath it: it is left out, sparing the batch a sprite that may cover the window.
    private void Fill(Rectangle area, Color colour)
    {
        if (colour.PackedValue != 0)
            _batch.Draw(_pixel.Texture, area, _pixel.Source, colour);
    }

    private Sprite TileTexture(string kind)
    {
        // Each palette's drawings are added to the atlas once, the first time they are drawn.
        var palette = Twinreach.Presentation.BoardPalette.Current;
        if (!ReferenceEquals(palette, _tilesPalette))
        {
            if (!_tilesByPalette.TryGetValue(palette.Key, out var tiles))
                _tilesByPalette[palette.Key] = tiles = new Dictionary<string, Sprite>();
            (_tiles, _tilesPalette) = (tiles, palette);
        }
        if (!_tiles.TryGetValue(kind, out var sprite))
        {
            var pixels = TileArtCache.Pixels(kind, palette) ?? UnknownArt().ToPremultipliedBytes();
            sprite = _atlas.Add(TileArt.Size, TileArt.Size, pixels);
            _tiles[kind] = sprite;
        }
        return sprite;
    }

    // A kind the art does not know is drawn as a magenta square, so a content mistake shows.
    private static PixelCanvas UnknownArt()
    {
        var c = new PixelCanvas(TileArt.Size);
        c.Rect(0.1f, 0.1f, 0.9f, 0.9f, 0xFF00FF);
        return c;
    }

    /// <summary>
    /// Multiplies colour by alpha for the batch's blend state: red at half alpha becomes (0.5, 0,
    /// 0, 0.5).
    /// </summary>
    private static Color ToColor(Rgba c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    public void Dispose()
    {
        DisposeBoards();
        _atlas.Dispose();
        _batch.Dispose();
    }
}
