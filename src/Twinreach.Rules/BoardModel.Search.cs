using System.Numerics;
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
        // The counts and the cells mixed side by side rather than one after the other: the two
        // mixes run at once instead of the second waiting on the first.
        ulong hash = Mix(seed ^ ((ulong)(uint)arm.Count << 32 | (uint)arm.Length))
            ^ Mix(~seed ^ ((ulong)(uint)arm.Current << 32 | (uint)arm.Cells[0]));
        // The steps' directions two bits each, 32 to a word, each full word mixed in: shifts
        // rather than a multiply a step, which made this loop a long chain of waits.
        // The steps start from the seed turned half a word, so that no value of a hand's few
        // counts, cells and steps makes one of its three mixes cancel another.
        var dirs = arm.Dirs.AsSpan(1, Math.Max(0, arm.Count - 1));
        ulong steps = BitOperations.RotateLeft(seed, 32), packed = 1;
        for (int i = 0; i < dirs.Length; i++)
        {
            packed = packed << 2 | (ulong)dirs[i];
            if ((i & 31) == 31)
            {
                steps = Mix(steps ^ packed);
                packed = 1;
            }
        }
        return hash ^ Mix(steps ^ packed);
    }

    private readonly ArmCopy _leftCopy = new(), _rightCopy = new();
    private bool[] _pressedCopy = Array.Empty<bool>();
    private int _stackCountBefore;
    private bool _startEntriesTouched;

    // Set when a hand's steps below its count may have been written since the try began (a shift,
    // a cut's regrowth, a restore): a plain step only moves the count, and writes past it.
    private bool _armsRewritten;

    /// <summary>
    /// Called before a hand's steps below its count are written. The first time in a try, the
    /// hands' steps are copied as the marked position held them (a plain step has changed none
    /// below the marked count), so a try that writes none copies none. Outside a try (a position
    /// decoded, nothing journalled) there is nothing to take back.
    /// </summary>
    private void RewritingArms()
    {
        if (_armsRewritten || !_journaling)
            return;
        _armsRewritten = true;
        _leftCopy.StepsFrom(_left);
        _rightCopy.StepsFrom(_right);
    }

    /// <summary>
    /// Keeps the board as it stands as the position moves are tried from: each
    /// <see cref="BeginTry"/> starts a move from it and <see cref="TakeBack"/> returns to it.
    /// </summary>
    internal void MarkTryPosition()
    {
        _leftCopy.CountsFrom(_left);
        _rightCopy.CountsFrom(_right);
        if (_pressedCopy.Length != _pressed.Length)
            _pressedCopy = new bool[_pressed.Length];
        _pressed.CopyTo(_pressedCopy, 0);
        _stackCountBefore = _stack.Count;
    }

    /// <summary>
    /// True when the button pass over the level's start forces a restart: every restart would
    /// then put the start back and force the next, so the level can never be played.
    /// </summary>
    public static bool StartPassForcesRestart(BoardLevel level)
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
        _armsRewritten = false;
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
        if (_armsRewritten)
        {
            _leftCopy.To(_left);
            _rightCopy.To(_right);
        }
        else
        {
            _leftCopy.CountsTo(_left);
            _rightCopy.CountsTo(_right);
        }
        for (int b = 0; b < _pressed.Length; b++)
            _pressed[b] = _pressedCopy[b];
        _routines.Clear();
        _left.Cutting = _right.Cutting = null;
        ReclaimSearchRoutines();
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

    /// <summary>
    /// After a move tried from the marked position: true when the opposite step of the same hand,
    /// taken from where the move left the board, would give back the marked position exactly, so a
    /// search that has seen the marked position need not try it. That holds when the move only
    /// stepped the hand between two cells with nothing under them (no button, door or block), the
    /// button pass changed nothing, and the cells the opposite step would write hold, as the move
    /// found them, what that step writes: then the opposite step runs the same pass over the
    /// marked position's board and writes it back cell for cell.
    /// </summary>
    internal bool StepIsReversible(bool leftHand, Dir d)
    {
        var arm = ArmOf(leftHand);
        var copy = leftHand ? _leftCopy : _rightCopy;
        var other = leftHand ? _rightCopy : _leftCopy;
        if (!_controls || Solved || CutsThisMove != 0 || RestartsThisMove != 0 || !IsSettled || _startEntriesTouched)
            return false;
        if (other.Count != arm.Other.Count || other.Current != arm.Other.Current)
            return false;
        int a = copy.Current, b = arm.Current;
        if (_element[a] != 0 || _button[a] != 0 || _button[b] != 0)
            return false;
        for (int i = 0; i < _pressed.Length; i++)
            if (_pressed[i] != _pressedCopy[i])
                return false;
        // What the marked position held in the two cells: the first journalled value of each.
        int beforeA = -1, beforeB = -1;
        foreach (var change in CollectionsMarshal.AsSpan(_journal))
        {
            if (change.Layer != Layer.Hand)
                return false;
            if (change.Index == a)
            {
                if (beforeA < 0)
                    beforeA = change.Before;
            }
            else if (change.Index == b)
            {
                if (beforeB < 0)
                    beforeB = change.Before;
            }
            else
            {
                return false;
            }
        }
        if (beforeA < 0 || beforeB < 0)
            return false;
        var back = (Dir)((int)d ^ 1);
        byte hand = Pack(KindNames.Hand(leftHand), FacingTurns(back));
        if (arm.Count == copy.Count + 1 && arm.Length == copy.Length - 1)
        {
            // An extension: the opposite step retracts onto the arm's segment in a, facing the
            // way the hand entered a, and empties b.
            return arm.Count >= 3 && arm.Cells[arm.Count - 2] == a && b == a + _offset[(int)d]
                && beforeA == Pack(KindNames.Hand(leftHand), FacingTurns(arm.Dirs[arm.Count - 2])) && beforeB == 0;
        }
        if (arm.Count == copy.Count - 1 && arm.Length == copy.Length + 1)
        {
            // A retraction: the opposite step extends into the emptied a, facing away from b, and
            // leaves in b the segment a step from b into a leaves.
            return arm.Count >= 2 && a == b + _offset[(int)back] && arm.Cells[arm.Count - 2] != a && _hand[a] == 0
                && beforeA == hand && beforeB == SegmentCell(leftHand, arm.Dirs[arm.Count - 1], back);
        }
        return false;
    }

    private sealed class ArmCopy
    {
        private int[] _cells = new int[8];
        private Dir[] _dirs = new Dir[8];
        private int _count, _length, _current;

        public int Count => _count;
        public int Length => _length;
        public int Current => _current;

        public void CountsFrom(Arm arm)
        {
            _count = arm.Count;
            _length = arm.Length;
            _current = arm.Current;
        }

        /// <summary>Copies the arm's first steps, as many as the count copied last.</summary>
        public void StepsFrom(Arm arm)
        {
            if (_cells.Length < _count)
            {
                _cells = new int[arm.Cells.Length];
                _dirs = new Dir[arm.Cells.Length];
            }
            // A hand has a few steps: a plain loop copies them sooner than a call to a block copy.
            for (int i = 0; i < _count; i++)
            {
                _cells[i] = arm.Cells[i];
                _dirs[i] = arm.Dirs[i];
            }
        }

        /// <summary>Puts back the count, length and hand cell alone, for an arm whose steps below the count were not written.</summary>
        public void CountsTo(Arm arm)
        {
            arm.Count = _count;
            arm.Length = _length;
            arm.Current = _current;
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
