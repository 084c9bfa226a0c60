using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Engine.Maths;

namespace Twinreach.Editor;

/// <summary>
/// What one cell of a level being edited holds, one kind per layer: a wall or block
/// (<see cref="Element"/>), a button or door (<see cref="Tile"/>, with its rotation and whether a
/// button starts pressed) and a hand's base (<see cref="Base"/>: 'L', 'R' or none).
/// </summary>
public readonly record struct DraftCell(string? Element, string? Tile, int TileRotation, bool Pressed, char Base, int ElementRotation = 0)
{
    public static readonly DraftCell Empty;

    public bool IsEmpty => Element is null && Tile is null && Base == '\0';
    public bool IsButton => Tile is "button" or "buttonPressed" or "buttonToggle" or "buttonTogglePressed";
    public bool IsDoor => Tile is "doorClosed" or "doorOpen";
}

/// <summary>A hand as the editor holds it: its base is a cell of the map.</summary>
public sealed record DraftHand(HandDirection Direction, int Length, float Tick = 0.25f, float DeadZone = 0.1f);

/// <summary>
/// A level being edited: a grid of <see cref="DraftCell"/>s with the wiring of buttons to doors
/// and the header fields. Unlike <see cref="LevelData"/> it may be unfinished (no base yet, a
/// hand pointing at a wall); <see cref="LevelWriter"/> turns it into a file and
/// <see cref="ToLevel"/> into a level the loader accepts, or the loader's complaint.
/// </summary>
public sealed class LevelDraft
{
    public const int DefaultWidth = 9, DefaultHeight = 5;

    private DraftCell[] _cells;

    public LevelDraft(int width, int height)
    {
        if (width < 1 || height < 1 || width > LevelLoader.MaxMapSize || height > LevelLoader.MaxMapSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"a map is 1 to {LevelLoader.MaxMapSize} cells each way");
        Width = width;
        Height = height;
        _cells = new DraftCell[width * height];
    }

    public string Name { get; set; } = "new level";
    public List<string> Info { get; private set; } = new();
    public DraftHand Left { get; set; } = new(HandDirection.Right, 3);
    public DraftHand Right { get; set; } = new(HandDirection.Left, 3);
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Each button cell's doors, in the order the button drives them.</summary>
    public Dictionary<CellCoord, List<CellCoord>> Wires { get; private set; } = new();

    /// <summary>What the level sets its button kinds to do; kept from the file, not edited here.</summary>
    public IReadOnlyDictionary<string, ButtonActionType> Actions { get; set; } = new Dictionary<string, ButtonActionType>();

    /// <summary>The file this draft was read from, kept so a save changes only what was edited; null for a new level.</summary>
    public LevelSource? Source { get; set; }

    public bool Contains(CellCoord cell) => cell.X >= 0 && cell.Y >= 0 && cell.X < Width && cell.Y < Height;

    public DraftCell this[CellCoord cell]
    {
        get => Contains(cell) ? _cells[cell.Y * Width + cell.X] : DraftCell.Empty;
        set => _cells[cell.Y * Width + cell.X] = value;
    }

    public DraftCell this[int x, int y]
    {
        get => this[new CellCoord(x, y)];
        set => this[new CellCoord(x, y)] = value;
    }

    /// <summary>Every cell, in reading order: top row first, left to right.</summary>
    public IEnumerable<CellCoord> CellsInReadingOrder()
    {
        for (int y = Height - 1; y >= 0; y--)
            for (int x = 0; x < Width; x++)
                yield return new CellCoord(x, y);
    }

    /// <summary>The cell of a base ('L' or 'R'), or null when the map has none yet.</summary>
    public CellCoord? BaseCell(char which)
    {
        for (int i = 0; i < _cells.Length; i++)
            if (_cells[i].Base == which)
                return new CellCoord(i % Width, i / Width);
        return null;
    }

    /// <summary>Grows or shrinks the map at its right and top edges, so every kept cell keeps its coordinates.</summary>
    public void Resize(int width, int height)
    {
        if (width < 1 || height < 1 || width > LevelLoader.MaxMapSize || height > LevelLoader.MaxMapSize)
            return;
        var cells = new DraftCell[width * height];
        for (int y = 0; y < Math.Min(height, Height); y++)
            for (int x = 0; x < Math.Min(width, Width); x++)
                cells[y * width + x] = _cells[y * Width + x];
        (_cells, Width, Height) = (cells, width, height);
        foreach (var button in Wires.Keys.ToList())
        {
            if (!Contains(button))
                Wires.Remove(button);
            else
                Wires[button].RemoveAll(door => !Contains(door));
        }
    }

    public LevelDraft Clone() => new(Width, Height)
    {
        _cells = (DraftCell[])_cells.Clone(),
        Name = Name,
        Info = new List<string>(Info),
        Left = Left,
        Right = Right,
        Wires = Wires.ToDictionary(w => w.Key, w => new List<CellCoord>(w.Value)),
        Actions = Actions,
        Source = Source,
    };

    /// <summary>True when both drafts describe the same level (the file they came from aside).</summary>
    public bool SameAs(LevelDraft other) =>
        Width == other.Width && Height == other.Height && Name == other.Name && Info.SequenceEqual(other.Info)
        && Left == other.Left && Right == other.Right && _cells.AsSpan().SequenceEqual(other._cells)
        && Wires.Count == other.Wires.Count
        && Wires.All(w => other.Wires.TryGetValue(w.Key, out var doors) && doors.SequenceEqual(w.Value))
        && Actions.Count == other.Actions.Count && Actions.All(a => other.Actions.TryGetValue(a.Key, out var v) && v == a.Value);

    /// <summary>The draft as the loader reads it back, or the loader's complaint when it is not a level yet.</summary>
    public (LevelData? Level, LevelFormatException? Problem) ToLevel(string file, int? par = null)
    {
        try
        {
            return (LevelLoader.Parse(LevelWriter.Write(this, par), file), null);
        }
        catch (LevelFormatException e)
        {
            return (null, e);
        }
    }

    /// <summary>A draft of a loaded level; with the file's text, saving it again keeps what was not edited.</summary>
    public static LevelDraft FromLevel(LevelData level, string? text = null)
    {
        var draft = new LevelDraft(level.Width, level.Height)
        {
            Name = level.Name,
            Info = new List<string>(level.Info),
            Left = new DraftHand(level.Left.StartDirection, level.Left.MaxLength, level.Left.TickDuration, level.Left.DeadZone),
            Right = new DraftHand(level.Right.StartDirection, level.Right.MaxLength, level.Right.TickDuration, level.Right.DeadZone),
            Actions = level.ActionOverrides,
        };
        foreach (var tile in level.Elements)
            draft[tile.Cell] = draft[tile.Cell] with { Element = tile.Kind, ElementRotation = tile.Rotation };
        foreach (var tile in level.Buttons)
            draft[tile.Cell] = draft[tile.Cell] with { Tile = tile.Kind, TileRotation = tile.Rotation };
        draft[level.Left.BaseCell] = draft[level.Left.BaseCell] with { Base = 'L' };
        draft[level.Right.BaseCell] = draft[level.Right.BaseCell] with { Base = 'R' };
        foreach (var button in level.LevelButtons)
        {
            draft[button.Cell] = draft[button.Cell] with { Pressed = button.Pressed };
            if (button.Doors.Length > 0)
                draft.Wires[button.Cell] = button.Doors.ToList();
        }
        if (text is not null)
            draft.Source = new LevelSource(text, level, draft.Clone());
        return draft;
    }

    /// <summary>Reads a level file for editing.</summary>
    /// <exception cref="LevelFormatException">The file cannot be read or is not a level.</exception>
    public static LevelDraft Load(string path)
    {
        string text = LevelLoader.ReadText(path);
        return FromLevel(LevelLoader.Parse(text, path), text);
    }

    /// <summary>A new level: an empty floor of the default size with a wall around it.</summary>
    public static LevelDraft New(int width = DefaultWidth, int height = DefaultHeight)
    {
        var draft = new LevelDraft(width, height);
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                if (x == 0 || y == 0 || x == width - 1 || y == height - 1)
                    draft[x, y] = new DraftCell("wall", null, 0, false, '\0');
        return draft;
    }
}

/// <summary>The file a draft was read from: its text, the level it held and the draft it gave.</summary>
public sealed record LevelSource(string Text, LevelData Level, LevelDraft Draft);
