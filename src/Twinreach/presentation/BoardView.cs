using Twinreach.Audio;
using Twinreach.Board;
using Twinreach.Board.Model;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;

namespace Twinreach.Presentation;

/// <summary>One door cell and the number of its wiring mark.</summary>
public readonly record struct DoorMark(CellCoord Cell, int Mark);

/// <summary>One button cell, the marks of every door it drives, and whether it toggles (or holds).</summary>
public readonly record struct ButtonMarks(CellCoord Cell, int[] Marks, bool Toggle);

/// <summary>
/// How a level on screen is presented beyond its tiles, worked out from what the board shows and
/// never written back to it: the wiring marks that tie each door to its buttons, the floor, and
/// the motion of the last change (slides of hands, arms and blocks, a bump on a refused move, a
/// door's flash). The board changes at once; this only says how far along its drawing is.
/// </summary>
public sealed class BoardView : Component
{
    /// <summary>How long a piece takes to slide into its new cell.</summary>
    public const float SlideSeconds = 0.08f;
    /// <summary>How long a refused move's bump lasts, out and back.</summary>
    public const float BumpSeconds = 0.14f;
    /// <summary>How long a door that changed flashes and swings.</summary>
    public const float DoorSeconds = 0.35f;
    /// <summary>How far toward the blocked side a bump goes, in cells.</summary>
    public const float BumpDistance = 0.18f;
    /// <summary>How long the mark on a refused hand's blocked side stays, fading once (it never flashes).</summary>
    public const float RefusedMarkSeconds = 0.7f;

    /// <summary>The last refused step: the hand's cell, the blocked direction and when; shown with or without reduced motion.</summary>
    public (CellCoord Cell, Vec2 Direction, double At)? LastRefused { get; private set; }

    /// <summary>How strongly the refused mark shows now, from 1 as the step is refused to 0 once it is gone.</summary>
    public float RefusedMarkStrength => LastRefused is { } r && Now - r.At < RefusedMarkSeconds ? 1f - (float)((Now - r.At) / RefusedMarkSeconds) : 0f;

    /// <summary>Whether <paramref name="cell"/> wears wiring marks along its top: a door, or a button that drives one.</summary>
    public bool MarksAt(CellCoord cell)
    {
        foreach (var door in Doors)
            if (door.Cell == cell)
                return true;
        foreach (var button in Buttons)
            if (button.Cell == cell && button.Marks.Length > 0)
                return true;
        return false;
    }

    /// <summary>Which way the hand that stands in <paramref name="cell"/> faces, or null while none does: the marks there keep behind it.</summary>
    public HandDirection? HandFacing(CellCoord cell)
    {
        foreach (bool left in Hands)
            if (HandOf(left, cell))
                return (HandDirection)(int)level.model.StepOf(left, level.model.StepCount(left) - 1).Direction;
        return null;
    }

    private static readonly bool[] Hands = { true, false };

    private bool HandOf(bool left, CellCoord cell) =>
        level.model.StepCount(left) > 0 && level.model.HandCellOf(left) == (cell.X, cell.Y);

    /// <summary>Whether door <paramref name="index"/> of <see cref="Doors"/> is open as last drawn: the next press of its buttons closes it.</summary>
    public bool DoorIsOpen(int index) => index >= 0 && index < _doorOpen.Length && _doorOpen[index];

    public Level level = null!;
    /// <summary>The board's size in cells: the floor covers every cell of it that is not wall.</summary>
    public int width, height;

    public DoorMark[] Doors { get; private set; } = Array.Empty<DoorMark>();
    public ButtonMarks[] Buttons { get; private set; } = Array.Empty<ButtonMarks>();
    /// <summary>How many different marks the level uses.</summary>
    public int MarkCount { get; private set; }

    private double Now => Scene.Clock.Time;

    // Per door: whether it was open at the last frame, and when it last changed.
    private bool[] _doorOpen = Array.Empty<bool>();
    private double[] _doorChanged = Array.Empty<double>();

    private readonly HandTrack _left = new(), _right = new();
    private const int ElementLayer = 1;
    private readonly HashSet<CellCoord> _blocks = new(), _appeared = new(), _vanished = new();
    private readonly Dictionary<CellCoord, (CellCoord From, double At)> _blockSlides = new();
    private readonly List<CellCoord> _expired = new();
    // The refused steps the level reported since the last frame: the hand and its direction.
    private readonly List<(bool Left, Vec2 Direction)> _refused = new();
    // Whether an outcome came since the last frame: only then can a hand or a door have changed.
    private bool _changedSinceFrame;

    private sealed class HandTrack
    {
        public readonly List<CellCoord> Cells = new();
        public CellCoord SlideFrom, SlideTo;
        public bool WholeArm;
        public double SlideAt = double.NegativeInfinity;
        public Vec2 BumpDirection;
        public double BumpAt = double.NegativeInfinity;
    }

    protected override void Awake() => level ??= GetComponent<Level>()!;

    protected override void Start()
    {
        ComputeMarks();
        _doorOpen = new bool[Doors.Length];
        _doorChanged = new double[Doors.Length];
        for (int i = 0; i < Doors.Length; i++)
        {
            _doorOpen[i] = IsOpen(Doors[i].Cell);
            _doorChanged[i] = double.NegativeInfinity;
        }
        // Room for every cell, made as the level starts rather than at the first move that needs it.
        int cells = level.model.ChangedCellsCapacity / 3;
        foreach (var set in new[] { _blocks, _appeared, _vanished })
            set.EnsureCapacity(cells);
        _blockSlides.EnsureCapacity(cells);
        _expired.EnsureCapacity(cells);
        _refused.EnsureCapacity(8);
        _left.Cells.EnsureCapacity(cells);
        _right.Cells.EnsureCapacity(cells);
        // The steps' table is made now, not by the first push that looks at it.
        _ = Steps.Length;
        Snapshot(true, _left);
        Snapshot(false, _right);
        SnapshotBlocks();
    }

    protected override void OnEnable() => level.Played += OnPlayed;

    protected override void OnDisable() => level.Played -= OnPlayed;

    private void OnPlayed(char input, IReadOnlyList<BoardEvent> outcome)
    {
        _changedSinceFrame = true;
        TrackBlocks(level.ChangedCells);
        for (int i = 0; i < outcome.Count; i++)
            if (outcome[i] is { Kind: BoardEventKind.Refused } e)
                _refused.Add((e.LeftHand, HandMovement.HandDirectionToVector2((HandDirection)(int)e.Direction)));
    }

    /// <summary>
    /// Groups the doors by the buttons that drive them: doors driven by exactly the same buttons
    /// share a mark. Marks are numbered in reading order of their first door, top row first.
    /// </summary>
    private void ComputeMarks()
    {
        var buttons = level.buttonListener.levelButtons;
        var driversOf = new Dictionary<CellCoord, List<int>>();
        for (int b = 0; b < buttons.Length; b++)
            foreach (var door in buttons[b].ButtonActionPositions)
            {
                if (!driversOf.TryGetValue(door, out var list))
                    driversOf[door] = list = new List<int>();
                if (!list.Contains(b))
                    list.Add(b);
            }
        var doorCells = driversOf.Keys.OrderByDescending(c => c.Y).ThenBy(c => c.X).ToList();
        var markOfGroup = new Dictionary<string, int>();
        var doors = new List<DoorMark>();
        foreach (var cell in doorCells)
        {
            string key = string.Join(",", driversOf[cell].Order());
            if (!markOfGroup.TryGetValue(key, out int mark))
                markOfGroup[key] = mark = markOfGroup.Count + 1;
            doors.Add(new DoorMark(cell, mark));
        }
        Doors = doors.ToArray();
        MarkCount = markOfGroup.Count;
        var pool = TilePool.i;
        Buttons = buttons.Select(b =>
        {
            var marks = b.ButtonActionPositions.Select(d => doors.First(m => m.Cell == d).Mark).Distinct().Order().ToArray();
            var kind = level.buttonTilemap.GetTile(b.ButtonPosition);
            bool toggle = kind is ButtonTile tile && level.ActionTypeOf(tile) == ButtonActionType.DoorToggle
                && pool is not null && tile.Name != pool.button.Name;
            return new ButtonMarks(b.ButtonPosition, marks, toggle);
        }).ToArray();
    }

    private bool IsOpen(CellCoord cell) => TilePool.i is { } pool && level.buttonTilemap.GetTile(cell)?.Name == pool.doorOpen.Name;

    protected override void Update()
    {
        ExpireBlockSlides();
        if (!_changedSinceFrame)
        {
            if (Animating)
                Scene.MarkDirty();
            return;
        }
        _changedSinceFrame = false;
        bool reduced = MotionPreference.Reduced;
        for (int i = 0; i < Doors.Length; i++)
        {
            bool open = IsOpen(Doors[i].Cell);
            if (open == _doorOpen[i])
                continue;
            _doorOpen[i] = open;
            _doorChanged[i] = reduced ? double.NegativeInfinity : Now;
        }
        Track(true, _left, reduced);
        Track(false, _right, reduced);
        if (_refused.Count > 0)
        {
            var (last, direction) = _refused[^1];
            var (hx, hy) = level.model.HandCellOf(last);
            LastRefused = (new CellCoord(hx, hy), direction, Now);
            if (!reduced)
                for (int i = 0; i < _refused.Count; i++)
                    Bump(_refused[i].Left ? _left : _right, _refused[i].Direction);
            _refused.Clear();
        }
        if (Animating)
            Scene.MarkDirty();
    }

    /// <summary>A refused step: the hand nudges toward where it could not go.</summary>
    private void Bump(HandTrack track, Vec2 direction)
    {
        track.BumpDirection = direction;
        track.BumpAt = Now;
    }

    // The hands are read off the model cell by cell: the hand's own step list builds new entries
    // whenever the arm changed, which a frame need not pay for.
    private CellCoord StepCell(bool left, int index)
    {
        var (x, y, _) = level.model.StepOf(left, index);
        return new CellCoord(x, y);
    }

    private void Snapshot(bool left, HandTrack track)
    {
        track.Cells.Clear();
        int count = level.model.StepCount(left);
        for (int i = 0; i < count; i++)
            track.Cells.Add(StepCell(left, i));
    }

    private void Track(bool left, HandTrack track, bool reduced)
    {
        int count = level.model.StepCount(left);
        bool same = count == track.Cells.Count;
        for (int i = 0; same && i < count; i++)
            same = StepCell(left, i) == track.Cells[i];
        if (same)
            return;
        if (!reduced && count > 0 && track.Cells.Count > 0)
        {
            var before = track.Cells[^1];
            var after = StepCell(left, count - 1);
            var shift = new CellCoord(after.X - before.X, after.Y - before.Y);
            // A push of the whole arm moves every cell by the same step, the base included.
            bool whole = count == track.Cells.Count && StepCell(left, 0) == track.Cells[0] + shift && shift != default;
            if (Math.Abs(shift.X) + Math.Abs(shift.Y) == 1)
            {
                track.SlideFrom = before;
                track.SlideTo = after;
                track.WholeArm = whole;
                track.SlideAt = Now;
            }
        }
        Snapshot(left, track);
    }

    // Once, when the level starts: where the blocks stand. From then on the level's outcome says
    // which cells changed, so no frame looks at the whole board.
    private void SnapshotBlocks()
    {
        _blocks.Clear();
        if (TilePool.i is not { } pool)
            return;
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                var cell = new CellCoord(x, y);
                var kind = level.elementTilemap.GetTile(cell);
                if (kind is not null && (kind.Name == pool.pushable.Name || kind.Name == pool.pushableHand.Name))
                    _blocks.Add(cell);
            }
    }

    // A block that appears next to where one vanished in the same outcome slid there.
    private void TrackBlocks(IReadOnlyList<BoardModel.ChangedCell> changed)
    {
        _appeared.Clear();
        _vanished.Clear();
        for (int i = 0; i < changed.Count; i++)
        {
            var c = changed[i];
            if (c.Layer != ElementLayer)
                continue;
            var cell = new CellCoord(c.X, c.Y);
            bool block = c.Kind is Kind.pushable or Kind.pushableHand;
            if (block && _blocks.Add(cell))
                _appeared.Add(cell);
            else if (!block && _blocks.Remove(cell))
            {
                _vanished.Add(cell);
                _blockSlides.Remove(cell);
            }
        }
        // A cell written twice in one outcome (gone and back) is where it was: no slide to or from it.
        foreach (var cell in _appeared)
        {
            if (_vanished.Contains(cell) || MotionPreference.Reduced)
                continue;
            foreach (var step in Steps)
            {
                var from = new CellCoord(cell.X - step.X, cell.Y - step.Y);
                if (_vanished.Contains(from) && !_blocks.Contains(from))
                {
                    _blockSlides[cell] = (from, Now);
                    break;
                }
            }
        }
    }

    private void ExpireBlockSlides()
    {
        if (_blockSlides.Count == 0)
            return;
        _expired.Clear();
        foreach (var (cell, slide) in _blockSlides)
            if (Now - slide.At >= SlideSeconds)
                _expired.Add(cell);
        foreach (var cell in _expired)
            _blockSlides.Remove(cell);
    }

    private static readonly CellCoord[] Steps = { new(1, 0), new(-1, 0), new(0, 1), new(0, -1) };

    /// <summary>True while anything of the board is still moving, so the host keeps drawing.</summary>
    public bool Animating
    {
        get
        {
            double now = Now;
            if (now - _left.SlideAt < SlideSeconds || now - _right.SlideAt < SlideSeconds
                || now - _left.BumpAt < BumpSeconds || now - _right.BumpAt < BumpSeconds || _blockSlides.Count > 0
                || LastRefused is { } refused && now - refused.At < RefusedMarkSeconds)
                return true;
            foreach (double at in _doorChanged)
                if (now - at < DoorSeconds)
                    return true;
            return false;
        }
    }

    /// <summary>
    /// Where a hand-layer tile at <paramref name="cell"/> is drawn, as an offset from its cell in
    /// cells: a sliding hand (or a whole arm pushed along) trails behind its new cell, a refused
    /// hand nudges toward the blocked side.
    /// </summary>
    public Vec2 HandTileOffset(CellCoord cell) => Offset(true, _left, cell) + Offset(false, _right, cell);

    private Vec2 Offset(bool left, HandTrack track, CellCoord cell)
    {
        double now = Now;
        var result = Vec2.Zero;
        var model = level.model;
        var (hx, hy) = model.HandCellOf(left);
        bool isHead = model.StepCount(left) > 0 && new CellCoord(hx, hy) == cell;
        if (now - track.SlideAt < SlideSeconds && (isHead && cell == track.SlideTo || track.WholeArm && OnArm(left, cell)))
        {
            float rest = 1f - Ease((float)((now - track.SlideAt) / SlideSeconds));
            result += new Vec2((track.SlideFrom.X - track.SlideTo.X) * rest, (track.SlideFrom.Y - track.SlideTo.Y) * rest);
        }
        if (isHead && now - track.BumpAt < BumpSeconds)
        {
            float t = (float)((now - track.BumpAt) / BumpSeconds);
            float out_ = BumpDistance * MathF.Sin(MathF.PI * t);
            result += new Vec2(track.BumpDirection.X * out_, track.BumpDirection.Y * out_);
        }
        return result;
    }

    private bool OnArm(bool left, CellCoord cell)
    {
        int count = level.model.StepCount(left);
        for (int i = 0; i < count; i++)
            if (StepCell(left, i) == cell)
                return true;
        return false;
    }

    /// <summary>Where a block at <paramref name="cell"/> is drawn, as an offset from its cell in cells.</summary>
    public Vec2 BlockOffset(CellCoord cell)
    {
        if (!_blockSlides.TryGetValue(cell, out var slide))
            return Vec2.Zero;
        float left = 1f - Ease(Math.Clamp((float)((Now - slide.At) / SlideSeconds), 0, 1));
        return new Vec2((slide.From.X - cell.X) * left, (slide.From.Y - cell.Y) * left);
    }

    /// <summary>How far along door <paramref name="index"/>'s change is: 0 just changed, 1 settled.</summary>
    public float DoorProgress(int index) =>
        index < _doorChanged.Length ? Math.Clamp((float)((Now - _doorChanged[index]) / DoorSeconds), 0f, 1f) : 1f;

    /// <summary>The door index of a cell, or -1.</summary>
    public int DoorIndex(CellCoord cell)
    {
        for (int i = 0; i < Doors.Length; i++)
            if (Doors[i].Cell == cell)
                return i;
        return -1;
    }

    /// <summary>Whether the cell is floor: inside the board and not a wall.</summary>
    public bool IsFloor(CellCoord cell) =>
        cell.X >= 0 && cell.Y >= 0 && cell.X < width && cell.Y < height
        && !(TilePool.i is { } pool && level.elementTilemap.GetTile(cell)?.Name == pool.wall.Name);

    private static float Ease(float t) => 1f - (1f - t) * (1f - t);
}
