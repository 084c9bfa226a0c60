using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Twinreach.Board;
using Twinreach.Editor;
using Twinreach.Engine.Maths;

namespace Twinreach.App.Rendering;

/// <summary>
/// Where the editor's parts lie in a window: the palette on the left, the fields and the
/// solver's readout on the right, the board scaled to fit between them.
/// </summary>
internal sealed record EditorLayout(int Width, int Height, int BoardX, int BoardY, int CellSize, int BoardColumns, int BoardRows)
{
    public const int PaletteWidth = 250, PanelWidth = 360, Margin = 16, RowHeight = 30, TopBar = 44, BottomBar = 40;

    public static EditorLayout For(int width, int height, int columns, int rows)
    {
        int areaWidth = Math.Max(40, width - PaletteWidth - PanelWidth - 2 * Margin);
        int areaHeight = Math.Max(40, height - TopBar - BottomBar - 2 * Margin);
        int cell = Math.Clamp(Math.Min(areaWidth / columns, areaHeight / rows), 4, 96);
        int boardX = PaletteWidth + Margin + (areaWidth - cell * columns) / 2;
        int boardY = TopBar + Margin + (areaHeight - cell * rows) / 2;
        return new EditorLayout(width, height, boardX, boardY, cell, columns, rows);
    }

    /// <summary>The cell under a window pixel, or null off the board. Row 0 of the screen is the map's top row.</summary>
    public CellCoord? CellAt(int x, int y)
    {
        if (x < BoardX || y < BoardY)
            return null;
        int column = (x - BoardX) / CellSize, row = (y - BoardY) / CellSize;
        if (column >= BoardColumns || row >= BoardRows)
            return null;
        return new CellCoord(column, BoardRows - 1 - row);
    }

    public Rectangle CellRect(CellCoord cell) =>
        new(BoardX + cell.X * CellSize, BoardY + (BoardRows - 1 - cell.Y) * CellSize, CellSize, CellSize);

    public Rectangle PaletteRow(int index) => new(Margin, TopBar + Margin + 24 + index * RowHeight, PaletteWidth - 2 * Margin, RowHeight - 4);

    public int? PaletteAt(int x, int y)
    {
        for (int i = 0; i < LevelEditor.Palette.Count; i++)
            if (PaletteRow(i).Contains(x, y))
                return i;
        return null;
    }

    public Rectangle FieldRow(int index) => new(Width - PanelWidth + Margin, TopBar + Margin + 24 + index * RowHeight, PanelWidth - 2 * Margin, RowHeight - 4);

    public int? FieldAt(int x, int y)
    {
        for (int i = 0; i < EditorFields.Count; i++)
            if (FieldRow(i).Contains(x, y))
                return i;
        return null;
    }

    /// <summary>Where the readout starts, under the fields.</summary>
    public int ReadoutY => FieldRow(EditorFields.Count).Y + 12;
}

/// <summary>The fields of the right panel, in order: what each is called and the key that opens it.</summary>
internal static class EditorFields
{
    public static readonly (string Id, string Label, string Key)[] All =
    {
        ("name", "name", "N"), ("info", "info", "I"), ("left", "left length", "J"), ("right", "right length", "K"), ("size", "size", "Z"),
    };

    public static int Count => All.Length;

    public static string Value(string id, LevelDraft draft) => id switch
    {
        "name" => draft.Name,
        "info" => LevelEditor.InfoText(draft),
        "left" => $"{draft.Left.Length}",
        "right" => $"{draft.Right.Length}",
        _ => $"{draft.Width}x{draft.Height}",
    };
}

/// <summary>What the editor window shows besides the draft: the field being typed, the readout, a message.</summary>
internal sealed record EditorView(string? EditingField, string FieldText, WatchReport Readout, string Message, CellCoord? Hover);

/// <summary>Draws the editor: the board with the game's own tile art and wiring marks, the palette, the fields and the readout.</summary>
internal sealed class EditorRenderer : IDisposable
{
    private static readonly Color Background = new(24, 26, 32), Panel = new(34, 37, 45), Text = new(230, 230, 235),
        Dim = new(150, 155, 165), Accent = new(255, 209, 102), Good = new(120, 220, 140), Bad = new(240, 110, 100);

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _pixel;
    private readonly FontSystem _fonts;
    private readonly Dictionary<string, Texture2D> _tiles = new();

    public EditorRenderer(GraphicsDevice device, string fontPath)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _pixel = new Texture2D(device, 1, 1);
        _pixel.SetData(new[] { Color.White });
        _fonts = new FontSystem();
        _fonts.AddFont(File.ReadAllBytes(fontPath));
    }

    public void Draw(LevelEditor editor, EditorLayout layout, EditorView view)
    {
        _device.Clear(Background);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        DrawBoard(editor, layout, view);
        DrawPalette(editor, layout);
        DrawPanel(editor, layout, view);
        var draft = editor.Draft;
        string title = $"{Path.GetFileName(editor.Path)}{(editor.HasUnsavedChanges ? " *" : "")}  ·  {draft.Width} x {draft.Height}  ·  editing";
        Write(title, new Vector2(EditorLayout.Margin, 10), 22, Text);
        Write(view.Message, new Vector2(EditorLayout.Margin, layout.Height - EditorLayout.BottomBar + 8), 18, Accent);
        _batch.End();
    }

    private void DrawBoard(LevelEditor editor, EditorLayout layout, EditorView view)
    {
        var draft = editor.Draft;
        var floor = Tile("floor");
        foreach (var cell in draft.CellsInReadingOrder())
        {
            var rect = layout.CellRect(cell);
            var content = draft[cell];
            _batch.Draw(floor, rect, Color.White);
            if (content.Tile is { } tile)
                DrawTile(tile, rect, content.TileRotation);
            if (content.Element is { } element)
                DrawTile(element, rect, content.ElementRotation);
            if (content.Base != '\0')
            {
                var hand = content.Base == 'L' ? draft.Left : draft.Right;
                DrawTile(content.Base == 'L' ? "L_handBaseR" : "handBaseR", rect, Angle(hand.Direction));
                Write($"{hand.Length}", new Vector2(rect.X + 3, rect.Y + 1), Math.Max(10, rect.Height / 4), Text);
            }
            if (content.IsButton && content.Pressed)
                Write("on", new Vector2(rect.Right - rect.Width / 2.2f, rect.Bottom - rect.Height / 3.2f), Math.Max(9, rect.Height / 5), Accent);
        }
        DrawWiring(editor, layout);
        // The grid, faint, so empty cells can be counted.
        for (int x = 0; x <= draft.Width; x++)
            _batch.Draw(_pixel, new Rectangle(layout.BoardX + x * layout.CellSize, layout.BoardY, 1, draft.Height * layout.CellSize), Color.White * 0.12f);
        for (int y = 0; y <= draft.Height; y++)
            _batch.Draw(_pixel, new Rectangle(layout.BoardX, layout.BoardY + y * layout.CellSize, draft.Width * layout.CellSize, 1), Color.White * 0.12f);
        if (view.Hover is { } hover && draft.Contains(hover))
            Frame(layout.CellRect(hover), Color.White * 0.5f, 2);
        Frame(layout.CellRect(editor.Cursor), Accent, 3);
    }

    // Every wired door wears a numbered mark and a frame of its colour; a button wears its doors'
    // marks along its top, as on the game's board. The button being wired is framed, with lines to its doors.
    private void DrawWiring(LevelEditor editor, EditorLayout layout)
    {
        var draft = editor.Draft;
        var marks = new Dictionary<CellCoord, int>();
        foreach (var cell in draft.CellsInReadingOrder())
            if (draft[cell].IsDoor && draft.Wires.Values.Any(doors => doors.Contains(cell)))
                marks[cell] = marks.Count + 1;
        foreach (var (door, mark) in marks)
        {
            var rect = layout.CellRect(door);
            Frame(rect, SceneRenderer.MarkColour(mark), Math.Max(2, layout.CellSize / 20));
            Badge(mark, new Vector2(rect.X + rect.Width * 0.23f, rect.Y + rect.Height * 0.23f), rect.Width * 0.18f);
        }
        foreach (var (button, doors) in draft.Wires)
        {
            var rect = layout.CellRect(button);
            var list = doors.Where(marks.ContainsKey).Select(d => marks[d]).ToList();
            float radius = MathF.Min(rect.Width * 0.18f, rect.Width * 0.9f / (2 * Math.Max(1, list.Count)));
            for (int i = 0; i < list.Count; i++)
                Badge(list[i], new Vector2(rect.Center.X + (i - (list.Count - 1) / 2f) * radius * 2.1f, rect.Y + radius), radius);
        }
        if (editor.WiringButton is { } picked)
        {
            var from = layout.CellRect(picked);
            Frame(from, Accent, Math.Max(3, layout.CellSize / 12));
            foreach (var door in draft.Wires.GetValueOrDefault(picked) ?? new List<CellCoord>())
                Line(from.Center.ToVector2(), layout.CellRect(door).Center.ToVector2(), Accent * 0.8f, 3);
        }
    }

    private void DrawPalette(LevelEditor editor, EditorLayout layout)
    {
        _batch.Draw(_pixel, new Rectangle(0, EditorLayout.TopBar, EditorLayout.PaletteWidth, layout.Height - EditorLayout.TopBar - EditorLayout.BottomBar), Panel);
        Write("palette", new Vector2(EditorLayout.Margin, EditorLayout.TopBar + 10), 18, Dim);
        for (int i = 0; i < LevelEditor.Palette.Count; i++)
        {
            var entry = LevelEditor.Palette[i];
            var row = layout.PaletteRow(i);
            bool picked = entry == editor.Tool;
            if (picked)
                _batch.Draw(_pixel, row, Accent * 0.25f);
            var icon = new Rectangle(row.X + 30, row.Y, row.Height, row.Height);
            string kind = entry.Id switch { "L" => "L_handBaseR", "R" => "handBaseR", "wire" => "", _ => entry.Id };
            if (kind.Length > 0)
            {
                _batch.Draw(Tile("floor"), icon, Color.White);
                int rotation = entry.Id == "L" ? Angle(editor.Draft.Left.Direction) : entry.Id == "R" ? Angle(editor.Draft.Right.Direction)
                    : picked ? editor.ToolRotation : 0;
                if (entry.Id != "floor")
                    DrawTile(kind, icon, rotation);
            }
            else
                Line(new Vector2(icon.X + 3, icon.Bottom - 4), new Vector2(icon.Right - 3, icon.Y + 4), Accent, 3);
            Write(entry.Key, new Vector2(row.X + 4, row.Y + 3), 17, picked ? Accent : Dim);
            Write(entry.Label, new Vector2(icon.Right + 8, row.Y + 3), 17, picked ? Text : Dim);
        }
    }

    private void DrawPanel(LevelEditor editor, EditorLayout layout, EditorView view)
    {
        int left = layout.Width - EditorLayout.PanelWidth;
        _batch.Draw(_pixel, new Rectangle(left, EditorLayout.TopBar, EditorLayout.PanelWidth, layout.Height - EditorLayout.TopBar - EditorLayout.BottomBar), Panel);
        Write("level", new Vector2(left + EditorLayout.Margin, EditorLayout.TopBar + 10), 18, Dim);
        for (int i = 0; i < EditorFields.Count; i++)
        {
            var (id, label, key) = EditorFields.All[i];
            var row = layout.FieldRow(i);
            bool editing = view.EditingField == id;
            if (editing)
                _batch.Draw(_pixel, row, Accent * 0.25f);
            string value = editing ? view.FieldText + "|" : EditorFields.Value(id, editor.Draft);
            Write($"{key}  {label}:", new Vector2(row.X, row.Y + 3), 17, Dim);
            Write(Fit(value, 19), new Vector2(row.X + 140, row.Y + 3), 17, editing ? Accent : Text);
        }

        float y = layout.ReadoutY;
        var readout = view.Readout;
        var colour = readout.Status switch { WatchStatus.Solvable => Good, WatchStatus.Searching => Accent, _ => Bad };
        foreach (var line in Wrap(readout.Summary, 34))
        {
            Write(line, new Vector2(left + EditorLayout.Margin, y), 20, colour);
            y += 26;
        }
        foreach (var detail in readout.Details)
            foreach (var line in Wrap(detail, 40))
            {
                Write(line, new Vector2(left + EditorLayout.Margin, y), 16, Dim);
                y += 21;
            }
        y += 8;
        if (editor.WiringButton is { } button)
        {
            var key = LevelWriter.KeyLines(editor.Draft).FirstOrDefault(k => k.Cells.Contains(button));
            foreach (var line in Wrap(key.Line is null ? "click doors to wire them" : $"wiring: {key.Line}", 40))
            {
                Write(line, new Vector2(left + EditorLayout.Margin, y), 16, Accent);
                y += 21;
            }
        }
        float helpY = layout.Height - EditorLayout.BottomBar - 6 - 19 * HelpLines.Length;
        foreach (var line in HelpLines)
        {
            Write(line, new Vector2(left + EditorLayout.Margin, helpY), 14, Dim);
            helpY += 19;
        }
    }

    /// <summary>The keys and the mouse's actions, at the foot of the level panel.</summary>
    private static readonly string[] HelpLines =
    {
        "click: place · drag: paint · right-click: erase",
        "arrows: cursor · Space: place · Delete: erase",
        "T: turn · P: starts pressed · W: wire",
        "Ctrl+arrows: resize · Ctrl+Z / Ctrl+Y: undo, redo",
        "F5: play / edit · S: watch the par solution",
        "Ctrl+S: save · Ctrl+Shift+C: copy its code",
        "Escape: quit",
    };

    private static string Fit(string text, int chars) => text.Length <= chars ? text : text[..(chars - 1)] + "…";

    /// <summary>Wraps a readout line at its spaces to lines of at most <paramref name="chars"/> characters, the later ones indented.</summary>
    internal static IEnumerable<string> Wrap(string text, int chars)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > chars)
            {
                yield return line;
                line = "  " + word;
            }
            else
                line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0)
            yield return line;
    }

    /// <summary>A hand's direction as the counter-clockwise angle its base art is turned by (the art points right).</summary>
    private static int Angle(HandDirection direction) => direction switch
    {
        HandDirection.Up => 90,
        HandDirection.Left => 180,
        HandDirection.Down => 270,
        _ => 0,
    };

    private void DrawTile(string kind, Rectangle rect, int rotation)
    {
        float scale = rect.Width / (float)TileArt.Size;
        _batch.Draw(Tile(kind), rect.Center.ToVector2(), null, Color.White, -rotation * MathF.PI / 180f, new Vector2(TileArt.Size / 2f), scale, SpriteEffects.None, 0);
    }

    private void Frame(Rectangle r, Color colour, int line)
    {
        _batch.Draw(_pixel, new Rectangle(r.X, r.Y, r.Width, line), colour);
        _batch.Draw(_pixel, new Rectangle(r.X, r.Bottom - line, r.Width, line), colour);
        _batch.Draw(_pixel, new Rectangle(r.X, r.Y, line, r.Height), colour);
        _batch.Draw(_pixel, new Rectangle(r.Right - line, r.Y, line, r.Height), colour);
    }

    private void Line(Vector2 from, Vector2 to, Color colour, float width)
    {
        var d = to - from;
        _batch.Draw(_pixel, from, null, colour, MathF.Atan2(d.Y, d.X), new Vector2(0, 0.5f), new Vector2(d.Length(), width), SpriteEffects.None, 0);
    }

    private void Badge(int mark, Vector2 centre, float radius)
    {
        var box = new Rectangle((int)(centre.X - radius), (int)(centre.Y - radius), (int)(radius * 2), (int)(radius * 2));
        _batch.Draw(_pixel, new Rectangle(box.X - 1, box.Y - 1, box.Width + 2, box.Height + 2), new Color(17, 18, 22));
        _batch.Draw(_pixel, box, SceneRenderer.MarkColour(mark));
        string text = mark.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var font = _fonts.GetFont(Math.Max(8, radius * 1.6f));
        var size = font.MeasureString(text);
        font.DrawText(_batch, text, new Vector2(centre.X - size.X / 2, centre.Y - size.Y / 2), new Color(17, 18, 22));
    }

    private void Write(string text, Vector2 at, float size, Color colour)
    {
        if (text.Length > 0)
            _fonts.GetFont(size).DrawText(_batch, text, at, colour);
    }

    private Texture2D Tile(string kind)
    {
        if (!_tiles.TryGetValue(kind, out var texture))
        {
            texture = new Texture2D(_device, TileArt.Size, TileArt.Size);
            var pixels = TileArtCache.Pixels(kind, Twinreach.Presentation.BoardPalette.Current);
            if (pixels is not null)
                texture.SetData(pixels);
            _tiles[kind] = texture;
        }
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _tiles.Values)
            texture.Dispose();
        _pixel.Dispose();
        _batch.Dispose();
    }
}
