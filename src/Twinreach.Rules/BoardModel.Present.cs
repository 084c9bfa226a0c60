namespace Twinreach.Board.Model;

// What the scene needs to show the model: which cells changed since it last looked, the undo
// stack as states the scene can hold on to, and the play flags it shares with the level flow.
public sealed partial class BoardModel
{
    private List<BoardState>? _keptStack, _keptRedo;
    private int[] _changedStamp = Array.Empty<int>();
    private int _changedGeneration;

    /// <summary>
    /// From now on the model is shown by a scene: every cell it writes is noted for
    /// <see cref="TakeChangedCells"/>, and the undo and redo lists are kept as states too
    /// (<see cref="KeptSnapshots"/>, <see cref="KeptRedo"/>). A search never calls this.
    /// </summary>
    public void StartPresenting()
    {
        _journal.Clear();
        _journaling = true;
        _keptStack = _stack.Select(b => new BoardState(b.Span)).ToList();
        _keptRedo = _redo.Select(b => new BoardState(b.Span)).ToList();
        _changedStamp = new int[_hand.Length * 3];
    }

    /// <summary>The undo stack's snapshots, oldest first, as one state each; the same objects while they stay on it.</summary>
    public IReadOnlyList<BoardState> KeptSnapshots => _keptStack ?? throw new InvalidOperationException("The model is not presented.");

    /// <summary>What redo can bring back, the next one last.</summary>
    public IReadOnlyList<BoardState> KeptRedo => _keptRedo ?? throw new InvalidOperationException("The model is not presented.");

    private void KeptUndone()
    {
        if (_keptStack is null)
            return;
        _keptRedo!.Add(_keptStack[^1]);
        _keptStack.RemoveAt(_keptStack.Count - 1);
    }

    private void KeptRedone()
    {
        if (_keptStack is null)
            return;
        _keptStack.Add(_keptRedo![^1]);
        _keptRedo.RemoveAt(_keptRedo.Count - 1);
    }

    /// <summary>One cell as it now stands: its layer (0 hand, 1 element, 2 button), the level's cell, its kind and rotation.</summary>
    public readonly record struct ChangedCell(int Layer, int X, int Y, Kind Kind, int Degrees);

    /// <summary>Every cell written since the last call, once each, as it now stands.</summary>
    public void TakeChangedCells(List<ChangedCell> into)
    {
        into.Clear();
        if (++_changedGeneration == 0)
        {
            Array.Clear(_changedStamp);
            _changedGeneration = 1;
        }
        foreach (var change in _journal)
        {
            int slot = change.Index * 3 + (int)change.Layer;
            if (_changedStamp[slot] == _changedGeneration)
                continue;
            _changedStamp[slot] = _changedGeneration;
            byte cell = Cells(change.Layer)[change.Index];
            into.Add(new ChangedCell((int)change.Layer, X(change.Index), Y(change.Index), KindOf(cell), TurnsOf(cell) * 90));
        }
        _journal.Clear();
    }

    /// <summary>Whether an undo would run now: there is a move to take back and play is on.</summary>
    public bool CanUndo => _stack.Count >= 3 && (_controls || _forceReset);

    /// <summary>Whether a redo would run now: there is a move to bring back and play is on.</summary>
    public bool CanRedo => _redo.Count > 0 && _controls;

    /// <summary>Whether a restart runs: false while a cut arm falls away.</summary>
    public bool CanRestart => _canRestart;

    /// <summary>The play flags as the level flow holds them, before an action of the player.</summary>
    public void SetPlay(bool controls, bool canRestart)
    {
        _controls = controls;
        _canRestart = canRestart;
    }

    /// <summary>A restart asked for from outside the rules (the forced-restart event raised by hand).</summary>
    public void ForceRestart()
    {
        if (_forceReset)
            throw new InvalidOperationException(StartForcesRestart);
        ForcedRestart();
    }

    /// <summary>Pushes a snapshot of the present position, as every move does.</summary>
    public void PushSnapshot() => TakeSnapshot();

    /// <summary>Drops the newest snapshot without putting anything back.</summary>
    public void DropSnapshot() => RemoveLastSnapshot();

    /// <summary>Puts <paramref name="state"/> on the board as an undo does, without touching the stack: the cuts in progress stop.</summary>
    public void ApplyState(BoardState state) => Apply(state.Bytes);

    /// <summary>Whether a loose hand lies anywhere on the board.</summary>
    public bool CutHandExists()
    {
        for (int i = 0; i < _blockCells.Count; i++)
            if (KindOf(_element[_blockCells[i]]) == Kind.pushableHand)
                return true;
        return false;
    }

    /// <summary>The cell of a hand's base.</summary>
    public (int X, int Y) BaseOf(bool left)
    {
        var arm = ArmOf(left);
        return (X(arm.Cells[0]), Y(arm.Cells[0]));
    }

    /// <summary>Whether the hand's next step in <paramref name="direction"/> goes back to the cell it came from.</summary>
    public bool IsRetraction(bool left, Dir direction)
    {
        var arm = ArmOf(left);
        return arm.Count >= 2 && arm.Current + _offset[(int)direction] == arm.Cells[arm.Count - 2];
    }

    /// <summary>Length left of a hand.</summary>
    public int LengthOf(bool left) => ArmOf(left).Length;

    /// <summary>Steps of a hand, its base included.</summary>
    public int StepCount(bool left) => ArmOf(left).Count;

    /// <summary>One step of a hand's step list: its cell and the direction that entered it.</summary>
    public (int X, int Y, Dir Direction) StepOf(bool left, int index)
    {
        var arm = ArmOf(left);
        return (X(arm.Cells[index]), Y(arm.Cells[index]), arm.Dirs[index]);
    }

    /// <summary>The cell of a hand's hand tile.</summary>
    public (int X, int Y) HandCellOf(bool left)
    {
        var arm = ArmOf(left);
        return (X(arm.Current), Y(arm.Current));
    }

    private Arm ArmOf(bool left) => left ? _left : _right;

    /// <summary>A hand's push flags: whether its last push began with it, and whether it pushed the other hand's base.</summary>
    public (bool Originator, bool PushingArm) PushFlagsOf(bool left)
    {
        var arm = ArmOf(left);
        return (arm.Originator, arm.PushingArm);
    }

    /// <summary>
    /// One step of a hand as the scene's hand asks for it, with play already known to be on: the
    /// step and what follows from it, without the step's own sound. True when the hand moved.
    /// </summary>
    public bool Move(bool leftHand, Dir direction) => MoveHand(ArmOf(leftHand), direction);

    /// <summary>Puts the level's start back as a restart does, without the restart's sound.</summary>
    public void GoBackToStart() => GoBackToFirstSnapshot();

    /// <summary>One button pass over the board as it stands.</summary>
    public void PassButtons() => UpdateButtonStates();
}
