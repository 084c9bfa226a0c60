using Twinreach.Board;
using Twinreach.Engine.Maths;

namespace Twinreach.Editor;

/// <summary>One entry of the editor's palette: a kind of the level format, or a tool.</summary>
public sealed record PaletteEntry(string Id, string Label, string Key, bool Rotates = false)
{
    public bool IsBase => Id is "L" or "R";
}

/// <summary>
/// The level editor's model, without a window: the draft, the palette and the tool in hand, a
/// cursor, the wiring of buttons to doors, and undo and redo of every edit. The window turns
/// mouse and keys into these calls; the tests make them directly.
/// </summary>
public sealed class LevelEditor
{
    /// <summary>Every kind a cell can hold, with the key that picks it.</summary>
    public static readonly IReadOnlyList<PaletteEntry> Palette = new PaletteEntry[]
    {
        new("wall", "wall", "1"),
        new("floor", "floor (erase)", "2"),
        new("pushable", "block", "3"),
        new("pushableHand", "loose hand", "4"),
        new("button", "button (hold)", "5", Rotates: true),
        new("buttonPressed", "button, pressed", "6", Rotates: true),
        new("buttonToggle", "toggle button", "7", Rotates: true),
        new("buttonTogglePressed", "toggle, pressed", "8", Rotates: true),
        new("doorClosed", "door, closed", "9", Rotates: true),
        new("doorOpen", "door, open", "0", Rotates: true),
        new("L", "left hand's base", "L", Rotates: true),
        new("R", "right hand's base", "R", Rotates: true),
        new("wire", "wire a button to doors", "W"),
    };

    private readonly List<LevelDraft> _undo = new(), _redo = new();
    private LevelDraft? _strokeStart;

    public LevelEditor(LevelDraft draft, string path)
    {
        Draft = draft;
        Path = path;
        Saved = draft.Clone();
    }

    public LevelDraft Draft { get; private set; }

    /// <summary>The file the editor saves to.</summary>
    public string Path { get; }

    /// <summary>The draft as it was last saved (or loaded).</summary>
    public LevelDraft Saved { get; private set; }

    public bool HasUnsavedChanges => !Draft.SameAs(Saved);

    public PaletteEntry Tool { get; private set; } = Palette[0];

    /// <summary>The rotation, in degrees, the tool places a button or door with.</summary>
    public int ToolRotation { get; private set; }

    public CellCoord Cursor { get; private set; }

    /// <summary>The button the wiring tool is connecting doors to, if one is picked.</summary>
    public CellCoord? WiringButton { get; private set; }

    /// <summary>Counts every change of the draft, so a watcher knows when to look again.</summary>
    public int Version { get; private set; }

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    public void Pick(PaletteEntry entry)
    {
        Tool = entry;
        if (entry.Id != "wire")
            WiringButton = null;
    }

    public void Pick(string id) => Pick(Palette.First(p => p.Id == id));

    /// <summary>The palette entry a key picks ("1" to "0", "L", "R", "W"), or null.</summary>
    public static PaletteEntry? EntryForKey(string key) => Palette.FirstOrDefault(p => p.Key == key);

    public void MoveCursor(int dx, int dy) =>
        Cursor = new CellCoord(Math.Clamp(Cursor.X + dx, 0, Draft.Width - 1), Math.Clamp(Cursor.Y + dy, 0, Draft.Height - 1));

    public void SetCursor(CellCoord cell)
    {
        if (Draft.Contains(cell))
            Cursor = cell;
    }

    /// <summary>
    /// Turns the tool a quarter turn counter-clockwise: a button or door is placed turned so, and
    /// a hand's base turns its hand's start direction at once.
    /// </summary>
    public void Rotate()
    {
        if (!Tool.Rotates)
            return;
        if (Tool.IsBase)
        {
            Edit(d =>
            {
                if (Tool.Id == "L")
                    d.Left = d.Left with { Direction = Turn(d.Left.Direction) };
                else
                    d.Right = d.Right with { Direction = Turn(d.Right.Direction) };
            });
            return;
        }
        ToolRotation = (ToolRotation + 90) % 360;
    }

    private static HandDirection Turn(HandDirection direction) => direction switch
    {
        HandDirection.Right => HandDirection.Up,
        HandDirection.Up => HandDirection.Left,
        HandDirection.Left => HandDirection.Down,
        _ => HandDirection.Right,
    };

    /// <summary>
    /// A stroke groups the cells one mouse drag paints into one edit, undone at once. Cells
    /// applied outside a stroke are an edit each.
    /// </summary>
    public void BeginStroke()
    {
        EndStroke();
        _strokeStart = Draft.Clone();
    }

    public void EndStroke()
    {
        if (_strokeStart is { } start && !start.SameAs(Draft))
            Record(start);
        _strokeStart = null;
    }

    /// <summary>Uses the tool on a cell: places its kind, or with the wiring tool picks a button or wires a door.</summary>
    public void Apply(CellCoord cell)
    {
        if (!Draft.Contains(cell))
            return;
        Cursor = cell;
        if (Tool.Id == "wire")
        {
            Wire(cell);
            return;
        }
        Edit(d => Place(d, cell, Tool.Id, ToolRotation));
    }

    /// <summary>Empties a cell (with its wiring).</summary>
    public void Erase(CellCoord cell)
    {
        if (!Draft.Contains(cell))
            return;
        Cursor = cell;
        if (WiringButton == cell)
            WiringButton = null;
        Edit(d => Place(d, cell, "floor", 0));
    }

    /// <summary>Flips whether the button on a cell starts pressed.</summary>
    public void TogglePressed(CellCoord cell)
    {
        if (Draft[cell].IsButton)
            Edit(d => d[cell] = d[cell] with { Pressed = !d[cell].Pressed });
    }

    private void Wire(CellCoord cell)
    {
        var content = Draft[cell];
        if (content.IsButton)
        {
            WiringButton = WiringButton == cell ? null : cell;
            return;
        }
        if (WiringButton is not { } button || !content.IsDoor)
            return;
        Edit(d =>
        {
            if (!d.Wires.TryGetValue(button, out var doors))
                d.Wires[button] = doors = new List<CellCoord>();
            if (!doors.Remove(cell))
                doors.Add(cell);
            if (doors.Count == 0)
                d.Wires.Remove(button);
        });
    }

    /// <summary>Stops wiring the picked button.</summary>
    public void StopWiring() => WiringButton = null;

    private static void Place(LevelDraft d, CellCoord cell, string kind, int rotation)
    {
        var old = d[cell];
        DraftCell next = kind switch
        {
            "floor" => DraftCell.Empty,
            // A wall fills its cell; a block may stand on a button, an open door or nothing.
            "wall" => new DraftCell("wall", null, 0, false, '\0'),
            "pushable" or "pushableHand" => new DraftCell(kind, old.Tile, old.TileRotation, old.Pressed, '\0'),
            "L" or "R" => new DraftCell(null, old.Tile, old.TileRotation, old.Pressed, kind[0]),
            _ => new DraftCell(old.Element == "wall" ? null : old.Element, kind, rotation, old.IsButton && IsButtonKind(kind) && old.Pressed, old.Base, old.Element == "wall" ? 0 : old.ElementRotation),
        };
        if (kind is "L" or "R" && d.BaseCell(kind[0]) is { } previous && previous != cell)
            d[previous] = d[previous] with { Base = '\0' };
        d[cell] = next;
        if (!next.IsButton)
            d.Wires.Remove(cell);
        if (!next.IsDoor)
            foreach (var (button, doors) in d.Wires.ToList())
                if (doors.Remove(cell) && doors.Count == 0)
                    d.Wires.Remove(button);
    }

    private static bool IsButtonKind(string kind) => kind.StartsWith("button", StringComparison.Ordinal);

    /// <summary>Grows or shrinks the board by whole columns and rows at its right and top.</summary>
    public void Resize(int dWidth, int dHeight)
    {
        int width = Draft.Width + dWidth, height = Draft.Height + dHeight;
        if (width < 1 || height < 1 || width > Content.LevelLoader.MaxMapSize || height > Content.LevelLoader.MaxMapSize)
            return;
        Edit(d => d.Resize(width, height));
        MoveCursor(0, 0);
        if (WiringButton is { } button && !Draft.Contains(button))
            WiringButton = null;
    }

    public void SetName(string name)
    {
        name = name.Trim();
        if (name.Length > 0 && name != Draft.Name)
            Edit(d => d.Name = name);
    }

    /// <summary>Sets the info lines; each '|' starts a new line.</summary>
    public void SetInfo(string text)
    {
        var lines = text.Length == 0 ? new List<string>() : text.Split('|').Select(l => l.Trim()).ToList();
        if (!lines.SequenceEqual(Draft.Info))
            Edit(d => { d.Info.Clear(); d.Info.AddRange(lines); });
    }

    public static string InfoText(LevelDraft draft) => string.Join(" | ", draft.Info);

    public void SetLength(bool left, int length)
    {
        length = Math.Clamp(length, 0, 1000);
        if ((left ? Draft.Left.Length : Draft.Right.Length) != length)
            Edit(d =>
            {
                if (left)
                    d.Left = d.Left with { Length = length };
                else
                    d.Right = d.Right with { Length = length };
            });
    }

    public void Undo()
    {
        EndStroke();
        if (_undo.Count == 0)
            return;
        _redo.Add(Draft);
        Draft = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        Changed();
    }

    public void Redo()
    {
        EndStroke();
        if (_redo.Count == 0)
            return;
        _undo.Add(Draft);
        Draft = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        Changed();
    }

    /// <summary>The file's text as a save writes it, with <paramref name="par"/> as its par when known.</summary>
    public string FileText(int? par) => LevelWriter.Write(Draft, par);

    /// <summary>Marks the draft saved: it is what the file on disk says now.</summary>
    public void MarkSaved(string text, int? par)
    {
        // Saving again from here keeps the lines just written, as a reload of the file would.
        if (Draft.ToLevel(Path, par) is ({ } level, _))
        {
            var source = new LevelSource(text, level, Draft.Clone());
            foreach (var draft in _undo.Concat(_redo).Append(Draft))
                draft.Source = source;
        }
        Saved = Draft.Clone();
    }

    private void Edit(Action<LevelDraft> change)
    {
        var before = Draft.Clone();
        change(Draft);
        if (before.SameAs(Draft))
            return;
        if (_strokeStart is null)
            Record(before);
        Changed();
    }

    private void Record(LevelDraft before)
    {
        _undo.Add(before);
        _redo.Clear();
    }

    private void Changed()
    {
        Version++;
        if (WiringButton is { } button && !Draft[button].IsButton)
            WiringButton = null;
        MoveCursor(0, 0);
    }
}
