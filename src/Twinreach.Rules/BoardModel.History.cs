using System.Diagnostics;

namespace Twinreach.Board.Model;

// Undo, redo and restart on the board: a snapshot after every move, the restart a door or a cut
// forces, and where play or a search starts from. The lists themselves are the UndoHistory's.
public sealed partial class BoardModel
{
    private readonly UndoHistory _history = new();

    /// <summary>False after the handshake and while a cut arm falls: moves, undo and restart do nothing.</summary>
    public bool ControlsEnabled => Play.ControlsEnabled;

    /// <summary>True once the hands have met.</summary>
    public bool Solved => Play.Solved;

    /// <summary>Snapshots on the undo stack, the two the hands took when they started included.</summary>
    public int SnapshotCount => _history.Count;

    /// <summary>Cuts raised since <see cref="ResetMoveCounters"/>.</summary>
    public int CutsThisMove { get; private set; }

    /// <summary>Forced restarts since <see cref="ResetMoveCounters"/>.</summary>
    public int RestartsThisMove { get; private set; }

    public void ResetMoveCounters() => CutsThisMove = RestartsThisMove = 0;

    /// <summary>The position on the board as a state of its own.</summary>
    public BoardState Save()
    {
        var buffer = _history.Rent();
        Encode(buffer);
        var state = new BoardState(buffer.Span);
        _history.Return(buffer);
        return state;
    }

    /// <summary>The snapshot <paramref name="index"/> of the undo stack, oldest first.</summary>
    public BoardState SnapshotAt(int index) => new(_history[index].Span);

    /// <summary>Moves that redo can bring back.</summary>
    public int RedoCount => _history.RedoCount;

    /// <summary>Whether an undo would run now: there is a move to take back and play is on.</summary>
    public bool CanUndo => _history.Count >= 3 && (Play.ControlsEnabled || Play.ForcedRestartRunning);

    /// <summary>Whether a redo would run now: there is a move to bring back and play is on.</summary>
    public bool CanRedo => _history.RedoCount > 0 && Play.ControlsEnabled;

    /// <summary>Whether a restart runs: false while a cut arm falls away.</summary>
    public bool CanRestart => Play.CanRestart;

    /// <summary>The undo action: back one move. Nothing while play is frozen or at the start.</summary>
    public void Undo() => GoBackOne(sound: true);

    /// <summary>The restart action: the level's start back, with the restart's sound. Nothing while a cut arm falls.</summary>
    public void Restart() => ActuallyRestart();

    /// <summary>
    /// The redo action: plays the move the last undo took back, or after a restart the next of the
    /// moves made before it, by putting its snapshot back on the stack and on the board, with the
    /// move's sound. Nothing while play is frozen or when there is nothing to bring back.
    /// </summary>
    public void Redo()
    {
        if (_history.RedoCount == 0 || !Play.ControlsEnabled)
            return;
        Sound(BoardSound.handMove);
        Play.Moves++;
        var buffer = _history.RedoNewest();
        Apply(buffer.Span);
        UpdateButtonStates();
        // Redoing the cut brings the cut back, as undoing past it took it back.
        if (!Play.CutThisLevel && CutHandExists())
            Play.CutThisLevel = true;
        Emit(BoardEventKind.Redone);
    }

    /// <summary>
    /// A restart asked for from outside the rules (the forced-restart event raised by hand): it
    /// runs even while play is frozen or an arm falls away.
    /// </summary>
    public void ForceRestart()
    {
        if (Play.ForcedRestartRunning)
            throw new InvalidOperationException(StartForcesRestart);
        ForcedRestart();
    }

    /// <summary>The level flow freezes play (the handshake heard, the level left): moves, undo and redo do nothing.</summary>
    public void FreezeControls() => Play.ControlsEnabled = false;

    /// <summary>The level flow hands play to the player (the level has started).</summary>
    public void EnableControls() => Play.ControlsEnabled = true;

    private void RaiseLevelComplete()
    {
        Emit(BoardEventKind.LevelComplete);
        // The completion freezes play, as the level sequence does when it hears the handshake.
        Play.Solved = true;
        Play.ControlsEnabled = false;
    }

    /// <summary>What a level whose start forces a restart is told: it can never be played.</summary>
    public const string StartForcesRestart =
        "the level's start forces a restart at once: a button pressed at the start closes its door on a base, or on a hand next to its base";

    private void RaiseForceRestart()
    {
        // A restart that forces another puts the same start back and runs the same button pass
        // again, for ever: the level's start itself cannot stand.
        if (Play.ForcedRestartRunning)
            throw new InvalidOperationException(StartForcesRestart);
        Emit(BoardEventKind.ForceRestart);
        RestartsThisMove++;
        ForcedRestart();
    }

    /// <summary>The restart a cut, a crushed base or a hand placed in a closed door forces: it runs even while play is frozen.</summary>
    private void ForcedRestart()
    {
        Play.CanRestart = true;
        Play.ForcedRestartRunning = true;
        ActuallyRestart();
        Play.ForcedRestartRunning = false;
        _history.ClearRedo();
    }

    private void ActuallyRestart()
    {
        if (!Play.CanRestart)
            return;
        GoBackToFirstSnapshot();
        Sound(BoardSound.restart);
        Play.Moves = 0;
    }

    private void TakeSnapshot()
    {
        if (_history.RedoCount > 0)
            _history.ClearRedo();
        if (Mode == ModelMode.Search && _history.Count >= 2)
        {
            _history.PushNotKept();
            return;
        }
        var buffer = _history.Rent();
        Encode(buffer);
        _history.Push(buffer);
    }

    private void RemoveLastSnapshot() => _history.DropNewest();

    private void GoBackOne(bool sound)
    {
        if (_history.Count < 3)
            return;
        if (!Play.ControlsEnabled && !Play.ForcedRestartRunning)
            return;
        if (sound)
        {
            Sound(BoardSound.undo);
            Play.Moves = Math.Max(0, Play.Moves - 1);
        }
        _history.UndoNewest(Mode == ModelMode.Search);
        Apply(_history.Newest.Span);
        UpdateButtonStates();
        if (Play.CutThisLevel && !CutHandExists())
            Play.CutThisLevel = false;
        Emit(BoardEventKind.Undone);
    }

    private void GoBackToFirstSnapshot()
    {
        if (_history.Count < 3)
        {
            RestoreStartDuringFirstMove();
            return;
        }
        if (!Play.ControlsEnabled && !Play.ForcedRestartRunning)
            return;
        Emit(BoardEventKind.Restarting);
        while (_history.Count > 3)
            _history.UndoNewest(Mode == ModelMode.Search);
        GoBackOne(sound: false);
        Play.ControlsEnabled = true;
        Play.CutThisAttempt = false;
        Emit(BoardEventKind.Restarted);
    }

    // During a level's first move nothing lies above the start yet, so a restart has nothing to
    // undo. A forced one must still put the start back: the move that forced it has left a hand
    // inside a closed door, and play could not go on from there.
    private void RestoreStartDuringFirstMove()
    {
        if (!Play.ForcedRestartRunning || _history.Count != 2)
            return;
        Emit(BoardEventKind.Restarting);
        Apply(_history[1].Span);
        UpdateButtonStates();
        Play.ControlsEnabled = true;
        Play.CutThisAttempt = false;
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
        if (Mode == ModelMode.Search)
            Mode = ModelMode.Play;
        PlayFrom(state.Bytes);
    }

    /// <summary>As <see cref="PlayFrom(BoardState)"/>, for a search: the undo stack keeps no copies above the start.</summary>
    internal void SearchFrom(ReadOnlySpan<byte> state)
    {
        Mode = ModelMode.Search;
        _journal.Recording = false;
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
        Mode = ModelMode.Search;
        _journal.Recording = false;
#if DEBUG
        PlayFrom(state, mixHash: true);
        Debug.Assert(_cellHash == cellHash, "a position's kept cell hash differs from its cells' hash");
#else
        PlayFrom(state, mixHash: false);
#endif
        _cellHash = cellHash;
    }

    /// <summary>The hash of every cell of the three layers, which <see cref="PositionHash"/> starts from.</summary>
    internal ulong CellHash => _cellHash;

    private void PlayFrom(ReadOnlySpan<byte> state, bool mixHash = true)
    {
        _history.ResetToStart(Initial.Bytes, Mode == ModelMode.Search);
        Decode(state, mixHash);
        if (!state.SequenceEqual(Initial.Bytes))
            TakeSnapshot();
        ResetPlayAfterRestore();
    }

    /// <summary>
    /// After the board was put back whole or a try taken back: no cut in progress, no push under
    /// way, play on. The one reset of the play, the cuts and the pushes.
    /// </summary>
    private void ResetPlayAfterRestore()
    {
        _falling.Reset();
        _left.Cutting = _right.Cutting = null;
        _left.ResetPush();
        _right.ResetPush();
        Play.Reset();
    }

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
