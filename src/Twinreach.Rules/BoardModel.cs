using System.Runtime.CompilerServices;

namespace Twinreach.Board.Model;

/// <summary>
/// The rules of the board held once, with no scene, clock, tile pool or static event: the three
/// layers cell by cell, both hands' step lists and lengths, the buttons and doors, the undo stack,
/// and what a move does. A move reports what happened as <see cref="BoardEvent"/>s in order (when
/// an event list is attached), and the search runs it with none attached, allocating nothing.
/// <para>
/// The game's components (the hands, the button listener, the undo stack) present this model;
/// the rules follow the order in which the components once computed them: the order in which
/// cells are written, passes run and events are raised matters, because later steps read what
/// earlier ones wrote (a door closing on a cell an earlier button of the same pass changed, a
/// forced restart inside a pass that goes on over the restored board). The recorded play in the
/// tests holds that order; a rule changed on purpose records it anew.
/// </para>
/// <para>
/// The board is the level's map with a margin around it as wide as the longest arm, and a ring of
/// walls beyond that which the rules treat as any wall, so a neighbour is always inside the arrays.
/// </para>
/// </summary>
public sealed partial class BoardModel
{
    private const int RotationShift = 5;
    private const byte KindMask = 0x1F;

    private readonly int _margin, _stride, _rows;
    private readonly int[] _offset;

    private readonly byte[] _hand, _element, _button;
    // The three layers by their Layer number, so a journalled change finds its layer with one load.
    private readonly byte[][] _layers;
    private readonly CellSet _handCells, _blockCells;
    private readonly ButtonWires _buttons;

    private readonly Arm _left, _right;
    private readonly SearchJournal _journal = new();
    private readonly FallingArms _falling = new();
    private List<BoardEvent>? _events;

    public BoardModel(BoardLevel data)
    {
        Data = data;
        Width = data.Width;
        Height = data.Height;
        int longest = Math.Max(data.Left.MaxLength, data.Right.MaxLength);
        _margin = Math.Min(longest, 64) + 3;
        _stride = Width + 2 * _margin;
        _rows = Height + 2 * _margin;
        int cells = _stride * _rows;
        CellBytes = cells <= ushort.MaxValue ? 2 : 3;
        _offset = new[] { _stride, -_stride, -1, 1 };

        _hand = new byte[cells];
        _element = new byte[cells];
        _button = new byte[cells];
        _layers = [_hand, _element, _button];
        _handCells = new CellSet(cells);
        _blockCells = new CellSet(cells);
        _mark = new int[cells];

        for (int x = 0; x < _stride; x++)
        {
            _element[x] = (byte)Kind.wall;
            _element[cells - 1 - x] = (byte)Kind.wall;
        }
        for (int y = 0; y < _rows; y++)
        {
            _element[y * _stride] = (byte)Kind.wall;
            _element[y * _stride + _stride - 1] = (byte)Kind.wall;
        }

        foreach (var tile in data.Elements)
            Place(Layer.Element, tile);
        foreach (var tile in data.Buttons)
            Place(Layer.Button, tile);

        _buttons = new ButtonWires(data, Index);

        _left = new Arm(true, data.Left, Index(data.Left.Base.X, data.Left.Base.Y));
        _right = new Arm(false, data.Right, Index(data.Right.Base.X, data.Right.Base.Y));
        _left.Other = _right;
        _right.Other = _left;

        // A level starts as its two hands start: each places its base and hand and takes a
        // snapshot, the left first. The second snapshot is the level's initial state.
        var start = new List<BoardEvent>();
        _events = start;
        InitHand(_left);
        TakeSnapshot();
        InitHand(_right);
        TakeSnapshot();
        _events = null;
        StartEvents = start;
        _history.KeepFirst();
        Initial = new BoardState(_history.Newest.Span);
    }

    public BoardLevel Data { get; }

    /// <summary>What the model is for now: plain play, play a scene shows, or a search.</summary>
    public ModelMode Mode { get; private set; }

    /// <summary>The play of the level: the flags the game reads, the cut flags and the moves made.</summary>
    public PlayState Play { get; } = new();

    /// <summary>The map's size; cells outside it lie in the margin.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>What happened while the hands placed themselves (a hand placed on a closed door forces a restart).</summary>
    public IReadOnlyList<BoardEvent> StartEvents { get; }

    /// <summary>The level's initial state: both hands placed.</summary>
    public BoardState Initial { get; }

    /// <summary>Bytes a cell index takes in an encoded state.</summary>
    internal int CellBytes { get; }

    /// <summary>
    /// Where moves report what happens; null (the default) records nothing, as the search runs.
    /// </summary>
    public List<BoardEvent>? Events
    {
        get => _events;
        set => _events = value;
    }

    // ----- cells -----

    internal enum Layer : byte { Hand, Element, Button }

    internal int Index(int x, int y) => (y + _margin) * _stride + x + _margin;

    internal int X(int index) => index % _stride - _margin;

    internal int Y(int index) => index / _stride - _margin;

    /// <summary>True for the cells a player can see: the map and its margin, not the ring of walls around them.</summary>
    private bool Visible(int index)
    {
        int column = index % _stride, row = index / _stride;
        return column > 0 && column < _stride - 1 && row > 0 && row < _rows - 1;
    }

    private static Kind KindOf(byte cell) => (Kind)(cell & KindMask);

    private static int TurnsOf(byte cell) => cell >> RotationShift;

    private static byte Pack(Kind kind, int turns) => (byte)((int)kind | (turns << RotationShift));

    private byte[] Cells(Layer layer) => _layers[(int)layer];

    private void Place(Layer layer, CellTile tile)
    {
        if (!KindNames.TryParse(tile.Kind, out var kind))
            throw new InvalidOperationException($"No tile kind is named '{tile.Kind}'.");
        int index = Index(tile.Cell.X, tile.Cell.Y);
        SetTile(layer, index, kind, ((tile.Rotation / 90) % 4 + 4) % 4);
    }

    /// <summary>
    /// Writes a kind as a tile layer does: a kind written over a kind keeps the cell's rotation, a
    /// kind written into an empty cell starts unrotated, and none empties the cell.
    /// </summary>
    private void SetTile(Layer layer, int index, Kind kind)
    {
        var cells = Cells(layer);
        byte old = cells[index];
        if (_journal.Recording)
            _journal.Note(layer, index, old);
        byte now = kind == Kind.None ? (byte)0 : old == 0 ? (byte)kind : Pack(kind, TurnsOf(old));
        cells[index] = now;
        _cellHash ^= CellKey(layer, index, old) ^ CellKey(layer, index, now);
        Track(layer, index, KindOf(old), kind);
    }

    /// <summary>
    /// Writes a kind turned <paramref name="turns"/> quarters: the same as writing the kind and then
    /// its rotation, in one write and one journalled change.
    /// </summary>
    private void SetTile(Layer layer, int index, Kind kind, int turns)
    {
        if (kind == Kind.None)
        {
            SetTile(layer, index, kind);
            return;
        }
        var cells = Cells(layer);
        byte old = cells[index];
        if (_journal.Recording)
            _journal.Note(layer, index, old);
        byte now = Pack(kind, turns);
        cells[index] = now;
        _cellHash ^= CellKey(layer, index, old) ^ CellKey(layer, index, now);
        Track(layer, index, KindOf(old), kind);
    }

    /// <summary>Sets the rotation of a cell that holds a kind; an empty cell has none to set.</summary>
    private void SetTurns(Layer layer, int index, int turns)
    {
        var cells = Cells(layer);
        if (cells[index] != 0)
        {
            if (_journal.Recording)
                _journal.Note(layer, index, cells[index]);
            byte now = Pack(KindOf(cells[index]), turns);
            _cellHash ^= CellKey(layer, index, cells[index]) ^ CellKey(layer, index, now);
            cells[index] = now;
        }
    }

    /// <summary>Writes a whole cell (kind and rotation) as a restore or a shifted arm does.</summary>
    private void SetCell(Layer layer, int index, byte cell, bool mixHash)
    {
        var cells = Cells(layer);
        if (_journal.Recording)
            _journal.Note(layer, index, cells[index]);
        Track(layer, index, KindOf(cells[index]), KindOf(cell));
        if (mixHash)
            _cellHash ^= CellKey(layer, index, cells[index]) ^ CellKey(layer, index, cell);
        cells[index] = cell;
    }

    private void Track(Layer layer, int index, Kind before, Kind after)
    {
        if (layer == Layer.Hand)
        {
            if (after == Kind.None) _handCells.Remove(index);
            else _handCells.Add(index);
        }
        else if (layer == Layer.Element)
        {
            bool wasBlock = before is Kind.pushable or Kind.pushableHand;
            bool isBlock = after is Kind.pushable or Kind.pushableHand;
            if (wasBlock && !isBlock) _blockCells.Remove(index);
            else if (isBlock) _blockCells.Add(index);
        }
    }

    // ----- directions -----

    /// <summary>A hand or handshake tile's quarter turns for a facing; the drawings point up.</summary>
    private static int FacingTurns(Dir d) => d switch { Dir.Up => 0, Dir.Left => 1, Dir.Down => 2, _ => 3 };

    /// <summary>The facing a hand-layer tile's rotation shows; an unrotated tile faces up.</summary>
    private static Dir FacingOf(int turns) => turns switch { 2 => Dir.Down, 0 => Dir.Up, 1 => Dir.Left, _ => Dir.Right };

    private static bool Opposite(Dir a, Dir b) => (a, b) is (Dir.Left, Dir.Right) or (Dir.Right, Dir.Left) or (Dir.Up, Dir.Down) or (Dir.Down, Dir.Up);

    // A search attaches no event list: the check is inlined where an event is reported, and only
    // a move someone watches pays for the call that adds it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Emit(BoardEventKind kind, int index = -1, BoardSound sound = default, bool centre = false)
    {
        if (_events is not null)
            Add(_events, kind, index, sound, centre);
    }

    private void Add(List<BoardEvent> events, BoardEventKind kind, int index, BoardSound sound, bool centre) =>
        events.Add(index < 0
            ? new BoardEvent(kind, Sound: sound)
            : new BoardEvent(kind, X(index), Y(index), sound, centre));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Sound(BoardSound sound) => Emit(BoardEventKind.PlaySFX, sound: sound);

    /// <summary>
    /// The buttons of a level and how they are wired: each button's cell, the door cells it
    /// drives and its pressed flag (whether something stood on it at the last pass), what each
    /// button kind does to its doors, and every cell of the button layer that can change.
    /// </summary>
    private sealed class ButtonWires
    {
        public readonly int[] Cell;
        public readonly int[][] Doors;
        public readonly bool[] Pressed;
        public readonly ButtonActionType[] ActionOf = new ButtonActionType[32];
        public readonly int[] LayerCells;

        public ButtonWires(BoardLevel data, Func<int, int, int> index)
        {
            ActionOf[(int)Kind.buttonPressed] = ButtonActionType.DoorHoldOpen;
            foreach (var (name, action) in data.ActionOverrides)
                if (KindNames.TryParse(name, out var kind))
                    ActionOf[(int)kind] = action;

            int buttons = data.LevelButtons.Count;
            Cell = new int[buttons];
            Doors = new int[buttons][];
            Pressed = new bool[buttons];
            var dynamic = new SortedSet<int>();
            for (int b = 0; b < buttons; b++)
            {
                var setup = data.LevelButtons[b];
                Cell[b] = index(setup.Cell.X, setup.Cell.Y);
                Doors[b] = setup.Doors.Select(d => index(d.X, d.Y)).ToArray();
                Pressed[b] = setup.Pressed;
                dynamic.Add(Cell[b]);
                foreach (int door in Doors[b])
                    dynamic.Add(door);
            }
            LayerCells = dynamic.ToArray();
        }
    }

    /// <summary>The cells of one layer, as (index, packed cell), for the few cells a set tracks.</summary>
    private sealed class CellSet(int capacity)
    {
        private readonly int[] _at = Enumerable.Repeat(-1, capacity).ToArray();
        private int[] _cells = new int[16];

        public int Count { get; private set; }

        public int this[int i] => _cells[i];

        public void Add(int index)
        {
            if (_at[index] >= 0)
                return;
            if (Count == _cells.Length)
                Array.Resize(ref _cells, Count * 2);
            _at[index] = Count;
            _cells[Count++] = index;
        }

        public void Remove(int index)
        {
            int at = _at[index];
            if (at < 0)
                return;
            int last = _cells[--Count];
            _cells[at] = last;
            _at[last] = at;
            _at[index] = -1;
        }

        /// <summary>The cells in ascending order, written into <paramref name="into"/>.</summary>
        public void Sorted(Span<int> into)
        {
            // A set holds a few cells, most often one or two, where a plain copy and insertion
            // sort beat a block copy and the general sort's setting out.
            if (Count > 16)
            {
                _cells.AsSpan(0, Count).CopyTo(into);
                into[..Count].Sort();
                return;
            }
            var cells = _cells;
            for (int i = 0; i < Count; i++)
                into[i] = cells[i];
            for (int i = 1; i < Count; i++)
            {
                int cell = into[i], at = i;
                for (; at > 0 && into[at - 1] > cell; at--)
                    into[at] = into[at - 1];
                into[at] = cell;
            }
        }
    }
}
