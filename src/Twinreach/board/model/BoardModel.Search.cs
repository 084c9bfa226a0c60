using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Twinreach.Board.Model;

// What a search needs beyond play: a move tried and taken back cheaply. While a move is tried,
// every cell it writes is journalled with the byte it held, and the hands and buttons are copied
// first, so taking the move back writes only what it changed.
public sealed partial class BoardModel
{
    private readonly record struct Change(Layer Layer, int Index, byte Before);

    private readonly List<Change> _journal = new();
    private bool _journaling;
    private readonly int[] _mark;
    private int _markGeneration;

    // A hash of the position kept up to date as cells are written (every cell's content mixed
    // into a 64-bit key and the keys XORed together, empty cells counting nothing), so a search
    // learns whether it has seen a position before encoding it.
    private ulong _cellHash;

    // The cell hash as the try began: taking a move back puts every cell back as it was, so the
    // hash need not be undone change by change.
    private ulong _cellHashAtTry;

    // Both are small and run for every cell written and every position hashed: inlined, they
    // cost a few multiplies rather than a call each.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong CellKey(Layer layer, int index, byte cell) =>
        cell == 0 ? 0 : Mix(((ulong)(uint)(index * 3 + (int)layer) << 8) | cell);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A 64-bit hash of the position: the same for the same position, whatever led to it.</summary>
    internal ulong PositionHash
    {
        get
        {
            ulong hash = _cellHash ^ ArmHash(_left, 0x51ED270B27D4E8A1UL) ^ ArmHash(_right, 0xA24BAED4963EE407UL);
            for (int b = 0; b < _pressed.Length; b++)
                if (_pressed[b])
                    hash ^= Mix(0xC2B2AE3D27D4EB4FUL + (ulong)b);
            return hash;
        }
    }

    private static ulong ArmHash(Arm arm, ulong seed)
    {
        ulong hash = Mix(seed ^ ((ulong)(uint)arm.Count << 32 | (uint)arm.Length));
        hash = Mix(hash ^ ((ulong)(uint)arm.Current << 32 | (uint)arm.Cells[0]));
        // The steps' directions two bits each, 32 to a word, each full word mixed in: shifts
        // rather than a multiply a step, which made this loop a long chain of waits.
        var dirs = arm.Dirs.AsSpan(1, Math.Max(0, arm.Count - 1));
        ulong packed = 1;
        for (int i = 0; i < dirs.Length; i++)
        {
            packed = packed << 2 | (ulong)dirs[i];
            if ((i & 31) == 31)
            {
                hash = Mix(hash ^ packed);
                packed = 1;
            }
        }
        return Mix(hash ^ packed);
    }

    private readonly ArmCopy _leftCopy = new(), _rightCopy = new();
    private bool[] _pressedCopy = Array.Empty<bool>();
    private int _stackCountBefore;
    private bool _startEntriesTouched;

    /// <summary>
    /// Keeps the board as it stands as the position moves are tried from: each
    /// <see cref="BeginTry"/> starts a move from it and <see cref="TakeBack"/> returns to it.
    /// </summary>
    internal void MarkTryPosition()
    {
        _leftCopy.From(_left);
        _rightCopy.From(_right);
        if (_pressedCopy.Length != _pressed.Length)
            _pressedCopy = new bool[_pressed.Length];
        _pressed.CopyTo(_pressedCopy, 0);
        _stackCountBefore = _stack.Count;
    }

    /// <summary>
    /// True when the button pass over the level's start forces a restart: every restart would
    /// then put the start back and force the next, so the level can never be played.
    /// </summary>
    public static bool StartPassForcesRestart(Content.LevelData level)
    {
        var model = new BoardModel(level);
        model.PlayFrom(model.Initial);
        try
        {
            model.UpdateButtonStates();
        }
        catch (InvalidOperationException e) when (e.Message == StartForcesRestart)
        {
            return true;
        }
        return model.RestartsThisMove > 0;
    }

    /// <summary>Starts trying a move from the marked position.</summary>
    internal void BeginTry()
    {
        _journal.Clear();
        _journaling = true;
        _cellHashAtTry = _cellHash;
        _startEntriesTouched = false;
        CutsThisMove = RestartsThisMove = 0;
    }

    /// <summary>After a move that was refused: nothing was written, only the push flags are set.</summary>
    internal void TakeBackRefused()
    {
        _journaling = false;
        _left.Originator = _left.PushingArm = _right.Originator = _right.PushingArm = false;
    }

    /// <summary>
    /// Puts the board back as it was at <see cref="BeginTry"/>. False when the move reached the
    /// undo stack's start entries (a cut with nothing to wait for on the level's first move), so
    /// the caller must put the position back whole.
    /// </summary>
    internal bool TakeBack()
    {
        _journaling = false;
        var journal = CollectionsMarshal.AsSpan(_journal);
        for (int i = journal.Length - 1; i >= 0; i--)
        {
            var change = journal[i];
            var cells = Cells(change.Layer);
            byte now = cells[change.Index];
            // Most changes turn a tile or put one kind for another: only a cell that fills, empties,
            // or gains or loses a block changes what the cell sets hold.
            if (now != change.Before && change.Layer != Layer.Button)
                Track(change.Layer, change.Index, KindOf(now), KindOf(change.Before));
            cells[change.Index] = change.Before;
        }
        _journal.Clear();
        _cellHash = _cellHashAtTry;
        _leftCopy.To(_left);
        _rightCopy.To(_right);
        for (int b = 0; b < _pressed.Length; b++)
            _pressed[b] = _pressedCopy[b];
        _routines.Clear();
        _left.Cutting = _right.Cutting = null;
        _left.Originator = _left.PushingArm = _right.Originator = _right.PushingArm = false;
        _pendingActivation = _restartFreeze = false;
        _controls = _canRestart = true;
        _forceReset = _resetting = false;
        Solved = false;
        if (_startEntriesTouched)
            return false;
        while (_stack.Count > _stackCountBefore)
            RemoveLastSnapshot();
        while (_stack.Count < _stackCountBefore)
            _stack.Add(s_notKept);
        return true;
    }

    private sealed class ArmCopy
    {
        private int[] _cells = new int[8];
        private Dir[] _dirs = new Dir[8];
        private int _count, _length, _current;

        public void From(Arm arm)
        {
            if (_cells.Length < arm.Count)
            {
                _cells = new int[arm.Cells.Length];
                _dirs = new Dir[arm.Cells.Length];
            }
            // A hand has a few steps: a plain loop copies them sooner than a call to a block copy.
            for (int i = 0; i < arm.Count; i++)
            {
                _cells[i] = arm.Cells[i];
                _dirs[i] = arm.Dirs[i];
            }
            _count = arm.Count;
            _length = arm.Length;
            _current = arm.Current;
        }

        public void To(Arm arm)
        {
            var cells = arm.Cells;
            var dirs = arm.Dirs;
            for (int i = 0; i < _count; i++)
            {
                cells[i] = _cells[i];
                dirs[i] = _dirs[i];
            }
            arm.Count = _count;
            arm.Length = _length;
            arm.Current = _current;
        }
    }
}
