using System.Diagnostics;

namespace Twinreach.Board.Model;

// The undo stack: a snapshot after every move, undo and restart, and the restart a door or a cut
// forces. Each hand takes one snapshot when it starts, so the stack begins with two entries; the
// second, with both hands placed, is the level's initial state.
public sealed partial class BoardModel
{
    private readonly List<StateBuffer> _stack = new();
    private readonly Stack<StateBuffer> _freeBuffers = new();
    private bool _controls = true, _canRestart = true, _forceReset, _resetting;

    /// <summary>False after the handshake and while a cut arm falls: moves, undo and restart do nothing.</summary>
    public bool ControlsEnabled => _controls;

    /// <summary>True once the hands have met.</summary>
    public bool Solved { get; private set; }

    /// <summary>Snapshots on the undo stack, the two the hands took when they started included.</summary>
    public int SnapshotCount => _stack.Count;

    /// <summary>Cuts raised since <see cref="ResetMoveCounters"/>.</summary>
    public int CutsThisMove { get; private set; }

    /// <summary>Forced restarts since <see cref="ResetMoveCounters"/>.</summary>
    public int RestartsThisMove { get; private set; }

    public void ResetMoveCounters() => CutsThisMove = RestartsThisMove = 0;

    /// <summary>The position on the board as a state of its own.</summary>
    public BoardState Save()
    {
        var buffer = Rent();
        Encode(buffer);
        var state = new BoardState(buffer.Span);
        Return(buffer);
        return state;
    }

    /// <summary>The snapshot <paramref name="index"/> of the undo stack, oldest first.</summary>
    public BoardState SnapshotAt(int index) => new(_stack[index].Span);

    /// <summary>The undo action: back one move.</summary>
    public void Undo() => GoBackOne();

    /// <summary>The restart action.</summary>
    public void Restart() => ActuallyRestart();

    // Redo: the snapshots undo and restart took off the stack, the next one to bring back last.
    // A new snapshot (a move) clears them; a forced restart too, since a move caused it.
    private readonly List<StateBuffer> _redo = new();

    /// <summary>Moves that redo can bring back.</summary>
    public int RedoCount => _redo.Count;

    /// <summary>
    /// The redo action: plays the move the last undo took back, or after a restart the next of the
    /// moves made before it, by putting its snapshot back on the stack and on the board, with the
    /// move's sound. Nothing while play is frozen or when there is nothing to bring back.
    /// </summary>
    public void Redo()
    {
        if (_redo.Count == 0 || !_controls)
            return;
        Sound(BoardSound.handMove);
        var buffer = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        _stack.Add(buffer);
        KeptRedone();
        Apply(buffer.Span);
        UpdateButtonStates();
        Emit(BoardEventKind.Redone);
    }

    /// <summary>Takes the newest snapshot off for undo or restart, keeping it for redo (a search keeps none).</summary>
    private void UndoSnapshot()
    {
        if (_searching || _stack.Count == 0 || ReferenceEquals(_stack[^1], s_notKept))
        {
            RemoveLastSnapshot();
            return;
        }
        _redo.Add(_stack[^1]);
        _stack.RemoveAt(_stack.Count - 1);
        KeptUndone();
    }

    private void ClearRedo()
    {
        foreach (var buffer in _redo)
            Return(buffer);
        _redo.Clear();
        _keptRedo?.Clear();
    }

    private void RaiseLevelComplete()
    {
        Emit(BoardEventKind.LevelComplete);
        // The completion freezes play, as the level sequence does when it hears the handshake.
        Solved = true;
        _controls = false;
    }

    /// <summary>What a level whose start forces a restart is told: it can never be played.</summary>
    public const string StartForcesRestart =
        "the level's start forces a restart at once: a button pressed at the start closes its door on a base, or on a hand next to its base";

    private void RaiseForceRestart()
    {
        // A restart that forces another puts the same start back and runs the same button pass
        // again, for ever: the level's start itself cannot stand.
        if (_forceReset)
            throw new InvalidOperationException(StartForcesRestart);
        Emit(BoardEventKind.ForceRestart);
        RestartsThisMove++;
        ForcedRestart();
    }

    /// <summary>The restart a cut, a crushed base or a hand placed in a closed door forces: it runs even while play is frozen.</summary>
    private void ForcedRestart()
    {
        _canRestart = true;
        _forceReset = true;
        ActuallyRestart();
        _forceReset = false;
        if (_redo.Count > 0)
            ClearRedo();
    }

    private void ActuallyRestart()
    {
        if (!_canRestart)
            return;
        GoBackToFirstSnapshot();
        Sound(BoardSound.restart);
    }

    // A search never undoes: of the stack it needs only the count and the two start entries, which
    // a forced restart goes back to. Above them it keeps this empty entry instead of a copy.
    private static readonly StateBuffer s_notKept = new();
    private bool _searching;

    private void TakeSnapshot()
    {
        if (_redo.Count > 0)
            ClearRedo();
        if (_searching && _stack.Count >= 2)
        {
            _stack.Add(s_notKept);
            return;
        }
        _startEntriesTouched = _startEntriesDirty = true;
        var buffer = Rent();
        Encode(buffer);
        _stack.Add(buffer);
        _keptStack?.Add(new BoardState(buffer.Span));
    }

    private void RemoveLastSnapshot()
    {
        if (_stack.Count == 0)
            return;
        if (_stack.Count <= 2)
            _startEntriesTouched = _startEntriesDirty = true;
        if (!ReferenceEquals(_stack[^1], s_notKept))
            Return(_stack[^1]);
        _stack.RemoveAt(_stack.Count - 1);
        _keptStack?.RemoveAt(_keptStack.Count - 1);
    }

    private void GoBackOne()
    {
        if (_stack.Count < 3)
            return;
        if (!_controls && !_forceReset)
            return;
        if (!_resetting)
            Sound(BoardSound.undo);
        UndoSnapshot();
        Apply(_stack[^1].Span);
        UpdateButtonStates();
        Emit(BoardEventKind.Undone);
    }

    private void GoBackToFirstSnapshot()
    {
        if (_stack.Count < 3)
        {
            RestoreStartDuringFirstMove();
            return;
        }
        if (!_controls && !_forceReset)
            return;
        _resetting = true;
        Emit(BoardEventKind.Restarting);
        while (_stack.Count > 3)
            UndoSnapshot();
        GoBackOne();
        _resetting = false;
        _controls = true;
        Emit(BoardEventKind.Restarted);
    }

    // During a level's first move nothing lies above the start yet, so a restart has nothing to
    // undo. A forced one must still put the start back: the move that forced it has left a hand
    // inside a closed door, and play could not go on from there.
    private void RestoreStartDuringFirstMove()
    {
        if (!_forceReset || _stack.Count != 2)
            return;
        Emit(BoardEventKind.Restarting);
        Apply(_stack[1].Span);
        UpdateButtonStates();
        _controls = true;
        Emit(BoardEventKind.Restarted);
    }

    /// <summary>Puts a snapshot back on the board, as undo does: the cuts in progress stop. Nothing else runs.</summary>
    private void Apply(ReadOnlySpan<byte> state)
    {
        Decode(state);
        AbandonCuts();
    }

    /// <summary>
    /// Puts <paramref name="state"/> on the board as the position to play from, with the level's
    /// start beneath it on the undo stack, play on and no cut in progress: where a search or a
    /// hint starts.
    /// </summary>
    public void PlayFrom(BoardState state)
    {
        _searching = false;
        PlayFrom(state.Bytes);
    }

    /// <summary>As <see cref="PlayFrom(BoardState)"/>, for a search: the undo stack keeps no copies above the start.</summary>
    internal void SearchFrom(ReadOnlySpan<byte> state)
    {
        _searching = true;
        _journaling = false;
        PlayFrom(state);
    }

    /// <summary>
    /// As <see cref="SearchFrom(ReadOnlySpan{byte})"/>, for a position whose cell hash the search
    /// kept when it reached it: the cells are written without mixing each into the hash, which is
    /// a function of the cells alone and is set whole. (A debug build mixes them all the same and
    /// checks the two agree.)
    /// </summary>
    internal void SearchFrom(ReadOnlySpan<byte> state, ulong cellHash)
    {
#if DEBUG
        SearchFrom(state);
        Debug.Assert(_cellHash == cellHash, "a position's kept cell hash differs from its cells' hash");
#else
        _hashOnDecode = false;
        SearchFrom(state);
        _hashOnDecode = true;
#endif
        _cellHash = cellHash;
    }

    // False while a search decodes a position whose cell hash it kept.
    private bool _hashOnDecode = true;

    /// <summary>The hash of every cell of the three layers, which <see cref="PositionHash"/> starts from.</summary>
    internal ulong CellHash => _cellHash;

    internal void PlayFrom(ReadOnlySpan<byte> state)
    {
        if (_redo.Count > 0)
            ClearRedo();
        // A move of the last search may have replaced the start entries (a cut with nothing to
        // wait for replaces the newest snapshot, the start itself on a level's first move).
        while (_stack.Count > 2)
            RemoveLastSnapshot();
        while (_stack.Count < 2)
            _stack.Add(Rent());
        if (_startEntriesDirty || !_searching)
        {
            Reset(_stack[0], _firstSnapshot!);
            Reset(_stack[1], Initial.Bytes);
            _startEntriesDirty = false;
        }
        Decode(state);
        if (!state.SequenceEqual(Initial.Bytes))
            TakeSnapshot();
        _routines.Clear();
        _left.Cutting = _right.Cutting = null;
        ReclaimSearchRoutines();
        _left.Originator = _left.PushingArm = _right.Originator = _right.PushingArm = false;
        _pendingActivation = _restartFreeze = false;
        _controls = _canRestart = true;
        _forceReset = _resetting = false;
        Solved = false;
    }

    // Whether the start entries may differ from the level's first two snapshots.
    private bool _startEntriesDirty = true;

    private static void Reset(StateBuffer buffer, ReadOnlySpan<byte> state)
    {
        if (!buffer.Span.SequenceEqual(state))
            state.CopyTo(buffer.Reserve(state.Length));
    }

    private byte[]? _firstSnapshot;

    private StateBuffer Rent() => _freeBuffers.Count > 0 ? _freeBuffers.Pop() : new StateBuffer();

    private void Return(StateBuffer buffer) => _freeBuffers.Push(buffer);

    /// <summary>A reusable array an encoded state is written into.</summary>
    internal sealed class StateBuffer
    {
        public byte[] Data = new byte[128];
        public int Length;

        public ReadOnlySpan<byte> Span => Data.AsSpan(0, Length);

        public Span<byte> Reserve(int length)
        {
            if (Data.Length < length)
                Array.Resize(ref Data, Math.Max(length, Data.Length * 2));
            Length = length;
            return Data.AsSpan(0, length);
        }
    }
}
