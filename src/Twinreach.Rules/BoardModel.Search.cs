using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Twinreach.Board.Model;

// What a search needs beyond play: a move tried and taken back cheaply. While a move is tried,
// every cell it writes is journalled with the byte it held, and the hands and buttons are copied
// first, so taking the move back writes only what it changed.
public sealed partial class BoardModel
{
    private readonly int[] _mark;
    private int _markGeneration;

    // A hash of the position kept up to date as cells are written (every cell's content mixed
    // into a 64-bit key and the keys XORed together, empty cells counting nothing), so a search
    // learns whether it has seen a position before encoding it.
    private ulong _cellHash;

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
            for (int b = 0; b < _buttons.Pressed.Length; b++)
                if (_buttons.Pressed[b])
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

    /// <summary>
    /// Called before a hand's steps below its count are written. The first time in a try, the
    /// hands' steps are copied as the marked position held them (a plain step has changed none
    /// below the marked count), so a try that writes none copies none. Outside a try (a position
    /// decoded, nothing journalled) there is nothing to take back.
    /// </summary>
    private void RewritingArms()
    {
        var journal = _journal;
        if (journal.ArmsRewritten || !journal.Recording)
            return;
        journal.ArmsRewritten = true;
        journal.Left.StepsFrom(_left);
        journal.Right.StepsFrom(_right);
    }

    /// <summary>
    /// Keeps the board as it stands as the position moves are tried from: each
    /// <see cref="BeginTry"/> starts a move from it and <see cref="TakeBack"/> returns to it.
    /// </summary>
    internal void MarkTryPosition() => _journal.Mark(_left, _right, _buttons.Pressed, _history.Count);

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
        _journal.Begin(_cellHash);
        _history.StartEntriesTouched = false;
        CutsThisMove = RestartsThisMove = 0;
    }

    /// <summary>After a move that was refused: nothing was written, only the push flags are set.</summary>
    internal void TakeBackRefused()
    {
        _journal.Recording = false;
        _left.ResetPush();
        _right.ResetPush();
    }

    /// <summary>
    /// Puts the board back as it was at <see cref="BeginTry"/>. False when the move reached the
    /// undo stack's start entries (a cut with nothing to wait for on the level's first move), so
    /// the caller must put the position back whole.
    /// </summary>
    internal bool TakeBack()
    {
        var journal = _journal;
        journal.Recording = false;
        var changes = CollectionsMarshal.AsSpan(journal.Changes);
        for (int i = changes.Length - 1; i >= 0; i--)
        {
            var change = changes[i];
            var cells = Cells(change.Layer);
            byte now = cells[change.Index];
            // Most changes turn a tile or put one kind for another: only a cell that fills, empties,
            // or gains or loses a block changes what the cell sets hold.
            if (now != change.Before && change.Layer != Layer.Button)
                Track(change.Layer, change.Index, KindOf(now), KindOf(change.Before));
            cells[change.Index] = change.Before;
        }
        journal.Changes.Clear();
        _cellHash = journal.CellHashAtTry;
        if (journal.ArmsRewritten)
        {
            journal.Left.To(_left);
            journal.Right.To(_right);
        }
        else
        {
            journal.Left.CountsTo(_left);
            journal.Right.CountsTo(_right);
        }
        var pressed = _buttons.Pressed;
        for (int b = 0; b < pressed.Length; b++)
            pressed[b] = journal.Pressed[b];
        ResetPlayAfterRestore();
        if (_history.StartEntriesTouched)
            return false;
        _history.TruncateTo(journal.StackCountBefore);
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
        var copy = leftHand ? _journal.Left : _journal.Right;
        var other = leftHand ? _journal.Right : _journal.Left;
        if (!Play.ControlsEnabled || Solved || CutsThisMove != 0 || RestartsThisMove != 0 || !IsSettled || _history.StartEntriesTouched)
            return false;
        if (other.Count != arm.Other.Count || other.Current != arm.Other.Current)
            return false;
        int a = copy.Current, b = arm.Current;
        if (_element[a] != 0 || _button[a] != 0 || _button[b] != 0)
            return false;
        for (int i = 0; i < _buttons.Pressed.Length; i++)
            if (_buttons.Pressed[i] != _journal.Pressed[i])
                return false;
        // What the marked position held in the two cells: the first journalled value of each.
        int beforeA = -1, beforeB = -1;
        foreach (var change in CollectionsMarshal.AsSpan(_journal.Changes))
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
}
